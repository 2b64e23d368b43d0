using Tessel.Engine;

namespace Tessel.Core;

/// <summary>
/// What one running game shares between its layers: the play events the rules raise and the
/// screens listen to, the score, and the panels open over play. A scene that builds a new game
/// begins a new registry, so nothing that listened to the last one hears the next game.
/// </summary>
public sealed class GameRegistry
{
    private static readonly ContextLocal<GameRegistry> Running = new(() => new GameRegistry());
    private static readonly ContextLocal<bool> Autoplay = new();

    /// <summary>
    /// True while the game plays itself (the autoplay), across its restarts and scenes: what it
    /// plays is not the player's, and the player's statistics leave it out.
    /// </summary>
    public static bool AutoplayRunning { get => Autoplay.Value; set => Autoplay.Value = value; }

    /// <summary>The registry of the game running now.</summary>
    public static GameRegistry Current => Running.Value;

    /// <summary>What happens in play, for whoever listens.</summary>
    public PlayEvents Events { get; } = new();

    /// <summary>The game's score, the stored best and whether this game passed it.</summary>
    public ScoreKeeper Score { get; } = new();

    /// <summary>The panels open over play, which the back key closes topmost first.</summary>
    public PanelStack Panels { get; } = new();

    /// <summary>
    /// Whether this run's games go into the player's statistics: a player's games do; a game the
    /// autoplay plays clears it.
    /// </summary>
    public bool CountsForStats { get; set; } = true;

    /// <summary>A fresh registry for a new scene: no listeners, score 0.</summary>
    public static GameRegistry Begin() => Running.Value = new GameRegistry();
}

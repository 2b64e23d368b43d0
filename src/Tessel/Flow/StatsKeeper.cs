using Tessel.Core;
using Tessel.Engine;
using Tessel.Persistence;
using Tessel.Play;

namespace Tessel.Flow;

/// <summary>
/// Keeps the player's statistics as games are played. Lines and the combo chain are stored at
/// each landing, right after the landing has stored the game, so a game resumed after a kill
/// goes on from what the statistics already hold; a game is counted once, when it ends (game
/// over, or a restart of a game that scored), after the stored game has been cleared, so a kill
/// can lose at most that one count and never count a game twice. Tutorial games and games that
/// do not count (<see cref="GameRegistry.CountsForStats"/>, and games the autoplay plays) leave them alone.
/// </summary>
public sealed class StatsKeeper : Component
{
    public PlaneView planeView = null!;
    public PauseScript pause = null!;

    /// <summary>The statistics as they stand now, this game's time and lines included.</summary>
    public PlayerStats Stats { get; private set; } = new();

    /// <summary>The game in play has been counted (its game over came); the next new game clears it.</summary>
    private bool _counted;

    private static bool Counts => MainState.typePlay == MainState.TypePlay.Normal && GameRegistry.Current.CountsForStats && !GameRegistry.AutoplayRunning;

    protected override void Awake()
    {
        // A text the store would have refused never gets here, so a failed read is only a store without the key.
        Stats = PlayerStats.Parse(Settings.GetStats) ?? new PlayerStats();
        var events = GameRegistry.Current.Events;
        events.LinesCleared += LinesCleared;
        events.PieceLanded += PieceLanded;
    }

    protected override void OnDestroy()
    {
        var events = GameRegistry.Current.Events;
        events.LinesCleared -= LinesCleared;
        events.PieceLanded -= PieceLanded;
    }

    protected override void Update()
    {
        if (Counts && MainState.state == MainState.State.Ingame && !pause.isViewPause && !GameRegistry.Current.Panels.HoldsPlay)
            Stats.AddSeconds(Time.DeltaTime);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Store();
    }

    private void LinesCleared(LinesCleared cleared)
    {
        if (Counts) Stats.AddLines(cleared.lineCount);
    }

    private void PieceLanded(int slot)
    {
        if (!Counts) return;
        Stats.SeeCombo(planeView.timeCollect);
        Store();
    }

    /// <summary>The game is over: it counts with its score, once.</summary>
    public void GameOver()
    {
        if (_counted) return;
        _counted = true;
        if (!Counts) return;
        Stats.AddGame(GameRegistry.Current.Score.Score);
        Store();
    }

    /// <summary>A new game begins: the one left behind counts unless it was over already or never scored.</summary>
    public void NewGame()
    {
        if (GameRegistry.Current.Score.Score > 0) GameOver();
        _counted = false;
    }

    private void Store() => Settings.SetStats(Stats.Format());
}

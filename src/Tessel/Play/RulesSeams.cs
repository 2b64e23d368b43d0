using System.Numerics;

namespace Tessel.Play;

/// <summary>
/// Where the board and the tray call into screens and effects that are built elsewhere: the score
/// panel, the score pop-up, the clear particles, the game-over screen, the pause panel and the
/// tutorial's hand. Each hook does nothing until its owner sets it; the score total stands in for
/// the score panel's until that panel exists.
/// </summary>
public static class RulesSeams
{
    /// <summary>The game's score: line scores plus placed blocks since the game began.</summary>
    public static int score;

    /// <summary>Score pop-up over the cleared lines: centre, line score, number of lines, skin ID.</summary>
    public static Action<Vector2, int, int, int>? ShowScoreText;

    /// <summary>Clear particles at a bursting block: world position and skin ID.</summary>
    public static Action<Vector2, int>? BlockEffect;

    /// <summary>No tray piece fits: the game-over sequence begins.</summary>
    public static Action? GameOver;

    /// <summary>A piece was picked up: the pause panel closes if it is open.</summary>
    public static Action? CheckClosePause;

    /// <summary>A piece was picked up in the tutorial: its hand animation stops.</summary>
    public static Action? StopFinger;

    /// <summary>Adds a placement to the score: its line score plus one point per block.</summary>
    public static void SetNewScore(int lineScore, int blockCount)
    {
        score += lineScore + blockCount;
        SetNewScoreHook?.Invoke(lineScore, blockCount);
    }

    /// <summary>The score panel that takes every placement's gain, once the scene has one.</summary>
    public static Action<int, int>? SetNewScoreHook;

    /// <summary>Where the game's score is read: the score panel's, once the scene has one.</summary>
    public static Func<int>? ScoreReader;

    /// <summary>The game's score now.</summary>
    public static int CurrentScore => ScoreReader?.Invoke() ?? score;

    /// <summary>A new game: score 0.</summary>
    public static void ResetScore() => score = 0;

    /// <summary>Every hook unset and the score 0, as when the main scene is built afresh.</summary>
    public static void Reset()
    {
        score = 0;
        SetNewScoreHook = null;
        ScoreReader = null;
        ShowScoreText = null;
        BlockEffect = null;
        GameOver = null;
        CheckClosePause = null;
        StopFinger = null;
    }
}

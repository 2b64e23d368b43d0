namespace Tessel.Core;

/// <summary>
/// The game's score, the best score as last stored and whether this game passed it: the one
/// place these live. The board adds every placement, the saved game restores and reads the
/// score, the tutorial clears both; the score panel shows them as they change (its count-up is
/// its own), and the game-over screen reads them.
/// </summary>
public sealed class ScoreKeeper
{
    /// <summary>The game's score: always the full total, also while the panel still counts up.</summary>
    public int Score { get; private set; }

    /// <summary>The best score as last stored: a score that passes it becomes it at once.</summary>
    public int Best { get; private set; }

    /// <summary>This game has passed the best score it began with.</summary>
    public bool IsOverBest { get; private set; }

    /// <summary>A gain was added; the argument is the score before it.</summary>
    public event Action<int>? Gained;

    /// <summary>The score went back to 0.</summary>
    public event Action? Cleared;

    /// <summary>The score was set from a saved game.</summary>
    public event Action? Restored;

    /// <summary>The best score went back to 0.</summary>
    public event Action? BestCleared;

    /// <summary>
    /// The score has just passed the best, which is now the score: store it now, not when the
    /// panel's count-up gets there, so a game closed right after its best landing keeps it.
    /// </summary>
    public event Action<int>? BestBeaten;

    /// <summary>One placement: its line score plus one point per placed block.</summary>
    public void AddPlacement(int lineScore, int blockCount) => Add(lineScore + blockCount);

    /// <summary>
    /// Adds a gain; nothing happens for a gain that is not positive. The score stops at the
    /// largest 32-bit value rather than wrapping round to a negative one.
    /// </summary>
    public void Add(int value)
    {
        if (value <= 0) return;
        var from = Score;
        Score = (int)Math.Min((long)from + value, int.MaxValue);
        if (Score > Best)
        {
            Best = Score;
            IsOverBest = true;
            BestBeaten?.Invoke(Best);
        }

        Gained?.Invoke(from);
    }

    public void ResetScore()
    {
        Score = 0;
        Cleared?.Invoke();
    }

    /// <summary>A restored game's score (a negative one counts as 0); the best score is left alone.</summary>
    public void Restore(int value)
    {
        Score = Math.Max(0, value);
        Restored?.Invoke();
    }

    /// <summary>A new game begins against <paramref name="storedBest"/>, not yet passed.</summary>
    public void BeginAgainst(int storedBest)
    {
        Best = storedBest;
        IsOverBest = false;
    }

    public void ResetBest()
    {
        Best = 0;
        BestCleared?.Invoke();
    }
}

namespace Tessel.Leaderboard;

/// <summary>One entry of a top list: a player (by device identifier), a score and a display name.</summary>
public sealed class PlayerScore : IComparable<PlayerScore>
{
    public string id = "";
    public int score;
    public string name = "";

    /// <summary>When the server last changed the entry, in its own unit; the game never reads it.</summary>
    public long updateTime;

    /// <summary>Higher score first; equal scores compare equal.</summary>
    public int CompareTo(PlayerScore? other) => other is null ? -1 : other.score.CompareTo(score);
}

namespace Tessel.Leaderboard;

/// <summary>The server's answer to a fetch: the player's own record and places, and the three top lists.</summary>
public sealed class ResponseGetTop
{
    public PlayerScore? myScore;
    public int posToday;
    public int posThisWeek;
    public int posAllTime;

    // The server names today's list "topTopday"; the key is kept as it travels.
    public List<PlayerScore>? topTopday;
    public List<PlayerScore>? topThisWeek;
    public List<PlayerScore>? topAllTime;
}

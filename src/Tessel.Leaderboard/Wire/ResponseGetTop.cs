namespace Tessel.Leaderboard.Wire;

/// <summary>
/// The answer to a score submission: the device's own record, its places and the three top lists.
/// </summary>
internal sealed record ResponseGetTop(
    PlayerScore myScore,
    int posToday,
    int posThisWeek,
    int posAllTime,
    IReadOnlyList<PlayerScore> topTopday,
    IReadOnlyList<PlayerScore> topThisWeek,
    IReadOnlyList<PlayerScore> topAllTime);

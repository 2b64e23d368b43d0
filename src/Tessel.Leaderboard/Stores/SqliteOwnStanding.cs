using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>What a standing read found of the device itself: its name, all-time record and places (0 off a board).</summary>
internal sealed class SqliteOwnStanding
{
    public string? Name { get; set; }

    public int AllTimeScore { get; set; }

    public long AllTimeUpdate { get; set; }

    public int PosAllTime { get; set; }

    public int PosThisWeek { get; set; }

    public int PosToday { get; set; }

    /// <summary>The answer with these top lists; a device never seen has its default name.</summary>
    public ResponseGetTop Answer(string deviceId, IReadOnlyList<PlayerScore> today, IReadOnlyList<PlayerScore> week, IReadOnlyList<PlayerScore> allTime) =>
        new(new PlayerScore(deviceId, AllTimeScore, Name ?? PlayerNames.DefaultFor(deviceId), AllTimeUpdate), PosToday, PosThisWeek, PosAllTime, today, week, allTime);
}

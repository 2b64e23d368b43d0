namespace Tessel.Leaderboard;

/// <summary>
/// The boards a request counts on: today's and this week's keys (which sort in time order), the
/// moment of the request and when the current day and week end.
/// </summary>
internal sealed record LeaderboardPeriod(
    string DayKey,
    string WeekKey,
    DateTimeOffset Now,
    DateTimeOffset DayEndsAt,
    DateTimeOffset WeekEndsAt)
{
    /// <summary>The key of the board that never ends.</summary>
    public const string AllTimeKey = "all";

    public long NowUnixMs => Now.ToUnixTimeMilliseconds();
}

using System.Globalization;

namespace Tessel.Leaderboard;

/// <summary>
/// Says which day and ISO week a moment falls in, in the board's time zone.
/// </summary>
internal sealed class LeaderboardCalendar(TimeProvider clock, TimeZoneInfo zone)
{
    public LeaderboardPeriod Current() => At(clock.GetUtcNow(), zone);

    public static LeaderboardPeriod At(DateTimeOffset now, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(now, zone).DateTime;
        var date = DateOnly.FromDateTime(local);
        int isoYear = ISOWeek.GetYear(local);
        int week = ISOWeek.GetWeekOfYear(local);
        var monday = DateOnly.FromDateTime(ISOWeek.ToDateTime(isoYear, week, DayOfWeek.Monday));

        // Wall-clock distance to the next midnight; an hour of daylight-saving drift only moves
        // when a finished period's keys expire, never which board a score counts on.
        var untilDayEnd = date.AddDays(1).ToDateTime(TimeOnly.MinValue) - local;
        var untilWeekEnd = monday.AddDays(7).ToDateTime(TimeOnly.MinValue) - local;

        return new LeaderboardPeriod(
            string.Create(CultureInfo.InvariantCulture, $"day:{date.Year:D4}-{date.Month:D2}-{date.Day:D2}"),
            string.Create(CultureInfo.InvariantCulture, $"week:{isoYear:D4}-W{week:D2}"),
            now,
            now + untilDayEnd,
            now + untilWeekEnd);
    }

    public static TimeZoneInfo FindZone(string id) =>
        string.Equals(id, "UTC", StringComparison.OrdinalIgnoreCase)
            ? TimeZoneInfo.Utc
            : TimeZoneInfo.FindSystemTimeZoneById(id);
}

/*
 * Checks how a moment and a time zone turn into day and week keys and the moments both end, one
 * data row per boundary case.
 */
namespace Tessel.Leaderboard.Tests;

public sealed class LeaderboardCalendarTests
{
    /// <summary>
    /// The last row shows the zone at work: 20:00 UTC on Sunday 27 December is 05:00 on Monday the
    /// 28th in Tokyo, so the day and the ISO week are already the next ones. The second row keeps 1
    /// January 2027, a Friday, in week 53 of 2026.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T12:00:00Z", "UTC", "day:2026-12-23", "week:2026-W52", "2026-12-24T00:00:00Z", "2026-12-28T00:00:00Z")]
    [InlineData("2027-01-01T08:00:00Z", "UTC", "day:2027-01-01", "week:2026-W53", "2027-01-02T00:00:00Z", "2027-01-04T00:00:00Z")]
    [InlineData("2026-12-27T23:59:59Z", "UTC", "day:2026-12-27", "week:2026-W52", "2026-12-28T00:00:00Z", "2026-12-28T00:00:00Z")]
    [InlineData("2026-12-27T20:00:00Z", "Asia/Tokyo", "day:2026-12-28", "week:2026-W53", "2026-12-28T15:00:00Z", "2027-01-03T15:00:00Z")]
    public void Days_and_iso_weeks_follow_the_board_s_time_zone(
        string now, string zone, string day, string week, string dayEnds, string weekEnds)
    {
        var period = LeaderboardCalendar.At(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture), LeaderboardCalendar.FindZone(zone));

        Assert.Equal((day, week), (period.DayKey, period.WeekKey));
        Assert.Equal(DateTimeOffset.Parse(dayEnds, System.Globalization.CultureInfo.InvariantCulture), period.DayEndsAt);
        Assert.Equal(DateTimeOffset.Parse(weekEnds, System.Globalization.CultureInfo.InvariantCulture), period.WeekEndsAt);
    }
}

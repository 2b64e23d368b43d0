/*
 * Starts the whole game with chosen stored values on a chosen day and checks whether the
 * promotion's pop-up comes, what it stores and how it answers input. PromoGame.Start puts the
 * preferences in place, fixes the clock and runs until the first tray, so by the time it returns
 * the decision to show has been taken. The longer tests pass one start's Stored() values to the
 * next, which is how counts and the last showing's date reach it. PromoGame.Notifi and MainState
 * are static, so they describe the game started last.
 */
using Tessel.Core;
using Tessel.Engine;
using Tessel.Platform;
using Tessel.Promo;

namespace Tessel.Tests.Promo;

public class PromoScheduleTests
{
    /// <summary>
    /// With no stored date the days count from the default date, so those rows expect "totalDay
    /// 2547" in place of {0}.
    /// </summary>
    private static readonly string TotalDefault = $"totalDay {PromoGame.DaysSinceDefault}";

    /// <summary>
    /// One start from stored values: starts played before it, showings, clicks and the last showing
    /// (hours before now; none: the default date), whether the pop-up comes, and the log it leaves.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, null, false, "")]
    [InlineData(2, 0, 0, null, true, "{0}|click 0 times")]
    [InlineData(8, 0, 1, null, false, "{0}|click 1 times")]
    [InlineData(8, 0, 2, null, false, "{0}|click 2 times")]
    [InlineData(8, 3, 5, null, false, "{0}|click 2 times")]
    [InlineData(8, 1, 0, 96 - 1, false, "totalDay 3|click 0 times")]
    [InlineData(8, 1, 0, 96, true, "totalDay 4|click 0 times")]
    [InlineData(8, 2, 0, 14 * 24 - 1, false, "totalDay 13|click 0 times")]
    [InlineData(8, 5, 0, 14 * 24, true, "totalDay 14|click 0 times")]
    [InlineData(8, 0, 0, -48, false, "totalDay -2|click 0 times")]
    public void A_start_shows_the_pop_up_only_when_its_day_has_come(int startsBefore, int shows, int clicks, int? hoursAgo, bool shown, string log)
    {
        var prefs = new Dictionary<string, object> { ["timeplay"] = startsBefore, ["show"] = shows, ["click"] = clicks };
        // Without the key the game falls back to the default date. Part days are dropped: 95 hours
        // ago logs 3 days and 96 logs 4; -48 puts the last showing two days ahead and logs -2.
        if (hoursAgo is int h) prefs["date"] = PromoDate.ToText(PromoGame.Today.AddHours(-h));
        using var start = PromoGame.Start(PromoGame.Today, prefs);

        Assert.Equal(shown, PromoGame.Notifi.IsShown);
        Assert.Equal(shown ? MainState.State.Waiting : MainState.State.Ingame, MainState.state);
        Assert.Equal(shows + (shown ? 1 : 0), Prefs.GetInt("show"));
        // An empty text needs its own case, because splitting it would give one empty line instead
        // of none.
        Assert.Equal(log.Length == 0 ? [] : string.Format(null, log, TotalDefault).Split('|'), start.Log());
        // The date is stored by the showing itself; nothing has closed the pop-up yet.
        if (shown) Assert.Equal(PromoDate.ToText(PromoGame.Today), Prefs.GetString("date"));
        // Too few starts leave no trace in the dump; from the third on it shows the promotion.
        Assert.Equal(startsBefore >= 2, start.Dump().TryGetProperty("promo", out _));
    }

    /// <summary>
    /// The wait runs from the last showing, not the last start: the refused start on day 3 does not
    /// delay day 4, and day 17 is refused because only 13 days have passed since day 4.
    /// </summary>
    [Fact]
    public void Over_a_players_starts_the_pop_up_comes_on_the_third_then_four_days_after_the_first_then_every_fourteen()
    {
        // Days after the first showing, whether this start shows the pop-up, showings stored after it.
        (int day, bool shown, int shows)[] starts =
        [
            (0, true, 1), (3, false, 1), (4, true, 2), (4 + 13, false, 2), (4 + 14, true, 3), (18 + 13, false, 3), (18 + 14, true, 4),
        ];
        var prefs = new Dictionary<string, object> { ["timeplay"] = 2 };
        foreach (var (day, shown, shows) in starts)
        {
            using var start = PromoGame.Start(PromoGame.Today.AddDays(day), prefs);
            Assert.True(shown == PromoGame.Notifi.IsShown, $"day {day}");
            if (shown)
            {
                // The close button ignores clicks until the slide-in has ended, so this wait must
                // come first.
                start.SettleIn();
                start.Game.Click("promoclose");
                start.Game.Wait(PromoGame.Notifi.waitClose);
                Assert.Equal(MainState.State.Ingame, MainState.state);
            }

            var promo = start.Dump().GetProperty("promo");
            Assert.Equal(shows, promo.GetProperty("shows").GetInt32());
            Assert.Equal(0, promo.GetProperty("clicks").GetInt32()); // closing is no click
            // Copied while this start is still running; the using disposes it at the end of the
            // pass.
            prefs = start.Stored();
        }
    }

    private static IEnumerable<string> PromoControls(System.Text.Json.JsonElement dump) =>
        dump.GetProperty("controls").EnumerateArray().Select(c => c.GetProperty("name").GetString()!).Where(n => n.StartsWith("promo", StringComparison.Ordinal));

    [Fact]
    public void Taps_during_the_slide_in_are_ignored_then_a_click_opens_the_promoted_game_and_ends_the_promotion()
    {
        using var first = PromoGame.Start(PromoGame.Today, new Dictionary<string, object> { ["timeplay"] = 2 });
        // Read and dropped, so that the sounds checked next are only those made by the taps.
        _ = first.Dump();
        foreach (var control in new[] { "promo1", "promo2", "promoclose" }) first.Game.Click(control);
        first.Game.Press(Key.Back);
        var sliding = first.Dump();
        // Proves that the taps above really fell within the slide-in.
        Assert.True(sliding.GetProperty("promo").GetProperty("moving").GetBoolean());
        Assert.True(sliding.GetProperty("promo").GetProperty("visible").GetBoolean());
        Assert.Equal(0, sliding.GetProperty("promo").GetProperty("clicks").GetInt32());
        Assert.Empty(first.Opened);
        Assert.Empty(sliding.GetProperty("sounds").EnumerateArray());
        // Buttons that do nothing yet are not offered to a script either: a click on them stops it.
        Assert.DoesNotContain(PromoControls(sliding), name => name.StartsWith("promo", StringComparison.Ordinal));

        first.SettleIn();
        Assert.Equal(["promo1", "promo2", "promoclose"], PromoControls(first.Dump()).Order(StringComparer.Ordinal));
        first.Game.Click("promo1");
        first.Game.Click("promo2");
        var clicked = first.Dump();
        Assert.Equal([GameLinks.PromotedApp, GameLinks.PromotedApp], first.Opened);
        Assert.Equal(2, clicked.GetProperty("promo").GetProperty("clicks").GetInt32());
        Assert.Equal(["SoundClick", "SoundClick"], clicked.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()));
        Assert.True(PromoGame.Notifi.IsShown); // the pop-up stays after a click
        Assert.Equal(MainState.State.Waiting, MainState.state);

        // The back key closes it, as the close button does, a moment later.
        first.Game.Press(Key.Back);
        Assert.True(PromoGame.Notifi.IsShown);
        first.Game.Wait(0.12);
        Assert.False(PromoGame.Notifi.IsShown);
        Assert.Equal(MainState.State.Ingame, MainState.state);

        // The stored values are copied from the first game before the second one starts. After 400
        // days the fourteen-day wait is long over, so only the two clicks keep the pop-up away.
        using var later = PromoGame.Start(PromoGame.Today.AddDays(400), first.Stored());
        Assert.False(PromoGame.Notifi.IsShown);
        Assert.Equal(["totalDay 400", "click 2 times"], later.Log());
    }
}

/*
 * Drives the ad controller through a running game and reads the outcome from the log, the state
 * dump and the ad layer. Started gives a game whose ads are already loaded; tests of failing loads
 * start the game themselves, so that the first load fails too. Most waiting goes through Run,
 * which stops as soon as a full-screen card opens, because the card halts game time. Tests set
 * lastTimeShow directly instead of playing through the delay between interstitials.
 */
using Tessel.Engine;
using Tessel.Flow;
using static Tessel.Tests.Ads.AdsTestGame;

namespace Tessel.Tests.Ads;

/// <summary>The ad controller in game time, as a device build runs it: interstitial spacing, reloads and app-open ads.</summary>
public class AdsControllerTests
{
    /// <summary>A game whose ads have started (consent settled), as a device build: interstitials show.</summary>
    private static GameHarness Started(double failureRate = 0)
    {
        var game = Start("de_DE.UTF-8", args: ["--consent", "accept"]);
        Controller.insideDevelopment = false;
        Layer.loadFailureRate = failureRate;
        // Ads start at about 1.1 s and a house load takes half a second, so 2 s leaves the first
        // interstitial ready. The log lines of that load are dropped here.
        Run(game, 2);
        return game;
    }

    private static int Shown => Layer.InterstitialsShown;

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(61, 1, 1)]
    public void A_game_over_shows_an_interstitial_only_once_the_delay_since_the_last_has_passed(int secondsSince, int shown, int requested)
    {
        using var game = Started();
        Assert.Equal(60, Controller.timeDelayShowFull);
        // The game-over sequence asks for the interstitial 4.2 s after the call.
        Controller.lastTimeShow = Time.TimeF + 4.2f - secondsSince;
        // With 61 the last showing lies 61 s back when the sequence asks, which is past the 60 s
        // delay; with 30 it is too recent. The 4.3 s run ends just after that request.
        MainCanvas.mainCanvas.lostScript.GameOver();
        var lines = Run(game, 4.3);
        Assert.Equal(shown, Shown);
        Assert.Equal(shown == 1, Layer.card.IsOpen);
        // Closing restarts the clock, so the next second can hold the half-second reload. The
        // first load was logged before this test's lines begin, so a line counted below is a
        // reload after a showing.
        Layer.card.Close();
        lines.AddRange(Run(game, 1));
        Assert.Equal(requested, lines.Count(l => l.line.StartsWith("Interstitial ad loaded with response", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_shown_interstitial_stops_the_game_clock_until_its_close_control()
    {
        using var game = Started();
        // Puts the last showing over 100 s back, so the 60 s delay has passed although the game
        // has just started.
        Controller.lastTimeShow = -100;
        Controller.ShowInterstitial();
        var before = Time.TimeSinceStart;
        // Frames are stepped directly because Run would return at once while the card is open.
        game.Host.Frames(30);
        Assert.Equal(before, Time.TimeSinceStart);
        Assert.True(game.Dump().GetProperty("ads").GetProperty("card").GetBoolean());
        Tap(game, "adclose");
        Assert.False(Layer.card.IsOpen);
        Assert.True(Time.TimeSinceStart > before);
        Assert.Equal(1, game.Dump().GetProperty("ads").GetProperty("interstitials").GetInt32());
    }

    [Fact]
    public void Interstitial_load_failures_wait_5_10_and_15_seconds_and_a_showing_resets_the_wait()
    {
        using var game = Start("de_DE.UTF-8", args: ["--consent", "accept"]);
        Controller.insideDevelopment = false;
        Layer.loadFailureRate = 1;
        // "nter" matches both "Interstitial" and "Inter". Failures come at about 1.6, 7.1 and 17.6
        // s; the fourth would come at about 33.1 s, so 25 s holds exactly three.
        var lines = Run(game, 25).Where(l => l.line.Contains("nter", StringComparison.Ordinal)).ToList();
        const string failed = "Interstitial ad failed to load an ad with error : no house Interstitial to fill tessel-interstitial (load failure)";
        string[] Cycle(int wait) => [failed, "Inter Fail Load and reload now", $"timeWaitReloadInter {wait}"];
        Assert.Equal([.. Cycle(5), .. Cycle(10), .. Cycle(15)], lines.Select(l => l.line).ToArray());
        // Each wait, then the half second a house load takes.
        Assert.Equal(5.5, At(lines, "timeWaitReloadInter 10") - At(lines, "timeWaitReloadInter 5"), 2);
        Assert.Equal(10.5, At(lines, "timeWaitReloadInter 15") - At(lines, "timeWaitReloadInter 10"), 2);

        Layer.loadFailureRate = 0;
        // Carries the game past the load at about 33 s, which now succeeds. The wait stays at 20,
        // already raised after the 15 s one was logged: a successful load does not reset it, a
        // showing does.
        Run(game, 16);
        Assert.Equal(20, Controller.timeWaitReloadInter);
        Controller.lastTimeShow = -100;
        Controller.ShowInterstitial();
        Assert.Equal(5, Controller.timeWaitReloadInter);
        Layer.card.Close();
    }

    [Fact]
    public void The_app_open_wait_doubles_20_40_60_60()
    {
        using var game = Start("de_DE.UTF-8", args: ["--consent", "accept"]);
        Layer.loadFailureRate = 1;
        // The first failure comes within 1.7 s, then each wait is followed by a half-second load.
        // The last second is slack, far short of a fifth failure.
        var waits = Run(game, 1.7 + 20.5 + 40.5 + 60.5 + 1)
            .Where(l => l.line.StartsWith("timeWaitReloadOpenAds ", StringComparison.Ordinal)).Select(l => l.line).ToArray();
        Assert.Equal(["timeWaitReloadOpenAds 20", "timeWaitReloadOpenAds 40", "timeWaitReloadOpenAds 60", "timeWaitReloadOpenAds 60"], waits);
    }

    [Theory]
    [InlineData(true, 0, "App open ad is not ready yet.")]
    [InlineData(false, 1, "Showing app open ad.")]
    public void Returning_from_the_background_right_after_an_interstitial_shows_no_app_open_ad(bool afterInterstitial, int appOpens, string logged)
    {
        using var game = Started();
        Controller.lastTimeShow = -100;
        if (afterInterstitial)
        {
            Controller.ShowInterstitial();
            Tap(game, "adclose");
        }

        // No frame runs between the two calls, so no game time passes while the game is in the
        // background.
        EngineLoop.SendApplicationPause(true);
        EngineLoop.SendApplicationPause(false);
        Assert.Contains(logged, Log.TakeRecent());
        Assert.Equal(appOpens, game.Dump().GetProperty("ads").GetProperty("appOpens").GetInt32());
    }
}

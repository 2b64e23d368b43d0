/*
 * Follows the ads from the first frame to their initialisation, with consent open, settled
 * earlier, damaged on disk, withdrawn or never needed because ads are off. Start takes the region
 * from LANG, and the answer lives in consent.json in the game's data folder, which is how one
 * start affects the next. Times are read from the log lines through At. With settled consent the
 * ads start at about 1.1 s, otherwise at the later check at about 5.1 s.
 */
using Tessel.Ads;
using Tessel.Automation;
using Tessel.Engine;
using static Tessel.Tests.Ads.AdsTestGame;

namespace Tessel.Tests.Ads;

/// <summary>The start-up of the ads in game time: consent, the form, the first initialisation and the privacy button.</summary>
public class ConsentStartTests
{
    [Fact]
    public void A_first_start_in_the_consent_area_shows_the_form_and_starts_the_ads_at_the_first_check_after_accepting()
    {
        using var game = Start("de_DE.UTF-8");
        // Ends shortly after consent is gathered at 1.0 s, leaving the form open and the ads not
        // yet started.
        var lines = Run(game, 1.1);
        AboutAt(1.0, At(lines, "Quorvex gathering consent."));
        var ads = game.Dump().GetProperty("ads");
        Assert.True(ads.GetProperty("consentForm").GetBoolean());
        Assert.Equal("Required", ads.GetProperty("consent").GetString());
        Assert.False(ads.GetProperty("banner").GetBoolean());

        game.Click("consentaccept");
        // Accepting does not start the ads at once: the check at about 5.1 s does, and this run
        // lasts until about 6.1 s.
        lines = Run(game, 5);
        AboutAt(5.1, At(lines, "Quorvex Initializing."));
        Assert.Contains(lines, l => l.line.EndsWith("Quorvex consent updated: Obtained", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.line.EndsWith("Adapter house is Ready", StringComparison.Ordinal));
        ads = game.Dump().GetProperty("ads");
        Assert.True(ads.GetProperty("banner").GetBoolean());
        Assert.False(ads.GetProperty("consentForm").GetBoolean());
        Assert.True(PrivacyShown());
        Assert.Contains("\"Obtained\"", File.ReadAllText(Path.Combine(game.DataDir, "consent.json")));
    }

    [Theory]
    [InlineData("en_US.UTF-8", null, false)] // settled on an earlier start: not required here
    [InlineData("de_DE.UTF-8", "accept", true)] // settled by the command line: obtained
    public void A_start_with_consent_settled_starts_the_ads_at_1_1_seconds_without_a_form(string lang, string? consent, bool privacyShown)
    {
        var dir = Directory.CreateTempSubdirectory("tessel-ads-").FullName;
        string[] args = consent is null ? [] : ["--consent", consent];
        if (consent is null)
        {
            // The first start keeps its folder for the second (a harness removes its folder when disposed).
            var first = Start(lang, dir);
            // Even where no consent is required, the first start has nothing settled at the 1.1 s
            // check, so its ads wait for the one at 5.1 s.
            AboutAt(5.1, At(Run(first, 6), "Quorvex Initializing."));
            // Ends the first game without disposing its harness, which would delete the folder
            // holding the settled consent.
            GameBoot.Shutdown();
        }

        using var game = Start(lang, dir, args);
        var lines = Run(game, 2);
        AboutAt(1.1, At(lines, "Quorvex Initializing."));
        Assert.False(game.Dump().GetProperty("ads").GetProperty("consentForm").GetBoolean());
        // The privacy button depends on the region, not on the ads running: it is hidden where
        // consent is not required and shown once it was obtained.
        Assert.Equal(privacyShown, PrivacyShown());
    }

    /// <summary>
    /// The rows are cut-off JSON, an array in place of an object, an unknown status, and an
    /// "accepted" that is text instead of a boolean. A file that parses can therefore still count
    /// as damaged.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"status\": \"Granted\", \"accepted\": true}")]
    [InlineData("{\"status\": \"Obtained\", \"accepted\": \"yes\"}")]
    public void A_damaged_consent_file_is_set_aside_and_consent_asked_again(string text)
    {
        var dir = Directory.CreateTempSubdirectory("tessel-ads-").FullName;
        // Written before the game starts, because consent is read during start-up.
        File.WriteAllText(Path.Combine(dir, "consent.json"), text);
        using var game = Start("de_DE.UTF-8", dir);
        var lines = Run(game, 1.2);
        Assert.Contains(lines, l => l.line.Contains("consent file not readable", StringComparison.Ordinal));
        // The bad file is renamed rather than deleted, and exactly one copy is expected.
        Assert.Single(Directory.GetFiles(dir, "consent.json.damaged-*"));
        Assert.True(game.Dump().GetProperty("ads").GetProperty("consentForm").GetBoolean());
    }

    [Fact]
    public void The_privacy_options_change_the_answer_and_a_decline_takes_the_banner_down()
    {
        using var game = Start("de_DE.UTF-8", args: ["--consent", "accept"]);
        Run(game, 2.5);
        Assert.True(game.Dump().GetProperty("ads").GetProperty("banner").GetBoolean());
        Controller._consentController.ShowPrivacyButton();
        var lines = Run(game, 0.1);
        // "rivacy" matches the word with a capital or a small first letter, so both lines are
        // caught and their order is checked.
        Assert.Equal(["Showing privacy options form.", "Privacy form opened successfully."], lines.Select(l => l.line).Where(l => l.Contains("rivacy")).ToArray());
        Assert.True(game.Dump().GetProperty("ads").GetProperty("privacyForm").GetBoolean());
        game.Click("consentdecline");
        var ads = game.Dump().GetProperty("ads");
        Assert.False(ads.GetProperty("banner").GetBoolean());
        Assert.False(ads.GetProperty("privacyForm").GetBoolean());
        // A decline takes effect at once, without a restart: no ads may be requested, and the file
        // below already holds the answer.
        Assert.False(Layer.consent.CanRequestAds);
        Assert.Contains("\"accepted\":false", File.ReadAllText(Path.Combine(game.DataDir, "consent.json")));
    }

    /// <summary>
    /// Two separate ways to have no ads: a locale without a territory, and the switch variable set
    /// to "off" in a region that would otherwise ask for consent.
    /// </summary>
    [Theory]
    [InlineData("C.UTF-8", null)]
    [InlineData("de_DE.UTF-8", "off")]
    public void With_ads_off_a_whole_seeded_game_runs_with_no_dialog_card_or_banner(string lang, string? switchValue)
    {
        using var game = Start(lang, more: switchValue is null ? null : new() { [AdsSettings.OffVariable] = switchValue });
        game.Wait(0.5);
        var log = new List<string>();
        var guard = 0;
        // Plays the first move found until the game ends or no move is left. The guard stops at
        // 400 moves, so a game that never ends fails the state check below instead of hanging.
        while (Tessel.Core.MainState.state == Tessel.Core.MainState.State.Ingame && guard++ < 400 && Flow.FullGameTests.FirstMove() is { } move)
        {
            Flow.FullGameTests.Drag(game, move.slot, move.row, move.col);
            log.AddRange(Log.TakeRecent());
        }

        // A game over asks for its interstitial 4.2 s later, so 6 s covers the moment a card would
        // have appeared.
        game.Wait(6);
        log.AddRange(Log.TakeRecent());
        Assert.Equal("GameOver", game.Dump().GetProperty("state").GetString());
        Assert.Null(HouseAds.Current);
        Assert.False(game.Dump().TryGetProperty("ads", out _));
        // The leading space in " ad" finds the word in ad messages without matching words such as
        // "load".
        Assert.DoesNotContain(log, l => l.Contains("Quorvex", StringComparison.Ordinal) || l.Contains(" ad", StringComparison.Ordinal));
        Assert.Null(GameControls.Find("consentaccept"));
        Assert.False(File.Exists(Path.Combine(game.DataDir, "consent.json")));
    }

    /// <summary>The scene starts on the first frame, so its times come one frame late.</summary>
    private static void AboutAt(double seconds, double time) => Assert.InRange(time, seconds, seconds + 1.5 / 60);

    private static bool PrivacyShown() => Tessel.Scenes.AdsScene.PrivacyButton!.GameObject.ActiveSelf;
}

using System.Text.Json.Nodes;

namespace Tessel.Tests.Automation;

/// <summary>
/// The native binary the publish makes is the same game as the built one: a seeded script plays
/// frame for frame alike, and the hosted leaderboard, the ads, the promotion and the analytics all
/// start in it without a warning.
/// </summary>
public sealed class PublishedBinaryTests
{
    // A region where the ads run without asking for consent.
    private static readonly Dictionary<string, string?> AdsRegion = new() { ["LC_ALL"] = "en_US.UTF-8", ["LANG"] = "en_US.UTF-8" };

    [SkippableFact]
    public void A_seeded_script_with_the_promotion_the_ads_and_autoplay_dumps_what_the_built_game_dumps()
    {
        Skip.If(PublishedGame.SkipReason is not null, PublishedGame.SkipReason);
        // The third start weighs the promotion on: its pop-up comes with the first tray.
        const string script = "wait 2\ndump {0}\nclick promoclose\nwait 0.3\nautoplay 2 40\ndump {1}\n";
        var built = Play(null, "{\"timeplay\": 3}", script);
        var published = Play(PublishedGame.Path, "{\"timeplay\": 3}", script);

        Assert.Equal(built.Count, published.Count);
        for (var i = 0; i < built.Count; i++) Assert.Equal(Measured(built[i]), Measured(published[i]));
        Assert.Equal(true, (bool?)published[0]["promo"]?["visible"]);
        Assert.NotNull(published[0]["ads"]);
        Assert.Equal(2, (int?)published[1]["autoplay"]?["games"]);
        Assert.Contains(published[0]["log"]!.AsArray(), l => (string?)l == "AnalyticController Initialized!");
    }

    [SkippableFact]
    public void The_binary_hosts_the_leaderboard_and_its_screen_shows_the_players_own_row_from_the_service()
    {
        Skip.If(PublishedGame.SkipReason is not null, PublishedGame.SkipReason);
        // Every cell but a diagonal of gaps is full and no line is complete: the game is over at once.
        var board = string.Concat(Enumerable.Range(0, 64).Select(i => (i % 9 == 4 ? "9" : "1") + "-")) + "+40+O1-0+++4";
        var prefs = $"{{\"timeplay\": 1, \"continue\": 1, \"continuedata\": \"{board}\"}}";
        const string script = "wait 9\nclick leaderboard\nwait 0.1\nnet\nwait 1\nnet\ndump {0}\n";
        var state = Assert.Single(Play(PublishedGame.Path, prefs, script));

        Assert.Equal("LeaderBoard", (string?)state["state"]);
        Assert.Equal(true, (bool?)state["net"]?["service"]?["up"]);
        var own = state["leaderboard"]!["own"]!;
        Assert.Equal("1", (string?)own["place"]);
        Assert.StartsWith("(You) Player ", (string?)own["name"], StringComparison.Ordinal);
        Assert.Equal((string?)own["name"], "(You) " + (string?)state["leaderboard"]!["rows"]![0]!["name"]);
    }

    // Runs a script on a fresh data folder; the script's {0}, {1}, … are its dump files. Nothing
    // may reach the terminal and the log holds no warning.
    private static List<JsonNode> Play(string? binary, string prefs, string script)
    {
        var dir = Directory.CreateTempSubdirectory("tessel-published-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
            var dumps = Enumerable.Range(0, 4).Select(i => Path.Combine(dir, $"dump{i}.json")).ToArray();
            var (status, _, stderr) = GameProcess.Run(
                ["--headless", "--seed", "7", "--data-dir", dir, "--script", "-"], string.Format(script, dumps), AdsRegion, binary);
            Assert.True(status == 0, $"exit {status}: {stderr}");
            Assert.Equal("", stderr);
            var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.DoesNotContain("[warning]", log);
            Assert.DoesNotContain("[error]", log);
            return dumps.Where(File.Exists).Select(f => JsonNode.Parse(File.ReadAllText(f))!).ToList();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The dump less what is measured rather than played: the service's port, the planner's time,
    // and the wall-clock time in the analytics line and in the promotion's stored date.
    private static string Measured(JsonNode dump)
    {
        var copy = dump.DeepClone().AsObject();
        copy.Remove("net");
        copy.Remove("perf");
        (copy["autoplay"] as JsonObject)?.Remove("msPerDecision");
        (copy["prefs"] as JsonObject)?.Remove("date");
        var log = copy["log"]!.AsArray();
        foreach (var line in log.Where(l => ((string?)l)?.Contains("local_time", StringComparison.Ordinal) == true).ToList()) log.Remove(line);
        return copy.ToJsonString();
    }
}

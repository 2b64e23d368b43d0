using System.Text.Json;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Tests.Automation;

/// <summary>The game playing itself through the headless host, driven by the script's "autoplay".</summary>
public class AutoplayTests
{
    private static readonly Dictionary<string, object> PastTutorial = new() { ["timeplay"] = 1 };

    /// <summary>Half an hour of game time: far more than any script here plays.</summary>
    private const int MostFrames = 108_000;

    /// <summary>Runs a script on a fresh seeded game; gives what it wrote and the dump after it.</summary>
    private static (string output, JsonElement dump, bool flagAfter) RunScript(string script, int seed = 7, Dictionary<string, object>? prefs = null)
    {
        using var game = GameHarness.Start(seed: seed, prefs: prefs ?? PastTutorial);
        var output = new StringWriter();
        var runner = new ScriptRunner(ScriptRunner.Parse(script), GameBoot.Hooks, output);
        var frames = 0;
        foreach (var _ in runner.Steps())
        {
            game.Host.Frame();
            // The window's pace never gives up: a bot that is stuck would play on for ever.
            Assert.True(++frames < MostFrames, $"the script did not end within {MostFrames} frames (state {MainState.state})");
        }

        return (output.ToString(), game.Dump(), GameRegistry.AutoplayRunning);
    }

    [Theory]
    [InlineData(3, 12)]
    [InlineData(2, 25)]
    public void Capped_games_end_at_the_cap_and_the_summary_counts_them(int games, int cap)
    {
        var (output, dump, flag) = RunScript($"autoplay {games} {cap}");

        var autoplay = dump.GetProperty("autoplay");
        Assert.Equal(games, autoplay.GetProperty("games").GetInt32());
        // A game in this early stretch never runs out of room, so every one ends at the cap.
        Assert.Equal(games, autoplay.GetProperty("capped").GetInt32());
        // The cap counts landings per game, so 3 games at 12 make 36 and 2 games at 25 make 50.
        Assert.Equal(games * cap, autoplay.GetProperty("landings").GetInt64());
        // A landing scores at least one point for a placed cell, so a game of 12 landings cannot
        // end below 12.
        Assert.True(autoplay.GetProperty("maxScore").GetInt32() >= cap);
        Assert.True(autoplay.GetProperty("msPerDecision").GetDouble() > 0);
        Assert.Contains($"autoplay: {games} games ({games} capped)", output, StringComparison.Ordinal);
        Assert.Contains($"{games * cap} landings", output, StringComparison.Ordinal);
        // The last restart has begun a fresh game, which the autoplay leaves to the player.
        Assert.Equal(0, dump.GetProperty("score").GetInt32());
        Assert.False(flag);
        // Games the bot played are not the player's: the statistics stay untouched.
        var stats = dump.GetProperty("prefs").TryGetProperty("stats", out var kept) ? kept.GetString()! : "";
        Assert.True(stats.Length == 0 || stats.StartsWith("games=0;", StringComparison.Ordinal), stats);
    }

    [Fact]
    public void A_game_played_to_its_end_is_counted_with_its_score_and_stops_on_the_game_over_screen()
    {
        // Without a second argument there is no cap, so the game runs until no piece fits; the
        // wait then gives the game-over screen time to come up.
        var (output, dump, _) = RunScript("autoplay 1\nwait 6");

        var autoplay = dump.GetProperty("autoplay");
        Assert.Equal(1, autoplay.GetProperty("games").GetInt32());
        Assert.Equal(0, autoplay.GetProperty("capped").GetInt32());
        Assert.Equal("GameOver", dump.GetProperty("state").GetString());
        var score = dump.GetProperty("score").GetInt32();
        // With a single game played, the highest and the mean score must both equal the score
        // still on the board.
        Assert.Equal(score, autoplay.GetProperty("maxScore").GetInt32());
        Assert.Equal((double)score, autoplay.GetProperty("meanScore").GetDouble());
        Assert.True(autoplay.GetProperty("landings").GetInt64() > 10);
        Assert.Contains("autoplay: 1 games (0 capped)", output, StringComparison.Ordinal);
        Assert.DoesNotContain(dump.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void On_the_third_start_the_bot_closes_the_promotion_as_a_player_does_and_plays_on()
    {
        // The third start of the main scene, with the promotion never shown nor clicked: its pop-up comes with the first tray.
        var (output, dump, _) = RunScript("autoplay 2 5", prefs: new Dictionary<string, object> { ["timeplay"] = 2 });

        var promo = dump.GetProperty("promo");
        Assert.Equal(1, promo.GetProperty("shows").GetInt32());
        Assert.False(promo.GetProperty("visible").GetBoolean());
        Assert.Equal(0, promo.GetProperty("clicks").GetInt32());
        Assert.Contains("autoplay: 2 games (2 capped)", output, StringComparison.Ordinal);
        Assert.Equal(10, dump.GetProperty("autoplay").GetProperty("landings").GetInt64());
    }

    [Fact]
    public void A_second_autoplay_counts_only_the_games_that_end_during_it()
    {
        var (output, dump, _) = RunScript("autoplay 1\nautoplay 1");

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("autoplay: 1 games (0 capped)", l, StringComparison.Ordinal));
        // The second game is played from its first landing to its own game over.
        var second = dump.GetProperty("autoplay");
        Assert.True(second.GetProperty("landings").GetInt64() > 10);
        Assert.Equal(dump.GetProperty("score").GetInt32(), second.GetProperty("maxScore").GetInt32());
        Assert.DoesNotContain(" 0 landings", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_plays_the_same_games_and_another_seed_does_not()
    {
        // Packs the results into one string so that a single comparison covers them all. Two
        // autoplay lines in one script also make the second run depend on where the first left the
        // game.
        static string Played(int seed)
        {
            var (_, dump, _) = RunScript("autoplay 2 40\nautoplay 1 30", seed);
            var a = dump.GetProperty("autoplay");
            return $"{a.GetProperty("meanScore")} {a.GetProperty("maxScore")} {a.GetProperty("landings")} {dump.GetProperty("best")}";
        }

        Assert.Equal(Played(7), Played(7));
        Assert.NotEqual(Played(7), Played(8));
    }

    [Fact]
    public void The_flag_for_the_statistics_is_up_while_the_autoplay_plays_and_the_dump_field_comes_with_it()
    {
        using var game = GameHarness.Start(seed: 3, prefs: PastTutorial);
        Assert.False(game.Dump().TryGetProperty("autoplay", out _));
        // The 30 plain frames put seen[0] before the autoplay starts, and the 2 trailing ones put
        // the last sample after it has ended.
        var runner = new ScriptRunner(ScriptRunner.Parse("frames 30\nautoplay 1 5\nframes 2"), GameBoot.Hooks, TextWriter.Null);
        var seen = new List<bool>();
        foreach (var _ in runner.Steps())
        {
            game.Host.Frame();
            seen.Add(GameRegistry.AutoplayRunning);
        }

        Assert.False(seen[0]);
        Assert.Contains(true, seen);
        Assert.False(seen[^1]);
    }

    [Theory]
    [InlineData("autoplay", "'autoplay' takes 1 to 2 argument(s), got 0")]
    [InlineData("autoplay 0", "autoplay takes a number of games")]
    [InlineData("autoplay 3 0", "autoplay takes a number of games")]
    [InlineData("autoplay many", "'many' is not a whole number")]
    public void A_bad_autoplay_line_is_refused_with_its_reason(string line, string reason)
    {
        // Parse itself throws, so a bad line stops a script before its first step has run.
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(line));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}

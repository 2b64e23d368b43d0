using System.Text.Json;
using Tessel.Automation;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Persistence;

namespace Tessel.Tests.Flow;

/// <summary>The player's statistics through whole games on the headless host, across restarts of the program.</summary>
public sealed class StatsTests : IDisposable
{
    private static readonly Dictionary<string, object> NotFirstStart = new() { ["timeplay"] = 1 };

    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-stats-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>What a series of games should have made, tallied from the board before each landing.</summary>
    private sealed class Tally
    {
        public int Games;
        public long Total;
        public int Best;
        public readonly int[] Lines = new int[6];
        public int Longest;
        private int _chain;
        private int _miss;

        public void NewGame() => _chain = _miss = 0;

        /// <summary>A landing that clears <paramref name="lines"/>: the chain goes on, or breaks after six landings without a line.</summary>
        public void Landing(int lines)
        {
            if (lines > 0)
            {
                Lines[Math.Min(lines, 6) - 1]++;
                _chain++;
                _miss = 0;
                Longest = Math.Max(Longest, _chain);
            }
            else if (++_miss > 5)
            {
                _chain = 0;
            }
        }

        public void Ended(int score)
        {
            Games++;
            Total += score;
            Best = Math.Max(Best, score);
        }

        public string Expected(double seconds) =>
            JsonSerializer.Serialize(new { gamesPlayed = Games, totalScore = Total, best = Best, linesByCount = Lines, longestCombo = Longest, secondsPlayed = seconds });
    }

    /// <summary>Lands first-fit moves until the game is over or <paramref name="landings"/> have landed; answers the score.</summary>
    private static int Play(GameHarness game, Tally tally, int landings = int.MaxValue)
    {
        game.Wait(0.5);
        for (var n = 0; n < landings && MainState.state == MainState.State.Ingame && FullGameTests.FirstMove() is { } move; n++)
        {
            var (_, rows, cols) = FullGameTests.Expected(move.slot, move.row, move.col);
            foreach (var _ in DragCommand.Run(move.slot, move.row, move.col)) game.Host.Frame();
            tally.Landing(rows.Count + cols.Count);
            game.Host.Frames(2);
        }

        return GameRegistry.Current.Score.Score;
    }

    private static void RestartFromPause(GameHarness game)
    {
        game.Click("pause");
        game.Wait(0.5);
        game.Click("restart");
        game.Click("confirmyes");
        game.Wait(1);
    }

    /// <summary>
    /// Opens the screen by its control (from the pause menu in play, else from the game-over screen)
    /// and answers the dump's statistics without the "visible" flag.
    /// </summary>
    private static string OpenAndRead(GameHarness game)
    {
        if (MainState.state == MainState.State.Ingame)
        {
            game.Click("pause");
            game.Wait(0.5);
        }

        game.Click("stats");
        var stats = game.Dump().GetProperty("stats");
        Assert.True(stats.GetProperty("visible").GetBoolean());
        var fields = stats.EnumerateObject().Where(p => p.Name != "visible").ToDictionary(p => p.Name, p => p.Value);
        return JsonSerializer.Serialize(fields);
    }

    private static double Seconds(string read) => JsonDocument.Parse(read).RootElement.GetProperty("secondsPlayed").GetDouble();

    /// <summary>Shuts the game down as a close does and keeps its stored settings for the next start.</summary>
    private static string Stop(GameHarness game)
    {
        EngineLoop.SendApplicationPause(true);
        GameBoot.Shutdown();
        return File.ReadAllText(Path.Combine(game.DataDir, "prefs.json"));
    }

    private GameHarness StartWith(string prefsJson, int seed)
    {
        Directory.CreateDirectory(_dir);
        // A player who once clicked the promotion: from the third start on its pop-up would hold play.
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(prefsJson)!.AsObject();
        prefs["click"] ??= 1;
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), prefs.ToJsonString());
        return GameHarness.Start(seed: seed, dataDir: _dir);
    }

    /// <summary>Ends the game in play: from the game-over screen once it is over, else by a restart from the pause menu.</summary>
    private static void EndGame(GameHarness game)
    {
        if (MainState.state == MainState.State.Ingame)
        {
            RestartFromPause(game);
            return;
        }

        while (MainState.state != MainState.State.GameOver) game.Host.Frame();
        game.Wait(3);
        // The game-over screen opens the statistics too; they close by their button.
        game.Click("stats");
        Assert.True(MainCanvas.mainCanvas.stats.IsOpen);
        game.Click("statsclose");
        Assert.False(MainCanvas.mainCanvas.stats.IsOpen);
        game.Click("tryagain");
        game.Wait(1);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void A_series_of_games_is_counted_as_played_and_survives_a_restart(int seed)
    {
        var tally = new Tally();
        string read, kept;
        using (var game = GameHarness.Start(seed: seed, dataDir: _dir, prefs: NotFirstStart))
        {
            // A game to its game over, one restarted after 15 landings (if it lasts), one restarted
            // before its first landing (it does not count), and one left in play after 10 landings:
            // its landings count already, the game not yet.
            foreach (var landings in new[] { int.MaxValue, 15, 0 })
            {
                tally.NewGame();
                var score = Play(game, tally, landings);
                if (score > 0) tally.Ended(score);
                EndGame(game);
            }

            tally.NewGame();
            Play(game, tally, 10);
            read = OpenAndRead(game);
            Assert.True(tally.Games == 2 && tally.Lines.Sum() > 3 && tally.Longest > 1, read);
            Assert.Equal(tally.Expected(Seconds(read)), read);
            Assert.InRange(Seconds(read), 10, Time.TimeSinceStart - 8); // the game-over sequence and the menus are not play
            game.Click("statsclose");
            kept = Stop(game);
        }

        // The next start reads them back, and its own second in play adds to the time.
        using var again = StartWith(kept, 99);
        again.Wait(1);
        var now = OpenAndRead(again);
        Assert.Equal(tally.Expected(Seconds(now)), now);
        Assert.InRange(Seconds(now) - Seconds(read), 1, 1.15);
    }

    [Fact]
    public void Time_played_is_game_time_in_play_only()
    {
        using var game = GameHarness.Start(seed: 3, prefs: NotFirstStart);
        var stats = MainCanvas.mainCanvas.stats.keeper.Stats;
        game.Wait(10);
        Assert.Equal(Time.TimeSinceStart, stats.SecondsPlayed, 0.05);
        var played = stats.SecondsPlayed;

        game.Click("pause");
        game.Wait(5);
        game.Click("stats"); // the statistics over the pause menu
        game.Wait(5);
        game.Press(Key.Back); // closes the statistics, not the menu
        Assert.False(MainCanvas.mainCanvas.stats.IsOpen);
        Assert.True(MainCanvas.mainCanvas.pauseScript.isViewPause);
        game.Press(Key.Back);
        game.Wait(1);
        Assert.InRange(stats.SecondsPlayed - played, 1, 1.15); // the wait and the frames of the last key
    }

    [Fact]
    public void A_kill_at_any_landing_or_after_the_game_over_never_counts_a_game_twice()
    {
        // The store as the disk holds it once a write has settled: the whole store, written at every change.
        static string Snapshot() => JsonSerializer.Serialize(Prefs.Store.Entries.ToDictionary(kv => kv.Key, kv => kv.Value));

        var tally = new Tally();
        string killedMidGame;
        using (var game = GameHarness.Start(seed: 7, dataDir: _dir, prefs: NotFirstStart))
        {
            Play(game, tally, 8);
            Assert.Equal(1, Settings.GetContinue);
            Assert.True(tally.Lines.Sum() > 0, "lines cleared before the kill");
            killedMidGame = Snapshot();
        }

        string killedAfterEnd;
        using (var resumed = StartWith(killedMidGame, 5))
        {
            tally.NewGame(); // the chain starts again in a resumed game
            tally.Ended(Play(resumed, tally));
            Assert.Equal(MainState.State.Waiting, MainState.state);
            killedAfterEnd = Snapshot();
        }

        using var last = StartWith(killedAfterEnd, 5);
        last.Wait(1);
        Assert.Equal(0, Settings.GetContinue);
        var read = OpenAndRead(last);
        Assert.Equal(tally.Expected(Seconds(read)), read);
        Assert.Equal(1, tally.Games);
    }

    [Theory]
    [InlineData("tutorial")]
    [InlineData("autoplay")]
    public void Games_that_do_not_count_leave_the_statistics_alone(string kind)
    {
        var prefs = kind == "tutorial" ? null : NotFirstStart;
        using var game = GameHarness.Start(seed: 7, prefs: prefs);
        if (kind == "autoplay") GameRegistry.Current.CountsForStats = false;
        game.Host.Frame();
        if (kind == "tutorial")
        {
            // The tutorial's first board: three columns clear.
            foreach (var _ in DragCommand.Run(1, 3, 2)) game.Host.Frame();
            game.Wait(2);
            Assert.Equal(MainState.TypePlay.Tutorial, MainState.typePlay);
        }
        else
        {
            Play(game, new Tally());
            game.Wait(2);
        }

        Assert.True(GameRegistry.Current.Score.Score > 0);
        Assert.False(Settings.HasKey("stats"));
        Assert.Equal(new PlayerStats().Format(), MainCanvas.mainCanvas.stats.keeper.Stats.Format());
    }

    [Fact]
    public void The_tutorials_chain_of_clears_does_not_carry_into_the_first_real_game()
    {
        using var game = GameHarness.Start(seed: 7);
        game.Host.Frame();
        // The tutorial's three boards, each cleared by its piece.
        foreach (var _ in DragCommand.Run(1, 3, 2)) game.Host.Frame();
        game.Wait(0.5);
        while (MainObjControl.main.grid.IsEmptyGrid()) game.Host.Frame();
        foreach (var _ in DragCommand.Run(1, 5, 2)) game.Host.Frame();
        game.Wait(1.45);
        foreach (var _ in DragCommand.Run(1, 3, 3)) game.Host.Frame();
        game.Wait(0.6);
        Assert.Equal(MainState.TypePlay.Normal, MainState.typePlay);

        // The first landing of normal play, which clears nothing.
        var tally = new Tally();
        Play(game, tally, landings: 1);
        Assert.Equal(0, tally.Longest);
        var stats = MainCanvas.mainCanvas.stats.keeper.Stats;
        Assert.Equal(0, stats.LongestCombo);
        Assert.Contains("combo=0;", Settings.GetStats, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_file_from_before_the_statistics_loads_and_reads_as_no_games()
    {
        const string before = """{"best": 640, "continue": 0, "continuedata": "", "sound": 1, "timeplay": 12}""";
        using var game = StartWith(before, 1);
        game.Wait(0.5);
        Assert.DoesNotContain(game.Dump().GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal(640, Settings.GetBest);
        Assert.Equal(MainState.TypePlay.Normal, MainState.typePlay);
        var read = OpenAndRead(game);
        Assert.Equal(new Tally().Expected(Seconds(read)), read);
        Assert.InRange(Seconds(read), 0.5, 0.6); // the wait before the pause
    }

    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59.99, "59 s")]
    [InlineData(60, "1 min 00 s")]
    [InlineData(725.5, "12 min 05 s")]
    [InlineData(3600, "1 h 00 min")]
    [InlineData(11230, "3 h 07 min")]
    [InlineData(-4, "0 s")]
    public void Time_played_reads_at_a_glance(double seconds, string shown) => Assert.Equal(shown, StatsScript.Duration(seconds));
}

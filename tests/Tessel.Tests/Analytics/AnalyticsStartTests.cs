using Tessel.Analytics;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Tests.Analytics;

public class AnalyticsStartTests
{
    private static readonly Dictionary<string, object> NotFirstStart = new() { ["timeplay"] = 1 };

#if DEBUG
    private static bool BuiltForDebug => true;
#else
    private static bool BuiltForDebug => false;
#endif

    public static TheoryData<Func<Task<DependencyStatus>>, string[]> Checks => new()
    {
        { () => Task.FromResult(DependencyStatus.Available), ["first", "second"] },
        { () => Task.FromResult(DependencyStatus.UnavailableOther), ["Could not resolve all Orvane dependencies: UnavailableOther"] },
        { () => Task.FromException<DependencyStatus>(new IOException("gone")), ["Could not resolve all Orvane dependencies: UnavailableOther"] },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_check_runs_once_at_start_and_only_its_success_runs_the_listed_actions_in_order_skipping_empty_ones(Func<Task<DependencyStatus>> check, string[] after)
    {
        using var world = new AnalyticsWorld();
        var runs = 0;
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ =>
        {
            var start = new GameObject("OrvaneInitialization").AddComponent<OrvaneInitialization>();
            start.checkDependencies = () =>
            {
                runs++;
                return check();
            };
            start.onInitialized = [null, () => Log.Info("first"), null, () => Log.Info("second")];
        }));

        world.Host.Frame();
        Assert.Equal(["OrvaneInitialization Start Check!"], Log.TakeRecent());
        world.Host.Seconds(1);
        Assert.Equal(after, Log.TakeRecent());
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_release_start_keeps_the_app_open_event_and_share_and_rate_are_reported()
    {
        using var game = GameHarness.Start(prefs: NotFirstStart);
        var analytics = AnalyticController.Instance;
        analytics.IsDevelopmentBuild = false;
        analytics.Clock = new FixedClock(new DateTimeOffset(2026, 12, 18, 0, 38, 35, TimeSpan.Zero), TimeZoneInfo.Utc);

        game.Host.Frame();
        Assert.False(analytics.Initialized);
        game.Host.Frame();
        Assert.True(analytics.Initialized);
        Assert.Equal(
            [
                "OrvaneInitialization Start Check!",
                "AnalyticController Initializing!",
                $"[Analytics] EventName:app_open => (local_time, 12/18/2026 00:38:35)\n(app_version_name, {App.Version})\n",
                "AnalyticController Initialized!",
            ],
            Log.TakeRecent());

        game.Wait(0.6);
        game.Click("pause");
        game.Wait(0.5);
        game.Click("rate");
        MainCanvas.mainCanvas.lostScript.SetActive(true);
        game.Click("share");
        Assert.Equal(["[Analytics] EventName:open_rate_link", "[Analytics] EventName:share"], Log.TakeRecent().Where(l => l.StartsWith("[Analytics]", StringComparison.Ordinal)));

        GameBoot.Shutdown();
        var lines = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        Assert.Contains($$$"""
            "event":"app_open","params":{"local_time":"12/18/2026 00:38:35","app_version_name":"{{{App.Version}}}"}}
            """, lines[0], StringComparison.Ordinal);
        Assert.Contains("\"event\":\"open_rate_link\"", lines[1], StringComparison.Ordinal);
        Assert.Contains("\"event\":\"share\"", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_development_start_logs_the_same_lines_and_keeps_no_journal()
    {
        using var game = GameHarness.Start(prefs: NotFirstStart);
        Assert.Equal(BuiltForDebug, AnalyticController.Instance.IsDevelopmentBuild);
        AnalyticController.Instance.IsDevelopmentBuild = true;
        game.Wait(1);
        Assert.Equal(4, Log.TakeRecent().Count(l => l.Contains("Analytic", StringComparison.Ordinal) || l.StartsWith("OrvaneInitialization", StringComparison.Ordinal)));
        GameBoot.Shutdown();
        Assert.False(File.Exists(Path.Combine(game.DataDir, "analytics.jsonl")));
    }

    [Fact]
    public void The_built_game_writes_the_analytics_lines_to_its_log_file_and_keeps_a_journal_only_when_built_for_release()
    {
        var dir = Directory.CreateTempSubdirectory("tessel-analytics-run-").FullName;
        try
        {
            var (status, _, _) = GameProcess.Run(["--headless", "--data-dir", dir, "--script", "-"], "wait 1\n", new Dictionary<string, string?> { [OrvaneAnalytics.SwitchVariable] = "on" });
            Assert.Equal(0, status);
            var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.Contains("[info] OrvaneInitialization Start Check!", log, StringComparison.Ordinal);
            Assert.Contains("[info] [Analytics] EventName:app_open => (local_time, ", log, StringComparison.Ordinal);
            Assert.Contains("[info] AnalyticController Initialized!", log, StringComparison.Ordinal);
            // The tests run on the build of their own configuration: dotnet test -c Release runs the Release game.
            string journal = Path.Combine(dir, "analytics.jsonl");
            Assert.Equal(!BuiltForDebug, File.Exists(journal));
            if (!BuiltForDebug)
            {
                Assert.Contains("\"event\":\"app_open\"", Assert.Single(File.ReadAllLines(journal)), StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

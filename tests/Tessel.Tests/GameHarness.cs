using Tessel.Engine;
using Tessel.Scenes;

namespace Tessel.Tests;

/// <summary>
/// The real main scene on the headless host, with its store in a temporary folder that is removed
/// at the end.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    private GameHarness(string dataDir, HeadlessHost host)
    {
        DataDir = dataDir;
        Host = host;
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    /// <summary>A leaderboard address where nothing answers: the games of tests host no service unless they ask.</summary>
    public const string NoLeaderboard = "http://127.0.0.1:9";

    /// <summary>
    /// Starts the game; <paramref name="prefs"/> are stored before the scene opens; <paramref name="environment"/>
    /// is all the environment it sees (none by default: no region, so no ads). Its leaderboard
    /// is at <paramref name="leaderboardUrl"/>; null hosts the service in the game, as a player's game does.
    /// </summary>
    public static GameHarness Start(int? seed = 1, string? dataDir = null, IReadOnlyDictionary<string, object>? prefs = null, int width = 1080, int height = 1920,
        IReadOnlyList<string>? args = null, string? leaderboardUrl = NoLeaderboard, IReadOnlyDictionary<string, string>? environment = null)
    {
        dataDir ??= Directory.CreateTempSubdirectory("tessel-game-").FullName;
        var host = new HeadlessHost(width, height);
        string[] leaderboard = leaderboardUrl is null ? [] : ["--leaderboard-url", leaderboardUrl];
        var options = Options.Parse(["--data-dir", dataDir, .. leaderboard, .. seed is int s ? new[] { "--seed", s.ToString(System.Globalization.CultureInfo.InvariantCulture) } : [], .. args ?? []], out _, name => environment?.GetValueOrDefault(name))!;
        GameBoot.Configure(options);
        foreach (var (k, v) in prefs ?? new Dictionary<string, object>())
        {
            if (v is int i) Prefs.SetInt(k, i);
            else Prefs.SetString(k, (string)v);
        }

        Log.EchoToStandardError = false;
        // The app-open log line carries the local time: stopped, so that dumps never depend on the wall clock.
        Tessel.Analytics.AnalyticController.Instance.Clock = new FixedClock(new DateTimeOffset(2026, 12, 18, 0, 38, 35, TimeSpan.Zero), TimeZoneInfo.Utc);
        GameBoot.OpenMainScene();
        return new GameHarness(dataDir, host);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(double seconds) => Host.Seconds(seconds);

    /// <summary>Clicks a named control at its centre and lets its press animation fire (0.05 s).</summary>
    public void Click(string control)
    {
        var rt = Tessel.Automation.GameControls.Find(control)!;
        Input.FeedMouse(rt.WorldCenter, true);
        Host.Frame();
        Input.FeedMouse(rt.WorldCenter, false);
        Host.Frame();
        Wait(0.06);
    }

    /// <summary>Holds a key for one frame, then runs one more.</summary>
    public void Press(Key key)
    {
        Input.FeedKey(key, true);
        Host.Frame();
        Input.FeedKey(key, false);
        Host.Frame();
    }

    /// <summary>The dump as a JSON document.</summary>
    public System.Text.Json.JsonElement Dump() => System.Text.Json.JsonDocument.Parse(StateDump.Build()).RootElement;

    public void Dispose()
    {
        Host.Context.MakeCurrent();
        GameBoot.Shutdown();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

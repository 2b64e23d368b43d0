using System.Text.Json;
using Tessel.Automation;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>
/// A game on the headless host brought to its game-over screen at once (a restored board where
/// nothing fits), its leaderboard pointed at a given address. Steps run one frame each; before a
/// frame the step waits (in wall time, not game time) for the answer of any fetch in flight to
/// reach the main thread, so answers land at exact game times.
/// </summary>
internal sealed class LeaderboardGame : IDisposable
{
    /// <summary>Nothing listens here: every request fails at once.</summary>
    public const string Nowhere = "http://127.0.0.1:1";

    private readonly GameHarness _game;
    private int _delivered;

    private LeaderboardGame(GameHarness game) => _game = game;

    public static LeaderboardGame AtGameOver(string url, ResponseGetTop? cache = null, IReadOnlyList<string>? args = null, int? best = null)
    {
        // Every cell but a diagonal of gaps is full and no line is complete: the square fits nowhere.
        var tokens = Enumerable.Range(0, 64).Select(i => i % 9 == 4 ? "9" : "1");
        var prefs = new Dictionary<string, object>
        {
            ["timeplay"] = 1, ["continue"] = 1, ["continuedata"] = string.Concat(tokens.Select(t => t + "-")) + "+40+O1-0+++4",
        };
        if (best is int b) prefs["best"] = b;
        if (cache is not null) prefs[ServerCommunication.CacheKey] = JsonSerializer.Serialize(cache, CacheJson.Default.ResponseGetTop);
        var game = new LeaderboardGame(GameHarness.Start(prefs: prefs, args: args));
        ServerConfig.BaseAddress = url;
        for (var guard = 0; MainState.state != MainState.State.GameOver; guard++)
        {
            Assert.True(guard < 600, "the game never reached its game-over screen");
            game._game.Host.Frame();
        }

        // The saved game's own "load success" must not pass for a fetch's answer: the steps count
        // the answers by their log lines, and one counted ahead lets a late retry be run past.
        Engine.Log.TakeRecent();
        game.Logs.Clear();
        return game;
    }

    public LeaderBoard Screen => MainCanvas.mainCanvas.lb;

    public AddUser List => Screen.au;

    public double Time => Engine.Time.TimeTicks / (double)Engine.Time.TicksPerSecond;

    /// <summary>Every log line since the game-over screen came up.</summary>
    public List<string> Logs { get; } = new();

    /// <summary>Fetches started: the opening's and each retry's.</summary>
    public int Fetches { get; set; }

    public void Open()
    {
        Screen.OpenLoeaderBoard();
        Fetches = MainState.state == MainState.State.LeaderBoard ? 1 : 0;
    }

    /// <summary>One frame, once the answers of the fetches in flight have arrived.</summary>
    public void Step()
    {
        var sent = Fetches + Screen.timeRefress;
        if (sent > _delivered)
            // Waits for the web answer itself: other work handed to the main thread must not count for it.
            Assert.True(SpinWait.SpinUntil(() => WebRequest.AnswersWaiting > 0, TimeSpan.FromSeconds(20)), "a fetch was never answered");
        _game.Host.Frame();
        foreach (var line in _game.Dump().GetProperty("log").EnumerateArray())
        {
            var text = line.GetString()!;
            Logs.Add(text);
            if (text == "load success" || text.StartsWith("k load dc data", StringComparison.Ordinal)) _delivered++;
        }
    }

    /// <summary>One frame without waiting for any answer (while the peer holds them).</summary>
    public void PlainFrame() => _game.Host.Frame();

    public void Steps(double seconds)
    {
        var end = Engine.Time.TimeTicks + Engine.Time.ToTicks(seconds);
        while (Engine.Time.TimeTicks < end) Step();
    }

    /// <summary>Clicks a named control at its centre and lets its press run out.</summary>
    public void Click(string control)
    {
        var at = GameControls.Find(control)!.WorldCenter;
        Input.FeedMouse(at, true);
        Step();
        Input.FeedMouse(at, false);
        Steps(0.2);
    }

    public void Key(Key key)
    {
        Input.FeedKey(key, true);
        Step();
        Input.FeedKey(key, false);
        Step();
    }

    public JsonElement Board => _game.Dump().GetProperty("leaderboard");

    public void Dispose() => _game.Dispose();
}

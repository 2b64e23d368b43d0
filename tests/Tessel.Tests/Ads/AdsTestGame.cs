using Tessel.Ads;
using Tessel.Engine;

namespace Tessel.Tests.Ads;

/// <summary>A game with house ads on, in a region of the test's choosing, and the ad log read with its times.</summary>
internal static class AdsTestGame
{
    public static readonly Dictionary<string, object> NotFirstStart = new() { ["timeplay"] = 1 };

    public static GameHarness Start(string lang, string? dataDir = null, string[]? args = null, Dictionary<string, string>? more = null)
    {
        var environment = new Dictionary<string, string>(more ?? []) { ["LANG"] = lang };
        return GameHarness.Start(seed: 5, dataDir: dataDir, prefs: NotFirstStart, args: args, environment: environment);
    }

    /// <summary>
    /// Runs <paramref name="seconds"/> of game time, or until a full-screen ad stops the clock, answering
    /// every log line with the game time it came at.
    /// </summary>
    public static List<(double time, string line)> Run(GameHarness game, double seconds)
    {
        var lines = new List<(double, string)>();
        var end = Time.TimeSinceStart + seconds;
        while (Time.TimeSinceStart < end - 1e-9 && HouseAds.Current?.card.IsOpen != true)
        {
            game.Host.Frame();
            lines.AddRange(Log.TakeRecent().Select(l => (Math.Round(Time.TimeSinceStart, 3), l)));
        }

        return lines;
    }

    /// <summary>The game time of the first line that ends with <paramref name="text"/>.</summary>
    public static double At(List<(double time, string line)> lines, string text) => lines.First(l => l.line.EndsWith(text, StringComparison.Ordinal)).time;

    public static AdsController Controller => AdsController.Instance!;

    public static HouseAds Layer => HouseAds.Current!;

    /// <summary>Presses and releases on a control, one frame each, without waiting (the clock may stand still).</summary>
    public static void Tap(GameHarness game, string control)
    {
        var rt = Tessel.Automation.GameControls.Find(control)!;
        Input.FeedMouse(rt.WorldCenter, true);
        game.Host.Frame();
        Input.FeedMouse(rt.WorldCenter, false);
        game.Host.Frames(2);
    }
}

using System.Text.Json;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Promo;

namespace Tessel.Tests.Promo;

/// <summary>
/// One start of the game on a day the test chooses, with the promoted game's page opened into a
/// list instead of the desktop, and the stored settings it leaves for the next start.
/// </summary>
internal sealed class PromoGame : IDisposable
{
    /// <summary>The day every start of these tests is measured from: 22 December 2026, noon, local time.</summary>
    public static readonly DateTime Today = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Days from the default date to <see cref="Today"/>.</summary>
    public const int DaysSinceDefault = 2547;

    private PromoGame(GameHarness game) => Game = game;

    public GameHarness Game { get; }

    public List<string> Opened { get; } = new();

    public static NotifiCrt Notifi => MainCanvas.mainCanvas.notifiCrt;

    /// <summary>Starts with <paramref name="prefs"/> (or the prefs.json already in <paramref name="dataDir"/>) on <paramref name="now"/>, and runs until the first tray is dealt.</summary>
    public static PromoGame Start(DateTime now, IReadOnlyDictionary<string, object>? prefs = null, string? dataDir = null)
    {
        var promo = new PromoGame(GameHarness.Start(seed: 4, prefs: prefs, dataDir: dataDir));
        Notifi.now = () => now;
        App.UrlOpener = url =>
        {
            promo.Opened.Add(url);
            return true;
        };
        promo.Game.Wait(0.35);
        return promo;
    }

    /// <summary>Lets the slide-in end.</summary>
    public void SettleIn() => Game.Wait(Notifi.delayShow + Notifi.durationMove + 0.1);

    /// <summary>Every stored key and value now, to start the next run with.</summary>
    public Dictionary<string, object> Stored() => Engine.Prefs.Store.Entries.ToDictionary(kv => kv.Key, kv => kv.Value);

    /// <summary>The log lines since the last call.</summary>
    /// <summary>The log lines since the last dump, less the analytics start-up's, which every start writes.</summary>
    public List<string> Log() => Dump().GetProperty("log").EnumerateArray().Select(l => l.GetString()!)
        .Where(l => !l.StartsWith("OrvaneInitialization", StringComparison.Ordinal) && !l.StartsWith("AnalyticController", StringComparison.Ordinal)
                    && !l.StartsWith("[Analytics]", StringComparison.Ordinal))
        .ToList();

    public JsonElement Dump() => Game.Dump();

    public void Dispose() => Game.Dispose();
}

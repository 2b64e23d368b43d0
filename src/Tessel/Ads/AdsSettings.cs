using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>
/// How this run's house ads are set up, from the command line and the environment. A desktop that
/// names no region (the C locale of scripts and build machines) gets no ads, as does
/// <c>TESSEL_ADS=off</c>: then no consent is asked and no card is drawn.
/// </summary>
public sealed class AdsSettings
{
    private static readonly ContextLocal<AdsSettings> Current = new(() => new AdsSettings());

    /// <summary>The settings of the current engine's run.</summary>
    public static AdsSettings Run { get => Current.Value; set => Current.Value = value; }

    /// <summary>The environment switch that turns the house ads off.</summary>
    public const string OffVariable = "TESSEL_ADS";

    /// <summary><c>TESSEL_ADS=off</c> was set.</summary>
    public bool TurnedOff { get; init; }

    /// <summary>The desktop's territory, or null when it names none.</summary>
    public string? Region { get; init; }

    /// <summary>The answer <c>--consent</c> settles before the first frame: true accept, false decline, null none.</summary>
    public bool? SettledConsent { get; init; }

    /// <summary>Seeds the house layer's own random numbers (failed loads, which card shows).</summary>
    public int? Seed { get; init; }

    /// <summary>Whether the house layer runs at all.</summary>
    public bool Enabled => !TurnedOff && Region is not null;

    /// <summary>The settings from the environment.</summary>
    public static AdsSettings From(Func<string, string?> environment, bool? settledConsent, int? seed) => new()
    {
        TurnedOff = string.Equals(environment(OffVariable), "off", StringComparison.OrdinalIgnoreCase),
        Region = AdRegion.Territory(environment),
        SettledConsent = settledConsent,
        Seed = seed,
    };
}

using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>
/// Where the game asks for advertisements. The screens call it at the moments they show an
/// interstitial or the banner; until an advertising service is connected the requests are only
/// counted, so the flow around them runs exactly as it will with ads.
/// </summary>
public sealed class AdsController
{
    private static readonly ContextLocal<AdsController> Current = new(() => new AdsController());

    public static AdsController Instance { get => Current.Value; private set => Current.Value = value; }

    /// <summary>Interstitials asked for in this run.</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Banner requests in this run.</summary>
    public int BannerRequests { get; private set; }

    /// <summary>Called when an interstitial is asked for (the advertising service connects here).</summary>
    public event Action? InterstitialRequested;

    /// <summary>Called when the banner is asked for.</summary>
    public event Action? BannerRequested;

    public void ShowInterstitial()
    {
        InterstitialRequests++;
        InterstitialRequested?.Invoke();
    }

    public void ShowBanner()
    {
        BannerRequests++;
        BannerRequested?.Invoke();
    }

    /// <summary>A fresh controller for a new run.</summary>
    public static void ResetInstance() => Instance = new AdsController();
}

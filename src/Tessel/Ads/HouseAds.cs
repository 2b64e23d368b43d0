using System.Collections;
using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>
/// The game's own advertising layer, kept for the whole run: the consent module and its forms,
/// one adapter ("house"), and banners, interstitials and app-open ads that are the game's own
/// cards. Everything it answers arrives on the main thread, a load after <see cref="loadSeconds"/>
/// of game time; <see cref="loadFailureRate"/> makes that share of loads fail, so the reload paths
/// can be seen at work.
/// </summary>
public sealed class HouseAds : Component
{
    private static readonly ContextLocal<HouseAds?> Running = new();

    /// <summary>The layer of this run, or null when ads are off.</summary>
    public static HouseAds? Current { get => Running.Value is { IsDestroyed: false } h ? h : null; set => Running.Value = value; }

    public HouseConsent consent = null!;
    public ConsentForm form = null!;
    public BannerStrip banner = null!;
    public AdCard card = null!;

    /// <summary>The skins the cards show, and the lines under them.</summary>
    public Sprite[] skins = [];
    public string[] lines = [];

    public float loadSeconds;

    /// <summary>The share of loads that fail, 0 to 1.</summary>
    public double loadFailureRate;

    /// <summary>The device's pixels per density-independent pixel.</summary>
    public float pixelScale = 1f;

    private Random _random = new();
    private int _made;
    private HouseAd? _bannerShown;

    /// <summary>Interstitials and app-open ads shown in this run.</summary>
    public int InterstitialsShown { get; private set; }
    public int AppOpensShown { get; private set; }

    public void Seed(int? seed) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>Starts the layer; <paramref name="done"/> gets each adapter's name and whether it is ready.</summary>
    public void Initialize(Action<IReadOnlyDictionary<string, bool>?> done) =>
        StartRoutine(Later(null, () => done(new Dictionary<string, bool> { ["house"] = true })));

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame.</summary>
    public void NextFrame(Action action) => StartRoutine(Later(null, action));

    /// <summary>Loads a full-screen ad for <paramref name="unit"/>; <paramref name="done"/> gets the ad or an error's text.</summary>
    public void Load(AdKind kind, string unit, Action<HouseAd?, string?> done)
    {
        var ad = Make(kind, unit);
        StartRoutine(Later(loadSeconds, () =>
        {
            if (Fails()) done(null, $"no house {kind} to fill {unit} (load failure)");
            else
            {
                ad.IsLoaded = true;
                done(ad, null);
            }
        }));
    }

    /// <summary>A banner for <paramref name="unit"/> as wide as <paramref name="widthDp"/>, not loaded yet.</summary>
    public HouseAd CreateBanner(string unit, int widthDp) => Make(AdKind.Banner, unit);

    /// <summary>Loads <paramref name="ad"/>; it shows once loaded if it was asked to.</summary>
    public void LoadBanner(HouseAd ad) => StartRoutine(Later(loadSeconds, () =>
    {
        if (ad.IsDestroyed) return;
        if (Fails())
        {
            ad.RaiseLoadFailed($"no house banner to fill {ad.Unit} (load failure)");
            return;
        }

        ad.IsLoaded = true;
        if (_bannerShown == ad && consent.CanRequestAds) banner.Show(ad, SkinOf(ad));
        ad.RaiseLoaded();
    }));

    public void ShowBanner(HouseAd ad)
    {
        _bannerShown = ad;
        if (ad.IsLoaded && !ad.IsDestroyed && consent.CanRequestAds) banner.Show(ad, SkinOf(ad));
    }

    public void HideBanner(HouseAd ad)
    {
        if (_bannerShown != ad) return;
        _bannerShown = null;
        banner.Hide();
    }

    public void DestroyBanner(HouseAd ad)
    {
        HideBanner(ad);
        ad.Destroy();
    }

    /// <summary>Shows a full-screen ad: the card comes up and the game clock stops until it is closed.</summary>
    public void Show(HouseAd ad)
    {
        if (!ad.CanShow)
        {
            ad.RaiseFailedToShow(ad.WasShown ? "the ad was shown already" : "the ad is not loaded");
            return;
        }

        ad.WasShown = true;
        if (ad.Kind == AdKind.AppOpen) AppOpensShown++;
        else InterstitialsShown++;
        card.Show(ad, SkinOf(ad));
    }

    protected override void Start() => consent.Answered += () =>
    {
        // Without consent no card is drawn: a withdrawn answer takes the banner down.
        if (!consent.CanRequestAds) banner.Hide();
    };

    private HouseAd Make(AdKind kind, string unit)
    {
        _made++;
        var skin = skins.Length == 0 ? 0 : _random.Next(skins.Length);
        var line = lines.Length == 0 ? "" : lines[_random.Next(lines.Length)];
        return new HouseAd(kind, unit, _made, skin, line);
    }

    private Sprite SkinOf(HouseAd ad) => skins[Math.Clamp(ad.Skin, 0, skins.Length - 1)];

    private bool Fails() => loadFailureRate > 0 && _random.NextDouble() < loadFailureRate;

    private static IEnumerator Later(float? seconds, Action action)
    {
        if (seconds is float s) yield return Wait.Seconds(s);
        else yield return null;
        action();
    }
}

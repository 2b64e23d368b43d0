/*
 * Runs the house ads of a scene from consent to display. Start sets two things going side by side:
 * a poll that initializes the layer once ads may be requested, and consent gathering, repeated
 * after an error. When the layer reports success, the next frame sets isReady and requests one ad
 * of each kind. A new request replaces the ad held in its field, and the failure handlers go
 * through WaitToReload, which waits, lengthens the wait and requests again. Both full-screen kinds
 * share lastTimeShow, so showing one delays the other.
 */
using System.Collections;
using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>
/// Where the game asks for advertisements. It gathers consent, starts the ad layer once ads may be
/// requested, shows the banner, interstitials at the screens' request and app-open ads on return
/// from the background, and reloads each kind after a failure on a growing wait.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>
    /// Holds the controller last awakened in this context; the Instance getter answers null once
    /// that one is destroyed.
    /// </summary>
    private static readonly ContextLocal<AdsController?> Current = new();
    /// <summary>
    /// Null means not started or failed, false under way, true done. InitializeAds proceeds only
    /// from null, so a second call cannot initialize the layer again meanwhile.
    /// </summary>
    private static readonly ContextLocal<bool?> Initialized = new();

    /// <summary>The controller of the running main scene, if any.</summary>
    public static AdsController? Instance { get => Current.Value is { IsDestroyed: false } c ? c : null; private set => Current.Value = value; }

    public string bannerId = "", fullPanelId = "", openAdsId = "";

    /// <summary>Told when a banner has loaded / failed to load.</summary>
    public List<Action> OnLoadedBanner = new();
    public List<Action> OnLoadFailBanner = new();

    /// <summary>The current waits before reloading after a failure, seconds, and the values two of them return to.</summary>
    public int timeWaitReloadBanner, timeWaitReloadInter, timeWaitReloadOpenAds;
    public int timeWaitReloadBannerOriginal, timeWaitReloadInterOriginal;

    /// <summary>Least game time between a full-screen ad and the next interstitial / app-open ad.</summary>
    public int timeDelayShowFull, timeDelayShowOpenAds;

    /// <summary>The longest reload wait, seconds.</summary>
    public int maxWaitReload = 60;

    /// <summary>A development build shows no interstitials.</summary>
    public bool insideDevelopment;

    public ConsentController _consentController = null!;
    public GameObject? privacyButton;

    /// <summary>The ad layer; null when ads are off, and then nothing here runs.</summary>
    public HouseAds? houseAds;

    public HouseAd? bannerView, interstitial, appOpenAd;
    public float lastTimeShow;
    public bool isReady;
    public Routine? loadingBannerIE, loadingInterIE, loadingOpenAdsIE;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (houseAds is null) return;
        StartRoutine(WaitCallAds());
    }

    private bool CanRequestAds => houseAds is not null && _consentController.CanRequestAds();

    private IEnumerator WaitCallAds()
    {
        yield return Wait.Seconds(1f);
        // The house layer delivers its events on the main thread already.
        StartRoutine(WaitInit());
        // The poll above does not wait on this outcome: a permission the consent module already
        // holds lets ads start even while gathering fails.
        InitializeAdsConsent();
    }

    private IEnumerator WaitInit()
    {
        while (!CanRequestAds) yield return Wait.Seconds(4f);
        yield return Wait.Seconds(0.1f);
        if (CanRequestAds) InitializeAds();
    }

    /// <summary>
    /// Retries a failed gathering after 8 seconds; another error leads back here, so attempts go on
    /// until one ends without an error.
    /// </summary>
    private IEnumerator WaitOpenConsent()
    {
        yield return Wait.Seconds(8f);
        InitializeAdsConsent();
    }

    private void InitializeAdsConsent()
    {
        Log.Info("Quorvex gathering consent.");
        _consentController.GatherConsent(error =>
        {
            if (error is not null)
            {
                StartRoutine(WaitOpenConsent());
                return;
            }

            Log.Info("Quorvex consent updated: " + _consentController.Status);
            if (privacyButton is null) return;
            var shown = _consentController.Status != ConsentStatus.NotRequired;
            if (privacyButton.ActiveSelf != shown) privacyButton.SetActive(shown);
        });
    }

    private void InitializeAds()
    {
        if (Initialized.Value is not null || houseAds is null) return;
        Initialized.Value = false;
        Log.Info("Quorvex Initializing.");
        var layer = houseAds;
        layer.Initialize(status =>
        {
            if (status is null)
            {
                Log.Error("Quorvex initialization failed.");
                Initialized.Value = null;
                return;
            }

            foreach (var (name, ready) in status) Log.Info($"Adapter {name} is {(ready ? "Ready" : "NotReady")}");
            Log.Info("Quorvex initialization complete.");
            layer.NextFrame(() =>
            {
                isReady = true;
                ShowBanner();
                RequestInterstitial();
                RequestAppOpenAd();
            });
            Initialized.Value = true;
        });
    }

    private void RequestBanner()
    {
        if (!CanRequestAds) return;
        if (bannerView is not null) houseAds!.DestroyBanner(bannerView);
        // A safe area without width falls back to the whole screen. The division by pixelScale is
        // cut to a whole number: 1081 pixels at scale 2 give 540.
        var width = Screen.SafeArea.Width > 0 ? Screen.SafeArea.Width : Screen.Width;
        var banner = bannerView = houseAds!.CreateBanner(bannerId, (int)(width / houseAds.pixelScale));
        banner.Loaded += () => OnLoadedBanner.ForEach(a => a());
        banner.LoadFailed += _ => OnLoadFailBanner.ForEach(a => a());
        LoadBannerAd();
    }

    /// <summary>
    /// Loads the held banner again, or has RequestBanner make one first. The two call each other,
    /// but RequestBanner sets bannerView before calling back, so the recursion ends after one
    /// round.
    /// </summary>
    private void LoadBannerAd()
    {
        // Making a banner loads it.
        if (bannerView is null)
        {
            RequestBanner();
            return;
        }

        Log.Info("Loading banner ad.");
        houseAds!.LoadBanner(bannerView);
    }

    public void ShowBanner()
    {
        if (!CanRequestAds) return;
        RequestBanner();
        if (bannerView is not null) houseAds!.ShowBanner(bannerView);
    }

    public void HideBanner()
    {
        if (CanRequestAds && bannerView is not null) houseAds!.HideBanner(bannerView);
    }

    public void OnBannerLoadedCallBack()
    {
        Log.Info("reload time banner");
        timeWaitReloadBanner = timeWaitReloadBannerOriginal;
    }

    /// <summary>
    /// Replaces a reload still waiting, so repeated failures leave one pending. After a wait of,
    /// say, 10 seconds the field holds 15, which the next failure waits.
    /// </summary>
    public void BannerFailLoad()
    {
        StopPending(ref loadingBannerIE, "stop banner");
        loadingBannerIE = StartRoutine(WaitToReload("timeWaitReloadBanner ", () => timeWaitReloadBanner, v => timeWaitReloadBanner = v, w => w + 5,
            () => loadingBannerIE = null, LoadBannerAd));
        Log.Info("Banner Fail Load and reload now");
    }

    /// <summary>
    /// Drops the held ad before loading, so interstitial stays null until the callback delivers a
    /// new one. An error and an empty answer both lead to a delayed retry.
    /// </summary>
    private void RequestInterstitial()
    {
        if (!CanRequestAds) return;
        interstitial?.Destroy();
        interstitial = null;
        houseAds!.Load(AdKind.Interstitial, fullPanelId, (ad, error) =>
        {
            if (error is not null)
            {
                Log.Error("Interstitial ad failed to load an ad with error : " + error);
                InterFailLoad();
            }
            else if (ad is not null)
            {
                Log.Info("Interstitial ad loaded with response : " + ad.Response);
                interstitial = ad;
            }
            else
            {
                Log.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
                InterFailLoad();
            }
        });
    }

    public void ShowInterstitial()
    {
        if (insideDevelopment || !isReady) return;
        // The gap must be exceeded, not just reached: with lastTimeShow 100 and a delay of 30,
        // time 130 still returns.
        if (!(Time.TimeF - lastTimeShow > timeDelayShowFull) || !CanRequestAds) return;
        if (interstitial is { CanShow: true })
        {
            Log.Info("Showing interstitial ad.");
            houseAds!.Show(interstitial);
            // The wait is reset on showing, not on loading, so a wait grown by failures lasts
            // until an interstitial has been handed over for display.
            timeWaitReloadInter = timeWaitReloadInterOriginal;
            Log.Info("reload time inter");
            lastTimeShow = Time.TimeF;
        }
        else
        {
            Log.Error("Interstitial ad is not ready yet.");
        }

        RequestInterstitial();
    }

    private void InterFailLoad()
    {
        StopPending(ref loadingInterIE, "stop Inter");
        Log.Info("Inter Fail Load and reload now");
        loadingInterIE = StartRoutine(WaitToReload("timeWaitReloadInter ", () => timeWaitReloadInter, v => timeWaitReloadInter = v, w => w + 5,
            () => loadingInterIE = null, RequestInterstitial));
    }

    private void RequestAppOpenAd()
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
        Log.Info("Loading the app open ad.");
        houseAds!.Load(AdKind.AppOpen, openAdsId, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("app open ad failed to load an ad with error : " + error);
                OpenAdsFailLoad();
                return;
            }

            Log.Info("App open ad loaded with response : " + ad.Response);
            appOpenAd = ad;
            // Closing the ad is what fetches its successor; a failed showing goes through the
            // delayed retry instead.
            ad.Closed += () =>
            {
                Log.Info("App open ad full screen content closed.");
                RequestAppOpenAd();
            };
            ad.FailedToShow += e =>
            {
                Log.Error("App open ad failed to open full screen content with error : " + e);
                OpenAdsFailLoad();
            };
        });
    }

    /// <summary>
    /// Doubles the wait instead of adding 5: 10, 20, 40, then 60 with the default cap. Doubling 0
    /// gives 0, so the field must start above it for the wait to grow.
    /// </summary>
    private void OpenAdsFailLoad()
    {
        StopPending(ref loadingOpenAdsIE, "stop OpenAds");
        Log.Info("OpenAds Fail Load and reload now");
        loadingOpenAdsIE = StartRoutine(WaitToReload("timeWaitReloadOpenAds ", () => timeWaitReloadOpenAds, v => timeWaitReloadOpenAds = v, w => w * 2,
            () => loadingOpenAdsIE = null, RequestAppOpenAd));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && houseAds is not null) ShowAppOpenAd();
    }

    /// <summary>
    /// Needs no isReady check, since this class sets appOpenAd only when a load requested after
    /// initialization succeeds.
    /// </summary>
    private void ShowAppOpenAd()
    {
        if (appOpenAd is { CanShow: true } && Time.TimeF - lastTimeShow > timeDelayShowOpenAds)
        {
            Log.Info("Showing app open ad.");
            lastTimeShow = Time.TimeF;
            houseAds!.Show(appOpenAd);
        }
        else
        {
            Log.Info("App open ad is not ready yet.");
        }
    }

    private void StopPending(ref Routine? pending, string message)
    {
        if (pending is null) return;
        StopRoutine(pending);
        pending = null;
        Log.Info(message);
    }

    /// <summary>
    /// Shared by the three kinds, which pass accessors because an iterator cannot take ref
    /// parameters. The wait is read again after the pause, so a reset made meanwhile is the value
    /// that grows.
    /// </summary>
    private IEnumerator WaitToReload(string message, Func<int> wait, Action<int> setWait, Func<int, int> grow, Action clearHandle, Action request)
    {
        var seconds = wait();
        Log.Info(message + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return Wait.Seconds(seconds);
        // Cleared before the request: if that fails at once, its handler stores a new routine in
        // the field, and clearing later would lose it. It also keeps StopPending from stopping the
        // routine that is running.
        clearHandle();
        setWait(Math.Min(grow(wait()), maxWaitReload));
        request();
    }
}

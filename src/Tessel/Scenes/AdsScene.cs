/*
 * Keeps one ad canvas alive across scene loads and ties each new main scene to it. Layer builds
 * the canvas on first use and stores its HouseAds in HouseAds.Current, which later calls hand
 * back. Controller makes a new AdsController on each call, asks Layer for the shared part and adds
 * the privacy button. Banner, FullScreen and Form each build one inactive child of the canvas and
 * return the component on it. With ads disabled, Layer gives null and Controller stops after its
 * settings and callbacks.
 */
using System.Numerics;
using Tessel.Ads;
using Tessel.Art;
using Tessel.Automation;
using Tessel.Engine;

namespace Tessel.Scenes;

/// <summary>
/// Builds the house ads: the layer that lasts the whole run (its canvas above every screen with the
/// consent dialog, the full-screen card and the banner strip) and the main scene's ad controller
/// with its waits, and names their controls for scripts.
/// </summary>
public static class AdsScene
{
    private static readonly Color Gold = PlayScreens.Gold;
    private static readonly Color Soft = PlayScreens.Soft;
    private static readonly Color Card = Color.FromHex("#2B3391");

    /// <summary>
    /// Set by Controller and not cleared when a scene ends, so it can still hold a destroyed
    /// button; PrivacyButton tests IsDestroyed and gives null in that case.
    /// </summary>
    private static readonly ContextLocal<RectTransform?> Privacy = new();

    /// <summary>The main scene's privacy button, while it exists.</summary>
    public static RectTransform? PrivacyButton => Privacy.Value is { GameObject.IsDestroyed: false } p ? p : null;

    /// <summary>
    /// The run's ad layer, made at the first scene that asks for it; null when ads are off (no region,
    /// or <c>TESSEL_ADS=off</c>).
    /// </summary>
    public static HouseAds? Layer(GameArt art)
    {
        var settings = AdsSettings.Run;
        if (!settings.Enabled) return null;
        if (HouseAds.Current is { } running) return running;

        var root = GameObject.CreateUI("AdsCanvas");
        // The banner, card and dialog are children of this object, so marking the root alone
        // carries them over a scene load.
        GameObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 0f;
        canvas.SortingOrder = 200;
        var layer = root.AddComponent<HouseAds>();
        layer.Seed(settings.Seed);
        layer.loadSeconds = 0.5f;
        layer.loadFailureRate = 0;
        layer.pixelScale = 2.625f;
        layer.skins = Enumerable.Range(0, 6).Select(i => art.Skin(i)).ToArray();
        layer.lines =
        [
            "Clear a row and a column at once",
            "Three lines in one move: 60 points",
            "Beat your best in Tessel today",
            "Keep the middle of the board open",
        ];
        layer.consent = new HouseConsent(Path.Combine(App.DataFolder, "consent.json"), settings.Region, App.DeviceId);
        // Null means no settled answer; true and false are both answers and are passed on. This
        // runs before the form is built, so no dialog is involved.
        if (settings.SettledConsent is bool accepted) layer.consent.Answer(accepted);
        // Later siblings draw over earlier ones, so this order puts the card above the banner and
        // the dialog above both.
        layer.banner = Banner(root.Transform, art);
        layer.card = FullScreen(root.Transform, art);
        layer.consent.form = layer.form = Form(root.Transform, art);
        var consent = root.AddComponent<ConsentController>();
        consent.consent = layer.consent;
        consent.listTestDevice = ["6C823BE1F22362DFF41C23192E54E134"];
        // Stored last, once the parts are connected; from here on Layer returns this object and
        // builds no second canvas.
        HouseAds.Current = layer;
        return layer;
    }

    /// <summary>
    /// The main scene's ad controller, and its privacy button at the top of the game-over screen.
    /// <paramref name="development"/>: a development build, which shows no interstitials.
    /// </summary>
    public static AdsController Controller(GameArt art, Transform gameOver, bool development)
    {
        var ads = new GameObject("AdsController").AddComponent<AdsController>();
        ads.bannerId = "tessel-banner";
        ads.fullPanelId = "tessel-interstitial";
        ads.openAdsId = "tessel-app-open";
        // Each of these two reload waits is set together with its Original partner so that both
        // start equal; change the two as a pair.
        ads.timeWaitReloadBanner = ads.timeWaitReloadBannerOriginal = 5;
        ads.timeWaitReloadInter = ads.timeWaitReloadInterOriginal = 5;
        ads.timeWaitReloadOpenAds = 20;
        ads.timeDelayShowFull = 60;
        ads.timeDelayShowOpenAds = 30;
        ads.maxWaitReload = 60;
        ads.insideDevelopment = development;
        // Hooked before the layer is asked for, so the controller has its banner callbacks with
        // ads off as well.
        ads.OnLoadedBanner.Add(ads.OnBannerLoadedCallBack);
        ads.OnLoadFailBanner.Add(ads.BannerFailLoad);
        var layer = Layer(art);
        // Without a layer the controller goes back with houseAds, _consentController and
        // privacyButton not set here, and no button is made.
        if (layer is null) return ads;
        ads.houseAds = layer;
        // Found because Layer adds the ConsentController to the same object as HouseAds; moving it
        // elsewhere would make this lookup null.
        var consent = ads._consentController = layer.GameObject.GetComponent<ConsentController>()!;

        var link = PlayScreens.Rect("PrivacyButton", gameOver, new Vector2(0, 1), new Vector2(190, -80), new Vector2(300, 80));
        // An invisible image gives the button a surface to press across the full 300 by 80, not
        // just where the letters are.
        link.GameObject.AddComponent<Image>().Color = Color.Clear;
        var label = PlayScreens.Text("Text", link, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80), "Privacy options", 36, Soft);
        label.Font = GameFonts.Text;
        link.GameObject.AddComponent<Button>().OnClick.Add(consent.ShowPrivacyButton);
        ads.privacyButton = link.GameObject;
        Privacy.Value = link;
        return ads;
    }

    /// <summary>The strip at the bottom of the window: a skin, a line and the "Ad" mark.</summary>
    private static BannerStrip Banner(Transform canvas, GameArt art)
    {
        // Anchors on both bottom corners make SizeDelta.x an addition to the canvas width, so 0
        // means full width; the pivot at y 0 makes the 150 units rise from the window's edge.
        var rt = GameObject.CreateUI("Banner", canvas).RectTransform!;
        rt.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, 150);
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = art.White;
        back.Color = Color.FromHex("#151A4A");
        var strip = rt.GameObject.AddComponent<BannerStrip>();
        var left = new Vector2(0, 0.5f);
        strip.skin = PlayScreens.Picture("Skin", rt, left, new Vector2(90, 0), new Vector2(110, 110), art.Skin(0));
        strip.line = PlayScreens.Text("Line", rt, left, new Vector2(560, 0), new Vector2(760, 100), "", 42);
        strip.line.Font = GameFonts.Text;
        Mark(rt, art, new Vector2(1, 0.5f), new Vector2(-80, 0));
        rt.GameObject.SetActive(false);
        return strip;
    }

    /// <summary>The full-screen card with its close control; the close acts at once, as the game clock stands still.</summary>
    private static AdCard FullScreen(Transform canvas, GameArt art)
    {
        var root = PlayScreens.Backdrop("AdCard", canvas, art, Color.FromHex("#0B0F2EF2"));
        var card = root.GameObject.AddComponent<AdCard>();
        card.interstitialTitle = "A word from Tessel";
        card.appOpenTitle = "Welcome back to Tessel";
        var mid = new Vector2(0.5f, 0.5f);
        var plate = PlayScreens.Plate("Card", root, new Vector2(0, 60), new Vector2(880, 1100), art.Panel, Card).RectTransform!;
        plate.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        card.kind = PlayScreens.Text("Title", plate, mid, new Vector2(0, 420), new Vector2(800, 100), "", 64, Soft);
        card.skin = PlayScreens.Picture("Skin", plate, mid, new Vector2(0, 60), new Vector2(420, 420), art.Skin(0));
        card.line = PlayScreens.Text("Line", plate, mid, new Vector2(0, -300), new Vector2(800, 180), "", 56);
        card.line.Wrap = true;
        Mark(plate, art, new Vector2(0, 1), new Vector2(90, -60));

        var close = PlayScreens.Picture("Close", root, new Vector2(1, 1), new Vector2(-110, -110), new Vector2(110, 110), art.Close);
        // Wired straight to the Button instead of through PlayScreens.Press, so the script name is
        // registered separately below.
        close.GameObject.AddComponent<Button>().OnClick.Add(card.Close);
        GameControls.Register("adclose", () => close.RectTransform);
        root.GameObject.SetActive(false);
        return card;
    }

    /// <summary>The consent and privacy options dialog, drawn as the confirmation dialog is.</summary>
    private static ConsentForm Form(Transform canvas, GameArt art)
    {
        var root = PlayScreens.Backdrop("ConsentForm", canvas, art, Color.FromHex("#0E1238D9"));
        var form = root.GameObject.AddComponent<ConsentForm>();
        // One dialog serves both the consent question and the privacy options, so it holds two
        // wordings and its title and detail are built empty.
        form.consentTitle = "Ads in Tessel";
        form.consentText = "Tessel shows its own ads. May it use this device's identifier to choose them? You can change this later under Privacy options.";
        form.privacyTitle = "Privacy options";
        form.privacyText = "Choose whether Tessel may use this device's identifier for its ads. Without it, no ads are shown.";
        var mid = new Vector2(0.5f, 0.5f);
        var card = PlayScreens.Plate("Card", root, new Vector2(0, 80), new Vector2(900, 700), art.Panel, Card).RectTransform!;
        form.title = PlayScreens.Text("Title", card, mid, new Vector2(0, 240), new Vector2(800, 100), "", 68);
        form.detail = PlayScreens.Text("Detail", card, mid, new Vector2(0, 50), new Vector2(780, 260), "", 42, Soft);
        form.detail.Font = GameFonts.Text;
        form.detail.Wrap = true;
        // Both buttons are 360 wide and centred at x -200 and 200, so they span -380 to -20 and 20
        // to 380: a gap of 40 inside the 900-wide card.
        var answer = new Vector2(360, 130);
        var no = PlayScreens.Plate("Decline", card, new Vector2(-200, -220), answer, art.Button, Color.FromHex("#4A55C0"));
        PlayScreens.Text("Label", no.RectTransform!, mid, Vector2.Zero, new Vector2(330, 110), "Decline", 54);
        PlayScreens.Press(no, "consentdecline", form.Decline);
        var yes = PlayScreens.Plate("Accept", card, new Vector2(200, -220), answer, art.Button, Gold);
        PlayScreens.Text("Label", yes.RectTransform!, mid, Vector2.Zero, new Vector2(330, 110), "Accept", 54, Color.FromHex("#5A3300"));
        PlayScreens.Press(yes, "consentaccept", form.Accept);
        root.GameObject.SetActive(false);
        return form;
    }

    /// <summary>The gold "Ad" mark every house ad carries.</summary>
    private static void Mark(Transform parent, GameArt art, Vector2 anchor, Vector2 pos)
    {
        var mark = PlayScreens.Plate("AdMark", parent, Vector2.Zero, new Vector2(96, 56), art.Button, Gold).RectTransform!;
        // Plate is given no anchor, so the mark is re-anchored first and then placed, as the
        // position is measured from the anchor: (1, 0.5) with (-80, 0) lies 80 units in from the
        // banner's right edge.
        mark.SetAnchors(anchor, anchor);
        mark.AnchoredPosition = pos;
        mark.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        PlayScreens.Text("Text", mark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 56), "Ad", 36, Color.FromHex("#5A3300")).Bold = true;
    }
}

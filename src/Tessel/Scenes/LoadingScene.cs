/*
 * Assembles the loading scene in code and exposes it as a SceneDefinition that carries the Build
 * callback. Build makes the camera and the framed card first, then a canvas with the title, the
 * skin row and the progress bar. It then hands the camera, card and bar fill to a Loading
 * component, together with its tuning values and the main scene's definition as the next scene.
 * The privacy link comes last, because its click handler may be a method of that Loading
 * component.
 */
using System.Numerics;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Scenes;

/// <summary>Builds the loading scene: its camera, frame, title, progress bar and privacy link.</summary>
public static class LoadingScene
{
    public const string Name = "LoadingScene";

    /// <summary>How long the bar takes: short, since a desktop loads the main scene at once.</summary>
    public const float BarSeconds = 0.15f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>The privacy link of the last built loading scene (the automation's "privacy" control).</summary>
    public static RectTransform? PrivacyControl { get => Privacy.Value; private set => Privacy.Value = value; }

    /// <summary>
    /// Backs PrivacyControl; the private setter is used only at the end of Build, so each build
    /// replaces the control of the one before.
    /// </summary>
    private static readonly ContextLocal<RectTransform?> Privacy = new();

    private static void Build(Scene scene)
    {
        var art = SceneArt.Current;
        var camObj = new GameObject("Loading Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = ScreenFitScene.LoadingSize;
        cam.BackgroundColor = Color.FromHex("#1E2A4A");
        cam.MakeMain();

        // A soft card behind the title and the bar; the fitting stretches its height with the screen.
        var border = new GameObject("Border");
        border.Transform.LocalScale = new Vector3(0.62f, ScreenFitScene.LoadingBorderY, 0);
        var frame = border.AddComponent<SpriteRenderer>();
        frame.Sprite = art.BoardBackdrop;
        frame.Color = Color.White.WithAlpha(0.9f);

        var canvasObj = GameObject.CreateUI("LoadingCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 0.5f;

        var title = GameObject.CreateUI("Title", canvasObj.Transform);
        title.RectTransform!.AnchoredPosition = new Vector2(0, 260);
        title.RectTransform.SizeDelta = new Vector2(900, 220);
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Tessel";
        titleLabel.FontSize = 160;
        titleLabel.Font = "Rounded";

        // The six skins in a row under the title: the game's colours at a glance.
        for (var i = 0; i < art.SkinCount; i++)
        {
            var block = GameObject.CreateUI($"Skin{i}", canvasObj.Transform);
            // Subtracting half of the last index centres the row for any skin count, and dividing
            // by 2f keeps the half step when the count is even. With six skins x runs -250, -150,
            // -50, 50, 150, 250; blocks 88 wide at a pitch of 100 leave gaps of 12.
            block.RectTransform!.AnchoredPosition = new Vector2((i - (art.SkinCount - 1) / 2f) * 100, 10);
            block.RectTransform.SizeDelta = new Vector2(88, 88);
            var image = block.AddComponent<Image>();
            image.Sprite = art.Skin(i);
            // The blocks are decoration, so they are kept from taking clicks.
            image.RaycastTarget = false;
        }

        var barBack = GameObject.CreateUI("BarBack", canvasObj.Transform);
        barBack.RectTransform!.AnchoredPosition = new Vector2(0, -220);
        barBack.RectTransform.SizeDelta = new Vector2(600, 24);
        var back = barBack.AddComponent<Image>();
        back.Sprite = art.White;
        back.Color = Color.White.WithAlpha(0.18f);

        var barFill = GameObject.CreateUI("BarFill", barBack.Transform);
        // Stretched over its parent, the fill follows the track's 600 by 24 size, so resizing
        // BarBack is enough to resize both.
        barFill.RectTransform!.Stretch();
        var fill = barFill.AddComponent<Image>();
        fill.Sprite = art.White;
        fill.Color = Color.FromHex("#FFC94A");
        fill.FillMethod = FillMethod.Horizontal;
        // The bar starts empty; the same image is handed to the Loading component below as its
        // progress image.
        fill.FillAmount = 0;

        var loading = new GameObject("Loading").AddComponent<Loading>();
        loading.duration = BarSeconds;
        loading.image = fill;
        loading.ac = Curve.EaseInOut(0, 0, 1, 1);
        loading.cam = cam;
        loading.border = border;
        ScreenFitScene.SetFitting(loading);
        // ToList makes a separate list, so adding or removing entries there leaves the art's own
        // collection unchanged.
        loading.spriteTexs = art.SkinTextures.ToList();
        loading.preload = 4;
        loading.width = 128;
        loading.height = 128;
        loading.sheetCell = 128;
        loading.pixelsPerUnit = 128f;
        loading.targetFrameRate = 60;
        loading.nextScene = MainScene.Definition;

        var privacy = GameObject.CreateUI("Privacy", canvasObj.Transform);
        // Both anchors sit at the bottom centre, so the link keeps its 90 unit offset from the
        // bottom edge whatever the canvas height.
        privacy.RectTransform!.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        privacy.RectTransform.AnchoredPosition = new Vector2(0, 90);
        privacy.RectTransform.SizeDelta = new Vector2(420, 80);
        // The image is fully transparent: it draws nothing but gives the button a 420 by 80 area
        // to press, larger than the text alone.
        privacy.AddComponent<Image>().Color = Color.Clear;
        var privacyText = GameObject.CreateUI("Text", privacy.Transform);
        privacyText.RectTransform!.Stretch();
        var pl = privacyText.AddComponent<Label>();
        pl.Text = "Privacy policy";
        pl.FontSize = 34;
        pl.Font = "Text";
        pl.Color = Color.White.WithAlpha(0.7f);
        // With house ads the link opens the privacy options; without, the privacy policy.
        var consent = AdsScene.Layer(art)?.GameObject.GetComponent<Ads.ConsentController>();
        // The handler is chosen once, while the scene is built. Consent is null when there is no
        // ads layer or the layer has no ConsentController, and both cases fall back to the Loading
        // component's handler.
        privacy.AddComponent<Button>().OnClick.Add(consent is null ? loading.RateClick : consent.ShowPrivacyButton);
        PrivacyControl = privacy.RectTransform;
    }
}

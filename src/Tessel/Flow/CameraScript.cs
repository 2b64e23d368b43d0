using System.Numerics;
using Tessel.Ads;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Flow;

/// <summary>
/// Fits the play screen to the screen's shape, from the 18:9 layout the scene is made for: the
/// camera's size and height, the background's scale and height, the tray area, the top bar, and
/// on wide screens the pause panel's slide, the leaderboard's list and the interface scaler.
/// When the window changes shape the scene's own values come back first and the fitting runs
/// again, so a resized window looks as a fresh start at that size does.
/// </summary>
public sealed class CameraScript : Component
{
    public Camera cam = null!;

    /// <summary>Camera size on wide screens (r ≤ <see cref="wideEdge"/>).</summary>
    public float orthographicSizeMin;

    /// <summary>Visible width beside the board on other screens, world units.</summary>
    public float distanceEdge;

    /// <summary>The board's width in world units, one per cell.</summary>
    public float boardWidth;

    /// <summary>The world background; a one-unit gradient mesh unless it carries a sprite.</summary>
    public GameObject BG = null!;

    /// <summary>The tray area, moved vertically.</summary>
    public GameObject bottomSelect = null!;

    /// <summary>The top bar of the play screen, moved vertically.</summary>
    public RectTransform topRect = null!;

    /// <summary>The interface scaler, whose match factor very wide screens set.</summary>
    public Canvas cs = null!;

    /// <summary>The shape the scene is laid out for; the fittings' progress is 0 there.</summary>
    public float defaultScreen;

    /// <summary>The tall end of the adjustment range, where the tall fitting's progress is 1.</summary>
    public float MaxScreen;

    /// <summary>The wide end of the adjustment range, where the wide fitting's progress is 1.</summary>
    public float wideScreen;

    /// <summary>How near <see cref="defaultScreen"/> a screen keeps every scene position.</summary>
    public float stillBand;

    /// <summary>At and below this shape the camera keeps <see cref="orthographicSizeMin"/>; below it the interface scaler starts to follow the height.</summary>
    public float wideEdge;

    /// <summary>Screens taller than this squeeze the game-over and leaderboard backdrops across.</summary>
    public float squeezeAbove;

    /// <summary>The horizontal position of camera and background: the board's middle.</summary>
    public float viewX;

    /// <summary>Camera and background height on tall and on wide screens; the camera goes no higher than <see cref="cameraYMax"/>.</summary>
    public FitLine viewYTall, viewYWide;
    public float cameraYMax;

    /// <summary>The tray area's height on tall and on wide screens, at most <see cref="trayYMax"/>.</summary>
    public FitLine trayYTall, trayYWide;
    public float trayYMax;

    /// <summary>The top bar's height on tall and on wide screens, at most <see cref="topBarYMax"/>.</summary>
    public FitLine topBarYTall, topBarYWide;
    public float topBarYMax;

    /// <summary>The pause panel's <c>fixSlide2</c> on wide screens.</summary>
    public FitLine pauseSlideWide;

    /// <summary>The leaderboard's scroll view height, and the heights its scroll view, view port and title image stand at, on wide screens.</summary>
    public FitLine scrollHeightWide, scrollYWide, viewPortYWide, lbImageYWide;

    /// <summary>The interface scaler's match factor from <see cref="wideEdge"/> (progress 0) to <see cref="wideScreen"/> (1), at most <see cref="matchMax"/>.</summary>
    public FitLine matchWide;
    public float matchMax;

    public float currentScreen;

    /// <summary>The ad banner along the bottom of the window; while it shows, the play screen stands above it.</summary>
    public BannerStrip? banner;

    /// <summary>The pause panel's <c>fixSlide2</c>, read and written through this pair while the panel is wired in by it.</summary>
    public (Func<float> get, Action<float> set)? pauseFixSlide2;

    /// <summary>The leaderboard's <c>defaultViewPortY</c>, read and written through this pair.</summary>
    public (Func<float> get, Action<float> set)? lbDefaultViewPortY;

    public RectTransform? BGGameoverRect;
    public RectTransform? BGLb1Rect;
    public RectTransform? BGLb2Rect;
    public RectTransform? lbIImageRect;
    public RectTransform? scrollViewRect;
    public RectTransform? viewPortRect;
    public RectTransform? scrollbarRect;

    /// <summary>How much shorter the scroll bar is than the scroll view.</summary>
    public float fixScrollbar;

    private readonly List<Action> _sceneValues = new();
    private int _sizeVersion;
    private int _bannerVersion;

    protected override void Awake()
    {
        KeepSceneValues();
        _sizeVersion = Screen.SizeVersion;
        Fit();
    }

    protected override void Update()
    {
        var bannerVersion = banner?.Version ?? 0;
        if (Screen.SizeVersion == _sizeVersion && bannerVersion == _bannerVersion) return;
        _sizeVersion = Screen.SizeVersion;
        _bannerVersion = bannerVersion;
        foreach (var restore in _sceneValues) restore();
        Fit();
    }

    /// <summary>The whole fitting for the current screen, as at scene start.</summary>
    public void Fit()
    {
        currentScreen = Screen.Height / (float)Screen.Width;
        var r = currentScreen;
        cam.OrthographicSize = r > wideEdge ? (distanceEdge + boardWidth) / (2f * cam.Aspect) : orthographicSizeMin;
        ScaleToFitBg();
        FixPattemPos();
        MakeRoomForBanner();
    }

    /// <summary>
    /// Shrinks the world's view into the window above the banner: the top of the view stays where it
    /// was and its bottom, the tray, comes to stand on the banner's top edge.
    /// </summary>
    private void MakeRoomForBanner()
    {
        var strip = banner?.PixelHeight ?? 0f;
        if (strip <= 0f || strip >= Screen.Height) return;
        var size = cam.OrthographicSize;
        var bottom = cam.Transform.Position.Y - size;
        var fitted = size * Screen.Height / (Screen.Height - strip);
        var y = bottom + fitted - 2f * fitted * strip / Screen.Height;
        cam.OrthographicSize = fitted;
        MoveY(cam.Transform, y);
        MoveY(BG.Transform, y);
        BG.Transform.LocalScale *= fitted / size;
    }

    public void ScaleToFitBg()
    {
        var size = SizeAtScaleOne(BG);
        var h = 2f * cam.OrthographicSize;
        var w = h / Screen.Height * Screen.Width;
        var x = w / size.X;
        var y = h / size.Y;
        BG.Transform.LocalScale = new Vector3(MathF.Max(x, y), y, 1f);
        if (currentScreen <= squeezeAbove) return;
        var squeeze = new Vector3(y / x, 1f, 1f);
        if (BGGameoverRect is not null) BGGameoverRect.LocalScale = squeeze;
        if (BGLb1Rect is not null) BGLb1Rect.LocalScale = squeeze;
        if (BGLb2Rect is not null) BGLb2Rect.LocalScale = squeeze;
    }

    public void FixPattemPos()
    {
        var r = currentScreen;
        if (r > defaultScreen + stillBand)
        {
            var t = (r - defaultScreen) / (MaxScreen - defaultScreen);
            var y = viewYTall.At(t);
            MoveY(cam.Transform, y);
            MoveY(BG.Transform, y);
            bottomSelect.Transform.Position = new Vector3(0f, trayYTall.At(t), 0f);
            topRect.AnchoredPosition = new Vector2(0f, topBarYTall.At(t));
        }
        else if (r < defaultScreen - stillBand)
        {
            var t = (r - defaultScreen) / (wideScreen - defaultScreen);
            var y = viewYWide.At(t);
            MoveY(cam.Transform, MathF.Min(y, cameraYMax));
            MoveY(BG.Transform, y);
            bottomSelect.Transform.Position = new Vector3(0f, MathF.Min(trayYWide.At(t), trayYMax), 0f);
            topRect.AnchoredPosition = new Vector2(0f, MathF.Min(topBarYWide.At(t), topBarYMax));
            pauseFixSlide2?.set(pauseSlideWide.At(t));
            FitLeaderboard(t);
            if (r < wideEdge) cs.MatchWidthOrHeight = Math.Clamp(MathF.Min(matchWide.At((r - wideEdge) / (wideScreen - wideEdge)), matchMax), 0f, 1f);
        }
    }

    private void FitLeaderboard(float t)
    {
        if (scrollViewRect is not null)
        {
            var height = scrollHeightWide.At(t);
            scrollViewRect.SetSize(new Vector2(scrollViewRect.Size.X, height));
            if (scrollbarRect is not null) scrollbarRect.SetSize(new Vector2(scrollbarRect.Size.X, height - fixScrollbar));
            scrollViewRect.AnchoredPosition = new Vector2(0f, scrollYWide.At(t));
        }

        if (viewPortRect is not null)
        {
            viewPortRect.AnchoredPosition = new Vector2(0f, viewPortYWide.At(t));
            lbDefaultViewPortY?.set(viewPortRect.AnchoredPosition.Y);
        }

        if (lbIImageRect is not null) lbIImageRect.AnchoredPosition = new Vector2(0f, lbImageYWide.At(t));
    }

    /// <summary>Size in world units at scale 1: the sprite's, else the one-unit square of a gradient mesh.</summary>
    internal static Vector2 SizeAtScaleOne(GameObject go) =>
        go.GetComponent<SpriteRenderer>()?.Sprite?.WorldSize ?? Vector2.One;

    private void MoveY(Transform t, float y) => t.Position = new Vector3(viewX, y, t.Position.Z);

    /// <summary>Remembers every value the fitting may change, to put it back before a fitting again.</summary>
    private void KeepSceneValues()
    {
        Keep(() => cam.OrthographicSize, v => cam.OrthographicSize = v);
        Keep(() => cam.Transform.Position, v => cam.Transform.Position = v);
        Keep(() => BG.Transform.Position, v => BG.Transform.Position = v);
        Keep(() => BG.Transform.LocalScale, v => BG.Transform.LocalScale = v);
        Keep(() => bottomSelect.Transform.Position, v => bottomSelect.Transform.Position = v);
        Keep(() => topRect.AnchoredPosition, v => topRect.AnchoredPosition = v);
        Keep(() => cs.MatchWidthOrHeight, v => cs.MatchWidthOrHeight = v);
        foreach (var rect in new[] { BGGameoverRect, BGLb1Rect, BGLb2Rect })
        {
            if (rect is not null) Keep(() => rect.LocalScale, v => rect.LocalScale = v);
        }

        foreach (var rect in new[] { lbIImageRect, scrollViewRect, viewPortRect, scrollbarRect })
        {
            if (rect is null) continue;
            Keep(() => rect.SizeDelta, v => rect.SizeDelta = v);
            Keep(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v);
        }

        if (pauseFixSlide2 is { } slide) Keep(slide.get, slide.set);
        if (lbDefaultViewPortY is { } viewPortY) Keep(viewPortY.get, viewPortY.set);
    }

    private void Keep<T>(Func<T> get, Action<T> set)
    {
        var value = get();
        _sceneValues.Add(() => set(value));
    }
}

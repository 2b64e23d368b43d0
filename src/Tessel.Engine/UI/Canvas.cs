using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// The root of an interface drawn over the world in screen pixels. Its scaler fits the
/// reference resolution to the screen: the scale is 2^lerp(log2(w / refW), log2(h / refH), match).
/// Higher <see cref="SortingOrder"/> canvases draw, and take pointer clicks, on top.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 fits the width, 1 fits the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>The scale from canvas units to screen pixels.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The shown canvases of the current engine, lowest sorting order first.</summary>
    public static IReadOnlyList<Canvas> LiveCanvases => EngineContext.Current.Canvases;

    protected override void Awake() => Fit();

    protected override void OnEnable()
    {
        var shown = GameObject.Context.Canvases;
        shown.Add(this);
        shown.Sort(static (a, b) => a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.GameObject.CreationIndex.CompareTo(b.GameObject.CreationIndex));
    }

    protected override void OnDisable() => GameObject.Context.Canvases.Remove(this);

    protected override void LateUpdate() => Fit();

    /// <summary>Fits the canvas to the current screen size.</summary>
    public void Fit()
    {
        if (RectTransform is not { } rt) return;
        var w = (float)Screen.Width;
        var h = (float)Screen.Height;
        var logW = MathF.Log2(w / ReferenceResolution.X);
        var logH = MathF.Log2(h / ReferenceResolution.Y);
        ScaleFactor = MathF.Pow(2, logW + (logH - logW) * MatchWidthOrHeight);
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h) / ScaleFactor;
        rt.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
        rt.LocalPosition = new Vector3(w / 2, h / 2, 0);
    }
}

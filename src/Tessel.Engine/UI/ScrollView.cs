using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// A content rectangle moved up and down inside a viewport by dragging or by the wheel; the
/// content's top is anchored to the viewport's top.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Viewport { get; set; }

    public RectTransform? Content { get; set; }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        set
        {
            if (Content is null) return;
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = Math.Clamp(value, 0, MaxOffset) };
        }
    }

    /// <summary>The furthest the content can move.</summary>
    public float MaxOffset => Content is null || Viewport is null ? 0 : Math.Max(0, Content.Size.Y - Viewport.Size.Y);

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0 ? 1 : 1 - Offset / MaxOffset;
        set => Offset = (1 - Math.Clamp(value, 0, 1)) * MaxOffset;
    }

    public void OnDrag(PointerEvent e)
    {
        var scale = Content?.LossyScale.Y ?? 1;
        Offset += e.Delta.Y / (scale == 0 ? 1 : scale);
    }

    public void OnScroll(float delta) => Offset -= delta * WheelStep;
}

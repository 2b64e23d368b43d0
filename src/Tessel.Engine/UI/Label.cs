namespace Tessel.Engine;

/// <summary>
/// A text label in the interface: font, size, colour, alignment and wrapping inside its
/// rectangle; it answers its preferred width and line count from the text measurer.
/// </summary>
public sealed class Label : Graphic
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    public string Font { get; set; } = "Rounded";

    public float FontSize { get; set; } = 48;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Vertical placement: 0 bottom, 0.5 middle, 1 top.</summary>
    public float VerticalAlignment { get; set; } = 0.5f;

    /// <summary>Bold face (when the font has one).</summary>
    public bool Bold { get; set; }

    private float WrapWidth => Wrap && RectTransform is { } rt ? rt.Size.X : 0f;

    /// <summary>The face measured and drawn: the bold face when <see cref="Bold"/> is set.</summary>
    public string FaceName => Bold ? Font + " Bold" : Font;

    /// <summary>The text's measured size as laid out now.</summary>
    public TextMetrics Metrics => GameObject.Context.Measurer.Measure(Text, FaceName, FontSize, WrapWidth);

    /// <summary>Width of the text on one line, unwrapped.</summary>
    public float PreferredWidth => GameObject.Context.Measurer.Measure(Text, FaceName, FontSize, 0).Width;

    /// <summary>Height of the text as wrapped in the rectangle.</summary>
    public float PreferredHeight => Metrics.Height;

    /// <summary>Number of lines as wrapped in the rectangle.</summary>
    public int LineCount => Metrics.LineCount;
}

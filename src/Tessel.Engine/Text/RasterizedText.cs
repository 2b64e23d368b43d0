namespace Tessel.Engine;

/// <summary>
/// A text drawn into a texture. The texture holds the text block at <see cref="PixelsPerUnit"/>
/// pixels per layout unit with <see cref="Padding"/> pixels of room on every side (for marks
/// above and below the line); <see cref="Metrics"/> is the block's size in layout units.
/// </summary>
public sealed class RasterizedText
{
    internal RasterizedText(Texture texture, float pixelsPerUnit, int padding, TextMetrics metrics)
        : this(texture.Width, texture.Height, pixelsPerUnit, padding, metrics) => Texture = texture;

    /// <summary>A text drawn straight to the graphics card: its size only, no pixels in memory.</summary>
    internal RasterizedText(int width, int height, float pixelsPerUnit, int padding, TextMetrics metrics)
    {
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Padding = padding;
        Metrics = metrics;
    }

    /// <summary>The pixels, when the text was drawn into memory; none when it went straight to the graphics card.</summary>
    public Texture? Texture { get; }

    /// <summary>The texture's width in pixels.</summary>
    public int Width { get; }

    /// <summary>The texture's height in pixels.</summary>
    public int Height { get; }

    public float PixelsPerUnit { get; }

    public int Padding { get; }

    public TextMetrics Metrics { get; }
}

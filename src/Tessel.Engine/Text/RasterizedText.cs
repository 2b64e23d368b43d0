namespace Tessel.Engine;

/// <summary>
/// A text drawn into a texture. The texture holds the text block at <see cref="PixelsPerUnit"/>
/// pixels per layout unit with <see cref="Padding"/> pixels of room on every side (for marks
/// above and below the line); <see cref="Metrics"/> is the block's size in layout units.
/// </summary>
public sealed class RasterizedText
{
    internal RasterizedText(Texture texture, float pixelsPerUnit, int padding, TextMetrics metrics)
    {
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        Padding = padding;
        Metrics = metrics;
    }

    public Texture Texture { get; }

    public float PixelsPerUnit { get; }

    public int Padding { get; }

    public TextMetrics Metrics { get; }
}

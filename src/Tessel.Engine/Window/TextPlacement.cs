using System.Numerics;

namespace Tessel.Engine;

/// <summary>Where a text texture stands, for labels and 3-D texts alike.</summary>
internal static class TextPlacement
{
    /// <summary>A whole text texture: its first row is the top.</summary>
    public static readonly Vector4 TextUv = new(0, 1, 1, 0);

    // Where a text texture stands, given its block's lower-left corner and size (in the units of the drawing) and the size of one texture pixel.
    public static (Vector2 min, Vector2 max) TextBox(RasterizedText raster, float left, float bottom, float bw, float bh, TextAlignment alignment, float pixel)
    {
        var tw = raster.Width * pixel;
        var th = raster.Height * pixel;
        var pad = raster.Padding * pixel;
        var x = alignment switch
        {
            TextAlignment.Left => left - pad,
            TextAlignment.Right => left + bw + pad - tw,
            _ => left + bw / 2 - tw / 2,
        };
        var top = bottom + bh + pad;
        return (new Vector2(x, top - th), new Vector2(x + tw, top));
    }
}

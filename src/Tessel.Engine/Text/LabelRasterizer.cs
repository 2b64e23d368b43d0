using SkiaSharp;

namespace Tessel.Engine;

/// <summary>
/// Draws a text into an RGBA texture: lines broken exactly as <see cref="SkiaTextMeasurer"/>
/// breaks them at the layout size, then each line shaped and drawn at the pixel size, aligned
/// left, centred or right within the widest line.
/// </summary>
public sealed class LabelRasterizer
{
    private readonly TextShaper _shaper;

    public LabelRasterizer(SkiaTextMeasurer measurer)
    {
        Measurer = measurer;
        _shaper = measurer.Shaper;
    }

    public SkiaTextMeasurer Measurer { get; }

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="font"/> at <paramref name="size"/> layout
    /// units, wrapped at <paramref name="wrapWidth"/> units (none when 0), at
    /// <paramref name="pixelsPerUnit"/> pixels per unit; null when there is nothing to draw.
    /// </summary>
    public RasterizedText? Rasterize(string text, string font, float size, Color color, float wrapWidth,
        TextAlignment alignment, float pixelsPerUnit = 1f)
    {
        RasterizedText? result = null;
        Draw(text, font, size, wrapWidth, alignment, pixelsPerUnit, (bitmap, pad, metrics) =>
        {
            // Drawn in white: the coverage is the alpha, the colour is the label's.
            var src = bitmap.GetPixelSpan();
            var rgba = new byte[bitmap.Width * bitmap.Height * 4];
            var (r, g2, b, a) = color.ToBytes();
            for (var i = 0; i < rgba.Length; i += 4)
            {
                var coverage = src[i + 3];
                if (coverage == 0) continue;
                rgba[i] = r;
                rgba[i + 1] = g2;
                rgba[i + 2] = b;
                rgba[i + 3] = (byte)(coverage * a / 255);
            }

            result = new RasterizedText(new Texture("text:" + text, bitmap.Width, bitmap.Height, rgba), pixelsPerUnit, pad, metrics);
        });
        return result;
    }

    /// <summary>
    /// Draws a text in white and hands its premultiplied pixels to <paramref name="upload"/>
    /// (width, height, the pixels) while they exist, keeping no copy: for the window, which uploads
    /// them to the graphics card and tints them when drawing.
    /// </summary>
    internal RasterizedText? RasterizeInto(string text, string font, float size, float wrapWidth, TextAlignment alignment,
        float pixelsPerUnit, Action<int, int, IntPtr> upload)
    {
        RasterizedText? result = null;
        Draw(text, font, size, wrapWidth, alignment, pixelsPerUnit, (bitmap, pad, metrics) =>
        {
            upload(bitmap.Width, bitmap.Height, bitmap.GetPixels());
            result = new RasterizedText(bitmap.Width, bitmap.Height, pixelsPerUnit, pad, metrics);
        });
        return result;
    }

    /// <summary>Lays the text out and draws it in white into a premultiplied bitmap that lives while <paramref name="use"/> runs.</summary>
    private void Draw(string text, string font, float size, float wrapWidth, TextAlignment alignment, float pixelsPerUnit,
        Action<SKBitmap, int, TextMetrics> use)
    {
        if (string.IsNullOrWhiteSpace(text) || size <= 0 || pixelsPerUnit <= 0) return;
        var metrics = Measurer.Measure(text, font, size, wrapWidth);
        var lines = _shaper.BreakLines(text, font, size, wrapWidth);
        var px = size * pixelsPerUnit;
        var shaped = lines.Select(l => _shaper.Shape(l, font, px)).ToList();
        var lineHeight = _shaper.LineHeight(font, px);
        var ascent = _shaper.Ascent(font, px);
        var blockWidth = shaped.Count == 0 ? 0 : shaped.Max(static l => l.Width);
        var pad = (int)MathF.Ceiling(px * 0.35f) + 2;
        var width = (int)MathF.Ceiling(blockWidth) + 2 * pad;
        var height = (int)MathF.Ceiling(lineHeight * shaped.Count) + 2 * pad;
        if (width <= 2 * pad || height <= 0 || width > 8192 || height > 8192) return;

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (var i = 0; i < shaped.Count; i++)
            {
                var line = shaped[i];
                var x = pad + alignment switch
                {
                    TextAlignment.Left => 0f,
                    TextAlignment.Right => blockWidth - line.Width,
                    _ => (blockWidth - line.Width) / 2f,
                };
                var baseline = pad + i * lineHeight + ascent;
                foreach (var run in line.Runs)
                {
                    if (run.Glyphs.Length > 0)
                    {
                        using var skFont = run.Face.CreateFont(px);
                        using var builder = new SKTextBlobBuilder();
                        var points = new SKPoint[run.Positions.Length];
                        for (var g = 0; g < points.Length; g++) points[g] = new SKPoint(x + run.Positions[g].X, baseline + run.Positions[g].Y);
                        builder.AddPositionedRun(run.Glyphs, skFont, points);
                        using var blob = builder.Build();
                        if (blob is not null) canvas.DrawText(blob, 0, 0, paint);
                    }

                    x += run.Width;
                }
            }
        }

        use(bitmap, pad, metrics);
    }
}

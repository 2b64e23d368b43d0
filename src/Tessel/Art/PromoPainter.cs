/*
 * Paints one fixed picture and returns it as a new bitmap that the caller owns. AppIcon lays down
 * the tile first, then calls Hexagon for the middle block and for the six around it, taking
 * colours from Blocks; Hexagon shades each with Lighter and Darker.
 */
using SkiaSharp;

namespace Tessel.Art;

/// <summary>
/// Draws the promoted game's icon in its own colours (not tinted): a rounded tile holding a
/// honeycomb of seven hexagon blocks in the skins' colours, each lit from the top like our blocks.
/// </summary>
internal static class PromoPainter
{
    /// <summary>
    /// Sets the tile and the centre, but the hexagon radius, margins and corner radius are fixed
    /// numbers that do not follow it.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Entry 0 is the middle block; 1 to 6 go clockwise from the right-hand neighbour, so seven are
    /// needed. The repeated orange sits at entries 2 and 6, which do not touch.
    /// </summary>
    private static readonly SKColor[] Blocks =
    [
        new(0xFF, 0xD4, 0x35), new(0xEF, 0x4E, 0x5A), new(0xFF, 0x8A, 0x2A), new(0x4C, 0xC4, 0x5A),
        new(0x33, 0x9C, 0xF2), new(0xA0, 0x62, 0xEE), new(0xFF, 0x8A, 0x2A),
    ];

    public static SKBitmap AppIcon()
    {
        var bmp = AtlasBuilder.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bmp);
        using var tile = new SKPaint { IsAntialias = true };
        tile.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
            [new SKColor(0x3E, 0x48, 0xB8), new SKColor(0x1B, 0x21, 0x60)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(4, 4, Size - 4, Size - 4), 56, 56, tile);

        // The middle hexagon and its six neighbours, pointy side up.
        const float r = 38f;
        // A hexagon is radius times the root of 3 across its flat sides, about 65.8 here; the
        // extra 4 is the gap between blocks.
        var step = r * MathF.Sqrt(3f) + 4f;
        var centre = new SKPoint(Size / 2f, Size / 2f);
        Hexagon(canvas, centre, r, Blocks[0]);
        for (var i = 0; i < 6; i++)
        {
            // Multiples of 60 degrees point at the flat sides, so the neighbours sit side to side
            // with the middle one.
            var angle = MathF.PI / 3f * i;
            Hexagon(canvas, new SKPoint(centre.X + step * MathF.Cos(angle), centre.Y + step * MathF.Sin(angle)), r, Blocks[i + 1]);
        }

        return bmp;
    }

    private static void Hexagon(SKCanvas canvas, SKPoint at, float radius, SKColor color)
    {
        using var path = new SKPath();
        for (var i = 0; i < 6; i++)
        {
            // The extra 30 degrees puts corners straight up and down.
            var angle = MathF.PI / 3f * i + MathF.PI / 6f;
            var p = new SKPoint(at.X + radius * MathF.Cos(angle), at.Y + radius * MathF.Sin(angle));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }

        path.Close();
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(at.X, at.Y - radius), new SKPoint(at.X, at.Y + radius),
            [Lighter(color), color, Darker(color)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, face);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White.WithAlpha(90) };
        canvas.DrawPath(path, rim);
    }

    /// <summary>
    /// Moves each channel a third of the way to 255, so 51 becomes 119; the result is opaque.
    /// </summary>
    private static SKColor Lighter(SKColor c) => new((byte)(c.Red + (255 - c.Red) / 3), (byte)(c.Green + (255 - c.Green) / 3), (byte)(c.Blue + (255 - c.Blue) / 3));

    private static SKColor Darker(SKColor c) => new((byte)(c.Red * 3 / 4), (byte)(c.Green * 3 / 4), (byte)(c.Blue * 3 / 4));
}

/*
 * Paints the board's pieces as bitmaps, each new and owned by the caller. Skin builds a block from
 * layers painted back to front, with shades of the style's colour from Mix, and finishes with
 * DrawMark, which adds the style's shape. Square, HintMarker and Backdrop are independent of it
 * and draw a rounded rectangle with an edge or glow. No state is kept between calls.
 */
using SkiaSharp;

namespace Tessel.Art;

/// <summary>Draws the block skins and the board's squares: rounded, softly bevelled, lit from the top-left.</summary>
internal static class SkinPainter
{
    /// <summary>
    /// Skin's insets, radii and mark size are fixed pixel numbers chosen against this size and do
    /// not scale with it.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The order of the layers matters: each one covers part of the one before, and the mark goes
    /// last so that the gloss does not wash over it.
    /// </summary>
    public static SKBitmap Skin(SkinStyle style)
    {
        var bmp = AtlasBuilder.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bmp);
        var outer = new SKRect(3, 3, Size - 3, Size - 3);
        const float radius = 20;
        var c = style.Color;
        // These two shades are the ends of the rim's gradient; the plain colour sits between them
        // at 45% of the height.
        var light = Mix(c, SKColors.White, 0.28f);
        var dark = Mix(c, SKColors.Black, 0.30f);

        // The rim: lighter at the top, darker at the bottom, which reads as a bevel.
        using (var rim = new SKPaint { IsAntialias = true })
        {
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
                [light, c, dark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(outer, radius, radius, rim);
        }

        // The face, inset, with a gentler gradient.
        var face = SKRect.Inflate(outer, -9, -9);
        // Shifting the face up leaves 7.5 of rim above it and 10.5 below, so the dark lower edge
        // looks thicker.
        face.Offset(0, -1.5f);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                [Mix(c, SKColors.White, 0.12f), Mix(c, SKColors.Black, 0.06f)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(face, 13, 13, p);
        }

        // A highlight across the upper part of the face.
        using (var p = new SKPaint { IsAntialias = true })
        {
            // Measured from the face, so it moves along with it: here it spans 18 to 110 across
            // and 14.5 to about 54 down, fading to nothing at the bottom.
            var gloss = new SKRect(face.Left + 6, face.Top + 4, face.Right - 6, face.Top + face.Height * 0.42f);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom),
                [SKColors.White.WithAlpha(95), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(gloss, 10, 10, p);
        }

        // A thin bright line along the top edge.
        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = SKColors.White.WithAlpha(120) })
        {
            canvas.Save();
            // Limits the outline to the upper half, so the sides stop at the middle and the bottom
            // gets no bright line. Restore lifts the clip again before the mark is drawn.
            canvas.ClipRect(new SKRect(0, 0, Size, Size * 0.5f));
            // Pulling the line in by 1.5 keeps its 2.5 width inside the block's edge, and the
            // radius shrinks equally so the corners stay parallel.
            canvas.DrawRoundRect(SKRect.Inflate(outer, -1.5f, -1.5f), radius - 1.5f, radius - 1.5f, p);
            canvas.Restore();
        }

        // The mark is a darker shade of the block's own colour, partly see-through, and sits one
        // pixel below the centre.
        DrawMark(canvas, style.Mark, Size / 2f, Size / 2f + 1, Mix(c, SKColors.Black, 0.35f).WithAlpha(150));
        return bmp;
    }

    /// <summary>
    /// Draws the shape around (cx, cy), using the fill or the stroke paint as the shape needs. A
    /// value without a case draws nothing, so a new SkinMark needs one here.
    /// </summary>
    private static void DrawMark(SKCanvas canvas, SkinMark mark, float cx, float cy, SKColor color)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = color };
        using var stroke = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round };
        // The shapes scale from this one number, with factors that differ so each gets its own
        // extent: the dot has a radius of 10.5, while the diamond reaches 16.1 from its centre.
        const float r = 14;
        switch (mark)
        {
            case SkinMark.Dot:
                canvas.DrawCircle(cx, cy, r * 0.75f, fill);
                break;
            case SkinMark.Ring:
                // The stroke straddles the circle, so the ring covers radii from 9.8 to 16.8.
                canvas.DrawCircle(cx, cy, r * 0.95f, stroke);
                break;
            case SkinMark.Diamond:
            {
                using var path = new SKPath();
                path.MoveTo(cx, cy - r * 1.15f);
                path.LineTo(cx + r * 1.15f, cy);
                path.LineTo(cx, cy + r * 1.15f);
                path.LineTo(cx - r * 1.15f, cy);
                path.Close();
                canvas.DrawPath(path, fill);
                break;
            }
            case SkinMark.Cross:
                // Round caps carry each arm 3.5 past its end.
                canvas.DrawLine(cx - r, cy - r, cx + r, cy + r, stroke);
                canvas.DrawLine(cx - r, cy + r, cx + r, cy - r, stroke);
                break;
            case SkinMark.Triangle:
            {
                using var path = new SKPath();
                // The tip is 15.4 above the centre and the base only 11.9 below, since a
                // triangle's weight lies near its base.
                path.MoveTo(cx, cy - r * 1.1f);
                path.LineTo(cx + r * 1.15f, cy + r * 0.85f);
                path.LineTo(cx - r * 1.15f, cy + r * 0.85f);
                path.Close();
                canvas.DrawPath(path, fill);
                break;
            }
            case SkinMark.Bar:
                // About 33.6 by 11.8; the corner radius of 5 stays under half the height, leaving
                // short straight ends.
                canvas.DrawRoundRect(new SKRect(cx - r * 1.2f, cy - r * 0.42f, cx + r * 1.2f, cy + r * 0.42f), 5, 5, fill);
                break;
        }
    }

    /// <summary>A plain rounded square (board cells, the shadow): <paramref name="fill"/> with a faint inner edge.</summary>
    public static SKBitmap Square(SKColor fill, SKColor edge, float inset = 5, float radius = 18)
    {
        var bmp = AtlasBuilder.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bmp);
        var rect = new SKRect(inset, inset, Size - inset, Size - inset);
        using var p = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawRoundRect(rect, radius, radius, p);
        using var e = new SKPaint { IsAntialias = true, Color = edge, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        // Moving the edge in by half its width of 3 makes its outer side meet the fill's border
        // instead of spilling over it.
        canvas.DrawRoundRect(SKRect.Inflate(rect, -1.5f, -1.5f), radius - 1.5f, radius - 1.5f, e);
        return bmp;
    }

    /// <summary>The hint marker: a glowing ring that sits over a board cell.</summary>
    public static SKBitmap HintMarker()
    {
        var bmp = AtlasBuilder.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bmp);
        var rect = new SKRect(8, 8, Size - 8, Size - 8);
        // The wide, blurred stroke goes underneath; the sharp line follows the same rectangle, so
        // the glow shows on both sides of it.
        using var glow = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90), Style = SKPaintStyle.Stroke, StrokeWidth = 12, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        canvas.DrawRoundRect(rect, 18, 18, glow);
        using var line = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        canvas.DrawRoundRect(rect, 18, 18, line);
        return bmp;
    }

    /// <summary>The board's backdrop: a rounded panel of <paramref name="size"/> pixels.</summary>
    public static SKBitmap Backdrop(int size, SKColor fill)
    {
        var bmp = AtlasBuilder.NewBitmap(size, size);
        using var canvas = new SKCanvas(bmp);
        var rect = new SKRect(2, 2, size - 2, size - 2);
        // The corner grows with the panel: 512 pixels give a radius of about 23.
        var radius = size * 0.045f;
        using var p = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawRoundRect(rect, radius, radius, p);
        using var e = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(28), Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        canvas.DrawRoundRect(SKRect.Inflate(rect, -1.5f, -1.5f), radius, radius, e);
        return bmp;
    }

    /// <summary>
    /// Blends per channel, alpha included: t = 0 gives a and t = 1 gives b, and t must stay between
    /// them for the bytes to hold the result. Fractions are cut off, so 200 towards 255 at 0.28 is
    /// 215.4 and becomes 215.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}

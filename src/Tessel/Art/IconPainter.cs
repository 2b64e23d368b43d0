/*
 * Paints the interface's small pictures in code and hands each back as a new bitmap that the
 * caller owns. The fixed-size icons go through Draw, which makes the bitmap, opens a canvas and
 * runs the icon's own drawing lambda; Dot and Star do this themselves because their caller picks
 * the size. Stroke and Fill supply the white paints, and Speaker holds the shape both sound icons
 * share. Nothing is kept between calls, so the methods can be called in any order.
 */
using SkiaSharp;

namespace Tessel.Art;

/// <summary>Draws the interface icons in white on transparent (the interface tints them), 128 pixels square.</summary>
internal static class IconPainter
{
    /// <summary>
    /// The icons' coordinates are written out for a 128 grid with its middle at 64, so changing
    /// this resizes the bitmap without scaling the drawings.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Makes a new paint per call, which the caller disposes. Round caps run half the width past
    /// each end, so a line needs that much room to spare.
    /// </summary>
    private static SKPaint Stroke(float width = 12) => new()
    {
        IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    private static SKPaint Fill() => new() { IsAntialias = true, Color = SKColors.White };

    /// <summary>
    /// The canvas is disposed on return while the bitmap lives on for the caller; a lambda must not
    /// keep the canvas.
    /// </summary>
    private static SKBitmap Draw(Action<SKCanvas> draw)
    {
        var bmp = AtlasBuilder.NewBitmap(Size, Size);
        using var canvas = new SKCanvas(bmp);
        draw(canvas);
        return bmp;
    }

    public static SKBitmap Pause() => Draw(c =>
    {
        using var f = Fill();
        // The bars mirror each other about x = 64: 34 to 56 and 72 to 94, with a gap of 16.
        c.DrawRoundRect(new SKRect(34, 26, 56, 102), 8, 8, f);
        c.DrawRoundRect(new SKRect(72, 26, 94, 102), 8, 8, f);
    });

    /// <summary>
    /// Takes up the left half only, leaving the right half for the waves or the cross.
    /// </summary>
    private static void Speaker(SKCanvas c)
    {
        using var f = Fill();
        using var path = new SKPath();
        path.MoveTo(18, 50);
        path.LineTo(38, 50);
        path.LineTo(64, 26);
        path.LineTo(64, 102);
        path.LineTo(38, 78);
        path.LineTo(18, 78);
        path.Close();
        // Stroking as well as filling rounds the corners and grows the shape by 3, half the
        // stroke, so it reaches from x = 15 to 67.
        using var corner = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, corner);
    }

    public static SKBitmap SoundOn() => Draw(c =>
    {
        Speaker(c);
        using var s = Stroke(9);
        // Angles run clockwise from three o'clock, so starting at -50 and sweeping 100 opens the
        // wave evenly above and below y = 64, the speaker's middle.
        c.DrawArc(new SKRect(58, 44, 86, 84), -50, 100, false, s);
        c.DrawArc(new SKRect(54, 28, 106, 100), -52, 104, false, s);
    });

    public static SKBitmap SoundOff() => Draw(c =>
    {
        Speaker(c);
        using var s = Stroke(10);
        // The two strokes cross at (94, 64), level with the speaker's middle.
        c.DrawLine(80, 48, 108, 80, s);
        c.DrawLine(108, 48, 80, 80, s);
    });

    public static SKBitmap Restart() => Draw(c =>
    {
        using var s = Stroke(13);
        // Runs clockwise from -60 to 230 degrees on a circle of radius 38, leaving a gap of 70
        // degrees at the top.
        c.DrawArc(new SKRect(26, 26, 102, 102), -60, 290, false, s);
        using var f = Fill();
        using var head = new SKPath();
        // Arrow head at the open end of the arc (top right).
        var a = -60f * MathF.PI / 180f;
        // This is the arc's starting point, about (83, 31), and not a corner of the head: the
        // three corners are set around it so that the triangle covers the arc's round cap.
        // Changing the arc's radius or start angle means changing them here too.
        var tip = new SKPoint(64 + 38 * MathF.Cos(a), 64 + 38 * MathF.Sin(a));
        head.MoveTo(tip.X + 20, tip.Y - 14);
        head.LineTo(tip.X + 4, tip.Y + 22);
        head.LineTo(tip.X - 22, tip.Y - 6);
        head.Close();
        c.DrawPath(head, f);
    });

    public static SKBitmap Cup() => Draw(c =>
    {
        using var f = Fill();
        using var path = new SKPath();
        path.MoveTo(34, 22);
        path.LineTo(94, 22);
        // The second curve mirrors the first about x = 64, which keeps the bowl symmetrical.
        path.CubicTo(94, 62, 84, 78, 64, 80);
        path.CubicTo(44, 78, 34, 62, 34, 22);
        path.Close();
        c.DrawPath(path, f);
        using var s = Stroke(8);
        // The left handle sweeps from the bottom through the left to the top; the right one goes
        // from the top through the right to the bottom.
        c.DrawArc(new SKRect(16, 28, 44, 58), 90, 180, false, s);
        c.DrawArc(new SKRect(84, 28, 112, 58), -90, 180, false, s);
        // The stem starts above the bowl's lowest point (78 against 80) and ends below the foot's
        // top (96 against 94), so no seam shows.
        c.DrawRect(new SKRect(58, 78, 70, 96), f);
        c.DrawRoundRect(new SKRect(38, 94, 90, 108), 5, 5, f);
    });

    public static SKBitmap Crown() => Draw(c =>
    {
        using var f = Fill();
        using var path = new SKPath();
        path.MoveTo(18, 40);
        path.LineTo(42, 64);
        path.LineTo(64, 28);
        path.LineTo(86, 64);
        path.LineTo(110, 40);
        path.LineTo(100, 94);
        path.LineTo(28, 94);
        path.Close();
        // The stroke adds 3 around the outline, taking the crown's lower edge from 94 to 97 and
        // leaving a gap of 3 above the band that starts at 100.
        using var round = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, round);
        c.DrawCircle(18, 38, 8, f);
        c.DrawCircle(64, 24, 8, f);
        c.DrawCircle(110, 38, 8, f);
        c.DrawRoundRect(new SKRect(28, 100, 100, 110), 4, 4, f);
    });

    public static SKBitmap Share() => Draw(c =>
    {
        using var s = Stroke(9);
        // Both lines end inside the discs drawn afterwards, which hide the caps.
        c.DrawLine(38, 64, 88, 36, s);
        c.DrawLine(38, 64, 88, 92, s);
        using var f = Fill();
        c.DrawCircle(36, 64, 16, f);
        c.DrawCircle(90, 34, 16, f);
        c.DrawCircle(90, 94, 16, f);
    });

    public static SKBitmap Leaderboard() => Draw(c =>
    {
        using var f = Fill();
        // A podium: the bars share the bottom edge 108 and stand 50, 78 and 36 high, with gaps of
        // 3 between them.
        c.DrawRoundRect(new SKRect(16, 58, 46, 108), 5, 5, f);
        c.DrawRoundRect(new SKRect(49, 30, 79, 108), 5, 5, f);
        c.DrawRoundRect(new SKRect(82, 72, 112, 108), 5, 5, f);
    });

    /// <summary>The statistics: a rising line over two axes, a dot at each of its points.</summary>
    public static SKBitmap Stats() => Draw(c =>
    {
        using var s = Stroke(10);
        using var f = Fill();
        c.DrawLine(18, 18, 18, 110, s);
        c.DrawLine(18, 110, 112, 110, s);
        // Y grows downwards, so going from 88 to 32 is a rise, with one dip at the third point.
        var points = new SKPoint[] { new(36, 88), new(60, 62), new(80, 74), new(104, 32) };
        // Starts at 1 because each segment joins a point to the one before it: four points give
        // three lines.
        for (var i = 1; i < points.Length; i++) c.DrawLine(points[i - 1], points[i], s);
        foreach (var p in points) c.DrawCircle(p, 10, f);
    });

    public static SKBitmap Close() => Draw(c =>
    {
        using var s = Stroke(14);
        // The round caps add 7, so the cross fills 27 to 101 each way.
        c.DrawLine(34, 34, 94, 94, s);
        c.DrawLine(94, 34, 34, 94, s);
    });

    public static SKBitmap Pencil() => Draw(c =>
    {
        c.Save();
        // The pencil is laid out upright and turned clockwise about the centre, so its point at
        // (64, 116) lands near (27, 101), at the lower left. The turn affects only what is drawn
        // after it.
        c.RotateDegrees(45, 64, 64);
        using var f = Fill();
        c.DrawRoundRect(new SKRect(52, 14, 76, 30), 5, 5, f);
        c.DrawRect(new SKRect(52, 34, 76, 90), f);
        using var tip = new SKPath();
        tip.MoveTo(52, 94);
        tip.LineTo(76, 94);
        tip.LineTo(64, 116);
        tip.Close();
        c.DrawPath(tip, f);
        c.Restore();
    });

    /// <summary>A signal fan with a slash through it: no connection.</summary>
    public static SKBitmap NoSignal() => Draw(c =>
    {
        using var s = Stroke(11);
        // Both arcs are centred on (64, 80) and span 45 degrees either side of straight up. The
        // first one's box reaches below the bitmap, but only its upper part is drawn.
        c.DrawArc(new SKRect(14, 30, 114, 130), -135, 90, false, s);
        c.DrawArc(new SKRect(34, 50, 94, 110), -135, 90, false, s);
        using var f = Fill();
        c.DrawCircle(64, 94, 10, f);
        using var slash = Stroke(12);
        c.DrawLine(24, 24, 104, 108, slash);
    });

    /// <summary>Three quarters of a ring with a fading tail: spun while the list loads.</summary>
    public static SKBitmap Spinner() => Draw(c =>
    {
        using var s = Stroke(14);
        // Twelve arcs start 22.5 degrees apart, the last ending at 267.5, which leaves about a
        // quarter of the ring open.
        for (var i = 0; i < 12; i++)
        {
            // Opacity climbs clockwise from 40 to 238. A thirteenth step would give 256, which no
            // longer fits the byte.
            s.Color = SKColors.White.WithAlpha((byte)(40 + i * 18));
            c.DrawArc(new SKRect(20, 20, 108, 108), i * 22.5f, 20, false, s);
        }
    });

    /// <summary>The tutorial's pointing hand: white with a soft dark outline so it shows over any block.</summary>
    public static SKBitmap Hand() => Draw(c =>
    {
        using var path = new SKPath();
        // Index finger up, three folded fingers, the thumb on the left.
        path.AddRoundRect(new SKRect(50, 8, 70, 74), 10, 10);
        // Each finger overlaps its neighbour by 2, so no gap opens between them.
        path.AddRoundRect(new SKRect(68, 46, 86, 84), 9, 9);
        path.AddRoundRect(new SKRect(84, 52, 101, 88), 8.5f, 8.5f);
        path.AddRoundRect(new SKRect(99, 60, 114, 92), 7.5f, 7.5f);
        path.AddRoundRect(new SKRect(46, 62, 114, 120), 22, 22);
        using var thumb = new SKPath();
        thumb.MoveTo(52, 86);
        thumb.CubicTo(40, 74, 26, 62, 20, 70);
        thumb.CubicTo(14, 78, 30, 96, 48, 112);
        thumb.Close();
        // Merging the thumb gives one silhouette to outline and fill. Op returns null when it
        // fails, and the hand is then drawn without its thumb.
        using var all = path.Op(thumb, SKPathOp.Union) ?? path;
        using var outline = new SKPaint { IsAntialias = true, Color = new SKColor(30, 30, 60, 200), Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = SKStrokeJoin.Round };
        // The outline must come first: the white fill then covers its inner half, leaving a border
        // of about 3.5 outside the hand.
        c.DrawPath(all, outline);
        using var f = Fill();
        c.DrawPath(all, f);
    });

    /// <summary>A soft round dot (particles, glows).</summary>
    public static SKBitmap Dot(int size)
    {
        var bmp = AtlasBuilder.NewBitmap(size, size);
        using var canvas = new SKCanvas(bmp);
        using var p = new SKPaint { IsAntialias = true };
        // Opacity falls from full at the centre to 200 at 45% of the radius and to nothing at the
        // rim; for size 32 those lie at 0, 7.2 and 16 pixels.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            [SKColors.White, SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f, p);
        return bmp;
    }

    /// <summary>A small star for sparkles.</summary>
    public static SKBitmap Star(int size)
    {
        var bmp = AtlasBuilder.NewBitmap(size, size);
        using var canvas = new SKCanvas(bmp);
        using var path = new SKPath();
        var c = size / 2f;
        for (var i = 0; i < 8; i++)
        {
            // Even corners are the four points and odd ones the notches between them: size 64
            // gives radii of 30 and 10.24. Below size 6 the points are no longer longer than the
            // notches.
            var r = i % 2 == 0 ? c - 2 : c * 0.32f;
            // Corners lie 45 degrees apart; taking off a quarter turn puts the first at the top.
            var a = i * MathF.PI / 4 - MathF.PI / 2;
            var pt = new SKPoint(c + r * MathF.Cos(a), c + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(pt);
            else path.LineTo(pt);
        }

        path.Close();
        using var f = Fill();
        canvas.DrawPath(path, f);
        return bmp;
    }
}

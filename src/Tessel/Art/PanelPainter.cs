using SkiaSharp;

namespace Tessel.Art;

/// <summary>Draws the nine-slice panels and buttons: rounded, white (tinted by the interface), with a soft lower edge.</summary>
internal static class PanelPainter
{
    /// <summary>A rounded panel <paramref name="size"/> pixels square with corner <paramref name="radius"/>.</summary>
    public static SKBitmap Panel(int size, float radius)
    {
        var bmp = AtlasBuilder.NewBitmap(size, size);
        using var canvas = new SKCanvas(bmp);
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawRoundRect(new SKRect(1, 1, size - 1, size - 1), radius, radius, p);
        return bmp;
    }

    /// <summary>A button: a rounded face over a darker lip at the bottom, so it looks pressable.</summary>
    public static SKBitmap Button(int width, int height, float radius)
    {
        var bmp = AtlasBuilder.NewBitmap(width, height);
        using var canvas = new SKCanvas(bmp);
        using var lip = new SKPaint { IsAntialias = true, Color = new SKColor(200, 200, 210) };
        canvas.DrawRoundRect(new SKRect(1, 7, width - 1, height - 1), radius, radius, lip);
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1), new SKPoint(0, height - 8),
            [SKColors.White, new SKColor(238, 238, 244)], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(1, 1, width - 1, height - 8), radius, radius, face);
        return bmp;
    }

    /// <summary>A plain opaque white square.</summary>
    public static SKBitmap Solid(int size)
    {
        var bmp = AtlasBuilder.NewBitmap(size, size);
        bmp.Erase(SKColors.White);
        return bmp;
    }

    /// <summary>A rounded outline (frames, tabs).</summary>
    public static SKBitmap Outline(int size, float radius, float width)
    {
        var bmp = AtlasBuilder.NewBitmap(size, size);
        using var canvas = new SKCanvas(bmp);
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = width };
        var inset = width / 2 + 1;
        canvas.DrawRoundRect(new SKRect(inset, inset, size - inset, size - inset), radius, radius, p);
        return bmp;
    }

    /// <summary>
    /// A leaderboard tab: a rounded face over a lip, coloured (not tinted), <paramref name="top"/>
    /// fading to <paramref name="bottom"/>; the chosen tab is warm and bright, the others dim.
    /// </summary>
    public static SKBitmap Tab(int width, int height, float radius, SKColor top, SKColor bottom, SKColor lip)
    {
        var bmp = AtlasBuilder.NewBitmap(width, height);
        using var canvas = new SKCanvas(bmp);
        using var under = new SKPaint { IsAntialias = true, Color = lip };
        canvas.DrawRoundRect(new SKRect(1, 7, width - 1, height - 1), radius, radius, under);
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1), new SKPoint(0, height - 8), [top, bottom], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(1, 1, width - 1, height - 8), radius, radius, face);
        return bmp;
    }
}

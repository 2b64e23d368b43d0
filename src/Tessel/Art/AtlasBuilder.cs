using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;
using Tessel.Engine;

namespace Tessel.Art;

/// <summary>
/// Packs drawn images into one texture, row by row, with a gap around each so that smooth
/// sampling never reaches a neighbour; hands out the sprites over it.
/// </summary>
internal sealed class AtlasBuilder
{
    private const int Gap = 4;
    private readonly List<(string name, SKBitmap bitmap, float ppu, Vector4 border, Action<Sprite> take)> _items = new();

    public void Add(string name, SKBitmap bitmap, float pixelsPerUnit, Action<Sprite> take, Vector4 border = default) =>
        _items.Add((name, bitmap, pixelsPerUnit, border, take));

    /// <summary>
    /// Packs everything into a texture <paramref name="width"/> pixels wide and as high as needed,
    /// no higher: the atlas is on the graphics card for the whole run. The tallest pictures go
    /// first, each where it ends lowest on the skyline of those already placed (leftmost on a
    /// tie), so the small pictures fill the room beside the big ones instead of a row each.
    /// </summary>
    public Texture Build(string name, int width)
    {
        var order = Enumerable.Range(0, _items.Count)
            .OrderByDescending(i => _items[i].bitmap.Height).ThenByDescending(i => _items[i].bitmap.Width).ThenBy(i => i).ToArray();
        var places = new (int x, int y)[_items.Count];
        // The skyline: from left to right, where each stretch of the width is filled up to. A
        // picture takes its gap on its right and below it; the atlas's left and top edges have theirs.
        var skyline = new List<(int x, int y, int w)> { (Gap, Gap, width - Gap) };
        var height = Gap;
        foreach (var i in order)
        {
            var (w, h) = (_items[i].bitmap.Width + Gap, _items[i].bitmap.Height + Gap);
            if (w > width - Gap) throw new ArgumentException($"{_items[i].name} is wider than the atlas");
            int bestX = 0, bestY = int.MaxValue;
            for (var s = 0; s < skyline.Count; s++)
            {
                var x = skyline[s].x;
                if (x + w > width) break;
                var y = 0;
                for (var t = s; t < skyline.Count && skyline[t].x < x + w; t++) y = Math.Max(y, skyline[t].y);
                if (y < bestY) (bestX, bestY) = (x, y);
            }

            places[i] = (bestX, bestY);
            height = Math.Max(height, bestY + h);
            Raise(skyline, bestX, w, bestY + h);
        }

        var texture = new Texture(name, width, height);
        for (var i = 0; i < _items.Count; i++)
        {
            var (itemName, bitmap, ppu, border, take) = _items[i];
            var (px, py) = places[i];
            Blit(bitmap, texture, px, py);
            take(new Sprite(itemName, texture, new Rect(px, py, bitmap.Width, bitmap.Height), null, ppu, border));
            bitmap.Dispose();
        }

        texture.MarkChanged();
        return texture;
    }

    // Fills the stretch [x, x + w) of the skyline up to y, merging it with neighbours as high.
    private static void Raise(List<(int x, int y, int w)> skyline, int x, int w, int y)
    {
        var end = x + w;
        var next = new List<(int x, int y, int w)>(skyline.Count + 2);
        foreach (var seg in skyline)
        {
            var segEnd = seg.x + seg.w;
            if (segEnd <= x || seg.x >= end)
            {
                next.Add(seg);
                continue;
            }

            if (seg.x < x) next.Add((seg.x, seg.y, x - seg.x));
            if (seg.x <= x) next.Add((x, y, w));
            if (segEnd > end) next.Add((end, seg.y, segEnd - end));
        }

        skyline.Clear();
        foreach (var seg in next)
        {
            if (skyline.Count > 0 && skyline[^1].y == seg.y) skyline[^1] = (skyline[^1].x, seg.y, skyline[^1].w + seg.w);
            else skyline.Add(seg);
        }
    }

    /// <summary>Copies a drawn (premultiplied) bitmap into a texture as straight RGBA.</summary>
    // A pixel loop run once at the start: compiled fully at its first call rather than stepped up from slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Blit(SKBitmap bitmap, Texture texture, int atX, int atY)
    {
        var src = bitmap.GetPixelSpan();
        var w = bitmap.Width;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var s = (y * w + x) * 4;
                var d = ((atY + y) * texture.Width + atX + x) * 4;
                var a = src[s + 3];
                if (a == 0) continue;
                texture.Pixels[d] = (byte)Math.Min(255, src[s] * 255 / a);
                texture.Pixels[d + 1] = (byte)Math.Min(255, src[s + 1] * 255 / a);
                texture.Pixels[d + 2] = (byte)Math.Min(255, src[s + 2] * 255 / a);
                texture.Pixels[d + 3] = a;
            }
        }
    }

    /// <summary>A bitmap to draw on (RGBA, premultiplied as Skia draws).</summary>
    public static SKBitmap NewBitmap(int width, int height)
    {
        var b = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        b.Erase(SKColors.Transparent);
        return b;
    }
}

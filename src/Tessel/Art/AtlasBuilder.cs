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
    /// no higher: rounding the height up to a power of two left almost half of the art's atlas
    /// empty, and the atlas is held twice for the whole run (its pixels and the graphics card's copy).
    /// </summary>
    public Texture Build(string name, int width)
    {
        var places = new List<(int x, int y)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var item in _items)
        {
            var w = item.bitmap.Width;
            if (x + w + Gap > width)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }

            places.Add((x, y));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, item.bitmap.Height);
        }

        var height = y + rowHeight + Gap;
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

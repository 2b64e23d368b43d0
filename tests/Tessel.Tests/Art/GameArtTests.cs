/*
 * Checks the generated art by measuring its pixels and its sprite rectangles. The tests share one
 * drawn set, and one of them draws a second to compare against it. The colour tests reduce
 * pictures to an average hue or a mean chroma, while the atlas tests work on the rectangles of the
 * skin levels together with a hand-kept list of the other sprites.
 */
using Tessel.Art;
using Tessel.Engine;

namespace Tessel.Tests.Art;

/// <summary>The art made in code: skins that differ, gray levels that get grayer, one atlas for everything.</summary>
public sealed class GameArtTests
{
    /// <summary>
    /// Drawn once and shared by the tests, which only read it; changing its pixels in one test
    /// would affect the others.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();

    [Fact]
    public void Six_skins_of_distinct_hues_each_one_world_unit()
    {
        Assert.Equal(6, Art.SkinCount);
        var hues = Art.SkinTextures.Select(static t => Hue(Average(t.Pixels))).ToList();
        for (var i = 0; i < hues.Count; i++)
        for (var j = i + 1; j < hues.Count; j++)
        {
            // Hue is a circle, so the shorter way round counts: 350 and 10 differ by 340 directly,
            // but by 360 - 340 = 20 across zero, which passes.
            var d = Math.Abs(hues[i] - hues[j]);
            Assert.True(Math.Min(d, 360 - d) > 15, $"skins {i} and {j} are too alike in hue");
        }

        foreach (var s in Art.SkinLevels)
        {
            Assert.Equal(1f, s.WorldSize.X, 3);
            Assert.Equal(1f, s.WorldSize.Y, 3);
        }
    }

    [Fact]
    public void Every_gray_level_is_grayer_than_the_one_before_and_the_last_is_gray()
    {
        for (var id = 0; id < Art.SkinCount; id++)
        {
            // Starts afresh for each skin, so its first level is not compared with the grayest
            // level of the skin before.
            var previous = float.MaxValue;
            for (var level = 0; level < GameArt.GrayLevels; level++)
            {
                var chroma = Chroma(Art.Skin(id, level));
                Assert.True(chroma < previous || level == 0, $"skin {id} level {level} is not grayer");
                previous = chroma;
            }

            Assert.True(previous < 2f, $"skin {id} level 4 still has colour ({previous})");
        }
    }

    [Fact]
    public void The_gray_blend_moves_each_channel_towards_the_BT709_luma()
    {
        // The luma is about 117.65, so halfway there red falls from 200 to 159, green rises from
        // 100 to 109 and blue from 50 to 84. Alpha must stay as it was.
        byte[] px = [200, 100, 50, 255];
        GameArt.Gray(px, 0.5f);
        var luma = 0.2126f * 200 + 0.7152f * 100 + 0.0722f * 50;
        Assert.Equal((byte)MathF.Round(200 + (luma - 200) * 0.5f), px[0]);
        Assert.Equal((byte)MathF.Round(100 + (luma - 100) * 0.5f), px[1]);
        Assert.Equal((byte)MathF.Round(50 + (luma - 50) * 0.5f), px[2]);
        Assert.Equal(255, px[3]);
    }

    [Fact]
    public void Every_sprite_comes_from_the_one_atlas()
    {
        Sprite[] sprites = [Art.BoardBackdrop, Art.EmptyCell, Art.Shadow, Art.HintMarker, Art.Pause, Art.SoundOn, Art.SoundOff,
            Art.Restart, Art.Cup, Art.Crown, Art.Share, Art.Leaderboard, Art.Close, Art.Pencil, Art.Hand, Art.Panel, Art.Button, Art.White];
        // Compared by reference: an equal copy of the atlas would not do.
        Assert.All(sprites.Concat(Art.SkinLevels), s => Assert.Same(Art.Atlas, s.Texture));
        Assert.All(sprites, s => Assert.True(Visible(s) > 0.02f, $"{s.Name} is empty"));
        Assert.NotEqual(System.Numerics.Vector4.Zero, Art.Panel.Border);
    }

    /// <summary>
    /// The pictures are drawn side by side: a second drawing packs every sprite at the same place
    /// and the atlas pixel for pixel the same, whichever picture finished first.
    /// </summary>
    [Fact]
    public void Drawing_the_art_again_packs_the_same_atlas()
    {
        var again = GameArt.Create();
        Assert.Equal((Art.Atlas.Width, Art.Atlas.Height), (again.Atlas.Width, again.Atlas.Height));
        // Compares the bytes themselves, since two drawings hold separate arrays.
        Assert.True(Art.Atlas.Pixels.AsSpan().SequenceEqual(again.Atlas.Pixels), "the atlas differs");
        Assert.Equal(Art.SkinLevels.Select(static s => s.Rect), again.SkinLevels.Select(static s => s.Rect));
        Assert.Equal([Art.Pause.Rect, Art.White.Rect, Art.Star.Rect], [again.Pause.Rect, again.White.Rect, again.Star.Rect]);
        for (var i = 0; i < Art.SkinCount; i++) Assert.True(Art.SkinTextures[i].Pixels.AsSpan().SequenceEqual(again.SkinTextures[i].Pixels), $"skin {i} differs");
    }

    [Fact]
    public void The_atlas_ends_one_gap_below_its_lowest_picture()
    {
        // Rows count downwards, so the largest YMax belongs to the lowest picture.
        var lowest = Art.SkinLevels.Concat(AllOthers()).Max(static s => s.Rect.YMax);
        Assert.Equal(lowest + 4, Art.Atlas.Height);
    }

    /// <summary>
    /// Every picture keeps a gap of its own from the others and from the edges (smooth sampling
    /// never reaches a neighbour), and the packing wastes little: the atlas is on the card all along.
    /// </summary>
    [Fact]
    public void The_atlas_packs_its_pictures_apart_and_close()
    {
        // Sprites that share a rectangle count once; otherwise the pair would fail the gap check
        // against itself and its area would be added twice.
        var rects = Art.SkinLevels.Concat(AllOthers()).Select(static s => s.Rect).Distinct().ToList();
        const int gap = 4;
        foreach (var r in rects)
        {
            Assert.True(r.X >= gap && r.Y >= gap && r.XMax + gap <= Art.Atlas.Width && r.YMax + gap <= Art.Atlas.Height, $"{r} is too near an edge");
        }

        for (var i = 0; i < rects.Count; i++)
        for (var j = i + 1; j < rects.Count; j++)
        {
            var (a, b) = (rects[i], rects[j]);
            // A gap along one axis is enough. A picture ending at X 104 and another starting at X
            // 108 pass, whatever their rows.
            var apart = a.XMax + gap <= b.X || b.XMax + gap <= a.X || a.YMax + gap <= b.Y || b.YMax + gap <= a.Y;
            Assert.True(apart, $"{a} and {b} are closer than the gap");
        }

        // Each picture is charged for one gap to its right and one below, so 100 x 50 counts as
        // 104 x 54 = 5616 pixels. The gap itself is therefore not held against the packing.
        var art = rects.Sum(static r => (r.Width + gap) * (r.Height + gap));
        Assert.True(art / (Art.Atlas.Width * (float)Art.Atlas.Height) > 0.85f, $"the pictures fill only {art / (Art.Atlas.Width * (float)Art.Atlas.Height):P0} of the {Art.Atlas.Width} x {Art.Atlas.Height} atlas");
    }

    /// <summary>
    /// A new sprite has to be added here by hand, or the spacing and fill checks will not take it
    /// into account.
    /// </summary>
    private static Sprite[] AllOthers() =>
    [
        Art.BoardBackdrop, Art.EmptyCell, Art.Shadow, Art.HintMarker, Art.Pause, Art.SoundOn, Art.SoundOff, Art.Restart, Art.Cup,
        Art.Crown, Art.Share, Art.Leaderboard, Art.Close, Art.Stats, Art.Pencil, Art.NoSignal, Art.Spinner, Art.TabOn, Art.TabOff, Art.PromoIcon,
        Art.Hand, Art.Panel, Art.PanelSmall, Art.Frame, Art.FocusRing, Art.Button, Art.White, Art.Dot, Art.Star,
    ];

    /// <summary>
    /// The share of the sprite's rectangle that is more than barely transparent; a 100 x 100 sprite
    /// needs over 200 such pixels to pass the 0.02 limit above.
    /// </summary>
    private static float Visible(Sprite s)
    {
        var count = 0;
        for (var y = 0; y < (int)s.Rect.Height; y++)
        for (var x = 0; x < (int)s.Rect.Width; x++)
            if (s.Texture.GetPixel((int)s.Rect.X + x, (int)s.Rect.Y + y).A > 0.02f) count++;
        return count / (s.Rect.Width * s.Rect.Height);
    }

    /// <summary>
    /// Mean distance between the strongest and weakest channel on a 0 to 255 scale, zero for pure
    /// gray. Every second pixel in each direction is enough for an average.
    /// </summary>
    private static float Chroma(Sprite s)
    {
        var sum = 0f;
        var n = 0;
        for (var y = 0; y < (int)s.Rect.Height; y += 2)
        for (var x = 0; x < (int)s.Rect.Width; x += 2)
        {
            var c = s.Texture.GetPixel((int)s.Rect.X + x, (int)s.Rect.Y + y);
            // Soft edges and see-through parts are left out. With no opaque sample at all the
            // result is NaN, which fails the caller's final comparison.
            if (c.A < 0.9f) continue;
            sum += (MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B))) * 255f;
            n++;
        }

        return sum / n;
    }

    /// <summary>
    /// Reads four bytes per pixel, red first and alpha last, and averages only the nearly opaque
    /// ones.
    /// </summary>
    private static (float r, float g, float b) Average(byte[] px)
    {
        float r = 0, g = 0, b = 0, n = 0;
        for (var i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 250) continue;
            r += px[i];
            g += px[i + 1];
            b += px[i + 2];
            n++;
        }

        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Hue in degrees from 0 up to 360. A pure gray has none and gives 0, which also avoids
    /// dividing by zero.
    /// </summary>
    private static float Hue((float r, float g, float b) c)
    {
        var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        var d = max - min;
        if (d == 0) return 0;
        var h = max == c.r ? (c.g - c.b) / d % 6 : max == c.g ? (c.b - c.r) / d + 2 : (c.r - c.g) / d + 4;
        // The red sector can come out negative: (200, 50, 100) gives -50 / 150 * 60 = -20, and
        // adding 360 turns it into 340.
        return (h * 60 + 360) % 360;
    }
}

using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tessel.Engine.Tests.Window;

/// <summary>
/// The kept frame redraws only where two frames' recordings differ: these compare small recorded
/// frames and check the rectangles found, and how the rectangles merge.
/// </summary>
public class FrameRecordingTests
{
    private static readonly RColor Navy = new(20, 24, 80, 255);

    // One quad a token: "tex@x,y,size" (a square), with "+" for additive, "~" for gray, "|" for a clip to the left half.
    private static FrameRecording Frame(string quads, int w = 200, int h = 100, RColor? clear = null)
    {
        var r = new FrameRecording();
        r.Begin(w, h, clear ?? Navy);
        foreach (var token in quads.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = token.TrimStart('+', '~', '|').Split('@');
            var n = at[1].Split(',').Select(int.Parse).ToArray();
            var (x, y, s) = (n[0], n[1], n[2]);
            var state = new DrawState(uint.Parse(at[0]), 0, DrawMode.Quads, token.Contains('~'), token.Contains('~') ? 1 : 0, token.Contains('+'),
                token.Contains('|') ? new PixelRect(0, 0, w / 2, h) : null);
            var c = new RColor(255, 255, 255, 255);
            r.Add(state, [new DrawVertex(x, y + s, 0, 1, c), new DrawVertex(x, y, 0, 0, c), new DrawVertex(x + s, y, 1, 0, c), new DrawVertex(x + s, y + s, 1, 1, c)]);
        }

        return r;
    }

    private static string Dirty(FrameRecording? before, FrameRecording now)
    {
        var d = new DirtyRegion();
        d.Reset(now.Width, now.Height);
        FrameRecording.Compare(before, now, d);
        return string.Join(" ", d.Rects.Select(r => $"{r.X},{r.Y},{r.W},{r.H}").Order());
    }

    [Theory]
    // Nothing changed: nothing to redraw.
    [InlineData("1@0,0,10 2@50,50,10", "1@0,0,10 2@50,50,10", "")]
    // A quad moved: where it was and where it is (a pixel of margin round each), merged where they overlap.
    [InlineData("1@0,0,10 2@50,50,10", "1@0,0,10 2@54,50,10", "49,49,16,12")]
    [InlineData("1@0,0,10 2@50,50,10", "1@0,0,10 2@150,50,10", "149,49,12,12 49,49,12,12")]
    // A quad came or went between unchanged ones: only its place.
    [InlineData("1@0,0,10 3@100,10,10", "1@0,0,10 2@50,50,10 3@100,10,10", "49,49,12,12")]
    [InlineData("1@0,0,10 2@50,50,10 3@100,10,10", "1@0,0,10 3@100,10,10", "49,49,12,12")]
    // Same place, another texture, blend, shader or clip: redrawn.
    [InlineData("1@20,20,10", "2@20,20,10", "19,19,12,12")]
    [InlineData("1@20,20,10", "+1@20,20,10", "19,19,12,12")]
    [InlineData("1@20,20,10", "~1@20,20,10", "19,19,12,12")]
    [InlineData("1@90,20,20", "|1@90,20,20", "89,19,22,22")]
    // Two quads swapped in the drawing order: both places, as either may be on top.
    [InlineData("1@10,10,10 2@14,10,10", "2@14,10,10 1@10,10,10", "9,9,16,12")]
    // Clipped to the left half: a quad on the right half draws nothing and changes nothing.
    [InlineData("1@0,0,10 |2@150,50,10", "1@0,0,10 |2@160,50,10", "")]
    // Off the frame: only its part on the frame counts.
    [InlineData("1@195,95,10", "1@196,95,10", "194,94,6,6")]
    // Most of the frame changed: the whole frame, once.
    [InlineData("1@0,0,100", "1@0,0,130", "0,0,200,100")]
    public void Redraws_only_where_the_frames_differ(string before, string now, string expected) =>
        Assert.Equal(expected, Dirty(Frame(before), Frame(now)));

    [Fact]
    public void A_first_frame_or_a_new_size_or_clear_colour_redraws_everything()
    {
        Assert.Equal("0,0,200,100", Dirty(null, Frame("1@0,0,10")));
        Assert.Equal("0,0,200,120", Dirty(Frame("1@0,0,10"), Frame("1@0,0,10", h: 120)));
        Assert.Equal("0,0,200,100", Dirty(Frame("1@0,0,10"), Frame("1@0,0,10", clear: new RColor(0, 0, 0, 255))));
    }

    [Fact]
    public void A_texture_that_got_new_pixels_under_the_same_id_is_redrawn()
    {
        var id = 4242u;
        var c = new RColor(255, 255, 255, 255);
        Span<DrawVertex> quad = [new(10, 20, 0, 1, c), new(10, 10, 0, 0, c), new(20, 10, 1, 0, c), new(20, 20, 1, 1, c)];
        var a = new FrameRecording();
        a.Begin(100, 100, Navy);
        a.Add(new DrawState(id, GpuTextures.GenerationOf(id), DrawMode.Quads, false, 0, false, null), quad);
        GpuTextures.Touch(id);
        var b = new FrameRecording();
        b.Begin(100, 100, Navy);
        b.Add(new DrawState(id, GpuTextures.GenerationOf(id), DrawMode.Quads, false, 0, false, null), quad);
        Assert.Equal("9,9,12,12", Dirty(a, b));
    }

    [Fact]
    public void Past_the_most_rectangles_the_two_that_waste_least_merge()
    {
        // One more than the most: the first two lie 90 pixels apart, all the others 110.
        var xs = new[] { 0 }.Concat(Enumerable.Range(0, DirtyRegion.MaxRects).Select(k => 100 + 120 * k)).ToArray();
        var d = new DirtyRegion();
        d.Reset(xs[^1] + 10, 1000);
        foreach (var x in xs) d.Add(new PixelRect(x, 0, 10, 10));
        Assert.Equal(DirtyRegion.MaxRects, d.Rects.Count);
        Assert.Contains(new PixelRect(0, 0, 110, 10), d.Rects);
        Assert.Equal(xs.Length * 10 * 10 + 90 * 10, d.Rects.Sum(r => r.Area));
    }
}

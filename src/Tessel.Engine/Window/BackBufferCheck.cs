using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tessel.Engine;

/// <summary>
/// Whether the window's back buffer still holds the last frame after a swap. The window's
/// configuration leaves it undefined: a driver whose swap copies the back buffer to the window
/// (a software renderer under X) keeps it, one that flips between buffers does not. Told by
/// trying: two near-black clears, each followed by a swap, then the back buffer is read; it keeps
/// the last frame only when it holds the second clear's colour. A buffer that flips holds the
/// first, or whatever it held before; a match by chance would need it to hold that exact colour.
/// </summary>
internal static unsafe class BackBufferCheck
{
    // Both darker than anything a player could tell from the black of a window before its first frame.
    private static readonly RColor First = new(0, 0, 0, 255), Second = new(1, 2, 3, 255);

    /// <summary>Runs the check on the window's framebuffer (bound now) of <paramref name="width"/> × <paramref name="height"/> pixels; shows two frames.</summary>
    public static bool SwapKeepsBackBuffer(int width, int height)
    {
        if (!GladGl.Available || width <= 0 || height <= 0) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        foreach (var c in (ReadOnlySpan<RColor>)[First, Second])
        {
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
            Raylib.SwapScreenBuffer();
        }

        // A pixel of each corner and the middle: a buffer kept in part is not kept.
        Span<(int x, int y)> probes = [(0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1), (width / 2, height / 2)];
        uint pixel;
        foreach (var (x, y) in probes)
        {
            GladGl.ReadPixels(x, y, 1, 1, GladGl.Rgba, GladGl.UnsignedByte, &pixel);
            var rgb = pixel & 0xFFFFFFu;
            if (rgb != (Second.R | (uint)Second.G << 8 | (uint)Second.B << 16)) return false;
        }

        return true;
    }
}

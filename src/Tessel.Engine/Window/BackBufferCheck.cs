using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// Whether the window's back buffer still holds the last frame after a swap. The window's
/// configuration leaves it undefined: a driver whose swap copies the back buffer to the window
/// (a software renderer under X) keeps it, one that flips between buffers does not. Told by
/// trying, with nothing a player could see: just before a swap, the lowest bit of the blue of
/// the frame's bottom-left pixel is turned over (<see cref="Mark"/>); after the swap, the back
/// buffer keeps the frame only if that pixel reads back as marked (<see cref="Read"/>). A buffer
/// that flips holds an older frame there, whose pixel is as it was drawn, or whatever it held
/// before. The frame after is drawn whole, which puts the pixel back.
/// </summary>
internal sealed unsafe class BackBufferCheck
{
    private uint _marked;
    private bool _waiting;

    /// <summary>What the check found, once it has (null before).</summary>
    public bool? Keeps { get; private set; }

    /// <summary>Marks the frame about to be swapped, the window's framebuffer bound, its rendering flushed.</summary>
    public void Mark()
    {
        if (Keeps is not null || _waiting) return;
        if (!GladGl.Available)
        {
            Keeps = false;
            return;
        }

        var pixel = ReadCorner();
        _marked = pixel ^ 0x10000u;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Rlgl.ClearColor((byte)_marked, (byte)(_marked >> 8), (byte)(_marked >> 16), 255);
        GladGl.Clear(GladGl.ColorBufferBit);
        Rlgl.DisableScissorTest();
        _waiting = true;
    }

    /// <summary>After the swap of a marked frame: whether the back buffer still holds it.</summary>
    public void Read()
    {
        if (!_waiting) return;
        _waiting = false;
        Keeps ??= ReadCorner() == _marked;
    }

    /// <summary>Tells the check's outcome without trying (false: the back buffer is never the kept frame).</summary>
    public void Decide(bool keeps) => Keeps ??= keeps;

    // The red, green and blue of the bottom-left pixel of the framebuffer bound for reading.
    private static uint ReadCorner()
    {
        uint pixel = 0;
        GladGl.ReadPixels(0, 0, 1, 1, GladGl.Rgba, GladGl.UnsignedByte, &pixel);
        return pixel & 0xFFFFFFu;
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// The frame kept between frames, so that each frame draws only what changed. Where the window's
/// back buffer still holds the last frame after a swap (<see cref="BackBufferCheck"/>), it is the
/// kept frame and is drawn into as it stands. Elsewhere the frame is kept in a render texture of
/// the window's size and copied whole to the back buffer at the end of each frame; the texture is
/// laid out as a window's buffer is (top row first, blue-green-red-alpha bytes), so a software
/// renderer copies it as memory rather than drawing it through a shader, and whoever draws into
/// it flips its projection and clip rectangles.
/// </summary>
internal sealed partial class RetainedFrame : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // Frames drawn whole after the window's size changed while the back buffer is the kept frame:
    // the driver may make its new buffer a frame before or after the window reports the new size.
    private const int FreshFramesAfterResize = 2;

    private readonly BackBufferCheck _check = new();
    private uint _framebuffer;
    private uint _texture;
    private int _width;
    private int _height;
    private bool _loaded;
    private int _freshFrames;

    /// <summary>Whether a kept frame made from now on may be the window's back buffer; off, it is always a render texture (as on a driver that flips buffers).</summary>
    internal static bool MayKeepInWindow { get; set; } = true;

    /// <summary>
    /// Draws into the kept frame from now on, made anew (its content lost) when the window's size
    /// changed; <see cref="KeptFrame.None"/> when no kept frame can be had (or before the window's
    /// back buffer has been tried), and the frame is drawn whole straight to the window.
    /// </summary>
    public KeptFrame Begin(int width, int height, out bool fresh)
    {
        fresh = false;
        if (!MayKeepInWindow) _check.Decide(false);
        _check.Read();
        if (_check.Keeps is not { } windowKeeps) return KeptFrame.None;
        // A size whose render texture could not be had is not tried again every frame.
        if (_width != width || _height != height)
        {
            Unload();
            (_width, _height) = (width, height);
            if (windowKeeps) _freshFrames = FreshFramesAfterResize;
            else Load(width, height);
            fresh = true;
        }

        if (windowKeeps)
        {
            if (_freshFrames > 0) (fresh, _freshFrames) = (true, _freshFrames - 1);
            Rlgl.Viewport(0, 0, width, height);
            return KeptFrame.Window;
        }

        if (!_loaded) return KeptFrame.None;
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        return KeptFrame.Texture;
    }

    /// <summary>
    /// The frame is complete in the window's back buffer and about to be swapped (its screenshots
    /// taken): until the back buffer has been tried, the frame is marked for the try.
    /// </summary>
    public void BeforeSwap()
    {
        if (_check.Keeps is not null) return;
        Rlgl.DrawRenderBatchActive();
        _check.Mark();
    }

    /// <summary>Copies the kept frame's texture to the window's back buffer, pixel for pixel, and draws to the window again.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Rows read from the last to the first: the kept frame holds the top row first.
        BlitFramebuffer(0, _height, _width, 0, 0, 0, _width, _height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose() => Unload();

    // Raylib's copy of the bound read framebuffer into the bound draw framebuffer, nearest
    // sampling; the binding that comes with the package declares it without its arguments.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    // Eight bits a channel, as the window's own buffer has: blending then rounds as drawing straight
    // to the window does. Made as RGB by rlgl, then given the window's BGRA layout where the GL entry
    // point can be had (with another layout the copy stays right, only slower).
    private unsafe void Load(int width, int height)
    {
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0) return;
        _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8, 1);
        if (_texture != 0 && GladGl.Available)
        {
            Rlgl.EnableTexture(_texture);
            GladGl.TexImage2D(GladGl.Texture2D, 0, GladGl.Rgba, width, height, GladGl.Bgra, GladGl.UnsignedByte, null);
            Rlgl.DisableTexture();
        }

        Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        _loaded = _texture != 0 && Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!_loaded) Unload();
    }

    private void Unload()
    {
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        (_texture, _framebuffer, _loaded) = (0, 0, false);
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// The few OpenGL calls the window needs and rlgl does not offer, taken from the entry points Raylib
/// loaded for its own context (its shared library exports the pointers it keeps them in). Where the
/// library does not export them (a build that hides its symbols) <see cref="Available"/> is false
/// and the window does without.
/// </summary>
internal static unsafe class GladGl
{
    public const int Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401, ColorBufferBit = 0x4000;

    // Where Raylib keeps the entry point; read at each call, as it is loaded anew with every
    // window (the GL library it comes from is unloaded when a window closes).
    private static readonly IntPtr TexImage2DSlot = Slot("glad_glTexImage2D");
    private static readonly IntPtr ReadPixelsSlot = Slot("glad_glReadPixels");
    private static readonly IntPtr ClearSlot = Slot("glad_glClear");

    /// <summary>Whether the calls below can be made now (a window is open).</summary>
    public static bool Available => Entry(TexImage2DSlot) != IntPtr.Zero && Entry(ReadPixelsSlot) != IntPtr.Zero && Entry(ClearSlot) != IntPtr.Zero;

    /// <summary>glTexImage2D on the texture bound now.</summary>
    public static void TexImage2D(int target, int level, int internalFormat, int width, int height, int format, int type, void* pixels) =>
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Entry(TexImage2DSlot))(
            target, level, internalFormat, width, height, 0, format, type, pixels);

    /// <summary>glReadPixels from the framebuffer bound for reading now, rows from the bottom.</summary>
    public static void ReadPixels(int x, int y, int width, int height, int format, int type, void* pixels) =>
        ((delegate* unmanaged<int, int, int, int, int, int, void*, void>)Entry(ReadPixelsSlot))(x, y, width, height, format, type, pixels);

    /// <summary>glClear of the buffers named by <paramref name="mask"/> in the bound framebuffer, within the scissor when it is on.</summary>
    public static void Clear(int mask) => ((delegate* unmanaged<int, void>)Entry(ClearSlot))(mask);

    private static IntPtr Slot(string name) =>
        NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib) && NativeLibrary.TryGetExport(lib, name, out var slot)
            ? slot : IntPtr.Zero;

    // The value of an exported pointer variable; null where it is not exported or not loaded yet.
    private static IntPtr Entry(IntPtr slot) => slot == IntPtr.Zero ? IntPtr.Zero : *(IntPtr*)slot;
}

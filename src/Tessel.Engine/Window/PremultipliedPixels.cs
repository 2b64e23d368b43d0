using System.Runtime.InteropServices;

namespace Tessel.Engine;

/// <summary>
/// A texture's pixels made ready for the graphics card ahead of its upload (premultiplied, in
/// native memory), with the version they were made from; freed once uploaded.
/// </summary>
internal sealed unsafe class PremultipliedPixels
{
    public PremultipliedPixels(byte* pixels, int version)
    {
        Pixels = (IntPtr)pixels;
        Version = version;
    }

    public IntPtr Pixels { get; private set; }

    public int Version { get; }

    public void Free()
    {
        if (Pixels == IntPtr.Zero) return;
        NativeMemory.Free((void*)Pixels);
        Pixels = IntPtr.Zero;
    }
}

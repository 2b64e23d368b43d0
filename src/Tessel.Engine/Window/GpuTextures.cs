using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// Uploads engine textures on first use and again when their pixels change. Pixels go up with
/// their alpha premultiplied, so that smooth sampling at transparent edges shows no dark fringe.
/// The premultiplied copy lives only while it goes up and is freed at once: a pooled array as
/// large as the largest texture would be kept for the whole run. A texture needed by the first
/// frame can have its copy made ahead on a worker (<see cref="PrepareUpload"/>).
/// </summary>
internal static unsafe class GpuTextures
{
    // Bumped whenever an id gets new pixels (an upload, an update, a reuse after a free), so a
    // kept frame knows that a quad of the same id and place may look different.
    private static readonly Dictionary<uint, int> Generations = new();

    /// <summary>How many times the pixels behind <paramref name="id"/> have changed.</summary>
    public static int GenerationOf(uint id) => Generations.GetValueOrDefault(id);

    /// <summary>Notes that the pixels behind <paramref name="id"/> changed or were freed.</summary>
    public static void Touch(uint id) => Generations[id] = Generations.GetValueOrDefault(id) + 1;

    /// <summary>
    /// Makes the premultiplied copy that <paramref name="texture"/>'s upload needs now, on the
    /// calling thread, so that the upload itself is only the copy to the card. Meant for a worker
    /// while the window opens; the texture must not be drawn or changed until it is done.
    /// </summary>
    public static void PrepareUpload(Texture texture)
    {
        if (texture.HostHandle is not null || texture.PixelsLetGo) return;
        var premul = (byte*)NativeMemory.Alloc((nuint)texture.Pixels.Length);
        Premultiply(texture.Pixels, new Span<byte>(premul, texture.Pixels.Length));
        texture.HostHandle = new PremultipliedPixels(premul, texture.Version);
    }

    /// <summary>The id to draw <paramref name="texture"/> with, uploading it if needed.</summary>
    public static uint Get(Texture texture)
    {
        if (texture.HostHandle is PremultipliedPixels ready)
        {
            texture.HostHandle = null;
            try
            {
                if (ready.Version == texture.Version)
                {
                    var up = UploadPremultiplied(texture.Width, texture.Height, ready.Pixels, texture.Smooth);
                    texture.HostHandle = new GpuTexture(up.Id, texture.Width, texture.Height, texture.Version);
                    return up.Id;
                }
            }
            finally
            {
                ready.Free();
            }
        }

        if (texture.HostHandle is GpuTexture g)
        {
            // Pixels let go of cannot change: the card's copy is the texture.
            if (g.Version == texture.Version || texture.PixelsLetGo) return g.Id;
            if (g.Width == texture.Width && g.Height == texture.Height)
            {
                var premul = (byte*)NativeMemory.Alloc((nuint)texture.Pixels.Length);
                try
                {
                    Premultiply(texture.Pixels, new Span<byte>(premul, texture.Pixels.Length));
                    Rlgl.UpdateTexture(g.Id, 0, 0, g.Width, g.Height, PixelFormat.UncompressedR8G8B8A8, premul);
                    Touch(g.Id);
                }
                finally
                {
                    NativeMemory.Free(premul);
                }

                g.Version = texture.Version;
                return g.Id;
            }

            Unload(texture);
        }

        var uploaded = Upload(texture.Width, texture.Height, texture.Pixels, texture.Smooth);
        texture.HostHandle = new GpuTexture(uploaded.Id, texture.Width, texture.Height, texture.Version);
        return uploaded.Id;
    }

    /// <summary>Frees the card's copy of <paramref name="texture"/>.</summary>
    public static void Unload(Texture texture)
    {
        if (texture.HostHandle is PremultipliedPixels ready)
        {
            ready.Free();
            texture.HostHandle = null;
        }

        if (texture.HostHandle is not GpuTexture g) return;
        Free(g.Id);
        texture.HostHandle = null;
    }

    public static Texture2D Upload(int width, int height, byte[] rgba, bool smooth)
    {
        var premul = (byte*)NativeMemory.Alloc((nuint)rgba.Length);
        try
        {
            Premultiply(rgba, new Span<byte>(premul, rgba.Length));
            return UploadPremultiplied(width, height, (IntPtr)premul, smooth);
        }
        finally
        {
            NativeMemory.Free(premul);
        }
    }

    /// <summary>Uploads RGBA pixels that are already premultiplied, read from <paramref name="pixels"/> (width × height × 4 bytes).</summary>
    public static Texture2D UploadPremultiplied(int width, int height, IntPtr pixels, bool smooth)
    {
        var image = new Raylib_cs.Image { Data = (void*)pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Touch(tex.Id);
        return tex;
    }

    /// <summary>Frees the card's texture <paramref name="id"/>.</summary>
    public static void Free(uint id)
    {
        Rlgl.UnloadTexture(id);
        Touch(id);
    }

    // A pixel loop run once at the start: compiled fully at its first call rather than stepped up from slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Premultiply(byte[] rgba, Span<byte> copy)
    {
        copy.Clear();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 0) continue;
            if (a == 255)
            {
                copy[i] = rgba[i];
                copy[i + 1] = rgba[i + 1];
                copy[i + 2] = rgba[i + 2];
                copy[i + 3] = 255;
                continue;
            }

            copy[i] = (byte)((rgba[i] * a + 127) / 255);
            copy[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            copy[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            copy[i + 3] = a;
        }
    }
}

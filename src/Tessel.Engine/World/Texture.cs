namespace Tessel.Engine;

/// <summary>
/// An image in memory: RGBA pixels, row 0 at the top. Hosts upload it to the graphics card and
/// upload again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top, not premultiplied; empty once let go of (<see cref="PixelsLetGo"/>).</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>
    /// True once the window has let go of the pixels in memory after their upload: the card's copy
    /// is then the only one, the pixels cannot be read or changed, and the texture is only drawn.
    /// </summary>
    public bool PixelsLetGo { get; private set; }

    /// <summary>Drops the pixels in memory; only the window does this, once they are on the card.</summary>
    internal void LetGoOfPixels()
    {
        Pixels = [];
        PixelsLetGo = true;
    }

    /// <summary>Grows each time the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Draw with smooth (true) or nearest (false) sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Host data (the uploaded texture), owned by the host.</summary>
    public object? HostHandle { get; set; }

    /// <summary>Marks the pixels as changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Sets one pixel (x from the left, y from the top).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}

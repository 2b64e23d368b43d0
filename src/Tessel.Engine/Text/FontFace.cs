using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Tessel.Engine;

/// <summary>One loaded font file: its typeface, a shaper for it and the file it came from.</summary>
internal sealed class FontFace
{
    public FontFace(SKTypeface typeface, string source)
    {
        Typeface = typeface;
        Shaper = new SKShaper(typeface);
        Source = source;
    }

    public SKTypeface Typeface { get; }

    public SKShaper Shaper { get; }

    /// <summary>The file the face was read from.</summary>
    public string Source { get; }

    public bool Has(int codepoint) => Typeface.ContainsGlyph(codepoint);

    /// <summary>A font object at <paramref name="size"/>, set for linear (unhinted) metrics so widths scale exactly.</summary>
    public SKFont CreateFont(float size) => new(Typeface, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
    };

    public static FontFace? Load(string path, int index = 0)
    {
        try
        {
            var tf = SKTypeface.FromFile(path, index);
            return tf is null ? null : new FontFace(tf, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"font not readable: {path}: {e.Message}");
            return null;
        }
    }
}

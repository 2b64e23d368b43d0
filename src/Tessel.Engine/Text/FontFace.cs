using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Tessel.Engine;

/// <summary>
/// One font file: its typeface and a shaper for it, opened on first use so that fonts the
/// text never needs cost nothing at start.
/// </summary>
internal sealed class FontFace
{
    private readonly int _index;
    private SKTypeface? _typeface;
    private SKShaper? _shaper;
    private bool _failed;

    private FontFace(string source, int index)
    {
        Source = source;
        _index = index;
    }

    /// <summary>The file the face is read from.</summary>
    public string Source { get; }

    /// <summary>The typeface; null when the file turned out unreadable (logged once).</summary>
    public SKTypeface? Typeface
    {
        get
        {
            if (_typeface is null && !_failed)
            {
                try
                {
                    _typeface = SKTypeface.FromFile(Source, _index);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Log.Warning($"font not readable: {Source}: {e.Message}");
                }

                if (_typeface is null)
                {
                    _failed = true;
                    Log.Warning($"font not readable: {Source}");
                }
            }

            return _typeface;
        }
    }

    public SKShaper Shaper => _shaper ??= new SKShaper(Typeface ?? SKTypeface.Default);

    public bool Has(int codepoint) => Typeface?.ContainsGlyph(codepoint) ?? false;

    /// <summary>A font object at <paramref name="size"/>, set for linear (unhinted) metrics so widths scale exactly.</summary>
    public SKFont CreateFont(float size) => new(Typeface ?? SKTypeface.Default, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
    };

    /// <summary>A face over <paramref name="path"/>; null when there is no such file.</summary>
    public static FontFace? Open(string path, int index = 0) => File.Exists(path) ? new FontFace(path, index) : null;
}

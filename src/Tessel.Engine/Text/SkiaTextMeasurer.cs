namespace Tessel.Engine;

/// <summary>
/// Measures text with the real fonts and shaping, so that preferred widths and line counts are
/// the same with and without a window. Widths are linear in the size (no hinting).
/// </summary>
public sealed class SkiaTextMeasurer : ITextMeasurer
{
    private const int CacheLimit = 4096;
    private readonly object _gate = new();
    private readonly Dictionary<(string text, string font, float size, float wrap), TextMetrics> _cache = new();

    public SkiaTextMeasurer(FontRegistry fonts)
        : this(fonts, LineBreaker.System)
    {
    }

    internal SkiaTextMeasurer(FontRegistry fonts, LineBreaker breaker)
    {
        Fonts = fonts;
        Shaper = new TextShaper(fonts, breaker);
    }

    /// <summary>The fonts measured with.</summary>
    public FontRegistry Fonts { get; }

    internal TextShaper Shaper { get; }

    /// <inheritdoc />
    public TextMetrics Measure(string text, string font, float size, float wrapWidth)
    {
        lock (_gate)
        {
            var key = (text, font, size, wrapWidth);
            if (_cache.TryGetValue(key, out var m)) return m;
            if (size <= 0) return new TextMetrics(0, 0, 1);
            var lines = Shaper.BreakLines(text, font, size, wrapWidth);
            var widest = 0f;
            foreach (var line in lines) widest = Math.Max(widest, Shaper.Width(line, font, size));
            m = new TextMetrics(widest, lines.Count * Shaper.LineHeight(font, size), lines.Count);
            if (_cache.Count >= CacheLimit) _cache.Clear();
            _cache[key] = m;
            return m;
        }
    }

    /// <summary>The characters of <paramref name="text"/> that no bundled or system font has, for <paramref name="font"/>.</summary>
    public IReadOnlyList<string> MissingCharacters(string text, string font)
    {
        lock (_gate) return Shaper.MissingCharacters(text, font);
    }
}

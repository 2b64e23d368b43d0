using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;

namespace Tessel.Engine;

/// <summary>
/// Turns text into positioned glyphs: picks a face per character (family, fallbacks, system),
/// resolves right-to-left runs (Hebrew, Arabic) against the line's direction, shapes each run
/// with HarfBuzz so that joined scripts and marks come out right, and breaks lines where the
/// Unicode rules allow (<see cref="LineBreaker"/>).
/// </summary>
internal sealed class TextShaper
{
    private const int WidthCacheLimit = 8192;
    private readonly FontRegistry _fonts;
    private readonly LineBreaker _breaker;
    private readonly Dictionary<(string font, float size, string text), float> _widths = new();

    public TextShaper(FontRegistry fonts, LineBreaker breaker)
    {
        _fonts = fonts;
        _breaker = breaker;
    }

    public LineBreaker Breaker => _breaker;

    public FontRegistry Fonts => _fonts;

    /// <summary>Distance from one baseline to the next, taken from the family's own face.</summary>
    public float LineHeight(string font, float size)
    {
        var face = _fonts.Primary(font);
        if (face is null) return size * 1.2f;
        using var f = face.CreateFont(size);
        return f.Spacing;
    }

    /// <summary>Height of the family's face above the baseline.</summary>
    public float Ascent(string font, float size)
    {
        var face = _fonts.Primary(font);
        if (face is null) return size * 0.9f;
        using var f = face.CreateFont(size);
        return -f.Metrics.Ascent;
    }

    /// <summary>
    /// The lines of <paramref name="text"/>: paragraphs split at line breaks, then, when
    /// <paramref name="wrapWidth"/> is positive, filled greedily up to the last break opportunity
    /// that fits. The spaces at a break end the line and are not part of it; a word wider than
    /// the width stays whole on a line of its own.
    /// </summary>
    public List<string> BreakLines(string text, string font, float size, float wrapWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            // A paragraph that fits needs no break opportunities.
            if (wrapWidth <= 0 || Width(paragraph, font, size) <= wrapWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            var start = 0;
            var fit = -1;
            var breaks = _breaker.Opportunities(paragraph);
            for (var i = 0; i < breaks.Count; i++)
            {
                if (fit < 0 || Width(LineOf(paragraph, start, breaks[i]), font, size) <= wrapWidth)
                {
                    fit = breaks[i];
                    continue;
                }

                lines.Add(LineOf(paragraph, start, fit));
                start = fit;
                fit = breaks[i];
            }

            if (start < paragraph.Length) lines.Add(LineOf(paragraph, start, paragraph.Length));
        }

        return lines;
    }

    private static string LineOf(string paragraph, int start, int end)
    {
        while (end > start && char.IsWhiteSpace(paragraph[end - 1])) end--;
        return paragraph[start..end];
    }

    /// <summary>The width of one line of text.</summary>
    public float Width(string line, string font, float size)
    {
        var key = (font, size, line);
        if (_widths.TryGetValue(key, out var w)) return w;
        w = Shape(line, font, size).Width;
        if (_widths.Count >= WidthCacheLimit) _widths.Clear();
        _widths[key] = w;
        return w;
    }

    /// <summary>Shapes one line (no line breaks in it).</summary>
    public ShapedLine Shape(string line, string font, float size)
    {
        var primary = _fonts.Primary(font);
        if (primary is null || line.Length == 0) return new ShapedLine([], 0);
        var items = Itemize(line, font, primary);
        var runs = new List<ShapedRun>(items.Count);
        var width = 0f;
        foreach (var (start, length, face, level) in items)
        {
            var run = ShapeRun(line, start, length, face, level, size);
            runs.Add(run);
            width += run.Width;
        }

        Reorder(runs);
        return new ShapedLine(runs, width);
    }

    private static ShapedRun ShapeRun(string text, int start, int length, FontFace face, int level, float size)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        buffer.Direction = level % 2 == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        using var font = face.CreateFont(size);
        var result = face.Shaper.Shape(buffer, font);
        var glyphs = new ushort[result.Codepoints.Length];
        for (var i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)result.Codepoints[i];
        return new ShapedRun(face, glyphs, result.Points, result.Width, level);
    }

    // Splits a line into runs of one face and one embedding level (0 or 1 on a left-to-right line, 1 or 2 on a right-to-left one).
    private List<(int start, int length, FontFace face, int level)> Itemize(string line, string font, FontFace primary)
    {
        var runes = new List<(int index, int length, Rune rune)>();
        for (var i = 0; i < line.Length;)
        {
            if (!Rune.TryGetRuneAt(line, i, out var r)) r = Rune.ReplacementChar;
            var len = char.IsSurrogatePair(line, i) ? 2 : 1;
            runes.Add((i, len, r));
            i += len;
        }

        // Strong directions: +1 right to left, -1 left to right, 0 neutral.
        var strong = new int[runes.Count];
        var paragraphRtl = false;
        var decided = false;
        for (var i = 0; i < runes.Count; i++)
        {
            strong[i] = StrongDirection(runes[i].rune);
            if (!decided && strong[i] != 0)
            {
                paragraphRtl = strong[i] > 0;
                decided = true;
            }
        }

        var levels = new int[runes.Count];
        for (var i = 0; i < runes.Count; i++)
        {
            var dir = strong[i];
            if (dir == 0)
            {
                var before = 0;
                for (var j = i - 1; j >= 0 && before == 0; j--) before = strong[j];
                var after = 0;
                for (var j = i + 1; j < runes.Count && after == 0; j++) after = strong[j];
                dir = before != 0 && before == after ? before : paragraphRtl ? 1 : -1;
            }

            var rtl = dir > 0;
            levels[i] = paragraphRtl ? (rtl ? 1 : 2) : (rtl ? 1 : 0);
        }

        var items = new List<(int, int, FontFace, int)>();
        FontFace? runFace = null;
        var runStart = 0;
        var runLevel = 0;
        for (var i = 0; i < runes.Count; i++)
        {
            var (index, _, rune) = runes[i];
            var face = ChooseFace(rune, font, primary, runFace);
            if (runFace is null)
            {
                runFace = face;
                runStart = index;
                runLevel = levels[i];
            }
            else if (face != runFace || levels[i] != runLevel)
            {
                items.Add((runStart, index - runStart, runFace, runLevel));
                runFace = face;
                runStart = index;
                runLevel = levels[i];
            }
        }

        if (runFace is not null) items.Add((runStart, line.Length - runStart, runFace, runLevel));
        return items;
    }

    private FontFace ChooseFace(Rune rune, string font, FontFace primary, FontFace? current)
    {
        var cp = rune.Value;
        // Marks and joiners stay with the character they belong to; spaces stay in the run they are in.
        var cat = Rune.GetUnicodeCategory(rune);
        var clings = cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
                     || cp is 0x200C or 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F);
        if (current is not null && (clings || ((Rune.IsWhiteSpace(rune) || Rune.IsPunctuation(rune)) && current.Has(cp)))) return current;
        return _fonts.FaceFor(font, cp, primary) ?? current ?? primary;
    }

    private static int StrongDirection(Rune r)
    {
        var cp = r.Value;
        if ((cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF)
            || (cp >= 0x10800 && cp <= 0x10FFF) || (cp >= 0x1E800 && cp <= 0x1EFFF))
        {
            return Rune.IsLetter(r) || Rune.GetUnicodeCategory(r) == UnicodeCategory.OtherLetter ? 1 : 0;
        }

        return Rune.IsLetter(r) || Rune.IsDigit(r) ? -1 : 0;
    }

    // Reverses every stretch of runs at or above each level, from the highest level down to 1.
    private static void Reorder(List<ShapedRun> runs)
    {
        if (runs.Count == 0) return;
        var max = runs.Max(static r => r.Level);
        for (var level = max; level >= 1; level--)
        {
            var i = 0;
            while (i < runs.Count)
            {
                if (runs[i].Level < level) { i++; continue; }
                var j = i;
                while (j < runs.Count && runs[j].Level >= level) j++;
                runs.Reverse(i, j - i);
                i = j;
            }
        }
    }

    /// <summary>Characters of <paramref name="text"/> that no bundled or system font can draw in <paramref name="font"/>.</summary>
    public List<string> MissingCharacters(string text, string font)
    {
        var missing = new List<string>();
        foreach (var r in text.EnumerateRunes())
        {
            if (Rune.IsControl(r) || Rune.IsWhiteSpace(r)) continue;
            if (!_fonts.HasGlyph(font, r.Value)) missing.Add(r.ToString());
        }

        return missing;
    }
}

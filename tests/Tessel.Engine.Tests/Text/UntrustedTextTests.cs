/*
 * Pins what UntrustedText.Clean keeps, drops and cuts in a name, first as pairs of raw and cleaned
 * text and then by shaping. The middle tests cover the length limit, broken surrogates and input
 * made only of controls. The last test puts a cleaned name between a rank and a score and compares
 * width and glyph order with the same row in plain text, using the bundled fonts.
 */
using System.Globalization;

namespace Tessel.Engine.Tests.Text;

/// <summary>Names from outside the game cleaned before they are laid out in a row.</summary>
public sealed class UntrustedTextTests
{
    /// <summary>
    /// The limit counts text elements, not chars: the flag below is 14 chars but one element.
    /// </summary>
    private const int Max = 24;

    /// <summary>
    /// Removed controls leave no gap ("zero", U+200B, "width" gives "zerowidth"), while tabs and
    /// line breaks turn into spaces. A run of white space becomes one space, so "\r\n" gives one,
    /// and spaces at either end go, as the trailing U+0085 shows.
    /// </summary>
    [Theory]
    [InlineData("Mia", "Mia")]
    [InlineData(null, "")]
    [InlineData("\u202Eevil\u202C name", "evil name")] // right-to-left override and its pop
    [InlineData("\u202Aa\u202B\u202Db\u202C", "ab")] // embeddings and the left-to-right override
    [InlineData("a\u2066b\u2067c\u2068d\u2069", "abcd")] // isolates
    [InlineData("\u200Fx\u200E\u061C", "x")] // direction marks
    [InlineData("zero\u200Bwidth\uFEFF\u2060\u00AD", "zerowidth")]
    [InlineData("tab\tand\r\nline\u2028end\u0085", "tab and line end")]
    [InlineData("   spaced \u3000  out  ", "spaced out")]
    [InlineData("bell\u0007\u001B[31m\u009Bx", "bell[31mx")]
    [InlineData("non\uFFFFchar\uFDD0", "nonchar")]
    [InlineData("\u200Dname\u200C", "name")] // joiners with nothing to join
    [InlineData("a\u200D\u200Db", "a\u200Db")] // doubled joiners are one
    [InlineData("👨\u200D👩\u200D👧", "👨\u200D👩\u200D👧")] // a family joined by ZWJ
    [InlineData("क्\u200Dष", "क्\u200Dष")] // Devanagari half form: virama + ZWJ
    [InlineData("می\u200Cخواهم", "می\u200Cخواهم")] // Persian ZWNJ
    [InlineData("\U0001F3F4\U000E0067\U000E0062\U000E0065\U000E006E\U000E0067\U000E007F", "\U0001F3F4\U000E0067\U000E0062\U000E0065\U000E006E\U000E0067\U000E007F")] // the flag of England is spelt in tags
    [InlineData("x\U000E0067", "x")] // a tag on nothing
    [InlineData("Nguyễn Thị Minh Khai", "Nguyễn Thị Minh Khai")]
    [InlineData("Nguye\u0302\u0303n", "Nguye\u0302\u0303n")]
    [InlineData("สัปดาห์นี้", "สัปดาห์นี้")]
    [InlineData("z\u0301\u0302\u0303\u0304\u0305\u0306\u0307\u0308", "z\u0301\u0302\u0303\u0304")] // a pile of marks is cut
    [InlineData("ש\u05B8\u05C1\u05BC \u200Fשלום", "ש\u05B8\u05C1\u05BC שלום")]
    public void A_name_keeps_what_it_shows_and_loses_what_would_reorder_or_hide_the_row(string? raw, string expected)
    {
        Assert.Equal(expected, UntrustedText.Clean(raw, Max));
    }

    [Theory]
    [InlineData("a", 10_000)]
    [InlineData("👨\u200D👩\u200D👧", 10_000)]
    [InlineData("ab ", 5_000)]
    public void A_very_long_name_is_cut_to_the_limit_with_an_ellipsis(string unit, int repeat)
    {
        var raw = string.Concat(Enumerable.Repeat(unit, repeat));
        var clean = UntrustedText.Clean(raw, Max);
        var info = new StringInfo(clean);
        // The ellipsis is counted within the limit, so 23 elements of the name remain. A joined
        // family is 8 chars but a single element, and must survive or go as a whole.
        Assert.Equal(Max, info.LengthInTextElements);
        Assert.EndsWith("…", clean);
        // TrimEnd allows for a space dropped before the ellipsis. For "ab " the 23rd element is a
        // "b", so nothing is trimmed there.
        Assert.StartsWith(info.SubstringByTextElements(0, Max - 1).TrimEnd(), raw);

        for (var i = 0; i < clean.Length; i++)
        {
            // The increment inside the check steps over the low half, so the loop goes on with the
            // next character.
            if (char.IsHighSurrogate(clean[i])) Assert.True(i + 1 < clean.Length && char.IsLowSurrogate(clean[++i]), "a surrogate pair was split");
        }
    }

    [Fact]
    public void Unpaired_surrogates_are_dropped()
    {
        // A high half with no low half after it and a low half with no high half before it both
        // vanish, with no replacement character in their place.
        Assert.Equal("lone", UntrustedText.Clean(new string(['\uD800', 'l', 'o', 'n', 'e', '\uDC00']), Max));
    }

    [Fact]
    public void A_long_name_of_nothing_but_controls_is_empty()
    {
        // The limit applies to what is left after cleaning: 100,000 removed characters do not
        // bring an ellipsis.
        Assert.Equal("", UntrustedText.Clean(new string('\u202E', 100_000), Max));
    }

    [Theory]
    [InlineData(24)]
    [InlineData(1)]
    public void A_name_just_at_the_limit_is_kept_whole_and_one_past_is_cut(int max)
    {
        var exact = new string('x', max);
        Assert.Equal(exact, UntrustedText.Clean(exact, max));
        // With a limit of 1, "xy" becomes the ellipsis alone, since it takes the only place.
        var over = UntrustedText.Clean(exact + "y", max);
        Assert.Equal(max, over.Length);
        Assert.EndsWith("…", over);
    }

    [Fact]
    public void A_name_with_overrides_and_zero_widths_measures_and_orders_its_row_as_its_plain_form()
    {
        var measurer = TestFonts.Measurer();
        // Holds an override with its pop, a zero-width space and an isolate that is never closed;
        // an isolate left open would reach into the score that follows.
        const string raw = "\u202Eevil\u202C\u200B name\u2067";
        const string plainRow = "7   evil name   12 345";
        var cleanRow = $"7   {UntrustedText.Clean(raw, Max)}   12 345";
        Assert.Equal(measurer.Measure(plainRow, TestFonts.Family, 40, 0), measurer.Measure(cleanRow, TestFonts.Family, 40, 0));
        Assert.Equal(Glyphs(measurer, plainRow), Glyphs(measurer, cleanRow));
        // Even uncleaned, the controls take no room and do not turn the rank and score around.
        var rawRow = $"7   {raw}   12 345";
        Assert.Equal(measurer.Measure(plainRow, TestFonts.Family, 40, 0).Width, measurer.Measure(rawRow, TestFonts.Family, 40, 0).Width, 0.01f);
        // The raw row may hold glyphs for the controls, so those with almost no advance are left
        // out and only glyph ids are compared. Equal order shows that the override did not reverse
        // the name.
        Assert.Equal(Glyphs(measurer, plainRow).Select(static g => g.glyph), Glyphs(measurer, rawRow).Where(static g => g.advance > 0.01f).Select(static g => g.glyph));
    }

    /// <summary>
    /// Lists the glyphs in the order of the shaped runs, each with the distance to the next one.
    /// </summary>
    private static List<(ushort glyph, float advance)> Glyphs(SkiaTextMeasurer measurer, string line)
    {
        var shaped = measurer.Shaper.Shape(line, TestFonts.Family, 40);
        var glyphs = new List<(ushort, float)>();
        foreach (var run in shaped.Runs)
        {
            for (var i = 0; i < run.Glyphs.Length; i++)
            {
                // Advances come from differences of positions, and the last glyph uses the run's
                // width: positions 0, 12, 20 in a run 31 wide give 12, 8 and 11.
                var next = i + 1 < run.Positions.Length ? run.Positions[i + 1].X : run.Width;
                glyphs.Add((run.Glyphs[i], next - run.Positions[i].X));
            }
        }

        return glyphs;
    }
}

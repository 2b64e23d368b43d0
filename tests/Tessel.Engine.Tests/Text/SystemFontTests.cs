/*
 * Checks that characters missing from the bundled fonts are found in font files of the system
 * folders. One test builds a temporary folder with a single usable font, so its result does not
 * depend on the machine; the other uses the machine's own folders and skips when no font there has
 * the character. Both ask a FontRegistry for the face and a SkiaTextMeasurer for missing
 * characters and width. The second looks for a candidate with SkiaSharp directly, so a lookup that
 * fails in the registry shows as a failure and not as a skip.
 */
using SkiaSharp;

namespace Tessel.Engine.Tests.Text;

/// <summary>Characters the bundled fonts lack are drawn with the system's font files.</summary>
public sealed class SystemFontTests
{
    [Fact]
    public void A_script_the_bundled_fonts_lack_is_found_in_a_font_file_of_the_system_folders()
    {
        var folder = Directory.CreateTempSubdirectory("tessel-fonts-");
        try
        {
            File.Copy(TestFonts.File("NotoSansThai-Regular.ttf"), Path.Combine(folder.FullName, "Thai.ttf"));
            // The unusable file sits beside the good one, so the lookups below also show that it
            // does not stop the Thai font from being found.
            File.WriteAllText(Path.Combine(folder.FullName, "broken.ttf"), "not a font");
            var withSystem = new FontRegistry([folder.FullName]);
            withSystem.Register("Latin", TestFonts.File("NotoSans-Regular.ttf"));
            var without = new FontRegistry(systemFolders: null);
            without.Register("Latin", TestFonts.File("NotoSans-Regular.ttf"));

            // Each code point is reported on its own: the vowel sign is a separate entry and not
            // joined to its consonant.
            Assert.Equal(["ค", "ุ", "ณ"], new SkiaTextMeasurer(without).MissingCharacters("คุณ", "Latin"));
            Assert.Empty(new SkiaTextMeasurer(withSystem).MissingCharacters("คุณ", "Latin"));
            var primary = withSystem.Primary("Latin")!;
            Assert.Equal(Path.Combine(folder.FullName, "Thai.ttf"), withSystem.FaceFor("Latin", 'ค', primary)!.Source);
            Assert.True(new SkiaTextMeasurer(withSystem).Measure("คุณ", "Latin", 40, 0).Width > 40);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // Scripts and emoji outside the bundled fonts; which of them this machine's fonts have varies.
    [SkippableTheory]
    [InlineData("Georgian", "ქართული")]
    [InlineData("Armenian", "Հայերեն")]
    [InlineData("Devanagari", "नमस्ते")]
    [InlineData("Ethiopic", "ሰላም")]
    [InlineData("emoji", "😀")]
    [InlineData("ideograph outside the bundled subset", "鬱")]
    public void A_name_the_bundled_fonts_lack_is_drawn_with_a_system_font_where_one_has_it(string what, string name)
    {
        var bundled = TestFonts.Registry();
        var rune = name.EnumerateRunes().First().Value;
        // If the bundled fonts held this character, the test would pass without touching a system
        // font, so that case fails with a request for another sample.
        Assert.False(bundled.HasGlyph(TestFonts.Family, rune), $"the bundled fonts have {what}: pick another");
        var systemFile = SystemFontFiles().FirstOrDefault(f => Has(f, rune));
        Skip.If(systemFile is null, $"no font of this machine's font folders has {what} ({name})");

        var fonts = TestFonts.Registry(SystemFontCatalog.DefaultFolders);
        var measurer = new SkiaTextMeasurer(fonts);
        Assert.Empty(measurer.MissingCharacters(name, TestFonts.Family));
        var face = fonts.FaceFor(TestFonts.Family, rune, fonts.Primary(TestFonts.Family)!)!;
        // The second argument is the failure message, so a wrong face shows its path.
        Assert.False(face.Source.StartsWith(TestFonts.Folder, StringComparison.Ordinal), face.Source);
        Assert.True(measurer.Measure(name, TestFonts.Family, 40, 0).Width > 10);
    }

    /// <summary>
    /// Folders that do not exist are filtered out first, because enumerating a missing directory
    /// throws. The sequence is lazy, so the search stops at the first font with a match.
    /// </summary>
    private static IEnumerable<string> SystemFontFiles() =>
        SystemFontCatalog.DefaultFolders.Where(Directory.Exists)
            .SelectMany(static d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .Where(static f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

    private static bool Has(string file, int codepoint)
    {
        // A file that gives no typeface counts as lacking the character.
        using var typeface = SKTypeface.FromFile(file);
        return typeface?.ContainsGlyph(codepoint) ?? false;
    }
}

using Tessel.Engine;

namespace Tessel.Art;

/// <summary>
/// The game's bundled fonts, found in the "Fonts" folder beside the program: "Rounded" for
/// numbers and titles, "Text" for body text, each also as "… Bold"; the other scripts (Cyrillic
/// in a rounded face, Hebrew, Arabic, Thai, Japanese, Korean, Chinese) come from the fallback
/// chain, and players' names in any other script from the system's fonts.
/// </summary>
public static class GameFonts
{
    /// <summary>The family for numbers and titles.</summary>
    public const string Rounded = "Rounded";

    /// <summary>The family for body text.</summary>
    public const string Text = "Text";

    // Measuring locks the measurer, so one per process serves engines on several threads.
    private static readonly Lazy<SkiaTextMeasurer> SharedMeasurer = new(() => new SkiaTextMeasurer(CreateRegistry()));

    /// <summary>Where the font files are.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>A registry of the bundled fonts (made anew on every call).</summary>
    public static FontRegistry CreateRegistry(bool useSystemFonts = true)
    {
        var fonts = new FontRegistry(useSystemFonts);
        string F(string file) => Path.Combine(Folder, file);
        fonts.Register(Rounded, F("Quicksand-Bold.ttf"), F("Quicksand-Bold.ttf"));
        fonts.Register(Text, F("NotoSans-Regular.ttf"), F("NotoSans-Bold.ttf"));
        fonts.AddFallback(F("Comfortaa-Bold.ttf"));
        fonts.AddFallback(F("NotoSans-Regular.ttf"), F("NotoSans-Bold.ttf"));
        fonts.AddFallback(F("NotoSansHebrew-Regular.ttf"), F("NotoSansHebrew-Bold.ttf"));
        fonts.AddFallback(F("NotoSansArabic-Regular.ttf"), F("NotoSansArabic-Bold.ttf"));
        fonts.AddFallback(F("NotoSansThai-Regular.ttf"), F("NotoSansThai-Bold.ttf"));
        fonts.AddFallback(F("NotoSansCJK-Regular-Subset.otf"), F("NotoSansCJK-Bold-Subset.otf"));
        return fonts;
    }

    /// <summary>The measurer over the bundled fonts, made once per process and shared by both hosts.</summary>
    public static SkiaTextMeasurer Measurer => SharedMeasurer.Value;

    /// <summary>Makes every label and 3-D text measure and draw with the bundled fonts.</summary>
    public static void Install() => TextSystem.Measurer = Measurer;
}

namespace Tessel.Engine.Tests.Text;

/// <summary>The game's bundled fonts, registered as the game registers them, for measuring through the real shaping.</summary>
internal static class TestFonts
{
    public const string Family = "Text";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public static string File(string name) => Path.Combine(Folder, name);

    /// <summary>The body family and the script fallbacks; system fonts from <paramref name="systemFolders"/> (none when null).</summary>
    public static FontRegistry Registry(IReadOnlyList<string>? systemFolders = null)
    {
        var fonts = new FontRegistry(systemFolders);
        fonts.Register(Family, File("NotoSans-Regular.ttf"), File("NotoSans-Bold.ttf"));
        fonts.AddFallback(File("NotoSansHebrew-Regular.ttf"), File("NotoSansHebrew-Bold.ttf"));
        fonts.AddFallback(File("NotoSansArabic-Regular.ttf"), File("NotoSansArabic-Bold.ttf"));
        fonts.AddFallback(File("NotoSansThai-Regular.ttf"), File("NotoSansThai-Bold.ttf"));
        fonts.AddFallback(File("NotoSansCJK-Regular-Subset.otf"), File("NotoSansCJK-Bold-Subset.otf"));
        return fonts;
    }

    /// <summary>A measurer over the bundled fonts only, breaking lines with <paramref name="breaker"/> (the system's ICU when null).</summary>
    public static SkiaTextMeasurer Measurer(LineBreaker? breaker = null) => new(Registry(), breaker ?? LineBreaker.System);
}

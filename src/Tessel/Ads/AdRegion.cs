namespace Tessel.Ads;

/// <summary>
/// The desktop's region: the territory of the locale (<c>LC_ALL</c>, else <c>LANG</c>, as in
/// <c>de_DE.UTF-8</c>), and whether ad consent has to be asked there (the European Economic Area,
/// the United Kingdom and Switzerland).
/// </summary>
public static class AdRegion
{
    private static readonly HashSet<string> ConsentArea = new(StringComparer.Ordinal)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV",
        "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    /// <summary>The two-letter territory the locale names, upper case; null for C, POSIX or a locale without one.</summary>
    public static string? Territory(Func<string, string?> environment)
    {
        var locale = environment("LC_ALL");
        if (string.IsNullOrEmpty(locale)) locale = environment("LANG");
        if (string.IsNullOrEmpty(locale)) return null;
        var end = locale.IndexOfAny(['.', '@']);
        if (end >= 0) locale = locale[..end];
        var cut = locale.IndexOf('_');
        if (cut < 0) return null;
        var territory = locale[(cut + 1)..].ToUpperInvariant();
        return territory.Length == 2 && territory.All(char.IsAsciiLetterUpper) ? territory : null;
    }

    /// <summary>Whether consent is asked in <paramref name="territory"/>.</summary>
    public static bool AsksConsent(string territory) => ConsentArea.Contains(territory);
}

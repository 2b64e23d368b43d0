using Tessel.Engine;

namespace Tessel.Leaderboard;

/// <summary>
/// Which of the leaderboard's languages a language code or the desktop's locale means: the
/// first of LC_ALL, LC_MESSAGES and LANG that is set decides; Chinese of Taiwan or Hong Kong,
/// or written "Hant", is traditional, any other Chinese simplified.
/// </summary>
public static class LanguageChoice
{
    // ISO 639-1, two letters each.
    private const string Iso639 =
        "aa ab ae af ak am an ar as av ay az ba be bg bh bi bm bn bo br bs ca ce ch co cr cs cu cv cy da de dv dz ee el en eo es et eu " +
        "fa ff fi fj fo fr fy ga gd gl gn gu gv ha he hi ho hr ht hu hy hz ia id ie ig ii ik io is it iu ja jv ka kg ki kj kk kl km kn " +
        "ko kr ks ku kv kw ky la lb lg li ln lo lt lu lv mg mh mi mk ml mn mr ms mt my na nb nd ne ng nl nn no nr nv ny oc oj om or os " +
        "pa pi pl ps pt qu rm rn ro ru rw sa sc sd se sg si sk sl sm sn so sq sr ss st su sv sw ta te tg th ti tk tl tn to tr ts tt tw " +
        "ty ug uk ur uz ve vi vo wa wo xh yi yo za zh zu";

    private static readonly HashSet<string> Codes = new(Iso639.Split(' '), StringComparer.Ordinal);

    private static readonly ContextLocal<string?> ForcedCode = new();

    /// <summary>The code given with <c>--lang</c>, if any: it wins over the desktop's locale.</summary>
    public static string? Forced { get => ForcedCode.Value; set => ForcedCode.Value = value; }

    /// <summary>A code <c>--lang</c> accepts (ISO 639-1, or zh-Hans / zh-Hant), in its usual spelling; null if it is none.</summary>
    public static string? Normalize(string code)
    {
        var lower = code.Trim().ToLowerInvariant();
        if (lower == "zh-hans") return "zh-Hans";
        if (lower == "zh-hant") return "zh-Hant";
        return Codes.Contains(lower) ? lower : null;
    }

    /// <summary>The language of a code accepted by <see cref="Normalize"/>, or null when the leaderboard has no labels for it.</summary>
    public static Language? FromCode(string code) => code switch
    {
        "vi" => Language.Vietnamese,
        "ja" => Language.Japanese,
        "ko" => Language.Korean,
        "pt" => Language.Portuguese,
        "es" => Language.Spanish,
        "de" => Language.German,
        "ru" => Language.Russian,
        "id" or "in" => Language.Indonesian,
        "zh" or "zh-Hans" => Language.ChineseSimplified,
        "zh-Hant" => Language.ChineseTraditional,
        "fr" => Language.French,
        "th" => Language.Thai,
        "tr" => Language.Turkish,
        "it" => Language.Italian,
        "he" or "iw" => Language.Hebrew,
        "ar" => Language.Arabic,
        _ => null,
    };

    /// <summary>The desktop's locale as one of our codes ("ja", "zh-Hant", …), or null when none is set or it is C/POSIX.</summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return FromLocale(value);
        }

        return null;
    }

    /// <summary>A POSIX locale name ("zh_TW.UTF-8", "ar_SA@…") as a code, or null for C, POSIX and nonsense.</summary>
    public static string? FromLocale(string locale)
    {
        var name = locale.Split('.', '@')[0];
        if (name is "C" or "POSIX" or "") return null;
        var parts = name.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language != "zh") return language.Length == 2 && language.All(char.IsAsciiLetterLower) ? language : null;
        foreach (var part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "TW" or "HK" or "HANT":
                    return "zh-Hant";
                case "CN" or "SG" or "HANS":
                    return "zh-Hans";
            }
        }

        return "zh-Hans";
    }

    /// <summary>The language the leaderboard shows now: <c>--lang</c>, else the desktop's; null for its own texts.</summary>
    public static Language? Current() =>
        (Forced ?? FromEnvironment(Environment.GetEnvironmentVariable)) is { } code ? FromCode(code) : null;
}

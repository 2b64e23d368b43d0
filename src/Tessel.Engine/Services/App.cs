using System.Globalization;

namespace Tessel.Engine;

/// <summary>
/// App and device services of the current engine: version and identifier, the data folder, a
/// stable device identifier, the system language, opening web addresses, sharing a text and
/// quitting.
/// </summary>
public static class App
{
    private static AppState State => EngineContext.Current.App;

    /// <summary>The app's version, from the assembly that started the program.</summary>
    public static string Version { get => State.Version; set => State.Version = value; }

    /// <summary>The app's package identifier.</summary>
    public static string Identifier { get => State.Identifier; set => State.Identifier = value; }

    /// <summary>Where stored settings, the device identifier, caches and the log live.</summary>
    public static string DataFolder { get => State.DataFolder; set => State.DataFolder = value; }

    /// <summary>Opens an address on the desktop; replaceable so tests can watch it.</summary>
    public static Func<string, bool> UrlOpener { get => State.UrlOpener; set => State.UrlOpener = value; }

    /// <summary>Puts text on the clipboard; the window host sets it, headless runs only log.</summary>
    public static Action<string>? ClipboardSetter { get => State.ClipboardSetter; set => State.ClipboardSetter = value; }

    /// <summary>Set once the game asked to quit; the host ends the run.</summary>
    public static bool QuitRequested => State.QuitRequested;

    /// <summary>The addresses opened so far in this run (for the automation dump and tests).</summary>
    public static List<string> OpenedUrls => State.OpenedUrls;

    /// <summary>The texts shared so far in this run.</summary>
    public static List<string> SharedTexts => State.SharedTexts;

    /// <summary>The system language as a two-letter code ("en", "vi", …), from the environment.</summary>
    public static string SystemLanguageCode
    {
        get
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
            {
                var v = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrWhiteSpace(v) || v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) continue;
                var code = v.Split(':')[0].Split('.')[0].Split('_')[0].Split('-')[0].ToLowerInvariant();
                if (code.Length is 2 or 3) return code;
            }

            var culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            return string.IsNullOrEmpty(culture) || culture == "iv" ? "en" : culture;
        }
    }

    /// <summary>The region part of the system locale ("TW" of zh_TW), or "".</summary>
    public static string SystemRegionCode
    {
        get
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var v = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrWhiteSpace(v)) continue;
                var parts = v.Split('.')[0].Split('_', '-');
                if (parts.Length > 1) return parts[1].ToUpperInvariant();
            }

            return "";
        }
    }

    /// <summary>
    /// The device's identifier: 128 random bits in hex, made once and kept in the data folder.
    /// A damaged file is replaced by a new identifier. The file is written whole and atomically: a
    /// kill during the write leaves either no identifier or the complete one, never a torn one.
    /// </summary>
    public static string DeviceId => State.DeviceId;

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused.</summary>
    public static bool OpenUrl(string url) => State.OpenUrl(url);

    /// <summary>Shares a text: the desktop puts it on the clipboard and the log records it.</summary>
    public static void Share(string text, string subject) => State.Share(text, subject);

    /// <summary>Asks the host to end the run (after the background notification, so the game is saved).</summary>
    public static void Quit() => State.Quit();
}

using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;

namespace Tessel.Engine;

/// <summary>
/// App and device services: version and identifier, the data folder, a stable device identifier,
/// the system language, opening web addresses, sharing a text and quitting.
/// </summary>
public static class App
{
    private static string? _deviceId;

    /// <summary>The app's version, from the assembly that started the program.</summary>
    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0]
        ?? "1.0.0";

    /// <summary>The app's package identifier.</summary>
    public static string Identifier { get; set; } = "com.tessel.game";

    /// <summary>Where stored settings, the device identifier, caches and the log live.</summary>
    public static string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "tessel-unset");

    /// <summary>Opens an address on the desktop; replaceable so tests can watch it.</summary>
    public static Func<string, bool> UrlOpener { get; set; } = OpenWithDesktop;

    /// <summary>Puts text on the clipboard; the window host sets it, headless runs only log.</summary>
    public static Action<string>? ClipboardSetter { get; set; }

    /// <summary>Set once the game asked to quit; the host ends the run.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>The addresses opened so far in this run (for the automation dump and tests).</summary>
    public static List<string> OpenedUrls { get; } = new();

    /// <summary>The texts shared so far in this run.</summary>
    public static List<string> SharedTexts { get; } = new();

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
    /// A damaged file is replaced by a new identifier.
    /// </summary>
    public static string DeviceId
    {
        get
        {
            if (_deviceId is not null) return _deviceId;
            var path = Path.Combine(DataFolder, "device-id");
            try
            {
                if (File.Exists(path))
                {
                    var text = File.ReadAllText(path).Trim();
                    if (text.Length == 32 && text.All(Uri.IsHexDigit)) return _deviceId = text.ToLowerInvariant();
                    Log.Warning("device identifier file damaged; making a new identifier");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"device identifier not readable: {e.Message}");
            }

            _deviceId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            try
            {
                Directory.CreateDirectory(DataFolder);
                File.WriteAllText(path, _deviceId);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"device identifier not stored: {e.Message}");
            }

            return _deviceId;
        }
    }

    /// <summary>Opens an http or https address in the desktop's browser; anything else is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open address that is not http or https: {url}");
            return false;
        }

        OpenedUrls.Add(uri.AbsoluteUri);
        Log.Info($"open address {uri.AbsoluteUri}");
        return UrlOpener(uri.AbsoluteUri);
    }

    /// <summary>Shares a text: the desktop puts it on the clipboard and the log records it.</summary>
    public static void Share(string text, string subject)
    {
        var full = string.IsNullOrEmpty(subject) ? text : $"{subject} {text}";
        SharedTexts.Add(full);
        ClipboardSetter?.Invoke(full);
        Log.Info($"shared to clipboard: {full}");
    }

    /// <summary>Asks the host to end the run (after the background notification, so the game is saved).</summary>
    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        _deviceId = null;
        QuitRequested = false;
        OpenedUrls.Clear();
        SharedTexts.Clear();
    }

    private static bool OpenWithDesktop(string url)
    {
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open address: {e.Message}");
            return false;
        }
    }
}

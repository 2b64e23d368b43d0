using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;

namespace Tessel.Engine;

/// <summary>The app and device services of one engine; <see cref="App"/> is their door.</summary>
internal sealed class AppState
{
    private static readonly string EntryVersion =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0]
        ?? "1.0.0";

    private string? _deviceId;
    private readonly WriteHealth _deviceIdWrites = new("device identifier", "the leaderboard knows this run by a new one");

    public string Version { get; set; } = EntryVersion;

    public string Identifier { get; set; } = "com.tessel.game";

    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "tessel-unset");

    public Func<string, bool> UrlOpener { get; set; } = OpenWithDesktop;

    public Action<string>? ClipboardSetter { get; set; }

    public bool QuitRequested { get; private set; }

    public List<string> OpenedUrls { get; } = new();

    public List<string> SharedTexts { get; } = new();

    public string DeviceId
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
            AtomicFile.TryWriteAllText(path, _deviceId, _deviceIdWrites);

            return _deviceId;
        }
    }

    public bool OpenUrl(string url)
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

    public void Share(string text, string subject)
    {
        var full = string.IsNullOrEmpty(subject) ? text : $"{subject} {text}";
        SharedTexts.Add(full);
        ClipboardSetter?.Invoke(full);
        Log.Info($"shared to clipboard: {full}");
    }

    public void Quit() => QuitRequested = true;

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

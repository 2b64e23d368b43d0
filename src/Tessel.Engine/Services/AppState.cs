using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;

namespace Tessel.Engine;

/// <summary>The app and device services of one engine; <see cref="App"/> is their door.</summary>
internal sealed class AppState
{
    /// <summary>
    /// Cuts build metadata at the plus sign, so "1.4.0+abc" gives "1.4.0"; with no entry assembly
    /// or no such attribute it is "1.0.0".
    /// </summary>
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

    /// <summary>The largest <c>device-id</c> read: the game writes 32 characters, so anything past this is damaged.</summary>
    public const int MaxDeviceIdBytes = 1024;

    /// <summary>
    /// The identifier the leaderboard knows the player by, kept in <c>device-id</c>: 32 hexadecimal
    /// digits. A file that holds anything else (or a folder, a pipe, a device in its place) is
    /// set aside as <c>device-id.damaged-TIME</c> before a new identifier is made, so the old
    /// identity can still be put back by hand; one that cannot be set aside is left as it is, and
    /// the new identifier holds for this run only.
    /// </summary>
    public string DeviceId
    {
        get
        {
            if (_deviceId is not null) return _deviceId;
            var path = Path.Combine(DataFolder, "device-id");
            if (StoredFile.TryReadText(path, MaxDeviceIdBytes, out var text, out var problem))
            {
                text = text.Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return _deviceId = text.ToLowerInvariant();
                problem = "not 32 hexadecimal digits";
            }

            _deviceId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            if (problem is not null)
            {
                if (AtomicFile.SetAside(path, out var failure) is not { } aside)
                {
                    Log.Warning($"device identifier damaged ({problem}) and could not be set aside ({failure}); a new identifier holds for this run only");
                    return _deviceId;
                }

                Log.Warning($"device identifier damaged ({problem}); set aside as {Path.GetFileName(aside)}, making a new identifier");
            }

            AtomicFile.TryWriteAllText(path, _deviceId, _deviceIdWrites);

            // Returned even when storing failed; it then holds for this run only.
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

        // Recorded before the opener runs, so an address whose opening fails is still listed.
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
            // Passed as a single argument with no shell in between, so characters such as & in a
            // query are not interpreted by one.
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            // True means the helper process started, not that a page was shown.
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open address: {e.Message}");
            return false;
        }
    }
}

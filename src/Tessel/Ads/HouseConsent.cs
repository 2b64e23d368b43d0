using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>
/// The house consent module. It keeps the status and the player's answer in <c>consent.json</c>
/// in the data folder, written whole and atomically; a file that does not read is set aside and
/// the status starts unknown. Consent is required in the region's consent area, and for a test
/// device when the debug geography puts it there. Ads may be requested where consent is not
/// required, or once the player has accepted.
/// </summary>
public sealed class HouseConsent
{
    private readonly string _path;
    private readonly string? _region;
    private readonly string _deviceHash;
    private readonly WriteHealth _writes = new("consent file", "the answer holds for this run only");

    /// <summary>The dialog that shows the consent and privacy options forms; none, and the forms fail.</summary>
    public ConsentForm? form;

    public HouseConsent(string path, string? region, string deviceId)
    {
        _path = path;
        _region = region;
        _deviceHash = HashedId(deviceId);
        Read();
    }

    public ConsentStatus Status { get; private set; }

    /// <summary>The player's answer: true accepted, false declined, null not asked yet.</summary>
    public bool? Accepted { get; private set; }

    public bool CanRequestAds => Status == ConsentStatus.NotRequired || (Status == ConsentStatus.Obtained && Accepted == true);

    /// <summary>A device identifier as the test device list holds it.</summary>
    public static string HashedId(string deviceId) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(deviceId)));

    /// <summary>Works out the status for this region and device; <paramref name="done"/> gets an error text or null.</summary>
    public void Update(ConsentRequest request, Action<string?> done)
    {
        var testDevice = request.TestDeviceHashedIds.Contains(_deviceHash, StringComparer.OrdinalIgnoreCase);
        var required = testDevice && request.Geography != DebugGeography.Disabled
            ? request.Geography == DebugGeography.Eea
            : _region is not null && AdRegion.AsksConsent(_region);
        Status = !required ? ConsentStatus.NotRequired : Accepted is null ? ConsentStatus.Required : ConsentStatus.Obtained;
        Write();
        done(null);
    }

    /// <summary>Shows the consent form when consent is required and not yet given an answer.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<string?> done)
    {
        if (Status != ConsentStatus.Required)
        {
            done(null);
            return;
        }

        if (form is null)
        {
            done("no consent form in this scene");
            return;
        }

        form.Open(false, answer =>
        {
            if (answer is { } a) Answer(a);
            done(null);
        });
    }

    /// <summary>Shows the privacy options form, where the answer can be changed; closing it keeps the answer.</summary>
    public void ShowPrivacyOptionsForm(Action<string?> done)
    {
        if (form is null)
        {
            done("no privacy options form in this scene");
            return;
        }

        form.Open(true, answer =>
        {
            if (answer is { } a) Answer(a);
        });
        done(null);
    }

    /// <summary>Records the player's answer (also what <c>--consent</c> settles).</summary>
    public void Answer(bool accepted)
    {
        Accepted = accepted;
        if (Status is ConsentStatus.Required or ConsentStatus.Unknown)
        {
            Status = _region is not null && AdRegion.AsksConsent(_region) ? ConsentStatus.Obtained : ConsentStatus.NotRequired;
        }

        Write();
        Answered?.Invoke();
    }

    /// <summary>Called after every answer.</summary>
    public event Action? Answered;

    /// <summary>Forgets the stored consent.</summary>
    public void Reset()
    {
        Status = ConsentStatus.Unknown;
        Accepted = null;
        Write();
    }

    /// <summary>The largest <c>consent.json</c> read: the game writes a few dozen bytes, so anything past this is damaged.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private void Read()
    {
        // Only a regular file within the bound is read; a folder, a pipe or a device in its place
        // is set aside like bad text, so the answers written after it land in a file again.
        if (!StoredFile.TryReadText(_path, MaxFileBytes, out var text, out var problem))
        {
            if (problem is not null) SetAside(problem);
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var status = root.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String
                         && Enum.TryParse<ConsentStatus>(s.GetString(), out var named) && Enum.IsDefined(named)
                ? named
                : throw new JsonException("no consent status");
            var answer = root.TryGetProperty("accepted", out var a) ? a : default;
            Accepted = answer.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => null,
                _ => throw new JsonException("no answer"),
            };
            Status = status;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            SetAside(e.Message);
        }
    }

    private void SetAside(string problem)
    {
        var aside = AtomicFile.SetAside(_path, out var failure);
        Log.Warning($"consent file not readable ({problem}); {(aside is null ? $"not set aside ({failure})" : $"set aside as {Path.GetFileName(aside)}")}, consent is asked again");
        Status = ConsentStatus.Unknown;
        Accepted = null;
    }

    private void Write()
    {
        var text = new JsonObject { ["status"] = Status.ToString(), ["accepted"] = Accepted }.ToJsonString();
        AtomicFile.TryWriteAllText(_path, text, _writes);
    }
}

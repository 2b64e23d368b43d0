using System.Globalization;
using System.Text;

namespace Tessel.Leaderboard.Http;

/// <summary>What the service accepts from a client; each check gives the reason it refuses, or null.</summary>
internal static class RequestRules
{
    public const int MaxDeviceIdLength = 128;
    public const int MaxNameLength = 20;

    public static string? CheckDeviceId(string? deviceId)
    {
        if (string.IsNullOrEmpty(deviceId))
        {
            return "device_id is missing or empty";
        }

        if (deviceId.Length > MaxDeviceIdLength)
        {
            return $"device_id is longer than {MaxDeviceIdLength} characters";
        }

        foreach (char c in deviceId)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return "device_id may hold only letters, digits, '-' and '_'";
            }
        }

        return null;
    }

    public static string? CheckBestScore(string? text, out int score)
    {
        score = 0;
        if (string.IsNullOrEmpty(text))
        {
            return "bestscore is missing or empty";
        }

        // Digits only: no sign, spaces, decimals or exponent.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out score)
            ? null
            : $"bestscore must be a whole number from 0 to {int.MaxValue}";
    }

    /// <summary>Checks a display name; <paramref name="trimmed"/> is the name to store.</summary>
    public static string? CheckName(string? name, out string trimmed)
    {
        trimmed = name?.Trim() ?? "";
        if (trimmed.Length == 0)
        {
            return "name is missing or empty";
        }

        if (new StringInfo(trimmed).LengthInTextElements > MaxNameLength)
        {
            return $"name is longer than {MaxNameLength} characters";
        }

        foreach (var rune in trimmed.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format)
            {
                return "name holds control or format characters";
            }
        }

        return null;
    }
}

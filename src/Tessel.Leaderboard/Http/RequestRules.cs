using System.Globalization;
using System.Text;

namespace Tessel.Leaderboard.Http;

/// <summary>What the service accepts from a client; each check gives the reason it refuses, or null.</summary>
internal static class RequestRules
{
    public const int MaxDeviceIdLength = 128;
    public const int MaxNameLength = 20;
    public const int MaxMarksPerLetter = 2;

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

        if (!IsWellFormed(trimmed))
        {
            return "name is not valid text";
        }

        // Marks are counted on the composed form, where a precomposed letter carries none.
        bool visible = false;
        int marks = 0;
        foreach (var rune in trimmed.Normalize(NormalizationForm.FormC).EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format)
            {
                return "name holds control or format characters";
            }

            if (category is UnicodeCategory.PrivateUse || IsNoncharacter(rune.Value))
            {
                return "name holds private-use or noncharacter code points";
            }

            // Stacked marks spill over the lines around the name on the board.
            marks = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? marks + 1 : 0;
            if (marks > MaxMarksPerLetter)
            {
                return $"name has more than {MaxMarksPerLetter} combining marks on one letter";
            }

            visible |= !IsBlank(rune, category);
        }

        if (!visible)
        {
            return "name has no visible characters";
        }

        return null;
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            if (char.IsSurrogate(text[i]) && !char.IsSurrogatePair(text, i))
            {
                return false;
            }
        }

        return true;
    }

    // U+FDD0..U+FDEF and the last two code points of every plane are never characters.
    private static bool IsNoncharacter(int codePoint) => codePoint is >= 0xFDD0 and <= 0xFDEF || (codePoint & 0xFFFE) == 0xFFFE;

    // Letters that draw nothing: spaces, marks without a letter to sit on, the Hangul fillers,
    // the blank Braille cell and the Khmer vowels that are shown inherent.
    private static bool IsBlank(Rune rune, UnicodeCategory category) =>
        Rune.IsWhiteSpace(rune)
        || category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
        || rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x17B4 or 0x17B5;
}

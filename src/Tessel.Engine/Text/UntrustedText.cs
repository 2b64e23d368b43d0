using System.Globalization;
using System.Text;

namespace Tessel.Engine;

/// <summary>
/// Makes text from outside the game (players' names from the network) safe to lay out in a row
/// beside other text: it can neither reorder nor hide the rest of the row, nor grow without bound.
/// </summary>
public static class UntrustedText
{
    /// <summary>Combining marks kept on one character (Vietnamese, Thai and Hebrew need two or three); a pile of more is cut.</summary>
    public const int MaxMarksPerCharacter = 4;

    private const string Ellipsis = "…";

    /// <summary>
    /// <paramref name="text"/> as it may be shown: bidirectional embeddings, overrides, isolates
    /// and marks removed (a name is laid out by its own letters' directions, isolated from the row);
    /// control and invisible format characters removed, except a zero-width joiner or non-joiner
    /// between two visible characters (emoji sequences, Indic conjuncts) and the tag characters of
    /// a flag; any run of spaces, tabs and line breaks made one space, none at either end; piles of
    /// combining marks cut to <see cref="MaxMarksPerCharacter"/>; at most
    /// <paramref name="maxLength"/> characters as the reader counts them (an emoji sequence is
    /// one), the last an ellipsis when the text was cut. Null gives the empty text.
    /// </summary>
    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text) || maxLength <= 0) return "";

        // A reader's character is seldom more than a few code units: look no further than that.
        var scan = (int)Math.Min(text.Length, (long)maxLength * 16 + 16);
        if (scan < text.Length && char.IsLowSurrogate(text[scan])) scan--;

        var kept = new StringBuilder(Math.Min(scan, 256));
        var pendingSpace = false;
        var marks = 0;
        Rune? previous = null;
        for (var i = 0; i < scan;)
        {
            var status = Rune.DecodeFromUtf16(text.AsSpan(i, scan - i), out var rune, out var used);
            i += used;
            if (status != System.Buffers.OperationStatus.Done) continue;
            if (Rune.IsWhiteSpace(rune))
            {
                pendingSpace = kept.Length > 0;
                marks = 0;
                continue;
            }

            if (!Keeps(rune, previous, NextRune(text, i, scan))) continue;
            var isMark = Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
            if (isMark && ++marks > MaxMarksPerCharacter) continue;
            if (!isMark) marks = 0;
            if (pendingSpace)
            {
                kept.Append(' ');
                pendingSpace = false;
            }

            kept.Append(rune.ToString());
            previous = rune;
        }

        return Cut(kept.ToString(), maxLength, scan < text.Length);
    }

    private static bool Keeps(Rune rune, Rune? previous, Rune? next)
    {
        var cp = rune.Value;
        if (IsBidiControl(cp) || IsNoncharacter(cp)) return false;
        var category = Rune.GetUnicodeCategory(rune);
        if (category == UnicodeCategory.Control) return false;
        if (category != UnicodeCategory.Format) return true;
        if (cp is 0x200C or 0x200D) return previous is { } p && Visible(p) && next is { } n && Visible(n);
        // Tags spell a region after the black flag (the flags of England, Scotland, Wales).
        if (cp is >= 0xE0020 and <= 0xE007F) return previous is { Value: 0x1F3F4 or (>= 0xE0020 and <= 0xE007F) };
        return false;
    }

    private static bool Visible(Rune r) =>
        !Rune.IsWhiteSpace(r) && Rune.GetUnicodeCategory(r) is not (UnicodeCategory.Control or UnicodeCategory.Format);

    private static bool IsBidiControl(int cp) =>
        cp is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);

    private static bool IsNoncharacter(int cp) => cp is >= 0xFDD0 and <= 0xFDEF || (cp & 0xFFFE) == 0xFFFE;

    private static Rune? NextRune(string text, int index, int end) =>
        index < end && Rune.DecodeFromUtf16(text.AsSpan(index, end - index), out var r, out _) == System.Buffers.OperationStatus.Done ? r : null;

    private static string Cut(string text, int maxLength, bool truncated)
    {
        if (text.Length == 0) return text;
        // Offset after the first maxLength - 1 reader's characters, and whether more than maxLength follow.
        var elements = 0;
        var keep = 0;
        var i = 0;
        while (i < text.Length && elements <= maxLength)
        {
            i += StringInfo.GetNextTextElementLength(text, i);
            if (++elements <= maxLength - 1) keep = i;
        }

        if (!truncated && elements <= maxLength) return text;
        return text[..keep].TrimEnd() + Ellipsis;
    }
}

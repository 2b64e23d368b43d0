using System.Text;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// Reads the fields a request wants from a URL-encoded form body straight from its bytes, reading
/// exactly as ASP.NET Core's form reader does: a key runs to the next '=' (an '&amp;' before it is
/// part of the key), a value to the next '&amp;'; a key without '=' at the end is dropped; '+'
/// is a space and percent escapes are decoded as UTF-8, a broken escape kept as written; keys
/// match without regard to case; more than 1024 pairs or a key longer than 2048 characters make
/// the form unreadable. Only the wanted fields are turned into strings.
/// </summary>
internal static class FormBody
{
    /// <summary>The most pairs a form may hold.</summary>
    public const int MaxPairs = 1024;

    /// <summary>The longest key, in characters as written.</summary>
    public const int MaxKeyLength = 2048;

    /// <summary>
    /// Fills <paramref name="fields"/> with each of <paramref name="names"/> (null when absent):
    /// null, or why the form is refused.
    /// </summary>
    public static string? Read(ReadOnlySpan<byte> body, IReadOnlyList<string> names, Dictionary<string, string?> fields)
    {
        Span<int> seen = stackalloc int[names.Count];
        seen.Clear();
        foreach (string name in names)
        {
            fields[name] = null;
        }

        int pairs = 0;
        while (!body.IsEmpty)
        {
            int equals = body.IndexOf((byte)'=');
            var key = equals < 0 ? body : body[..equals];
            if (key.Length > MaxKeyLength && Encoding.UTF8.GetCharCount(key) > MaxKeyLength)
            {
                return "the form cannot be read";
            }

            if (equals < 0)
            {
                break;
            }

            body = body[(equals + 1)..];
            int amp = body.IndexOf((byte)'&');
            var value = amp < 0 ? body : body[..amp];
            body = amp < 0 ? default : body[(amp + 1)..];
            if (++pairs > MaxPairs)
            {
                return "the form cannot be read";
            }

            int wanted = IndexOfName(key, names);
            if (wanted >= 0 && seen[wanted]++ == 0)
            {
                fields[names[wanted]] = Decode(value);
            }
        }

        for (int i = 0; i < names.Count; i++)
        {
            if (seen[i] > 1)
            {
                return $"{names[i]} is given more than once";
            }
        }

        return null;
    }

    private static int IndexOfName(ReadOnlySpan<byte> key, IReadOnlyList<string> names)
    {
        // A plain key is compared as it stands; one with escapes is decoded first.
        string? decoded = IsPlain(key) ? null : Decode(key);
        for (int i = 0; i < names.Count; i++)
        {
            if (decoded is null
                ? Ascii.EqualsIgnoreCase(key, names[i])
                : decoded.Equals(names[i], StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsPlain(ReadOnlySpan<byte> text) =>
        Ascii.IsValid(text) && text.IndexOfAny((byte)'%', (byte)'+') < 0;

    private static string Decode(ReadOnlySpan<byte> text) =>
        IsPlain(text) ? Encoding.ASCII.GetString(text) : Uri.UnescapeDataString(Encoding.UTF8.GetString(text).Replace('+', ' '));
}

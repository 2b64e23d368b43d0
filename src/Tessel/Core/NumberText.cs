using System.Collections.Concurrent;
using System.Globalization;

namespace Tessel.Core;

/// <summary>
/// The decimal text of the scores the labels show, each made once: a count-up passes through the
/// same numbers game after game, and a label that counts every frame must not make a new string
/// every frame. Shared by every game in the process (the texts never change); numbers past
/// <see cref="Kept"/> different ones are formatted afresh.
/// </summary>
public static class NumberText
{
    /// <summary>How many different numbers' texts are kept.</summary>
    public const int Kept = 100_000;

    private static readonly ConcurrentDictionary<int, string> Texts = new();

    /// <summary><paramref name="value"/> in invariant digits, as <c>ToString</c> writes it.</summary>
    public static string Of(int value)
    {
        if (Texts.TryGetValue(value, out var text)) return text;
        text = value.ToString(CultureInfo.InvariantCulture);
        if (Texts.Count < Kept) Texts.TryAdd(value, text);
        return text;
    }
}

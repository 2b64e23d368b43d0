using System.Globalization;

namespace Tessel.Core;

/// <summary>
/// The decimal text of the scores the labels show, each made once: a count-up passes through the
/// same numbers game after game, and a label that counts every frame must not make a new string
/// every frame. Shared by every game in the process (the texts never change); numbers from 0 to
/// <see cref="Kept"/> − 1 are kept, others are formatted afresh.
/// </summary>
public static class NumberText
{
    /// <summary>How many numbers' texts are kept: 0 to this − 1.</summary>
    public const int Kept = 100_000;

    // Kept in blocks of 1024 numbers, each made when a number in it is first shown, so a game
    // holds only the blocks its scores pass through and a lookup is two array reads. Two games
    // racing on one number may each make its text; either is kept, and both are the same text.
    private const int BlockBits = 10;
    private const int BlockSize = 1 << BlockBits;
    private static readonly string?[]?[] Blocks = new string?[(Kept + BlockSize - 1) / BlockSize][];

    /// <summary><paramref name="value"/> in invariant digits, as <c>ToString</c> writes it.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Kept) return value.ToString(CultureInfo.InvariantCulture);
        var block = Volatile.Read(ref Blocks[value >> BlockBits]);
        if (block is null)
        {
            Interlocked.CompareExchange(ref Blocks[value >> BlockBits], new string?[BlockSize], null);
            block = Volatile.Read(ref Blocks[value >> BlockBits])!;
        }

        ref var slot = ref block[value & (BlockSize - 1)];
        return Volatile.Read(ref slot) ?? (slot = value.ToString(CultureInfo.InvariantCulture));
    }
}

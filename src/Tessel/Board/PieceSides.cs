using System.Numerics;

namespace Tessel.Board;

/// <summary>
/// What bounds a piece's effect on a board, from its bit pattern: its blocks, the sides of its
/// blocks that do not face another of its blocks (the board's edge counts), its blocks that touch no
/// other of its own, and the most of its blocks in one row and in one column.
/// </summary>
public readonly record struct PieceSides(int Blocks, int Sides, int Lone, int MostInRow, int MostInCol)
{
    private const ulong FirstCol = 0x0101_0101_0101_0101UL;
    private const ulong LastCol = 0x8080_8080_8080_8080UL;

    /// <summary>Two pieces' counts together (for the most in a row or column: the most both can put in one).</summary>
    public static PieceSides operator +(PieceSides a, PieceSides b) =>
        new(a.Blocks + b.Blocks, a.Sides + b.Sides, a.Lone + b.Lone, a.MostInRow + b.MostInRow, a.MostInCol + b.MostInCol);

    public static PieceSides Of(ulong mask)
    {
        var right = (mask >> 1) & ~LastCol & mask;
        var up = (mask >> 8) & mask;
        var blocks = BitOperations.PopCount(mask);
        var shared = BitOperations.PopCount(right) + BitOperations.PopCount(up);
        var touching = right | ((right << 1) & ~FirstCol) | up | (up << 8);
        int mostInRow = 0, mostInCol = 0;
        for (var i = 0; i < BoardBits.Size; i++)
        {
            mostInRow = Math.Max(mostInRow, BitOperations.PopCount(mask & (0xFFUL << (i * 8))));
            mostInCol = Math.Max(mostInCol, BitOperations.PopCount(mask & (FirstCol << i)));
        }

        return new PieceSides(blocks, 4 * blocks - 2 * shared, BitOperations.PopCount(mask & ~touching), mostInRow, mostInCol);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessel.Board;

/// <summary>
/// The 8 × 8 board as 64 bits (bit row * 8 + col set for a taken cell) and the board's rules on
/// it: placement, line clearing and what the autoplay looks at in a board. Nothing here allocates.
/// </summary>
public static class BoardBits
{
    public const int Size = 8;

    private const ulong FirstCol = 0x0101_0101_0101_0101UL;
    private const ulong LastCol = 0x8080_8080_8080_8080UL;
    private const ulong BottomRow = 0xFFUL;
    private const ulong TopRow = 0xFF00_0000_0000_0000UL;

    /// <summary>The taken cells of the grid.</summary>
    public static ulong Of(Grid grid)
    {
        var bits = 0UL;
        for (var r = 0; r < Size; r++)
        {
            for (var c = 0; c < Size; c++)
            {
                if (grid.grid[r, c] is not null) bits |= Cell(r, c);
            }
        }

        return bits;
    }

    public static ulong Cell(int row, int col) => 1UL << (row * Size + col);

    /// <summary>
    /// Takes every full row and full column off at once, as a landing does (a block where a full
    /// row crosses a full column goes once); <paramref name="lines"/> is how many lines went.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong ClearLines(ulong board, out int lines)
    {
        // Bit 8r survives when the eight bits of row r are set; bit c when the eight of column c are.
        var rows = board & (board >> 1);
        rows &= rows >> 2;
        rows &= rows >> 4;
        rows &= FirstCol;
        var cols = board & (board >> 8);
        cols &= cols >> 16;
        cols &= cols >> 32;
        cols &= BottomRow;
        lines = BitOperations.PopCount(rows) + BitOperations.PopCount(cols);
        return board & ~(rows * BottomRow | cols * FirstCol);
    }

    /// <summary>The board mirrored on its diagonal: cell (row, col) goes to (col, row), so columns become rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Transpose(ulong board)
    {
        // Three swaps of blocks across the diagonal: 4 × 4 corners, then 2 × 2 within them, then single cells.
        var t = 0x0F0F_0F0F_0000_0000UL & (board ^ (board << 28));
        board ^= t ^ (t >> 28);
        t = 0x3333_0000_3333_0000UL & (board ^ (board << 14));
        board ^= t ^ (t >> 14);
        t = 0x5500_5500_5500_5500UL & (board ^ (board << 7));
        board ^= t ^ (t >> 7);
        return board;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int EmptyCells(ulong board) => BitOperations.PopCount(~board);

    /// <summary>Empty cells closed in on all four sides by blocks or the board's edge: only a single block fills them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Holes(ulong board)
    {
        var left = ((board << 1) & ~FirstCol) | FirstCol;
        var right = ((board >> 1) & ~LastCol) | LastCol;
        var below = (board << Size) | BottomRow;
        var above = (board >> Size) | TopRow;
        return BitOperations.PopCount(~board & left & right & below & above);
    }

    /// <summary>How broken up the board is: the sides where an empty cell meets a block, inside the board.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Fragmentation(ulong board)
    {
        var across = (board ^ (board >> 1)) & ~LastCol;
        var upward = (board ^ (board >> Size)) & ~TopRow;
        return BitOperations.PopCount(across) + BitOperations.PopCount(upward);
    }
}

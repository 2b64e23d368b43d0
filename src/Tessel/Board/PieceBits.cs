namespace Tessel.Board;

/// <summary>
/// A piece as a bit pattern for quick search on a copy of the board: its cells packed at the
/// bottom-left corner (bit row * 8 + col), its height and width, and where its anchor block
/// stands in that box. <see cref="Mask"/> 0 is no piece.
/// </summary>
public readonly record struct PieceBits(ulong Mask, int Height, int Width, int AnchorRow, int AnchorCol)
{
    /// <summary>An empty slot.</summary>
    public static readonly PieceBits None = default;

    public bool IsNone => Mask == 0;

    /// <summary>The piece's cells shifted so the box's bottom-left corner is at (row, col).</summary>
    public ulong At(int row, int col) => Mask << (row * 8 + col);

    /// <summary>The blocks of a tray piece, block 0 the anchor; no blocks is no piece.</summary>
    public static PieceBits From(IReadOnlyList<CubeUnit> blocks)
    {
        if (blocks.Count == 0) return None;
        Span<(int row, int col)> cells = stackalloc (int, int)[blocks.Count];
        for (var i = 0; i < blocks.Count; i++) cells[i] = (blocks[i].indexRow, blocks[i].indexCol);
        return From(cells);
    }

    /// <summary>A piece from its cells (any origin), the first cell the anchor; larger than the board is no piece.</summary>
    public static PieceBits From(ReadOnlySpan<(int row, int col)> cells)
    {
        if (cells.Length == 0) return None;
        int minR = int.MaxValue, minC = int.MaxValue, maxR = int.MinValue, maxC = int.MinValue;
        foreach (var (r, c) in cells)
        {
            minR = Math.Min(minR, r);
            minC = Math.Min(minC, c);
            maxR = Math.Max(maxR, r);
            maxC = Math.Max(maxC, c);
        }

        if (maxR - minR >= BoardBits.Size || maxC - minC >= BoardBits.Size) return None;
        var mask = 0UL;
        foreach (var (r, c) in cells) mask |= 1UL << ((r - minR) * BoardBits.Size + c - minC);
        return new PieceBits(mask, maxR - minR + 1, maxC - minC + 1, cells[0].row - minR, cells[0].col - minC);
    }
}

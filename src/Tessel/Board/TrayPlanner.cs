using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessel.Board;

/// <summary>
/// The autoplay's choice: every order of the tray's pieces and every cell each can land on, tried
/// on a 64-bit copy of the board, the board after the whole tray scored by the lines cleared on
/// the way, its empty cells, its holes and how broken up it is. The best sequence wins; ties go to
/// the lowest slot, then the lowest row, then the lowest column, so the same board and tray always
/// give the same plan. Boards met twice in one search (two pieces landed in either order) are
/// scored once. No allocation per decision.
/// </summary>
/// <remarks>
/// The cells a piece can land on come out of a few shifts of the board at once (one per block of
/// the piece), lowest row and column first, so the search never tries a cell that is taken. Every
/// worth is a whole number: the weights are whole, and so is every count they multiply.
/// </remarks>
public sealed class TrayPlanner : ILandingPlanner
{
    /// <summary>Worth of one point of line score (10 for a line, 30 for two, …).</summary>
    public int lineWeight = 1;

    /// <summary>Worth of an empty cell in the board the tray leaves.</summary>
    public int emptyWeight = 1;

    /// <summary>Cost of a cell only a single block can fill.</summary>
    public int holeWeight = 6;

    /// <summary>Cost of a side where an empty cell meets a block.</summary>
    public int fragmentWeight = 1;

    /// <summary>Cost of a piece the sequence could not land (the game would end with it in the tray).</summary>
    public int unplacedWeight = 1000;

    private const int TraySize = 3;
    private const int AllUsed = (1 << TraySize) - 1;
    private const int MemoBits = 15;
    private const int MemoMask = (1 << MemoBits) - 1;

    /// <summary>Below every worth a board can have: no piece could land.</summary>
    private const int Nothing = int.MinValue;

    private readonly PieceBits[] _tray = new PieceBits[TraySize];

    /// <summary>For each slot, the cells where the bottom-left corner of its piece's box keeps the piece on the board.</summary>
    private readonly ulong[] _room = new ulong[TraySize];

    private readonly ulong[] _memoBoard = new ulong[1 << MemoBits];
    private readonly int[] _memoKey = new int[1 << MemoBits];
    private readonly int[] _memoValue = new int[1 << MemoBits];
    private int _generation;

    /// <inheritdoc/>
    public int Plan(ulong board, ReadOnlySpan<PieceBits> tray, Span<Landing> plan)
    {
        var used = 0;
        for (var i = 0; i < TraySize; i++)
        {
            _tray[i] = i < tray.Length ? tray[i] : PieceBits.None;
            _room[i] = Room(_tray[i]);
            if (_tray[i].IsNone) used |= 1 << i;
        }

        // A fresh generation forgets the last search's boards without clearing the table.
        _generation++;
        var n = 0;
        while (n < plan.Length && Root(board, used) is { } landing)
        {
            plan[n++] = landing;
            var piece = _tray[landing.Slot];
            board = BoardBits.ClearLines(board | piece.At(landing.Row - piece.AnchorRow, landing.Col - piece.AnchorCol), out _);
            used |= 1 << landing.Slot;
        }

        return n;
    }

    /// <summary>The board's own worth, whatever led to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Evaluate(ulong board) =>
        emptyWeight * BoardBits.EmptyCells(board) - holeWeight * BoardBits.Holes(board) - fragmentWeight * BoardBits.Fragmentation(board);

    private Landing? Root(ulong board, int used) => Best(board, used, out var landing) == Nothing ? null : landing;

    /// <summary>The best the pieces not yet used can still make of the board.</summary>
    private int Future(ulong board, int used)
    {
        var h = (int)((board * 0x9E37_79B9_7F4A_7C15UL) >> (64 - MemoBits)) ^ used;
        h &= MemoMask;
        var key = (_generation << TraySize) | used;
        if (_memoKey[h] == key && _memoBoard[h] == board) return _memoValue[h];

        var best = Best(board, used, out _);
        if (best == Nothing) best = Evaluate(board) - unplacedWeight * (TraySize - BitOperations.PopCount((uint)used));
        _memoKey[h] = key;
        _memoBoard[h] = board;
        _memoValue[h] = best;
        return best;
    }

    /// <summary>
    /// Every free piece at every cell where it fits, each followed by the best of what is left; the
    /// best value, with the landing that reaches it; <see cref="Nothing"/> when no piece fits.
    /// </summary>
    // The search runs in optimised code from its first call: a tray decision must not wait for the JIT's later tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Best(ulong board, int used, out Landing landing)
    {
        landing = default;
        var best = Nothing;
        var last = BitOperations.PopCount((uint)used) == TraySize - 1;
        for (var slot = 0; slot < TraySize; slot++)
        {
            if (Skips(slot, used)) continue;
            var mask = _tray[slot].Mask;
            var free = Fits(board, mask, _room[slot]);
            var bestHere = best;
            var bestAt = -1;
            while (free != 0)
            {
                var at = BitOperations.TrailingZeroCount(free);
                free &= free - 1;
                var after = BoardBits.ClearLines(board | (mask << at), out var lines);
                // The tray's last piece leads straight to the board's own worth.
                var value = LineValue(lines) + (last ? Evaluate(after) : Future(after, used | (1 << slot)));
                if (value <= bestHere) continue;
                bestHere = value;
                bestAt = at;
            }

            if (bestAt < 0) continue;
            best = bestHere;
            var p = _tray[slot];
            landing = new Landing(slot, (bestAt >> 3) + p.AnchorRow, (bestAt & 7) + p.AnchorCol);
        }

        return best;
    }

    /// <summary>
    /// The cells of <paramref name="room"/> where the piece's box corner can stand without meeting a
    /// block: the corner at a cell meets one when the board, shifted down by a block's place in the
    /// box, has that cell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Fits(ulong board, ulong mask, ulong room)
    {
        var met = 0UL;
        for (var m = mask; m != 0; m &= m - 1) met |= board >> BitOperations.TrailingZeroCount(m);
        return room & ~met;
    }

    /// <summary>The cells where the bottom-left corner of the piece's box keeps it on the board; none for no piece.</summary>
    private static ulong Room(PieceBits piece)
    {
        if (piece.IsNone) return 0;
        var room = 0UL;
        for (var r = 0; r + piece.Height <= BoardBits.Size; r++)
        {
            for (var c = 0; c + piece.Width <= BoardBits.Size; c++) room |= BoardBits.Cell(r, c);
        }

        return room;
    }

    /// <summary>A used slot, or one whose piece an earlier free slot already holds (it would find the same).</summary>
    private bool Skips(int slot, int used)
    {
        if ((used & (1 << slot)) != 0) return true;
        for (var k = 0; k < slot; k++)
        {
            if ((used & (1 << k)) == 0 && _tray[k].Mask == _tray[slot].Mask) return true;
        }

        return false;
    }

    private int LineValue(int lines) => lines == 0 ? 0 : lineWeight * GameDefine.GetScore(lines);
}

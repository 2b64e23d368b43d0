using System.Runtime.CompilerServices;

namespace Tessel.Board;

/// <summary>
/// The autoplay's choice: every order of the tray's pieces and every cell each can land on, tried
/// on a 64-bit copy of the board, the board after the whole tray scored by the lines cleared on
/// the way, its empty cells, its holes and how broken up it is. The best sequence wins; ties go to
/// the lowest slot, then the lowest row, then the lowest column, so the same board and tray always
/// give the same plan. Boards met twice in one search (two pieces landed in either order) are
/// scored once. No allocation per candidate.
/// </summary>
public sealed class TrayPlanner : ILandingPlanner
{
    /// <summary>Worth of one point of line score (10 for a line, 30 for two, …).</summary>
    public float lineWeight = 1f;

    /// <summary>Worth of an empty cell in the board the tray leaves.</summary>
    public float emptyWeight = 1f;

    /// <summary>Cost of a cell only a single block can fill.</summary>
    public float holeWeight = 6f;

    /// <summary>Cost of a side where an empty cell meets a block.</summary>
    public float fragmentWeight = 1f;

    /// <summary>Cost of a piece the sequence could not land (the game would end with it in the tray).</summary>
    public float unplacedWeight = 1000f;

    private const int TraySize = 3;
    private const int MemoBits = 15;
    private const int MemoMask = (1 << MemoBits) - 1;

    private readonly PieceBits[] _tray = new PieceBits[TraySize];
    private readonly ulong[] _memoBoard = new ulong[1 << MemoBits];
    private readonly int[] _memoKey = new int[1 << MemoBits];
    private readonly float[] _memoValue = new float[1 << MemoBits];
    private int _generation;

    /// <inheritdoc/>
    public int Plan(ulong board, ReadOnlySpan<PieceBits> tray, Span<Landing> plan)
    {
        var used = 0;
        for (var i = 0; i < TraySize; i++)
        {
            _tray[i] = i < tray.Length ? tray[i] : PieceBits.None;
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
    public float Evaluate(ulong board) =>
        emptyWeight * BoardBits.EmptyCells(board) - holeWeight * BoardBits.Holes(board) - fragmentWeight * BoardBits.Fragmentation(board);

    private Landing? Root(ulong board, int used) => float.IsNegativeInfinity(Best(board, used, out var landing)) ? null : landing;

    /// <summary>The best the pieces not yet used can still make of the board.</summary>
    private float Future(ulong board, int used)
    {
        const int all = (1 << TraySize) - 1;
        if (used == all) return Evaluate(board);
        var h = (int)((board * 0x9E37_79B9_7F4A_7C15UL) >> (64 - MemoBits)) ^ used;
        h &= MemoMask;
        var key = (_generation << TraySize) | used;
        if (_memoKey[h] == key && _memoBoard[h] == board) return _memoValue[h];

        var best = Best(board, used, out _);
        if (float.IsNegativeInfinity(best)) best = Evaluate(board) - unplacedWeight * (TraySize - System.Numerics.BitOperations.PopCount((uint)used));
        _memoKey[h] = key;
        _memoBoard[h] = board;
        _memoValue[h] = best;
        return best;
    }

    /// <summary>
    /// Every free piece at every cell where it fits, each followed by the best of what is left; the
    /// best value, with the landing that reaches it; −∞ when no piece fits.
    /// </summary>
    // The search runs in optimised code from its first call: a tray decision must not wait for the JIT's later tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Best(ulong board, int used, out Landing landing)
    {
        landing = default;
        var best = float.NegativeInfinity;
        var last = System.Numerics.BitOperations.PopCount((uint)used) == TraySize - 1;
        for (var slot = 0; slot < TraySize; slot++)
        {
            if (Skips(slot, used)) continue;
            var p = _tray[slot];
            for (var r = 0; r + p.Height <= BoardBits.Size; r++)
            {
                for (var c = 0; c + p.Width <= BoardBits.Size; c++)
                {
                    var cells = p.At(r, c);
                    if ((cells & board) != 0) continue;
                    var after = BoardBits.ClearLines(board | cells, out var lines);
                    // The tray's last piece leads straight to the board's own worth.
                    var value = LineValue(lines) + (last ? Evaluate(after) : Future(after, used | (1 << slot)));
                    if (value <= best) continue;
                    best = value;
                    landing = new Landing(slot, r + p.AnchorRow, c + p.AnchorCol);
                }
            }
        }

        return best;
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

    private float LineValue(int lines) => lines == 0 ? 0f : lineWeight * GameDefine.GetScore(lines);
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessel.Board;

/// <summary>
/// The autoplay's choice: every order of the tray's pieces and every cell each can land on, tried
/// on a 64-bit copy of the board, the board after the whole tray scored by the lines cleared on
/// the way, its empty cells, its holes and how broken up it is. The best sequence wins; ties go to
/// the lowest slot, then the lowest row, then the lowest column, so the same board and tray always
/// give the same plan. No allocation per decision.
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

    /// <summary>Below every worth a board can have: no piece could land.</summary>
    private const int Nothing = int.MinValue;

    private readonly PieceBits[] _tray = new PieceBits[TraySize];

    /// <summary>For each slot, the cells where the bottom-left corner of its piece's box keeps the piece on the board.</summary>
    private readonly ulong[] _room = new ulong[TraySize];

    /// <summary>For each slot and board cell (slot * 64 + cell), the box corners in its room from which its piece covers that cell.</summary>
    private readonly ulong[] _cover = new ulong[TraySize * 64];

    /// <summary>For each slot, what its piece is made of: blocks, sides of a block not against another, blocks touching no other, most blocks in one row and in one column.</summary>
    private readonly PieceSides[] _sides = new PieceSides[TraySize];

    /// <summary>Whether the weights let a board's worth be bounded from above before its cells are tried: none below zero, and a piece left over costing more than the cells it could take.</summary>
    private bool _bounded;


    /// <inheritdoc/>
    public int Plan(ulong board, ReadOnlySpan<PieceBits> tray, Span<Landing> plan)
    {
        var used = 0;
        for (var i = 0; i < TraySize; i++)
        {
            _tray[i] = i < tray.Length ? tray[i] : PieceBits.None;
            _room[i] = Room(_tray[i]);
            _sides[i] = PieceSides.Of(_tray[i].Mask);
            Cover(i);
            if (_tray[i].IsNone) used |= 1 << i;
        }

        _bounded = lineWeight >= 0 && emptyWeight >= 0 && holeWeight >= 0 && fragmentWeight >= 0 && unplacedWeight >= 64 * emptyWeight;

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

    private Landing? Root(ulong board, int used)
    {
        Best(board, used, Nothing, out var landing, out var fits);
        return fits ? landing : null;
    }

    /// <summary>
    /// The best the pieces not yet used can still make of the board; when that cannot be above
    /// <paramref name="floor"/>, any worth not above it.
    /// </summary>
    private int Future(ulong board, int used, int floor)
    {
        if (floor != Nothing && Unfilled(board, used, out var left) && Bound(board, left) <= floor) return floor;

        var best = Best(board, used, floor, out _, out var fits);
        return fits ? best : Evaluate(board) - unplacedWeight * (TraySize - BitOperations.PopCount((uint)used));
    }

    /// <summary>
    /// Whether no line of the board can be filled by the pieces not yet used, all of them together
    /// (every line has more empty cells than they have blocks across it, or up it), with what they
    /// are made of, added up. Never when a weight is below zero: the bound would not hold.
    /// </summary>
    private bool Unfilled(ulong board, int used, out PieceSides left)
    {
        left = default;
        for (var slot = 0; slot < TraySize; slot++)
        {
            if ((used & (1 << slot)) == 0) left += _sides[slot];
        }

        var empty = ~board;
        return _bounded && (FewEmpty(empty, left.MostInRow) | FewEmpty(BoardBits.Transpose(empty), left.MostInCol)) == 0;
    }

    /// <summary>
    /// Every free piece at every cell where it fits, each followed by the best of what is left: the
    /// best value above <paramref name="floor"/>, with the landing that reaches it first, or
    /// <paramref name="floor"/> itself when nothing is above it; <paramref name="fits"/> tells
    /// whether any piece fits at all. A sequence that cannot beat the best found so far (or the
    /// floor) is not followed to its end.
    /// </summary>
    // The search runs in optimised code from its first call: a tray decision must not wait for the JIT's later tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Best(ulong board, int used, int floor, out Landing landing, out bool fits)
    {
        landing = default;
        fits = false;
        var best = floor;
        var left = TraySize - BitOperations.PopCount((uint)used);
        for (var slot = 0; slot < TraySize; slot++)
        {
            if (Skips(slot, used)) continue;
            var mask = _tray[slot].Mask;
            var free = Fits(board, mask, _room[slot]);
            if (free != 0) fits = true;
            var bestHere = best;
            var bestAt = -1;
            while (free != 0)
            {
                var at = BitOperations.TrailingZeroCount(free);
                free &= free - 1;
                var after = BoardBits.ClearLines(board | (mask << at), out var lines);
                var lineValue = LineValue(lines);
                var below = bestHere == Nothing ? Nothing : bestHere - lineValue;
                // The tray's last piece leads straight to the board's own worth; the one before it to the best the last can do.
                var value = lineValue + left switch
                {
                    1 => Evaluate(after),
                    2 => Last(after, used | (1 << slot), below),
                    _ => Future(after, used | (1 << slot), below),
                };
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
    /// The best the tray's last piece can make of the board: the best of its landings, or the board
    /// with the piece left over when it fits nowhere. When that best cannot be above
    /// <paramref name="floor"/>, the answer may be any worth not above it (the caller has something
    /// at least as good already): the landings that clear nothing are then not tried one by one.
    /// The landings that fill a line are the box corners from which the piece covers every empty
    /// cell of it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Last(ulong board, int used, int floor)
    {
        var slot = BitOperations.TrailingZeroCount(~used);
        var sides = _sides[slot];
        var empty = ~board;
        // The lines the piece could fill: no more empty cells than it has blocks across (or up) them.
        var rows = FewEmpty(empty, sides.MostInRow);
        var cols = FewEmpty(BoardBits.Transpose(empty), sides.MostInCol);
        // Whether no landing that clears nothing can beat the floor (nor the piece left over, which costs more).
        var beaten = _bounded && floor != Nothing && Bound(board, sides) <= floor;
        if (beaten && (rows | cols) == 0) return floor;

        var mask = _tray[slot].Mask;
        var free = Fits(board, mask, _room[slot]);
        if (free == 0) return Evaluate(board) - unplacedWeight;

        var cover = _cover.AsSpan(slot * 64, 64);
        var clearing = 0UL;
        for (; rows != 0; rows &= rows - 1) clearing |= Covering(cover, empty & (RowCells << (BitOperations.TrailingZeroCount(rows) & ~7)), free);
        for (; cols != 0; cols &= cols - 1) clearing |= Covering(cover, empty & (ColCells << (BitOperations.TrailingZeroCount(cols) >> 3)), free);

        var best = Nothing;
        for (var at = clearing; at != 0; at &= at - 1)
        {
            var after = BoardBits.ClearLines(board | (mask << BitOperations.TrailingZeroCount(at)), out var lines);
            best = Math.Max(best, LineValue(lines) + Evaluate(after));
        }

        if (beaten) return Math.Max(best, floor);
        // None of these clears a line: the board is the board and the piece.
        for (var rest = free & ~clearing; rest != 0; rest &= rest - 1) best = Math.Max(best, Evaluate(board | (mask << BitOperations.TrailingZeroCount(rest))));
        return best;
    }

    /// <summary>
    /// One bit (the top of the row's byte) for each row of <paramref name="cells"/> with at most
    /// <paramref name="most"/> cells: the rows' counts side by side in the eight bytes, each then
    /// raised so that it crosses into its top bit when it is above the most.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong FewEmpty(ulong cells, int most)
    {
        const ulong bytes = 0x0101_0101_0101_0101UL;
        var n = cells - ((cells >> 1) & 0x5555_5555_5555_5555UL);
        n = (n & 0x3333_3333_3333_3333UL) + ((n >> 2) & 0x3333_3333_3333_3333UL);
        n = (n + (n >> 4)) & 0x0F0F_0F0F_0F0F_0F0FUL;
        return ~(n + (ulong)(0x7F - most) * bytes) & (bytes << 7);
    }

    /// <summary>The corners among <paramref name="free"/> from which the piece covers every cell of <paramref name="cells"/>.</summary>
    private static ulong Covering(ReadOnlySpan<ulong> cover, ulong cells, ulong free)
    {
        for (; cells != 0 && free != 0; cells &= cells - 1) free &= cover[BitOperations.TrailingZeroCount(cells)];
        return free;
    }

    private const ulong RowCells = 0xFFUL;
    private const ulong ColCells = 0x0101_0101_0101_0101UL;

    /// <summary>
    /// No landing of the pieces that clears nothing makes more of the board than this: they take
    /// their blocks' cells; they fill no hole but with a block that touches no other of its piece;
    /// and each side of their blocks turns at most one meeting of an empty cell and a block into two
    /// blocks.
    /// </summary>
    internal int Bound(ulong board, PieceSides piece) =>
        emptyWeight * (BoardBits.EmptyCells(board) - piece.Blocks)
        - holeWeight * Math.Max(0, BoardBits.Holes(board) - piece.Lone)
        - fragmentWeight * Math.Max(0, BoardBits.Fragmentation(board) - piece.Sides);

    /// <summary>Fills the slot's cover table from its piece and room.</summary>
    private void Cover(int slot)
    {
        var cover = _cover.AsSpan(slot * 64, 64);
        cover.Clear();
        var mask = _tray[slot].Mask;
        for (var room = _room[slot]; room != 0; room &= room - 1)
        {
            var corner = BitOperations.TrailingZeroCount(room);
            for (var m = mask; m != 0; m &= m - 1) cover[corner + BitOperations.TrailingZeroCount(m)] |= 1UL << corner;
        }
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

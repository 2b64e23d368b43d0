/*
 * Checks the planner that chooses where a tray's pieces land on the 8 by 8 board, and the bit
 * operations under it. A board is a ulong with row r, column c at bit r * 8 + c, and a Landing
 * names the cell of the piece's anchor, not of its box corner. Plan fills the caller's array and
 * returns how many landings it made; tests replay those in order with Fits, then Land, because
 * each is chosen for the board the one before leaves. ReferencePlanner supplies the expected
 * plans, and seeded generators the bulk of the boards.
 */
using Tessel.Board;

namespace Tessel.Tests.Board;

public class TrayPlannerTests
{
    /// <summary>A board from a picture: top row first, the last row given is row 0; '#' a block.</summary>
    private static ulong Board(params string[] rows)
    {
        var bits = 0UL;
        for (var i = 0; i < rows.Length; i++)
        {
            for (var c = 0; c < rows[i].Length; c++)
            {
                // In an eight-row picture i = 0 is row 7; a one-row picture is row 0 with empty
                // rows above it. Any character but '#' is an empty cell.
                if (rows[i][c] == '#') bits |= BoardBits.Cell(rows.Length - 1 - i, c);
            }
        }

        return bits;
    }

    private static PieceBits Piece(params (int row, int col)[] cells) => PieceBits.From(cells);

    /// <summary>
    /// Turns the anchor's cell into the box corner, adds the piece and takes off full lines. The OR
    /// would hide an overlap, so callers check Fits first.
    /// </summary>
    private static ulong Land(ulong board, PieceBits piece, Landing l, out int lines) =>
        BoardBits.ClearLines(board | piece.At(l.Row - piece.AnchorRow, l.Col - piece.AnchorCol), out lines);

    /// <summary>
    /// True when the whole box lies on the board and no block is under the piece. The range tests
    /// come first, so &amp;&amp; never asks piece.At for a corner off the board.
    /// </summary>
    private static bool Fits(ulong board, PieceBits piece, Landing l)
    {
        var r = l.Row - piece.AnchorRow;
        var c = l.Col - piece.AnchorCol;
        return r >= 0 && c >= 0 && r + piece.Height <= 8 && c + piece.Width <= 8 && (board & piece.At(r, c)) == 0;
    }

    /// <summary>
    /// The third case is a full column crossing a full row: 15 blocks, two lines, nothing left. In
    /// the second, two rows of seven clear nothing and keep their 14 blocks.
    /// </summary>
    [Theory]
    [InlineData(new[] { "########", "########" }, 2, 0)]
    [InlineData(new[] { "#######.", "#######." }, 0, 14)]
    [InlineData(new[] { "#.......", "#.......", "#.......", "#.......", "#.......", "#.......", "#.......", "########" }, 2, 0)]
    [InlineData(new[] { "........" }, 0, 0)]
    public void Full_rows_and_columns_go_at_once_and_a_crossing_block_goes_once(string[] rows, int lines, int left)
    {
        var after = BoardBits.ClearLines(Board(rows), out var cleared);
        Assert.Equal(lines, cleared);
        Assert.Equal(left, System.Numerics.BitOperations.PopCount(after));
    }

    /// <summary>
    /// The board's edge closes a cell but counts as no side. In the last case the holes are (1, 1),
    /// ringed by blocks, and (0, 0), closed by two edges and two blocks; the four blocks show 4 + 3
    /// + 4 + 3 = 14 sides. The single row has 2 sides at its gap and 7 above its blocks.
    /// </summary>
    [Theory]
    // board, holes, fragmentation
    [InlineData(new[] { "........" }, 0, 0)]
    [InlineData(new[] { "#.######" }, 0, 9)]
    [InlineData(new[] { "........", "........", "........", "........", "........", ".#......", "#.#.....", ".#......" }, 2, 14)]
    public void Holes_are_cells_closed_on_four_sides_and_fragmentation_counts_block_edges(string[] rows, int holes, int fragmentation)
    {
        var board = Board(rows);
        Assert.Equal(holes, BoardBits.Holes(board));
        Assert.Equal(fragmentation, BoardBits.Fragmentation(board));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 7)]
    [InlineData(7, 0)]
    [InlineData(2, 5)]
    [InlineData(6, 3)]
    [InlineData(7, 7)]
    public void The_mirrored_board_has_each_cell_at_its_column_and_row(int row, int col)
    {
        // (4, 4) lies on the diagonal and must stay put, while (2, 5) has to move to (5, 2).
        var board = BoardBits.Cell(row, col) | BoardBits.Cell(4, 4);
        Assert.Equal(BoardBits.Cell(col, row) | BoardBits.Cell(4, 4), BoardBits.Transpose(board));
    }

    /// <summary>
    /// In the first case the dot at (0, 3) completes row 0 and column 3 together, hence 2; in the
    /// third the upright bar fills column 1 of rows 0 to 3 and clears four rows.
    /// </summary>
    public static TheoryData<string[], (int, int)[], int> Clearing => new()
    {
        // board, the one piece, lines its best landing clears
        { ["...#....", "...#....", "...#....", "...#....", "...#....", "...#....", "...#....", "###.####"], [(0, 0)], 2 },
        { ["........", "........", "........", "........", "........", "........", "######..", "######.."], [(0, 0), (0, 1), (1, 0), (1, 1)], 2 },
        { ["........", "........", "........", "........", "#.######", "#.######", "#.######", "#.######"], [(0, 0), (1, 0), (2, 0), (3, 0)], 4 },
        // The gap is in the middle and the piece's anchor is its top block.
        { ["........", "........", "........", "........", "........", "........", "........", "###..###"], [(0, 0), (0, -1)], 1 },
    };

    [Theory]
    [MemberData(nameof(Clearing))]
    public void A_landing_that_clears_lines_is_taken_when_there_is_one(string[] rows, (int, int)[] cells, int lines)
    {
        var board = Board(rows);
        var piece = Piece(cells);
        var plan = new Landing[3];

        // The empty slots on either side show that the count skips them and that Slot is the index
        // in the tray, not in the plan.
        var n = new TrayPlanner().Plan(board, [PieceBits.None, piece, PieceBits.None], plan);

        Assert.Equal(1, n);
        Assert.Equal(1, plan[0].Slot);
        Assert.True(Fits(board, piece, plan[0]));
        Land(board, piece, plan[0], out var cleared);
        Assert.Equal(lines, cleared);
    }

    [Fact]
    public void A_tray_whose_clearing_piece_is_not_the_first_slot_still_clears()
    {
        // Only the square completes the two rows; the bar in slot 0 must not take its corner first.
        var board = Board("........", "........", "........", "........", "........", "........", "######..", "######..");
        PieceBits[] tray = [Piece((0, 0), (1, 0), (2, 0)), Piece((0, 0), (0, 1), (1, 0), (1, 1)), PieceBits.None];
        var plan = new Landing[3];

        var n = new TrayPlanner().Plan(board, tray, plan);

        Assert.Equal(2, n);
        // Lines are summed over the replay, since the order of the two landings is the planner's
        // to choose.
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            Assert.True(Fits(board, tray[plan[i].Slot], plan[i]));
            board = Land(board, tray[plan[i].Slot], plan[i], out var lines);
            total += lines;
        }

        Assert.Equal(2, total);
    }

    /// <summary>Seeded boards and trays of the game's sizes of piece, from empty to nearly full.</summary>
    public static IEnumerable<object[]> RandomTrays()
    {
        (int, int)[][] shapes =
        [
            [(0, 0)], [(0, 0), (0, 1)], [(0, 0), (1, 0), (2, 0)], [(0, 0), (0, 1), (1, 0)], [(0, 0), (0, 1), (0, 2), (0, 3), (0, 4)],
            [(0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2), (2, 0), (2, 1), (2, 2)], [(0, 0), (1, 0), (1, 1), (2, 1)], [(1, 1), (0, 0), (0, 1), (0, 2)],
        ];
        // The fixed seed repeats the same 40 cases; an added or moved draw changes those after it.
        var random = new Random(16);
        for (var k = 0; k < 40; k++)
        {
            // Grows from 0 to 0.78. Lines that happen to be full stay on the board.
            var fill = k / 40.0 * 0.8;
            var board = 0UL;
            for (var i = 0; i < 64; i++)
            {
                if (random.NextDouble() < fill) board |= 1UL << i;
            }

            var tray = new (int, int)[3][];
            for (var s = 0; s < 3; s++) tray[s] = random.Next(6) == 0 ? [] : shapes[random.Next(shapes.Length)];
            yield return [board, tray];
        }
    }

    [Theory]
    [MemberData(nameof(RandomTrays))]
    public void Every_landing_of_a_plan_fits_each_slot_lands_once_and_the_same_tray_gives_the_same_plan(ulong board, (int, int)[][] cells)
    {
        var tray = cells.Select(c => Piece(c)).ToArray();
        var planner = new TrayPlanner();
        var plan = new Landing[3];
        var n = planner.Plan(board, tray, plan);

        var seen = new HashSet<int>();
        var b = board;
        for (var i = 0; i < n; i++)
        {
            // Add returns false for a slot seen before, so a piece planned twice fails here.
            Assert.True(seen.Add(plan[i].Slot));
            Assert.False(tray[plan[i].Slot].IsNone);
            Assert.True(Fits(b, tray[plan[i].Slot], plan[i]), $"landing {i} ({plan[i]}) does not fit");
            b = Land(b, tray[plan[i].Slot], plan[i], out _);
        }

        // Whatever is left fits nowhere on the board the plan leaves.
        for (var s = 0; s < 3; s++)
        {
            if (seen.Contains(s) || tray[s].IsNone) continue;
            for (var r = 0; r < 8; r++)
            {
                for (var c = 0; c < 8; c++) Assert.False(Fits(b, tray[s], new Landing(s, r, c)), $"slot {s} was left out but fits at {r}, {c}");
            }
        }

        // The same search again, on a planner with another search behind it and on a fresh one.
        var again = new Landing[3];
        // The inverted board makes the planner search something else in between, so state carried
        // from one call to the next would show as a different plan.
        planner.Plan(~board, tray, new Landing[3]);
        Assert.Equal(n, planner.Plan(board, tray, again));
        Assert.Equal(plan, again);
        Assert.Equal(n, new TrayPlanner().Plan(board, tray, again));
        Assert.Equal(plan, again);
    }

    /// <summary>
    /// Cells are (row, col) with rows counted upwards, so Bar3 stands and Bar5 lies. Apart is two
    /// blocks that do not touch, in a box 3 high and 2 wide.
    /// </summary>
    private static readonly (int, int)[] Dot = [(0, 0)], Pair = [(0, 0), (0, 1)], Bar3 = [(0, 0), (1, 0), (2, 0)], Corner = [(0, 0), (0, 1), (1, 0)],
        Bar5 = [(0, 0), (0, 1), (0, 2), (0, 3), (0, 4)], Square3 = [(0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2), (2, 0), (2, 1), (2, 2)],
        Zig = [(0, 0), (1, 0), (1, 1), (2, 1)], Tee = [(1, 1), (0, 0), (0, 1), (0, 2)], Apart = [(0, 0), (2, 1)];

    /// <summary>Drawn boards (top row first) and trays where the choice is close: lines to make in either order, holes, equal pieces, a piece that cannot land.</summary>
    public static TheoryData<string[], (int, int)[][]> DrawnTrays => new()
    {
        { ["########", "######..", "#######.", "####.###", "....####", "#.######", ".......#", "###.####"], [Dot, Pair, Bar3] },
        { ["##.#####", "##.#####", "##.#####", "........", "##.#####", "##.#####", "##.#####", "##.#####"], [Bar3, Bar5, Pair] },
        { ["#.#.#.#.", ".#.#.#.#", "#.#.#.#.", ".#.#.#.#", "#.#.#.#.", ".#.#.#.#", "#.#.#.#.", ".#.#.#.#"], [Dot, Dot, Apart] },
        { ["........", "........", "........", "........", "........", "###.....", "###.....", "###....."], [Square3, Square3, Square3] },
        { ["#######.", "#######.", "#######.", "........", "........", "........", "........", "........"], [Bar3, Zig, Tee] },
        { ["########", "#.######", "########", "######.#", "########", "###.####", "########", "#######."], [Dot, Pair, Square3] },
        { ["...#####", "...#####", "...#####", "########", "########", "#####...", "#####...", "#####..."], [Square3, Corner, Square3] },
        { ["........", ".######.", ".#....#.", ".#.##.#.", ".#.##.#.", ".#....#.", ".######.", "........"], [Tee, [], Zig] },
        { ["#######.", "######..", "#####...", "####....", "###.....", "##......", "#.......", "........"], [Bar5, Corner, Apart] },
        { ["####.###", "####.###", "####.###", "####.###", "....#...", "####.###", "####.###", "####.###"], [Bar3, Bar3, Dot] },
    };

    /// <summary>
    /// Seeded boards with trays of the game's pieces: cells taken at random, from a quarter to four
    /// fifths of the board, and boards played to by landing pieces at random cells, lines cleared as
    /// they fill.
    /// </summary>
    private static IEnumerable<(string[] Rows, (int, int)[][] Tray)> SeededTrays(int count)
    {
        (int, int)[][] shapes = [Dot, Pair, Bar3, Corner, Bar5, Square3, Zig, Tee];
        var random = new Random(61);
        for (var k = 0; k < count; k++)
        {
            var board = 0UL;
            // Runs from 0 to 119 and starts again. Even k gives a random fill from 0.25 to about
            // 0.79; odd k plays up to 6 to 35 landings, since step / 4 reaches 29.
            var step = k % 120;
            if (k % 2 == 0)
            {
                var fill = 0.25 + step / 120.0 * 0.55;
                for (var i = 0; i < 64; i++)
                {
                    if (random.NextDouble() < fill) board |= 1UL << i;
                }
            }
            else
            {
                for (var landings = 6 + step / 4; landings > 0; landings--)
                {
                    var piece = Piece(shapes[random.Next(shapes.Length)]);
                    // Here i is the box corner, so the anchor's offset is added to form the
                    // landing and Fits takes it off again. A piece that fits nowhere ends this
                    // board early.
                    var fits = Enumerable.Range(0, 64).Where(i => Fits(board, piece, new Landing(0, i / 8 + piece.AnchorRow, i % 8 + piece.AnchorCol))).ToArray();
                    if (fits.Length == 0) break;
                    var at = fits[random.Next(fits.Length)];
                    board = Land(board, piece, new Landing(0, at / 8 + piece.AnchorRow, at % 8 + piece.AnchorCol), out _);
                }
            }

            // Line r shows board row 7 - r, so that Board reads back the same bits.
            var rows = Enumerable.Range(0, 8).Select(r => string.Concat(Enumerable.Range(0, 8).Select(c => (board >> ((7 - r) * 8 + c) & 1) != 0 ? '#' : '.'))).ToArray();
            var tray = new (int, int)[3][];
            for (var s = 0; s < 3; s++) tray[s] = random.Next(8) == 0 ? [] : shapes[random.Next(shapes.Length)];
            yield return (rows, tray);
        }
    }

    /// <summary>
    /// Hands the same position to ReferencePlanner as an array of cells, row first. Its result has
    /// no unused entries, which is why callers cut the plan to n.
    /// </summary>
    private static Landing[] LongSearch(string[] rows, (int, int)[][] cells)
    {
        var board = Board(rows);
        var cellsOf = new bool[8, 8];
        for (var i = 0; i < 64; i++) cellsOf[i / 8, i % 8] = (board >> i & 1) != 0;
        return ReferencePlanner.Plan(cellsOf, cells.Select(c => Piece(c)).ToArray());
    }

    /// <summary>
    /// Slots, cells and order must agree, ties included: the long search replaces its best only on
    /// a higher value, so the first in slot, row, column order stands. A planner that picks an
    /// equally good landing elsewhere fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(DrawnTrays))]
    public void The_plan_is_the_one_the_long_search_finds(string[] rows, (int, int)[][] cells)
    {
        var plan = new Landing[3];
        var n = new TrayPlanner().Plan(Board(rows), cells.Select(c => Piece(c)).ToArray(), plan);

        Assert.Equal(LongSearch(rows, cells), plan[..n]);
    }

    [Fact]
    public void On_a_thousand_seeded_trays_one_planner_plans_as_the_long_search_does()
    {
        // One planner serves all the trays, so leftovers of an earlier search would show as a
        // difference in a later one.
        var planner = new TrayPlanner();
        var plan = new Landing[3];
        var k = 0;
        foreach (var (rows, cells) in SeededTrays(1000))
        {
            var n = planner.Plan(Board(rows), cells.Select(c => Piece(c)).ToArray(), plan);
            var expected = LongSearch(rows, cells);
            Assert.True(expected.AsSpan().SequenceEqual(plan.AsSpan(0, n)),
                $"tray {k}: [{string.Join(", ", plan[..n])}] where the long search gives [{string.Join(", ", expected)}]\n{string.Join("\n", rows)}");
            k++;
        }
    }

    [Fact]
    public void No_landing_that_clears_nothing_is_worth_more_than_the_bound()
    {
        var planner = new TrayPlanner();
        foreach (var (rows, cells) in SeededTrays(300))
        {
            var board = Board(rows);
            foreach (var piece in cells.Where(c => c.Length > 0).Select(c => Piece(c)))
            {
                // Worked out once from the board and the piece's sides, before a place is known,
                // so it has to hold for each place tried below that clears no line.
                var bound = planner.Bound(board, PieceSides.Of(piece.Mask));
                for (var at = 0; at < 64; at++)
                {
                    var l = new Landing(0, at / 8 + piece.AnchorRow, at % 8 + piece.AnchorCol);
                    if (!Fits(board, piece, l)) continue;
                    var after = Land(board, piece, l, out var lines);
                    if (lines == 0) Assert.True(planner.Evaluate(after) <= bound, $"{planner.Evaluate(after)} above {bound} at {at}\n{string.Join("\n", rows)}");
                }
            }
        }
    }

    /// <summary>The game's pieces and one of two blocks apart, each for a hollow.</summary>
    public static TheoryData<(int, int)[]> Hollows => new() { Dot, Pair, Bar3, Corner, Bar5, Square3, Zig, Tee, Apart };

    [Theory]
    [MemberData(nameof(Hollows))]
    public void A_piece_landing_in_a_hollow_of_its_shape_with_blocks_all_round_reaches_the_bound((int, int)[] cells)
    {
        var piece = Piece(cells);
        // The corner at (1, 1) leaves room on each side, so the shifts by 1 and 8 reach the four
        // neighbours without running over an edge. Pair covers (1, 1) and (1, 2) and gets six
        // blocks round it; & ~hollow clears its own cells, which the shifts also hit.
        var hollow = piece.At(1, 1);
        var board = (hollow << 1 | hollow >> 1 | hollow << 8 | hollow >> 8) & ~hollow;
        var planner = new TrayPlanner();
        var best = int.MinValue;
        for (var at = 0; at < 64; at++)
        {
            var l = new Landing(0, at / 8 + piece.AnchorRow, at % 8 + piece.AnchorCol);
            if (Fits(board, piece, l)) best = Math.Max(best, planner.Evaluate(Land(board, piece, l, out _)));
        }

        // Equality shows the bound is reached, not merely respected: a looser one would still pass
        // the test above but fail here.
        Assert.Equal(planner.Bound(board, PieceSides.Of(piece.Mask)), best);
    }
}

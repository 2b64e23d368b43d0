/*
 * Checks the grid's questions about where pieces fit, which lines are full or one block short, and
 * which blocks lie open at the top, plus the emptying of the board. Each test builds a RulesWorld
 * from strings read top down, with row 0 last and rows not given left empty. The scan answers come
 * from three separate methods that must agree on the same board and piece. Methods take row before
 * column, while returned vectors hold the column in x and the row in y.
 */
using System.Numerics;

namespace Tessel.Tests.Board;

public class PlacementTests
{
    private static readonly string[] Empty = [];

    /// <summary>
    /// The third string from the top is row 5, and its gap stands at column 6.
    /// </summary>
    private static readonly string[] OneHoleAt5_6 =
    [
        "########", "########", "######.#", "########", "########", "########", "########", "########",
    ];

    /// <summary>
    /// A piece that fits nowhere gives the zero vector, which is also the answer for a fit at the
    /// origin, so callers must ask InvalidPlacePattem to tell them apart.
    /// </summary>
    public static TheoryData<string[], (int, int)[], bool, bool, Vector2> Scans => new()
    {
        // board, piece offsets, fits nowhere, fits twice or more, first anchor (x = col, y = row)
        { Empty, [(0, 0)], false, true, new Vector2(0, 0) },
        { OneHoleAt5_6, [(0, 0)], false, false, new Vector2(6, 5) },
        { OneHoleAt5_6, [(0, 0), (0, 1)], true, false, Vector2.Zero },
        // Lowest row wins over lowest column: holes at (2, 5)-(2, 6) and (3, 0)-(3, 1).
        { ["##......", "..##....", "######.."], [(0, 0), (0, 1)], false, true, new Vector2(6, 0) },
        { ["##..####", "########", "#####..#"], [(0, 0), (0, 1)], false, true, new Vector2(5, 0) },
        // A rotated piece whose anchor is its top-right block: its first place is one row and one column in.
        { Empty, [(0, 0), (0, -1), (-1, 0)], false, true, new Vector2(1, 1) },
    };

    [Theory]
    [MemberData(nameof(Scans))]
    public void Scan_finds_the_first_fitting_anchor_lowest_row_first(string[] board, (int, int)[] offsets, bool nowhere, bool moreThanOne, Vector2 first)
    {
        var w = new RulesWorld().Board(board);
        var piece = w.Piece(offsets);

        Assert.Equal(nowhere, w.Grid.InvalidPlacePattem(piece));
        // False covers both no place and exactly one place; the single-hole board shows the two
        // cases side by side.
        Assert.Equal(moreThanOne, w.Grid.ValidPlaceMoreThanOne(piece));
        Assert.Equal(first, w.Grid.PosValidPattem(piece));
    }

    /// <summary>
    /// The piece covers its anchor, the cell to the left and the cell below. At (3, 4) these are
    /// (3, 4), (3, 3) and (2, 4), which pass just beside the block at (2, 3).
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)] // the left block would stand in column -1
    [InlineData(0, 1, true)] // the lower block would stand in row -1
    [InlineData(1, 1, false)]
    [InlineData(1, 7, false)]
    [InlineData(3, 3, true)] // the lower block lands on the block at (2, 3)
    [InlineData(3, 4, false)]
    [InlineData(8, 1, true)] // the anchor itself is off the board
    public void InvalidPoint_with_negative_offsets(int row, int col, bool invalid)
    {
        var w = new RulesWorld().Board("...#....", "........", "........");
        var piece = w.Piece((0, 0), (0, -1), (-1, 0));

        Assert.Equal(invalid, w.Grid.InvalidPoint(piece, row, col));
    }

    /// <summary>
    /// Only the cells of the piece are tested, not the anchor itself, so with no cells even an
    /// anchor far off the board is accepted.
    /// </summary>
    [Fact]
    public void An_empty_piece_fits_anywhere()
    {
        var w = new RulesWorld();
        Assert.False(w.Grid.InvalidPoint([], -5, 20));
    }

    /// <summary>
    /// The given column counts as filled whether or not a block is there, so a full row passes too.
    /// Any other gap fails: "##.###.#" still lacks column 6 when column 2 is allowed.
    /// </summary>
    [Theory]
    [InlineData("########", 3, true)]
    [InlineData("###.####", 3, true)]
    [InlineData("###.####", 4, false)]
    [InlineData(".#######", 0, true)]
    [InlineData("##.###.#", 2, false)]
    public void IsRowFillWith_allows_one_gap_at_the_given_column(string row, int col, bool expected)
    {
        var w = new RulesWorld().Board(row, "........", "........");
        Assert.Equal(expected, w.Grid.IsRowFillWith(2, col));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 5, true)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 6, 7 }, 5, true)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 6, 7 }, 4, false)]
    public void IsColFillWith_allows_one_gap_at_the_given_row(int[] filledRows, int row, bool expected)
    {
        var w = new RulesWorld();
        foreach (var r in filledRows) w.Put(r, 2, 0);
        // The row allowed to be empty comes first and the column under test second, here column 2.
        Assert.Equal(expected, w.Grid.IsColFillWith(row, 2));
    }

    [Fact]
    public void IsEmptyGrid_and_SetAllBlock_return_every_block_to_the_pool()
    {
        var w = new RulesWorld().Board("#......#", "..##....");
        Assert.False(w.Grid.IsEmptyGrid());
        var pooled = w.Creater.listCube.Count;

        // Despite its name this call empties the grid: the 2 + 2 blocks go back to the pool, where
        // blocks are parked at y = -100.
        w.Grid.SetAllBlock();

        Assert.True(w.Grid.IsEmptyGrid());
        Assert.Equal(pooled + 4, w.Creater.listCube.Count);
        Assert.All(w.Creater.listCube, u => Assert.Equal(-100f, u.Transform.Position.Y));
    }

    /// <summary>
    /// A block is exposed when the cell above it is empty or it stands in the top row. In the
    /// second board (1, 2) is covered by (2, 2), while (1, 3) is open.
    /// </summary>
    public static TheoryData<string[], string[]> Exposed => new()
    {
        // board, exposed blocks ('x')
        { ["########", "########", "########", "########", "########", "########", "########", "########"], ["xxxxxxxx", "........", "........", "........", "........", "........", "........", "........"] },
        { ["........", "..#.....", "..##....", "#####..#"], ["........", "..x.....", "...x....", "xx..x..x"] },
        { ["#.......", "#.......", "#.......", "#.......", "#.......", "#.......", "#.......", "#.......", ], ["x.......", "........", "........", "........", "........", "........", "........", "........"] },
        { Empty, [] },
    };

    [Theory]
    [MemberData(nameof(Exposed))]
    public void FillLiveToSetColiderBlock_marks_blocks_with_an_open_top(string[] board, string[] exposed)
    {
        var w = new RulesWorld().Board(board);
        // Filled over the marks of a board before: every cell is written.
        var live = new bool[8, 8];
        for (var r = 0; r < 8; r++)
        for (var c = 0; c < 8; c++) live[r, c] = true;
        // The array belongs to the caller and may be reused; starting with every cell true proves
        // that unexposed cells are set to false rather than skipped.
        w.Grid.FillLiveToSetColiderBlock(live);
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                // Turns a row number into its string: with four strings row 0 is index 3, and row
                // 4 gives -1, a row above the drawing where no mark is expected.
                var i = exposed.Length - 1 - r;
                var expected = i >= 0 && exposed[i][c] == 'x';
                Assert.True(expected == live[r, c], $"cell ({r}, {c})");
            }
        }
    }

    [Fact]
    public void GetCenterOfBlocks_is_the_mean_column_at_the_row()
    {
        var w = new RulesWorld().Board("........", ".###....", "........");
        // Columns 1, 2 and 3 average 2, and the row passes through unchanged as y.
        Assert.Equal(new Vector2(2f, 1f), w.Grid.GetCenterOfBlocks(1, [1, 2, 3]));
        Assert.Equal(new Vector2(2.5f, 1f), w.Grid.GetCenterOfBlocks(1, [2, 3]));
    }
}

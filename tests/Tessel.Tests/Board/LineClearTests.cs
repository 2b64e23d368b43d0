/*
 * Checks what follows when a piece lands: the score, the lines cleared, the pop-up, the timed
 * bursts and the return of blocks to the pool, as well as the preview shown beforehand. Boards are
 * written as strings from the top down, so the last string is row 0, and pieces are (row, column)
 * offsets from an anchor. Land updates grid and score at once, while the bursts follow over later
 * frames, so tests count blocks straight after Land and run the host before they look at bursts.
 * Positions in events are vectors with x as column and y as row.
 */
using System.Numerics;
using Tessel.Board;
using Tessel.Engine;

namespace Tessel.Tests.Board;

public class LineClearTests
{
    /// <summary>
    /// Eight lines and negative counts share the score of 1000, so a caller must not pass a
    /// negative count expecting zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 100)]
    [InlineData(5, 150)]
    [InlineData(6, 250)]
    [InlineData(7, 500)]
    [InlineData(8, 1000)]
    [InlineData(-1, 1000)]
    [InlineData(int.MinValue, 1000)]
    public void Line_score_table(int lines, int score) => Assert.Equal(score, GameDefine.GetScore(lines));

    /// <summary>
    /// The gain is one point per placed cell plus the line score: two cells that complete two lines
    /// give 2 + 30 = 32.
    /// </summary>
    public static TheoryData<string[], (int, int)[], int, int, int, int> Placements => new()
    {
        // board, piece, anchor row, anchor col, lines, score gained
        { ["........", "........", "........", "........"], [(0, 0), (0, 1)], 0, 0, 0, 2 },
        { ["...#....", "...#....", "...#....", "...#....", "...#....", "...#....", "...#....", "###.####"], [(0, 0)], 0, 3, 2, 31 },
        // A row and a column that cross at an old block, completed by two separate cells.
        { ["..#.....", "..#.....", "......##", "..#.....", "######.#", "..#.....", "..#.....", "..#....."], [(0, 0), (2, -4)], 3, 6, 2, 32 },
        { ["#######.", "#######."], [(0, 0)], 2, 0, 0, 1 },
        { ["........", "........", "........", "........", "........", "........", "#######.", "#######."], [(0, 0), (1, 0)], 0, 7, 2, 32 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Full_columns_then_rows_clear_and_every_cleared_block_bursts_once(string[] board, (int, int)[] offsets, int row, int col, int lines, int gained)
    {
        var w = new RulesWorld().Board(board);
        var bursts = new List<Vector2>();
        var popUps = new List<(int score, int lines)>();
        w.Events.BlockBurst += b => bursts.Add(b.position);
        w.Events.LinesCleared += l => popUps.Add((l.lineScore, l.lineCount));
        var before = CountBlocks(w);
        var isCollect = false;

        var placed = w.Land(w.Piece(offsets), row, col, 1, 0.05f, ref isCollect);
        // Blocks leave the grid during Land, before their bursts. In the crossing case 8 + 8 cells
        // share one, so 15 blocks go, not 16.
        var cleared = before + placed.Count - CountBlocks(w);
        w.Host.Seconds(1.0);

        Assert.Equal(lines > 0, isCollect);
        Assert.Equal(gained, w.Score.Score);
        Assert.Equal(cleared, bursts.Count);
        // A block lying in both a full row and a full column must not burst twice; distinct
        // positions prove it.
        Assert.Equal(cleared, bursts.Distinct().Count());
        // However many lines go, one event carries them together, and its score leaves out the
        // points for the placed cells.
        Assert.Equal(lines > 0 ? [(GameDefine.GetScore(lines), lines)] : [], popUps);
    }

    /// <summary>
    /// The flag is only ever raised for a clear, not lowered, so a caller that wants a fresh answer
    /// must reset it before landing a piece.
    /// </summary>
    [Fact]
    public void A_placement_that_clears_nothing_leaves_isCollect_as_it_was()
    {
        var w = new RulesWorld();
        var isCollect = true;
        w.Land(w.Piece((0, 0)), 4, 4, 0, 0f, ref isCollect);
        Assert.True(isCollect);
        Assert.Equal(1, w.Score.Score);
    }

    [Fact]
    public void The_pop_up_stands_at_the_mean_of_the_placed_cells_in_cleared_lines_in_the_placed_skin()
    {
        var w = new RulesWorld().Board("........", "........", "######..");
        Vector2? center = null;
        var skin = -1;
        w.Events.LinesCleared += l => (center, skin) = (l.center, l.skin);
        var isCollect = false;

        w.Land(w.Piece((0, 0), (0, 1), (1, 0)), 0, 6, 4, 0f, ref isCollect);

        // Row 0 is completed by the cells in columns 6 and 7, whose mean is 6.5. The third cell,
        // at row 1, is in no cleared line and does not pull the centre upwards.
        Assert.Equal(new Vector2(6.5f, 0f), center);
        Assert.Equal(4, skin);
    }

    /// <summary>
    /// A step is the distance to the nearest placed cell: with blocks placed at rows 3 and 4, row 0
    /// is 3 steps from row 3 and row 7 is 3 steps from row 4.
    /// </summary>
    public static TheoryData<string[], (int, int)[], int, int, int[]> Waves => new()
    {
        // board, piece, anchor row, anchor col, the distance in steps at which each cell of the line bursts
        // A row cleared from column 5: the new block first, then outwards both ways one step apart.
        { ["#####.##"], [(0, 0)], 0, 5, [5, 4, 3, 2, 1, 0, 1, 2] },
        // A column cleared by a vertical pair at rows 3 and 4.
        { ["#", "#", "#", ".", ".", "#", "#", "#"], [(0, 0), (1, 0)], 3, 0, [3, 2, 1, 0, 0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void Bursts_spread_outwards_from_the_placed_piece(string[] board, (int, int)[] offsets, int row, int col, int[] steps)
    {
        var w = new RulesWorld().Board(board);
        w.Grid.waitDelete = 0.1f;
        w.Grid.waitPerUnit = 0.05f;
        var burstAt = new Dictionary<Vector2, long>();
        w.Events.BlockBurst += b => burstAt[b.position] = Time.FrameCount;
        var isCollect = false;
        var horizontal = board.Length == 1;

        w.Land(w.Piece(offsets), row, col, 2, 0.05f, ref isCollect);
        // Land runs no frames, so the count read here is still the frame of the landing.
        var start = Time.FrameCount;
        w.Host.Seconds(1.0);

        var first = start + 9; // waitDelete + timeWait = 0.15 s = 9 frames
        for (var k = 0; k < 8; k++)
        {
            var cell = horizontal ? new Vector2(k, 0) : new Vector2(0, k);
            // One step is 0.05 s, or 3 frames. In the row case column 0 is 5 steps away and bursts
            // 9 + 15 = 24 frames after the landing, well within the second that was run.
            Assert.Equal(first + 3 * steps[k], burstAt[cell]);
        }
    }

    [Fact]
    public void Burst_blocks_return_to_the_pool_unturned_at_scale_zero()
    {
        var w = new RulesWorld().Board("#######.");
        var isCollect = false;
        w.Land(w.Piece((0, 0)), 0, 7, 0, 0f, ref isCollect);
        // Read after Land, when the placed block has already left the pool, and before any frame
        // lets the cleared ones return; the 8 are the 7 old blocks and the new one.
        var pooled = w.Creater.listCube.Count;

        w.Host.Seconds(2.0);

        Assert.Equal(pooled + 8, w.Creater.listCube.Count);
        // Returned blocks are added at the end of the list, so the last 8 are the ones that burst.
        Assert.All(w.Creater.listCube.TakeLast(8), u =>
        {
            Assert.Equal(0f, u.Transform.LocalRotationZ);
            Assert.Equal(0f, u.Transform.LocalScale.X);
            Assert.Equal(-100f, u.Transform.Position.Y);
        });
    }

    /// <summary>
    /// Gaps stay gaps in the preview, as the piece is not yet placed. In the last case row 1 has a
    /// second gap at column 4, so only row 0 is repainted.
    /// </summary>
    public static TheoryData<string[], (int, int)[], int, int, string[]> Previews => new()
    {
        // board (skins), piece, anchor, the board as shown by the preview in skin 9 ('9' = repainted)
        {
            ["..1.....", "..2.....", "......34", "..3.....", "012345.5", "..4.....", "..5.....", "..0....."],
            [(0, 0), (2, -4)], 3, 6,
            ["..9.....", "..9.....", "......34", "..9.....", "999999.9", "..9.....", "..9.....", "..9....."]
        },
        {
            ["........", "1234512.", "5432101."],
            [(0, 0), (1, 0)], 0, 7,
            ["........", "9999999.", "9999999."]
        },
        {
            ["........", "1234.12.", "5432101."],
            [(0, 0), (1, 0)], 0, 7,
            ["........", "1234.12.", "9999999."]
        },
    };

    [Theory]
    [MemberData(nameof(Previews))]
    public void Fill_preview_repaints_completed_lines_and_ClearLight_restores_every_skin(string[] board, (int, int)[] offsets, int row, int col, string[] shown)
    {
        var w = new RulesWorld().Board(board);
        var before = w.Picture();
        // Skin 9 appears on none of the boards, so a 9 in the picture can only come from the
        // preview.
        var preview = new SpriteData(null, 9);
        var piece = w.Piece(offsets);

        w.Grid.CheckGridFillTest(piece, row, col, preview, 1f);

        Assert.Equal(RulesWorld.Full(shown), w.Picture());
        // The block where a completed row and column cross, (3, 2) in the first case, must be
        // listed once, not once per line.
        Assert.Equal(w.Grid.listLight.Count, w.Grid.listLight.Select(f => (f.cubeRow, f.cubeCol)).Distinct().Count());

        w.Grid.ClearLight();

        Assert.Equal(before, w.Picture());
        Assert.Empty(w.Grid.listLight);
    }

    [Fact]
    public void Clearing_while_the_preview_shows_bursts_the_repainted_blocks_without_repainting_them()
    {
        var w = new RulesWorld().Board("1234512.");
        var ids = new List<int>();
        w.Events.BlockBurst += b => ids.Add(b.skin);
        var piece = w.Piece((0, 0));
        w.Grid.CheckGridFillTest(piece, 0, 7, w.Control.colorControl.GetSpriteData(3), 1f);
        var isCollect = false;

        w.Land(piece, 0, 7, 3, 0f, ref isCollect);
        w.Host.Seconds(1.0);

        Assert.Empty(w.Grid.listLight);
        // Had the preview been undone first, the old skins 1, 2, 3, 4, 5, 1, 2 would show up here
        // instead of eight times 3.
        Assert.Equal(Enumerable.Repeat(3, 8), ids);
    }

    [Fact]
    public void DeleteSomeBlock_takes_seventy_percent_of_the_blocks_off()
    {
        var w = new RulesWorld().Board("########", "###.....");
        var bursts = 0;
        w.Events.BlockBurst += _ => bursts++;

        w.Grid.DeleteSomeBlock();
        w.Host.Seconds(1.0);

        // Seventy percent of 11 blocks is 7.7, rounded down to 7, which leaves 4.
        Assert.Equal(11 - 7, CountBlocks(w));
        Assert.Equal(7, bursts);
    }

    /// <summary>
    /// An empty cell is null; Cast lets LINQ walk the whole grid as one sequence.
    /// </summary>
    private static int CountBlocks(RulesWorld w) => w.Grid.grid.Cast<CubeUnit?>().Count(u => u is not null);
}

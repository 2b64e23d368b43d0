/*
 * Checks how shapes are stored, turned and built into blocks, and what the shape asset must
 * contain. A shape is a grid of 25 flags, which the creater turns into row and column offsets;
 * Create then takes blocks from a pool and places them by those offsets. Tests of the creater run
 * in a small rules world or on a bare host, while those of the asset read the table directly.
 */
using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Pieces;
using Tessel.Scenes;

namespace Tessel.Tests.Pieces;

public class ShapeTests
{
    /// <summary>
    /// The offset (1, 2) gives a different result for each of the codes 0 to 7, so no two can be
    /// confused. Code 1 takes (r, c) to (-c, r), and codes 2 and 3 repeat that turn. Code 4 mirrors
    /// the column, and 5 to 7 turn the mirrored offset further. Codes outside 0..7 leave the offset
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(1, -2, 1)]
    [InlineData(2, -1, -2)]
    [InlineData(3, 2, -1)]
    [InlineData(4, 1, -2)]
    [InlineData(5, 2, 1)]
    [InlineData(6, -1, 2)]
    [InlineData(7, -2, -1)]
    [InlineData(8, 1, 2)]
    [InlineData(-1, 1, 2)]
    public void Orientation_table_on_offsets_1_2(int code, int row, int col)
    {
        var w = new RulesWorld();
        var unit = w.Creater.GetCube();
        unit.indexRow = 1;
        unit.indexCol = 2;

        unit.RotateUnit(code);

        Assert.Equal((row, col), (unit.indexRow, unit.indexCol));
    }

    [Fact]
    public void Grid_elements_read_bottom_row_first_in_rows_of_five()
    {
        // The host is made only for its effect on the engine's shared state, which the objects
        // below are created in.
        _ = new HeadlessHost();
        var grid = new bool[25];
        grid[0] = true;
        grid[7] = true;
        // Element 7 is row 7 / 5 = 1, column 7 % 5 = 2. The second entry has the same type and an
        // empty grid: the first one must win, or the shape would have no cells.
        var table = new PattemTableObj { listPattemsInfor = [new PattemInfor(Types.New1, grid), new PattemInfor(Types.New1, new bool[25])] };
        var creater = new Template("creater", () =>
        {
            var go = new GameObject("creater");
            go.AddComponent<PattemCreater>().pattemDataSave = table;
            return go;
        }).Instantiate().GetComponent<PattemCreater>()!;

        Assert.Equal([new Vec2(0, 0), new Vec2(1, 2)], creater.dataInfor[Types.New1]);
    }

    /// <summary>
    /// The last argument is both the spacing and the scale of the blocks: at 0.5 a block in column
    /// 2 lies at x = 2 + 2 * 0.5 = 3.
    /// </summary>
    [Fact]
    public void Create_builds_the_shape_in_one_skin_with_its_bottom_left_cell_at_pos()
    {
        var w = new RulesWorld();
        var piece = w.Creater.Create(Types.L1, new Vector2(2f, -3f), 0.5f);

        Assert.Equal(5, piece.Count);
        Assert.Single(piece.Select(u => u.GetSpriteID).Distinct());
        Assert.Equal((0, 0), (piece[0].indexRow, piece[0].indexCol));
        Assert.Equal(new Vector3(2f, -3f, 0f), piece[0].Transform.Position);
        Assert.All(piece, u =>
        {
            Assert.Equal(Types.L1, u.thisType);
            Assert.Equal(new Vector3(2f + u.indexCol * 0.5f, -3f + u.indexRow * 0.5f, 0f), u.Transform.Position);
            Assert.Equal(new Vector3(0.5f), u.Transform.LocalScale);
        });
    }

    /// <summary>
    /// The pool is a stack. A returned block is parked at y = -100 on the free layer, and whatever
    /// alpha it had must be back at 1 when it is handed out again.
    /// </summary>
    [Fact]
    public void The_pool_hands_out_the_last_returned_block_first_at_full_alpha()
    {
        var w = new RulesWorld();
        Assert.Empty(w.Creater.listCube);
        var a = w.Creater.GetCube();
        var b = w.Creater.GetCube();
        Assert.NotSame(a, b);
        a.SetAlpha(0.4f);
        b.SetAlpha(0.4f);
        b.SetLayer(GameDefine.selectingLayer);

        w.Creater.SetCube(a);
        w.Creater.SetCube(b);

        Assert.Equal(new Vector3(0f, -100f, 0f), b.Transform.Position);
        Assert.Equal(GameDefine.freeLayer, b.render.SortingOrder);
        Assert.Same(b, w.Creater.GetCube());
        Assert.Same(a, w.Creater.GetCube());
        Assert.Equal(1f, a.render.Color.A);
        Assert.Equal(1f, b.render.Color.A);
    }

    /// <summary>
    /// The match is exact, case included, and a text that names no type gives O0 instead of an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("New3", Types.New3)]
    [InlineData("Z0", Types.Z0)]
    [InlineData("new3", Types.O0)]
    [InlineData("", Types.O0)]
    [InlineData("O9", Types.O0)]
    public void GetTypeFromString(string text, Types type) => Assert.Equal(type, new RulesWorld().Creater.GetTypeFromString(text));

    [Fact]
    public void The_shape_asset_lists_every_type_once_within_five_by_five_and_nine_blocks()
    {
        var table = PattemTable.Create();
        Assert.Equal(Enum.GetValues<Types>(), table.listPattemsInfor.Select(i => i.type).Order());
        Assert.All(table.listPattemsInfor, i =>
        {
            Assert.Equal(25, i.grid.Length);
            Assert.InRange(i.grid.Count(b => b), 1, 9);
        });
        // A weight belongs to the shape at the same index, so the two arrays must have equal
        // length.
        Assert.All(table.levelData, l => Assert.Equal(table.listPattemsInfor.Length, l.weight.Length));
        Assert.Equal(7, table.levelData.Length);
        // Levels are looked up by these deal count limits, so they must be listed in rising order.
        Assert.Equal(table.levelData.Select(l => l.Count).Order(), table.levelData.Select(l => l.Count));
    }

    public static TheoryData<Types, string[]> FixedShapes => new()
    {
        // The tutorial's pieces and the rare large square, drawn top row first.
        { Types.O1, ["##", "##"] },
        { Types.I1, ["###"] },
        { Types.O2, ["###", "###", "###"] },
        { Types.O0, ["#"] },
    };

    /// <summary>
    /// ToGrid turns the picture into the same 25 flags that the asset stores, so position in the
    /// grid is compared as well as form.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixedShapes))]
    public void Shapes_the_game_relies_on(Types type, string[] picture)
    {
        var table = PattemTable.Create();
        Assert.Equal(PattemTable.ToGrid(picture), table.listPattemsInfor.Single(i => i.type == type).grid);
    }

    [Fact]
    public void The_easy_types_are_small_and_the_large_square_stays_rare()
    {
        var table = PattemTable.Create();
        int Blocks(Types t) => table.listPattemsInfor.Single(i => i.type == t).grid.Count(b => b);
        Assert.All(new[] { Types.I0, Types.L0, Types.O1, Types.O0 }, t => Assert.InRange(Blocks(t), 1, 4));
        var o2 = Array.FindIndex(table.listPattemsInfor, i => i.type == Types.O2);
        // O2 must stay below a sixteenth of each level's total weight: with a total of 160 its
        // weight may be at most 9.
        Assert.All(table.levelData, l => Assert.True(l.weight[o2] * 16 < l.weight.Sum(), $"{l.level}: O2 too common"));
    }
}

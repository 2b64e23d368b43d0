/*
 * Checks the bars that w.Bars lays along the open tops of the board's blocks and over the tray's
 * runs. Each test fills a RulesWorld, calls SetColiderBlocks or SetColider, then reads
 * listBlockIndex for the bars in use and listColiderDisable for the idle ones. Board and tray draw
 * on the same idle pool, so a bar can pass from one to the other and change its layer.
 */
using System.Numerics;
using Tessel.Engine;
using Tessel.Play;

namespace Tessel.Tests.Play;

public class ColiderTests
{
    /// <summary>
    /// The last string is row 0. With "##......" under ".#......", column 0 of row 0 is open and
    /// gives (0, 0.5, 1), while column 1 is covered, so its bar lies on row 1 at (1, 1.5, 1).
    /// </summary>
    public static TheoryData<string[], (float x, float y, float width)[]> Boards => new()
    {
        // board; bars as (centre x, height, width), board bars stand half a cell above the run
        { [], [] },
        { ["########"], [(3.5f, 0.5f, 8f)] },
        { ["#.#....."], [(0f, 0.5f, 1f), (2f, 0.5f, 1f)] },
        { [".#......", "##......"], [(0f, 0.5f, 1f), (1f, 1.5f, 1f)] },
        { ["#.......", "#.......", "#.......", "#.......", "#.......", "#.......", "#.......", "#......."], [(0f, 7.5f, 1f)] },
        { ["...##...", "#######.", "######.#"], [(7f, 0.5f, 1f), (1f, 1.5f, 3f), (5.5f, 1.5f, 2f), (3.5f, 2.5f, 2f)] },
        { ["#.#.#.#.", "########"], [(1f, 0.5f, 1f), (3f, 0.5f, 1f), (5f, 0.5f, 1f), (7f, 0.5f, 1f), (0f, 1.5f, 1f), (2f, 1.5f, 1f), (4f, 1.5f, 1f), (6f, 1.5f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Board_bars_cover_each_run_of_open_tops_in_a_row(string[] board, (float x, float y, float width)[] bars)
    {
        var w = new RulesWorld().Board(board);

        w.Bars.SetColiderBlocks();

        var laid = w.Bars.listBlockIndex[ColiderCtr.BoardList];
        // Compared as a sequence: bars must come row by row from the bottom, and left to right
        // within a row.
        Assert.Equal(bars, laid.Select(b => (b.Transform.Position.X, b.Transform.Position.Y, b.Transform.LocalScale.X)));
        Assert.All(laid, b => Assert.Equal(ColiderCtr.BoardLayer, b.Layer));
    }

    [Fact]
    public void Rebuilding_the_board_bars_reuses_the_same_bars()
    {
        var w = new RulesWorld().Board("#.##.###");
        w.Bars.SetColiderBlocks();
        var first = w.Bars.listBlockIndex[ColiderCtr.BoardList].ToList();
        var made = SceneManager.ActiveScene.Objects.Count(o => o.Name == "ColiderBar");

        // Rebuilt at every landing: once the pool has held its bars, a rebuild allocates nothing.
        w.Bars.SetColiderBlocks();
        // The counter covers this thread alone, so work on other threads can't disturb it.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        w.Bars.SetColiderBlocks();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);

        Assert.Equal(made, SceneManager.ActiveScene.Objects.Count(o => o.Name == "ColiderBar"));
        // Compared as sets, because the pool may hand the three bars back in another order.
        Assert.Equal(first.ToHashSet(), w.Bars.listBlockIndex[ColiderCtr.BoardList].ToHashSet());
        Assert.Empty(w.Bars.listColiderDisable);
    }

    [Fact]
    public void Tray_bars_stand_over_each_run_and_go_back_to_the_pool_last_in_first_out()
    {
        var w = new RulesWorld();
        var runs = new List<PattemSelect.ColiderInfor> { new(new Vector2(1f, -2f), 3, 2), new(new Vector2(2f, -1.5f), 1, 3) };

        w.Bars.SetColider(1, runs);

        var bars = w.Bars.listBlockIndex[1].ToList();
        var s = w.Tray.scale;
        // A run of 3 is 3 * s wide, and the bar's centre stands half a scaled cell above the given
        // point.
        Assert.Equal([(1f, -2f + s / 2f, 3 * s), (2f, -1.5f + s / 2f, s)], bars.Select(b => (b.Transform.Position.X, b.Transform.Position.Y, b.Transform.LocalScale.X)));
        Assert.All(bars, b => Assert.Equal(ColiderCtr.TrayLayer, b.Layer));

        w.Bars.DisableInList(1);
        Assert.All(bars, b => Assert.False(b.ActiveSelf));
        w.Put(0, 0, 0);
        w.Bars.SetColiderBlocks();

        // One block needs one bar, and the pool gives out the one returned last, bars[1].
        Assert.Same(bars[1], Assert.Single(w.Bars.listBlockIndex[ColiderCtr.BoardList]));
        Assert.True(bars[1].ActiveSelf);
        Assert.Equal(ColiderCtr.BoardLayer, bars[1].Layer);
    }

    [Fact]
    public void DisableAll_removes_tray_and_board_bars()
    {
        var w = new RulesWorld().Board("###.....");
        w.Bars.SetColiderBlocks();
        w.Bars.SetColider(0, [new(Vector2.Zero, 2, 1)]);

        w.Bars.DisableAll();

        Assert.All(w.Bars.listBlockIndex, Assert.Empty);
        // One bar came from the run of three blocks, the other from the tray slot.
        Assert.Equal(2, w.Bars.listColiderDisable.Count);
        Assert.Empty(BoxCollider.ActiveColliders);
    }
}

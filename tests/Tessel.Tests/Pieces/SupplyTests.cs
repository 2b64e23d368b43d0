/*
 * Checks how the supply fills the tray: the weighted draw, the level chosen by deal count, the
 * redraw and rescue when nothing fits, the end of the game and the placement hint. Most tests
 * build a rules world with a nearly full board, so that it is known which pieces fit. They often
 * swap in a small table of types and weights to steer the draw, then call the supply directly.
 * Game over is seen by counting NoMoveLeft events.
 */
using System.Numerics;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Pieces;
using Tessel.Play;
using Tessel.Scenes;
using static Tessel.Play.PattemSelect.StatePattem;

namespace Tessel.Tests.Pieces;

public class SupplyTests
{
    /// <summary>
    /// Rows are drawn top first, so the last string is row 0 and its dot is the cell at row 0,
    /// column 0.
    /// </summary>
    private static readonly string[] OneHoleAt0_0 =
    [
        "########", "########", "########", "########", "########", "########", "########", ".#######",
    ];

    /// <summary>
    /// The result is the first index whose running total reaches the draw. Weights 0, 5, 5 have the
    /// totals 0, 5, 10: draws 1 to 5 give index 1 and 6 to 10 give index 2. Draw 0 gives index 0
    /// even when its weight is zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 5 }, new[] { 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2 })]
    [InlineData(new[] { 3, 0, 2 }, new[] { 0, 0, 0, 0, 2, 2 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0 })]
    public void PickWeight_over_every_outcome_of_the_draw(int[] weights, int[] byDraw)
    {
        for (var r = 0; r < byDraw.Length; r++) Assert.Equal(byDraw[r], PattemTableObj.PickWeight(weights, r));
    }

    [Fact]
    public void RandomWeight_draws_from_zero_to_the_total_inclusive()
    {
        _ = new HeadlessHost();
        GameRandom.Seed(3);
        // The total is 1, so the draw is 0 or 1, which picks index 0 or 2. Seeing both shows that
        // the upper end is included.
        var seen = Enumerable.Range(0, 200).Select(_ => PattemTableObj.RandomWeight([0, 0, 1])).ToHashSet();
        Assert.Equal([0, 2], seen.Order());
    }

    /// <summary>
    /// A level's limit is the first deal count that no longer belongs to it: limit 3 covers 0 to 2.
    /// Counts beyond the last limit stay on the last level.
    /// </summary>
    [Theory]
    [InlineData(0, Level.Level_1)]
    [InlineData(2, Level.Level_1)]
    [InlineData(3, Level.Level_2)]
    [InlineData(5, Level.Level_2)]
    [InlineData(6, Level.Level_3)]
    [InlineData(100, Level.Level_3)]
    public void Levels_by_deal_count_thresholds(int dealCount, Level level)
    {
        var table = new PattemTableObj
        {
            levelData = [new(Level.Level_1, 3, [1]), new(Level.Level_2, 6, [1]), new(Level.Level_3, 9, [1])],
        };
        Assert.Equal(level, table.GetLevel(dealCount).level);
    }

    /// <summary>
    /// The count goes up before the level is looked up, so the first deal asks for level 1 with a
    /// count of 1, not 0.
    /// </summary>
    [Fact]
    public void The_first_deal_of_a_game_has_count_one_and_uses_the_first_level()
    {
        var w = new RulesWorld();
        w.Supply.Reset();
        w.Supply.GetNewPattems();
        Assert.Equal(1, w.Supply.count);
        Assert.Equal(Level.Level_1, w.Supply.pattemTableObj.GetLevel(w.Supply.count).level);
    }

    [Fact]
    public void Two_O2_come_only_with_an_easy_third_and_three_O2_are_never_dealt()
    {
        var w = new RulesWorld(seed: 11);
        // O2 first, so that it wins two draws out of three and L1 the third.
        w.Supply.pattemTableObj = new PattemTableObj
        {
            listPattemsInfor = [new(Types.O2, []), new(Types.L1, [])],
            levelData = [new(Level.Level_1, 1000, [1, 1])],
        };
        // L1 is not among the easy types, so a pair of O2 passes only if the third piece was
        // replaced.
        var easy = new[] { Types.I0, Types.L0, Types.O1, Types.O0 };
        var pairs = 0;
        for (var deal = 0; deal < 150; deal++)
        {
            // Clears the tray of the previous deal before the next one is made.
            w.Supply.SetAllBlock();
            w.Supply.GetNewPattems();
            var types = w.Tray.myType;
            var o2 = NextViewerControl.NumberPattemO2(types[0], types[1], types[2]);
            Assert.InRange(o2, 0, 2);
            if (o2 < 2) continue;
            pairs++;
            Assert.Contains(types.Single(t => t != Types.O2), easy);
        }

        // Without this the test would also pass if no pair of O2 ever came up.
        Assert.True(pairs > 10);
    }

    [Fact]
    public void A_deal_where_nothing_fits_is_redrawn_and_unusable_pieces_are_dimmed()
    {
        var w = new RulesWorld(seed: 5).Board(OneHoleAt0_0);
        w.Supply.GetNewPattems();
        w.Host.Seconds(0.5);

        // Asks the grid itself which pieces fit, so the states and alphas below are compared with
        // the rule and not with fixed pieces.
        var fits = Enumerable.Range(0, 3).Select(i => !w.Grid.InvalidPlacePattem(w.Tray.listBlock[i])).ToArray();
        Assert.Contains(true, fits);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(fits[i] ? Show : Hide, w.Tray.statePattem[i]);
            Assert.All(w.Tray.listBlock[i], u => Assert.Equal(fits[i] ? 1f : 0.4f, u.render.Color.A));
        }

        AssertNoBlockLost(w);
    }

    [Fact]
    public void After_200_draws_that_fit_nowhere_a_dealable_piece_that_fits_is_put_in_the_first_unusable_slot()
    {
        // With weights 1,000,000 and 1 a draw is between 0 and 1,000,001, and only the highest
        // value gives O0. The draws thus end in I2, which does not fit the hole, and O0 has to
        // come from the rescue.
        var w = new RulesWorld(seed: 2).Board(OneHoleAt0_0);
        // O0 can be dealt at this level but practically never comes up in the draws.
        w.Supply.pattemTableObj = new PattemTableObj
        {
            listPattemsInfor = [new(Types.I2, []), new(Types.O0, [])],
            levelData = [new(Level.Level_1, 1000, [1_000_000, 1])],
        };
        var gameOver = 0;
        w.Events.NoMoveLeft += () => gameOver++;

        w.Supply.GetNewPattems();

        Assert.Equal([Types.O0, Types.I2, Types.I2], w.Tray.myType);
        Assert.Equal([Show, Hide, Hide], w.Tray.statePattem);
        // The rescue must come before the test for game over, or this board would end the game
        // although a piece fits.
        Assert.Equal(0, gameOver);
        AssertNoBlockLost(w);
    }

    /// <summary>
    /// I0 does not fit as it is built, so the rescue has to try its rotations as well; the single
    /// turn it needs is recorded in rotateTime.
    /// </summary>
    [Fact]
    public void The_rescue_turns_a_piece_until_it_fits()
    {
        // Only a vertical pair fits, in column 0.
        var w = new RulesWorld(seed: 4).Board(".#######", ".#######", "########", "########", "########", "########", "########", "########");
        w.Supply.pattemTableObj = new PattemTableObj
        {
            listPattemsInfor = [new(Types.I2, []), new(Types.I0, [])],
            levelData = [new(Level.Level_1, 1000, [1_000_000, 1])],
        };

        w.Supply.GetNewPattems();

        Assert.Equal(Types.I0, w.Tray.myType[0]);
        Assert.False(w.Grid.InvalidPlacePattem(w.Tray.listBlock[0]));
        Assert.Equal(1, w.Tray.rotateTime[0]);
    }

    /// <summary>
    /// With weight 0 in second place, draws 0 to 5 all give I2. O0 would fit the hole, but the
    /// rescue may use only types the level can deal, so the game ends, once, with the deal still
    /// counted.
    /// </summary>
    [Fact]
    public void When_nothing_the_level_deals_fits_the_deal_ends_in_game_over()
    {
        var w = new RulesWorld(seed: 2).Board(OneHoleAt0_0);
        w.Supply.pattemTableObj = new PattemTableObj
        {
            listPattemsInfor = [new(Types.I2, []), new(Types.O0, [])],
            levelData = [new(Level.Level_1, 1000, [5, 0])],
        };
        var gameOver = 0;
        w.Events.NoMoveLeft += () => gameOver++;

        w.Supply.GetNewPattems();

        Assert.Equal(1, gameOver);
        Assert.Equal([Hide, Hide, Hide], w.Tray.statePattem);
        Assert.Equal(1, w.Supply.count);
        AssertNoBlockLost(w);
    }

    /// <summary>
    /// The tray starts empty, so the call has to go on to a deal and not take the lack of a usable
    /// piece for the end of the game.
    /// </summary>
    [Fact]
    public void After_the_last_piece_of_a_tray_the_next_deal_comes_at_once_without_a_game_over_test()
    {
        var w = new RulesWorld().Board(OneHoleAt0_0);
        var gameOver = 0;
        w.Events.NoMoveLeft += () => gameOver++;

        w.Supply.CheckUpdateNewPattem();

        Assert.Equal(1, w.Supply.count);
        Assert.Equal(0, gameOver);
    }

    /// <summary>
    /// Only the middle slot is filled. The unchanged deal count shows that one remaining piece,
    /// usable or not, holds back the next deal.
    /// </summary>
    [Theory]
    [InlineData(Types.I2, true)]
    [InlineData(Types.O0, false)]
    public void A_tray_left_with_unusable_pieces_is_game_over(Types type, bool over)
    {
        var w = new RulesWorld().Board(OneHoleAt0_0);
        w.Slot(1, type);
        var gameOver = 0;
        w.Events.NoMoveLeft += () => gameOver++;

        w.Supply.CheckUpdateNewPattem();

        Assert.Equal(over ? 1 : 0, gameOver);
        Assert.Equal(0, w.Supply.count);
    }

    /// <summary>
    /// Cells are given as row and column. In the last row O0 would fit the hole but is marked Hide:
    /// the hint goes by the stored state.
    /// </summary>
    public static TheoryData<Types[], PattemSelect.StatePattem[], (int, int)[]> Hints => new()
    {
        // tray types and states on a board whose only hole is (0, 0); the cells under the hint
        { [Types.O0, Types.O0, Types.O0], [Show, Null, Null], [(0, 0)] },
        { [Types.I2, Types.O0, Types.O0], [Hide, Show, Null], [(0, 0)] },
        { [Types.O0, Types.O0, Types.O0], [Show, Show, Null], [] },
        { [Types.I2, Types.I2, Types.O0], [Hide, Hide, Hide], [] },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void The_hint_shows_only_for_the_last_usable_piece_with_a_single_place(Types[] types, PattemSelect.StatePattem[] states, (int, int)[] cells)
    {
        var w = new RulesWorld().Board(OneHoleAt0_0);
        for (var i = 0; i < 3; i++)
        {
            // A Null state means an empty slot, so no piece is made for it and its type in the row
            // is only a filler.
            if (states[i] != Null) w.Slot(i, types[i], 0, states[i]);
        }

        w.Supply.CheckHelp();

        // A marker's position gives its cell, with the row in Y and the column in X.
        Assert.Equal(cells, w.Control.helpCtr.listBlockActive.Select(m => ((int)m.Transform.Position.Y, (int)m.Transform.Position.X)));
    }

    /// <summary>
    /// Three steps on one world: one usable piece shows the hint, a second usable piece leaves it
    /// alone, and clearing the board gives the pieces many places, so the marker moves from the
    /// active to the disabled list.
    /// </summary>
    [Fact]
    public void Two_single_place_pieces_leave_an_earlier_hint_as_it_was_and_a_roomy_piece_hides_it()
    {
        var w = new RulesWorld().Board(OneHoleAt0_0);
        w.Slot(0, Types.O0);
        w.Supply.CheckHelp();
        Assert.Single(w.Control.helpCtr.listBlockActive);

        w.Slot(1, Types.O0);
        w.Supply.CheckHelp();
        Assert.Single(w.Control.helpCtr.listBlockActive);

        w.Grid.SetAllBlock();
        w.Supply.CheckHelp();
        Assert.Empty(w.Control.helpCtr.listBlockActive);
        Assert.Single(w.Control.helpCtr.listBlockDisable);
    }

    [Fact]
    public void The_hint_covers_every_cell_of_a_rotated_piece()
    {
        // The holes are columns 1 and 2 of row 2 and column 2 of row 1, just the three cells that
        // L0 covers at rotation 2.
        var w = new RulesWorld().Board("########", "########", "########", "########", "########", "#..#####", "##.#####", "########");
        w.Slot(0, Types.L0, 2);

        w.Supply.CheckHelp();

        // Sorted by row, then column, so the order in which the markers are placed does not
        // matter.
        var cells = w.Control.helpCtr.listBlockActive.Select(m => new Vector2(m.Transform.Position.X, m.Transform.Position.Y)).Order(Comparer<Vector2>.Create((a, b) => (a.Y, a.X).CompareTo((b.Y, b.X))));
        Assert.Equal([new Vector2(2, 1), new Vector2(1, 2), new Vector2(2, 2)], cells);
    }

    /// <summary>Every block ever made is in the pool, the tray or on the board: rejected deals leak none.</summary>
    private static void AssertNoBlockLost(RulesWorld w)
    {
        // Counts blocks by object name in the active scene, so that a block dropped from all three
        // places is still found.
        var made = SceneManager.ActiveScene.Objects.Count(o => o.Name == "Cube");
        var onBoard = w.Grid.grid.Cast<object?>().Count(u => u is not null);
        var inTray = w.Tray.listBlock.Sum(l => l.Count);
        Assert.Equal(made, w.Creater.listCube.Count + onBoard + inTray);
        // A block returned twice could make up for a lost one in the sum above, so the pool must
        // also hold no block twice.
        Assert.Equal(w.Creater.listCube.Count, w.Creater.listCube.Distinct().Count());
    }
}

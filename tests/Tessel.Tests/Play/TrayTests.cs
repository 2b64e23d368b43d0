/*
 * Drives the piece tray without the screens: hit testing, centring, growth, dimming, the hand-over
 * of a pressed piece and its flight home. Most tests build a RulesWorld, fill slots through its
 * Slot method, let the headless host run some frames or seconds, and then read the tray's fields.
 * Pointer input is fed as screen positions and takes effect only once a host frame has run. Where
 * a hand-over matters, a DragRecorder set as dragTarget before the press keeps what the tray
 * passed on. Static settings such as Input.TouchSupported and MainState.state are written after
 * the world is built.
 */
using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Play;
using static Tessel.Play.PattemSelect.StatePattem;

namespace Tessel.Tests.Play;

public class TrayTests
{
    /// <summary>
    /// Takes the place of the drag side, so that a test sees exactly what the tray hands over and
    /// nothing reacts to it.
    /// </summary>
    private sealed class DragRecorder : IPieceDragTarget
    {
        public readonly List<(int touch, int id, Vector2 pos, int skin, float scale, bool isHide, Vector3[] blocks)> Calls = new();

        /// <summary>
        /// ToArray reads the positions during the call. The tray moves the same units to y −100
        /// once the piece is picked up, so keeping the list or a lazy query would record the hidden
        /// places.
        /// </summary>
        public void SetPattem(int currentIndexTouch, int id, List<CubeUnit> listBlock0, Vector2 pos, SpriteData data, float viewScale, bool isHide) =>
            Calls.Add((currentIndexTouch, id, pos, data.ID, viewScale, isHide, listBlock0.Select(u => u.Transform.Position).ToArray()));

        // A pick by the keys is recorded as touch −1.
        public void SetPattemByKey(int id, List<CubeUnit> listBlock0, Vector2 pos, SpriteData data, float viewScale, bool isHide) =>
            SetPattem(-1, id, listBlock0, pos, data, viewScale, isHide);

        public bool HeldByKeys => false;

        public void GomeHomeResetAll()
        {
        }
    }

    /// <summary>
    /// With width and height 2 the slots span x 0 to 2, 3 to 5 and 6 to 8, and y −1 to 1, edges
    /// excluded. A result of 4 means no slot was hit.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(4f, 0.99f, 1)]
    [InlineData(7.9f, -0.9f, 2)]
    [InlineData(0f, 0f, 4)] // left edge of slot 0
    [InlineData(2f, 0f, 4)] // right edge of slot 0
    [InlineData(1f, 1f, 4)] // top edge
    [InlineData(1f, -1f, 4)] // bottom edge
    [InlineData(2.5f, 0f, 4)] // between slots 0 and 1
    [InlineData(5.5f, 0.5f, 4)] // slot 2 when it is empty
    public void Hit_test_is_strict_on_every_edge_and_skips_empty_slots(float x, float y, int slot)
    {
        var tray = new RulesWorld().Tray;
        Layout(tray, width: 2f);
        // A slot in state Hide still counts as a hit, as (4, 0.99) giving 1 shows; only Null makes
        // a slot empty.
        tray.statePattem = [Show, Hide, Null];
        // Slot 2 is filled for the 7.9 row alone; the other rows run with it empty.
        if (x > 7f) tray.statePattem[2] = Show;

        Assert.Equal(slot, tray.GetAreaTouch(new Vector2(x, y)));
    }

    /// <summary>
    /// At width 4, slot 0 spans −1 to 3 and slot 1 spans 2 to 6, so x = 2.5 lies in both. Emptying
    /// slot 0 lets the press through to slot 1.
    /// </summary>
    [Theory]
    [InlineData(Show, 0)]
    [InlineData(Null, 1)]
    public void Where_slot_rectangles_overlap_the_lower_slot_wins(PattemSelect.StatePattem first, int slot)
    {
        var tray = new RulesWorld().Tray;
        Layout(tray, width: 4f);
        tray.statePattem = [first, Show, Show];

        Assert.Equal(slot, tray.GetAreaTouch(new Vector2(2.5f, 0f)));
    }

    /// <summary>
    /// Pairs each Types value with the codes 0 to 7, read from the enum, so a new type is covered
    /// without an edit here.
    /// </summary>
    public static TheoryData<Types, int> EveryTypeAndCode
    {
        get
        {
            var data = new TheoryData<Types, int>();
            foreach (var type in Enum.GetValues<Types>())
            {
                for (var code = 0; code < 8; code++) data.Add(type, code);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(EveryTypeAndCode))]
    public void A_piece_arrives_oriented_and_centred_on_its_bounding_box(Types type, int code)
    {
        var w = new RulesWorld();
        var built = w.Creater.dataInfor[type];

        var piece = w.Slot(1, type, code);
        // Half a second lets the growth end; before that the blocks are neither at full scale nor
        // at their final places.
        w.Host.Seconds(0.5);

        // These three types keep code 0 whatever is asked for: O1 with code 5 must store 0 and lie
        // as built.
        var expectedCode = type is Types.O0 or Types.O1 or Types.I3 ? 0 : code;
        Assert.Equal(expectedCode, w.Tray.rotateTime[1]);
        Assert.Equal(built.Select(v => CubeUnit.Orient(expectedCode, v.R, v.C)), piece.Select(u => (u.indexRow, u.indexCol)));
        // The blocks are equally large, so the middle between the outermost block centres is also
        // the middle of the box.
        var xs = piece.Select(u => u.Transform.Position.X).ToArray();
        var ys = piece.Select(u => u.Transform.Position.Y).ToArray();
        Assert.Equal(w.Tray.p[1].X, (xs.Min() + xs.Max()) / 2f, 4);
        Assert.Equal(w.Tray.p[1].Y, (ys.Min() + ys.Max()) / 2f, 4);
        Assert.All(piece, u => Assert.Equal(w.Tray.scale, u.Transform.LocalScale.X));
    }

    /// <summary>
    /// The mean of the blocks would lie at row 0.75 (three blocks in row 1, one in row 0), but the
    /// box centre is at row 0.5. The first block is the lower one, so it must sit 0.5 of a block
    /// below the slot centre, not 0.75.
    /// </summary>
    [Fact]
    public void An_L_in_three_columns_and_two_rows_centres_on_its_box_not_on_the_mean_of_its_blocks()
    {
        var w = new RulesWorld();
        var piece = w.Slot(0, Types.T0);
        w.Host.Seconds(0.5);
        var s = w.Tray.scale;
        // T0 is built as a row of three over a block under its middle: its box centre is cell (0.5, 1).
        Assert.Equal(new Vector3(w.Tray.p[0].X, w.Tray.p[0].Y - 0.5f * s, 0f), piece[0].Transform.Position);
    }

    [Fact]
    public void A_piece_grows_about_the_slot_centre_and_then_lays_its_bars()
    {
        var w = new RulesWorld();
        var piece = w.Slot(2, Types.I1);

        // No frame has been run since the slot was filled, so these checks see the growth at its
        // start. The bars wait for its end.
        Assert.True(w.Tray.isScaling[2]);
        Assert.InRange(piece[0].Transform.LocalScale.X, 0f, w.Tray.scale - 0.01f);
        Assert.Empty(w.Bars.listBlockIndex[2]);

        w.Host.Seconds(w.Tray.duration + 0.05);

        Assert.False(w.Tray.isScaling[2]);
        Assert.Equal(w.Tray.scale, piece[0].Transform.LocalScale.X);
        // Compared without tolerance: the growth has to finish on the stored home positions
        // themselves, not merely near them.
        Assert.Equal(w.Tray.listBlockPos[2], piece.Select(u => new Vector2(u.Transform.Position.X, u.Transform.Position.Y)));
        Assert.Single(w.Bars.listBlockIndex[2]);
    }

    /// <summary>
    /// The expected runs take columns in the order the blocks first name them, each by its highest
    /// block, and join a column to the run only if it is next to the last one and equally high. In
    /// the final case the columns come as 1, 0, 2: blocks 2 and 1 form a run ending at column 0,
    /// and block 3 starts another because column 2 does not touch column 0.
    /// </summary>
    public static TheoryData<(int, int)[], (int count, int col, int from, int to)[]> TopRuns => new()
    {
        // piece offsets in block order; runs as (count, last column, centre between blocks from and to)
        { [(0, 0), (0, 1), (0, 2)], [(3, 2, 0, 2)] },
        { [(0, 1), (0, 0), (0, 2)], [(2, 0, 0, 1), (1, 2, 2, 2)] },
        { [(0, 0), (1, 1)], [(1, 0, 0, 0), (1, 1, 1, 1)] },
        { [(0, 0), (1, 0), (0, 1)], [(1, 0, 1, 1), (1, 1, 2, 2)] },
        { [(0, 1), (1, 0), (1, 1), (1, 2)], [(2, 0, 2, 1), (1, 2, 3, 3)] },
    };

    [Theory]
    [MemberData(nameof(TopRuns))]
    public void Top_block_runs((int, int)[] offsets, (int count, int col, int from, int to)[] runs)
    {
        var w = new RulesWorld();
        // The offsets are free, so the piece goes straight to SetPattem; O0 with code 0 leaves
        // them unturned.
        var piece = w.Piece(w.Tray.scale, offsets);
        w.Tray.SetPattem(0, piece, Types.O0, 0);
        var home = w.Tray.listBlockPos[0];

        var found = w.Tray.listColiderInfor[0];

        Assert.Equal(runs.Select(r => (r.count, r.col)), found.Select(f => (f.scale, f.col)));
        for (var i = 0; i < runs.Length; i++)
        {
            // A run of one block has from equal to to, which makes this the centre of that block.
            var centre = (home[runs[i].from] + home[runs[i].to]) / 2f;
            Assert.True(Vector2.Distance(centre, found[i].pos) < 1e-5f, $"run {i} at {found[i].pos}, expected {centre}");
        }
    }

    [Fact]
    public void Pieces_that_fit_nowhere_fade_to_dim_and_back_when_they_fit_again()
    {
        // The only hole is row 0, column 0, since the last string is the bottom row. I2 cannot go
        // there, while the O0 in slot 1 can.
        var w = new RulesWorld().Board("########", "########", "########", "########", "########", "########", "########", ".#######");
        var piece = w.Slot(0, Types.I2);
        w.Slot(1, Types.O0);

        w.Tray.CheckImpossible();
        // The states change within the call itself; the opacity follows over the next frames.
        Assert.Equal([Hide, Show, Null], w.Tray.statePattem);
        w.Host.Frames(3);
        Assert.InRange(piece[0].render.Color.A, 0.41f, 0.99f);
        w.Host.Seconds(w.Tray.durationLight);
        Assert.All(piece, u => Assert.Equal(GameDefine.pattemDarkAlpha, u.render.Color.A));

        // Clearing the board gives I2 room again.
        w.Grid.SetAllBlock();
        w.Tray.CheckImpossible();
        // The first fade had a lead of three frames before its full wait. This one starts from
        // nothing, hence the small margin.
        w.Host.Seconds(w.Tray.durationLight + 0.02);

        Assert.Equal([Show, Show, Null], w.Tray.statePattem);
        Assert.All(piece, u => Assert.Equal(GameDefine.pattemLightAlpha, u.render.Color.A));
    }

    [Fact]
    public void A_mouse_press_on_a_slot_hands_its_piece_over_and_hides_the_tray_copy()
    {
        var w = new RulesWorld();
        var drag = new DragRecorder();
        w.Tray.dragTarget = drag;
        // State Hide shows that a dimmed piece can still be picked up, and that the drag side is
        // told so through isHide.
        var piece = w.Slot(1, Types.L0, 0, Hide);
        w.Host.Seconds(0.5);
        var home = piece.Select(u => u.Transform.Position).ToArray();

        Press(w, w.Tray.p[1]);

        var call = Assert.Single(drag.Calls);
        Assert.Equal((0, 1, w.Tray.p[1], piece[0].GetSpriteID, w.Tray.scale, true), (call.touch, call.id, call.pos, call.skin, call.scale, call.isHide));
        Assert.Equal(home, call.blocks);
        Assert.Equal(PattemSelect.State.selecting, w.Tray.state);
        // The tray copy is hidden by moving it far below the board; its blocks are not given back
        // to the pool.
        Assert.All(piece, u => Assert.Equal(new Vector3(0f, -100f, 0f), u.Transform.Position));
        Assert.Empty(w.Bars.listBlockIndex[1]);

        // Without a release the second press would only be a button still held. With it, the press
        // is a new one, and it is refused because the tray is still selecting.
        Release(w);
        Press(w, w.Tray.p[1]);
        Assert.Single(drag.Calls);
    }

    [Theory]
    [InlineData(MainState.State.GameOver)]
    [InlineData(MainState.State.Waiting)]
    public void Presses_count_only_in_game(MainState.State state)
    {
        var w = new RulesWorld();
        var drag = new DragRecorder();
        w.Tray.dragTarget = drag;
        w.Slot(0, Types.O0);
        MainState.state = state;

        Press(w, w.Tray.p[0]);

        Assert.Empty(drag.Calls);
        // A refused press must leave the tray waiting, or it would ignore presses once play goes
        // on.
        Assert.Equal(PattemSelect.State.WaitSelect, w.Tray.state);
    }

    [Fact]
    public void A_press_during_the_growth_sets_the_piece_to_full_size_at_home_before_the_hand_over()
    {
        var w = new RulesWorld();
        var drag = new DragRecorder();
        w.Tray.dragTarget = drag;
        w.Slot(0, Types.I2);

        // No time passes between filling the slot and this press, so it falls into the growth.
        Press(w, w.Tray.p[0]);

        Assert.False(w.Tray.isScaling[0]);
        Assert.Equal(w.Tray.listBlockPos[0].Select(v => new Vector3(v, 0f)), Assert.Single(drag.Calls).blocks);
    }

    [Fact]
    public void Of_two_fingers_beginning_together_only_the_first_picks_up_and_the_other_never_does()
    {
        var w = new RulesWorld();
        var drag = new DragRecorder();
        w.Tray.dragTarget = drag;
        Input.TouchSupported = true;
        w.Slot(0, Types.O0);
        w.Slot(2, Types.O0);
        w.Slot(1, Types.O0);

        // The order of feeding decides: finger 7 on slot 2 wins over finger 3 on the lower slot 0.
        // The recorded touch is 0, the index of the touch and not the finger's number.
        Input.FeedTouch(7, TouchPhase.Began, Screen(w, w.Tray.p[2]));
        Input.FeedTouch(3, TouchPhase.Began, Screen(w, w.Tray.p[0]));
        w.Host.Frame();
        // Opens the tray again by hand. The second finger is still down, but its beginning has
        // passed, so it must not pick up slot 0.
        w.Tray.state = PattemSelect.State.WaitSelect;
        w.Host.Frames(2);

        Assert.Equal([2], drag.Calls.Select(c => c.id));
        Assert.Equal(0, drag.Calls[0].touch);
    }

    [Fact]
    public void A_finger_that_slides_onto_a_slot_picks_nothing_up()
    {
        var w = new RulesWorld();
        var drag = new DragRecorder();
        w.Tray.dragTarget = drag;
        Input.TouchSupported = true;
        w.Slot(1, Types.O0);

        // The finger comes down away from the slots; moving onto one later is not a beginning.
        Input.FeedTouch(1, TouchPhase.Began, Screen(w, new Vector2(3.5f, 4f)));
        w.Host.Frame();
        Input.FeedTouch(1, TouchPhase.Moved, Screen(w, w.Tray.p[1]));
        w.Host.Frames(2);

        Assert.Empty(drag.Calls);
    }

    [Fact]
    public void A_piece_flies_home_from_the_drag_copies_and_lays_its_bars()
    {
        var w = new RulesWorld();
        var piece = w.Slot(0, Types.I0);
        w.Host.Seconds(0.5);
        // Empties the place as a pick-up does, so that the flight has something to bring back.
        w.Tray.HideAllBlock(0);
        var copies = w.Piece((0, 0), (0, 1));
        copies[0].Transform.Position = new Vector3(4f, 5f, 0f);
        copies[1].Transform.Position = new Vector3(5f, 5f, 0f);

        w.Tray.ShowAllBlock(0, copies);

        Assert.True(w.Tray.isRunningHome[0]);
        Assert.All(piece, u => Assert.Equal(GameDefine.selectingLayer, u.render.SortingOrder));
        w.Host.Seconds(0.4);
        Assert.False(w.Tray.isRunningHome[0]);
        Assert.Equal(w.Tray.listBlockPos[0], piece.Select(u => new Vector2(u.Transform.Position.X, u.Transform.Position.Y)));
        Assert.All(piece, u =>
        {
            Assert.Equal(GameDefine.freeLayer, u.render.SortingOrder);
            Assert.Equal(w.Tray.scale, u.Transform.LocalScale.X);
        });
        // Exactly one bar: those laid after the growth must not remain beside the new one.
        Assert.Single(w.Bars.listBlockIndex[0]);
    }

    [Fact]
    public void Picking_a_piece_again_in_its_flight_home_puts_it_home_at_full_size_first()
    {
        var w = new RulesWorld();
        var drag = new DragRecorder();
        w.Tray.dragTarget = drag;
        var piece = w.Slot(0, Types.I0);
        w.Host.Seconds(0.5);
        var copies = w.Piece((0, 0), (0, 1));
        copies[0].Transform.Position = new Vector3(4f, 5f, 0f);
        w.Tray.ShowAllBlock(0, copies);
        // Two frames leave the flight under way, so the press has to break it off.
        w.Host.Frames(2);

        Press(w, w.Tray.p[0]);

        Assert.False(w.Tray.isRunningHome[0]);
        Assert.Equal(w.Tray.listBlockPos[0].Select(v => new Vector3(v, 0f)), Assert.Single(drag.Calls).blocks);
        Assert.All(piece, u => Assert.Equal(w.Tray.scale, u.Transform.LocalScale.X));
    }

    [Fact]
    public void Emptying_a_slot_returns_its_blocks_to_the_pool()
    {
        var w = new RulesWorld();
        var piece = w.Slot(1, Types.O2);

        w.Tray.SetAllBlock(1);

        Assert.Empty(w.Tray.listBlock[1]);
        // The pool may hold other blocks too, so the check asks only that each block of the piece
        // is among them.
        Assert.Equal(piece.Count, w.Creater.listCube.Intersect(piece).Count());
    }

    /// <summary>
    /// Replaces the slot rectangles with round numbers. The areaX values are centres and areaW is
    /// the full width, so a centre of 1 and a width of 2 reach from 0 to 2.
    /// </summary>
    private static void Layout(PattemSelect tray, float width)
    {
        (tray.areaX0, tray.areaX1, tray.areaX2) = (1f, 4f, 7f);
        tray.areaW = width;
        tray.areaH = 2f;
        tray.areaY = 0f;
    }

    /// <summary>
    /// Goes through the tray's own camera, so that a world position comes back to the same place
    /// when the tray reads the pointer.
    /// </summary>
    private static Vector2 Screen(RulesWorld w, Vector2 world)
    {
        var s = w.Tray.camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    private static void Press(RulesWorld w, Vector2 world)
    {
        Input.FeedMouse(Screen(w, world), true);
        w.Host.Frame();
    }

    /// <summary>
    /// The frame lets the game see the button up, which a following Press needs to count as new.
    /// </summary>
    private static void Release(RulesWorld w)
    {
        Input.FeedMouse(Vector2.Zero, false);
        w.Host.Frame();
    }
}

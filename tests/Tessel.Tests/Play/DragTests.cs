/*
 * Drives the drag view with fed mouse and touch input and checks snapping, shadow, lit lines,
 * landing, the flight home and the landing sounds. DragWorld wraps a RulesWorld and runs one frame
 * before a test uses it; a test then fills a slot, picks the piece up, moves it to a point from
 * PointerFor and releases it. Fed input takes effect only when the host runs frames, so a feed is
 * followed by at least one. The combo test leaves the pointer out and calls PlayComboSound
 * directly.
 */
using System.Numerics;
using Tessel.Audio;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Play;

namespace Tessel.Tests.Play;

public class DragTests
{
    /// <summary>
    /// A half goes to the even neighbour, not simply up: 2.5 gives 2 but 3.5 gives 4. -0.5 gives 0,
    /// so an anchor half a cell outside the board still counts as on its edge cell.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.49f, 2)]
    [InlineData(6.51f, 7)]
    public void The_anchor_snaps_to_the_nearest_cell_with_ties_to_even(float at, int cell) => Assert.Equal(cell, PlaneView.Snap(at));

    /// <summary>A world with the board side running, the drag view started and its pointer helpers.</summary>
    private sealed class DragWorld
    {
        public DragWorld(params string[] board)
        {
            World = new RulesWorld().Board(board);
            World.Host.Frame();
        }

        public RulesWorld World { get; }

        public PlaneView Plane => World.Control.planeViewCrt;

        public Vector2 SlotOnScreen(int slot)
        {
            var p = Plane.camera.WorldToScreenPoint(new Vector3(World.Tray.p[slot], 0));
            return new Vector2(p.X, p.Y);
        }

        /// <summary>The screen point that stands the anchor block at world (x, y).</summary>
        public Vector2 PointerFor(float x, float y)
        {
            var local0 = Plane.listBlockLocalPos[0];
            // Undoes the offsets between pointer and anchor: block 0's place within the piece, the
            // horizontal centring, and the lift of bonusDistanceTouch above the pointer. It reads
            // the held piece's layout, so pick a piece up first.
            var p = Plane.camera.WorldToScreenPoint(new Vector3(x - local0.X + Plane.fixPattemCenterX, y - local0.Y - Plane.bonusDistanceTouch, 0));
            return new Vector2(p.X, p.Y);
        }

        public void Mouse(Vector2 at, bool held, int frames = 1)
        {
            // The fed state stays in force for all the frames run, so one call can be a long hold.
            Input.FeedMouse(at, held);
            World.Host.Frames(frames);
        }

        /// <summary>Picks slot 0 up and holds it until it has grown.</summary>
        public void PickUp(int slot = 0)
        {
            // Twelve frames outlast the growth. A piece released while still growing goes home
            // instead of landing, so the asserts below guard every test that builds on this.
            Mouse(SlotOnScreen(slot), true, 12);
            Assert.Equal(PlaneView.State.Drag, Plane.state);
            Assert.False(Plane.isScaling);
        }
    }

    [Fact]
    public void Shadow_and_lit_lines_change_only_when_the_anchor_enters_another_cell()
    {
        var w = new DragWorld("........", "........", "#######.");
        w.World.Slot(0, Types.O0);
        w.PickUp();
        // (7.1, 0.1) snaps to column 7 of row 0, the gap, and the row's seven blocks light up.
        w.Mouse(w.PointerFor(7.1f, 0.1f), true);
        Assert.Equal((0, 7), (w.Plane.CurrentCell.R, w.Plane.CurrentCell.C));
        Assert.True(w.Plane.groundAcepted);
        Assert.Equal(7, w.World.Grid.listLight.Count);
        var shadow = w.Plane.groundView.ShownCells().ToList();
        Assert.Equal([(0, 7)], shadow);

        // The row stops being completable behind the drag view's back: while the anchor stays in
        // its cell nothing is tested again, so the preview still shows what it showed.
        var block = w.World.Grid.grid[0, 0]!;
        w.World.Grid.grid[0, 0] = null;
        // 6.7 and 7.4 both snap to column 7, and -0.3 and 0.4 to row 0, so the cell stays the
        // same.
        w.Mouse(w.PointerFor(6.7f, -0.3f), true);
        w.Mouse(w.PointerFor(7.4f, 0.4f), true);
        Assert.Equal(7, w.World.Grid.listLight.Count);
        Assert.Equal(shadow, w.Plane.groundView.ShownCells().ToList());

        // Entering another cell tests afresh.
        w.Mouse(w.PointerFor(6f, 1f), true);
        // In row 1 the block completes nothing, so no line is lit.
        Assert.Empty(w.World.Grid.listLight);
        Assert.Equal([(1, 6)], w.Plane.groundView.ShownCells().ToList());
        w.World.Grid.grid[0, 0] = block;
    }

    [Fact]
    public void A_release_during_the_growth_sends_the_piece_home_and_places_nothing()
    {
        var w = new DragWorld();
        w.World.Slot(0, Types.O1);
        // A single frame of holding starts the growth without finishing it.
        w.Mouse(w.SlotOnScreen(0), true);
        Assert.True(w.Plane.isScaling);
        w.Mouse(w.SlotOnScreen(0), false, 30);
        Assert.Equal(PlaneView.State.Free, w.Plane.state);
        Assert.True(w.World.Grid.IsEmptyGrid());
        Assert.Equal(PattemSelect.StatePattem.Show, w.World.Tray.statePattem[0]);
        Assert.Equal(PattemSelect.State.WaitSelect, w.World.Tray.state);
        // The board's lowest row is at 0, so a block at y -50 would be far out of view.
        Assert.All(w.World.Tray.listBlock[0], b => Assert.True(b.Transform.Position.Y > -50));
    }

    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(7, 7, false)] // the square would stick out over the top right corner
    [InlineData(-3, 2, false)]
    public void A_release_lands_on_a_legal_cell_and_flies_home_from_anywhere_else(int row, int col, bool lands)
    {
        var w = new DragWorld();
        w.World.Slot(1, Types.O1);
        var pickedUp = new List<int>();
        var landed = new List<int>();
        // Both events carry the slot index. The pick-up list is checked again after the release,
        // which must not raise that event a second time.
        w.World.Events.PiecePickedUp += pickedUp.Add;
        w.World.Events.PieceLanded += landed.Add;
        w.PickUp(1);
        Assert.Equal([1], pickedUp);
        w.Mouse(w.PointerFor(col, row), true);
        // Same point as the move before it, so the anchor already stands in the cell when the
        // button goes up.
        w.Mouse(w.PointerFor(col, row), false);
        Assert.Equal(PlaneView.State.Free, w.Plane.state);
        Assert.Equal(lands, !w.World.Grid.IsEmptyGrid());
        Assert.Equal(lands ? [1] : [], landed);
        Assert.Equal([1], pickedUp);
        if (lands) Assert.NotNull(w.World.Grid.grid[row, col]);
        else Assert.Equal(PattemSelect.StatePattem.Show, w.World.Tray.statePattem[1]);
    }

    [Fact]
    public void A_landing_takes_at_most_nine_hundredths_of_a_second()
    {
        var w = new DragWorld();
        w.World.Slot(0, Types.O0);
        w.PickUp();
        // Release far from the cell the anchor last snapped to: the flight is long but capped.
        w.Mouse(w.PointerFor(0, 0), true);
        w.Plane.speedMoveDrop = 0.5f;
        w.Mouse(w.PointerFor(0, 0) + new Vector2(0, 80), false);
        // The grid holds the block once the release frame has run, in the cell last snapped to
        // rather than under the moved pointer. Only its position lags behind until the flight
        // ends.
        var block = w.World.Grid.grid[0, 0]!;
        w.World.Host.Frames(5);
        Assert.Equal(Vector3.Zero, block.Transform.Position);
    }

    /// <summary>
    /// Clears in a row climb from SounCollect2 to SounCollect5, wrap to SounCollect1 and climb
    /// again; a miss plays SoundStop.
    /// </summary>
    public static TheoryData<bool[], string[]> Combos => new()
    {
        { [true, true, true, true, true, true], ["SounCollect2", "SounCollect3", "SounCollect4", "SounCollect5", "SounCollect1", "SounCollect2"] },
        // Five misses keep the chain; the sixth starts it again.
        { [true, false, false, false, false, false, true], ["SounCollect2", "SoundStop", "SoundStop", "SoundStop", "SoundStop", "SoundStop", "SounCollect3"] },
        { [true, false, false, false, false, false, false, true], ["SounCollect2", "SoundStop", "SoundStop", "SoundStop", "SoundStop", "SoundStop", "SoundStop", "SounCollect2"] },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void The_landing_sound_climbs_a_chain_that_six_misses_in_a_row_break(bool[] clears, string[] sounds)
    {
        var w = new DragWorld();
        var played = new List<string>();
        var audioObj = new GameObject("audio");
        // The object is inactive while the component is added, so the sound table is in place
        // before it is switched on.
        audioObj.SetActive(false);
        audioObj.AddComponent<MainAudio>().listInputAudio = Tessel.Art.SoundBank.Table();
        audioObj.SetActive(true);
        w.World.Host.Frame();
        // Played is static: a handler left behind would go on recording in later tests, hence the
        // finally.
        MainAudio.Played += Record;
        try
        {
            foreach (var c in clears) w.Plane.PlayComboSound(c);
        }
        finally
        {
            MainAudio.Played -= Record;
        }

        Assert.Equal(sounds, played);
        void Record(TypeAudio t) => played.Add(t.ToString());
    }

    [Fact]
    public void A_second_finger_changes_nothing_and_lifting_it_drops_nothing()
    {
        var w = new DragWorld();
        w.World.Slot(0, Types.O0);
        Input.FeedTouch(1, TouchPhase.Began, w.SlotOnScreen(0));
        w.World.Host.Frames(1);
        Assert.Equal(PlaneView.State.Drag, w.Plane.state);
        w.World.Host.Frames(12);
        Input.FeedTouch(2, TouchPhase.Began, w.SlotOnScreen(1));
        w.World.Host.Frame();
        // Finger 2 lifts while finger 1 still holds, and the drag follows the finger that began
        // it.
        Input.FeedTouchEnded(2);
        w.World.Host.Frames(3);
        Assert.Equal(PlaneView.State.Drag, w.Plane.state);
        Input.FeedTouch(1, TouchPhase.Moved, w.PointerFor(3, 3));
        w.World.Host.Frame();
        // Lifting finger 1 drops the piece in the cell its last move reached.
        Input.FeedTouchEnded(1);
        w.World.Host.Frame();
        Assert.Equal(PlaneView.State.Free, w.Plane.state);
        Assert.NotNull(w.World.Grid.grid[3, 3]);
    }
}

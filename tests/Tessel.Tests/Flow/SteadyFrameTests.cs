using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Play;

namespace Tessel.Tests.Flow;

/// <summary>
/// The frames of play between landings allocate nothing once the pools have grown: a clear wave
/// (blocks bursting, particles, the score pop-up, the label counting up) and a piece dragged
/// over the board. Measured per frame on the main scene through the headless host.
/// </summary>
[Collection(nameof(AllocationMeasuring))]
public sealed class SteadyFrameTests
{
    private const int WarmUpRounds = 3;
    private const int MeasuredRounds = 2;

    private static GameHarness Start()
    {
        var game = GameHarness.Start(seed: 1, prefs: new Dictionary<string, object> { ["timeplay"] = 1 });
        game.Wait(1.0);
        return game;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames; the frames that allocated, as "label frame: bytes".
    /// A frame that ran work handed in from another thread (a web answer, a finished save) is not
    /// a steady frame of play: it arrives at a wall-clock moment, not a game one, and is left out.
    /// </summary>
    private static IEnumerable<string> Allocating(HeadlessHost host, int frames, string label, Action? beforeEach = null)
    {
        var found = new List<string>();
        var handedIn = 0;
        for (var f = 0; f < frames; f++)
        {
            beforeEach?.Invoke();
            var ran = host.Context.MainThread.Ran;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (host.Context.MainThread.Ran != ran) handedIn++;
            else if (bytes > 0) found.Add($"{label} frame {f}: {bytes} B");
        }

        // Nearly every frame must have been measured, or the test would prove nothing.
        Assert.True(handedIn <= frames / 10, $"{handedIn} of {frames} frames ran work handed in from elsewhere");
        return found;
    }

    [Theory]
    [InlineData(1, 0)] // one row
    [InlineData(3, 0)] // three rows at once
    [InlineData(3, 2)] // three rows in another skin
    public void A_clear_wave_allocates_nothing_once_warmed_up(int rows, int skin)
    {
        using var game = Start();
        var found = new List<string>();
        for (var round = 0; round < WarmUpRounds + MeasuredRounds; round++)
        {
            var main = MainObjControl.main;
            main.grid.SetAllBlock();
            for (var row = 0; row < rows; row++)
            for (var col = 0; col < 7; col++) RulesWorld.Put(main, row, col, (row + col + skin) % 6);
            game.Host.Frames(5);

            // The same score every round, so the label counts up through numbers it has shown before.
            GameRegistry.Current.Score.ResetScore();
            game.Host.Frames(2);
            var placed = new List<CubeUnit>();
            for (var row = 0; row < rows; row++) placed.Add(RulesWorld.Put(main, row, 7, skin));
            var isCollect = false;
            main.grid.CheckGrid(placed, 0.05f, ref isCollect);
            main.coliderCtr.SetColiderBlocks();
            Assert.True(isCollect);

            // The burst, its particles, the pop-up and the count-up take about a second and a half.
            var frames = Allocating(game.Host, 100, $"round {round}");
            if (round >= WarmUpRounds) found.AddRange(frames);
            Assert.False(main.grid.IsBursting);
        }

        Assert.Empty(found);
    }

    [Fact]
    public void Dragging_a_piece_over_the_board_allocates_nothing_once_warmed_up()
    {
        using var game = Start();
        var main = MainObjControl.main;
        var plane = main.planeViewCrt;
        Vector2 Screen(float x, float y)
        {
            var local0 = plane.listBlockLocalPos[0];
            var p = plane.camera.WorldToScreenPoint(new Vector3(x - local0.X + plane.fixPattemCenterX, y - local0.Y - plane.bonusDistanceTouch, 0));
            return new Vector2(p.X, p.Y);
        }

        var slot = plane.camera.WorldToScreenPoint(new Vector3(main.pattemSelect.p[0], 0));
        Input.FeedMouse(new Vector2(slot.X, slot.Y), true);
        game.Host.Frames(20);
        Assert.Equal(PlaneView.State.Drag, plane.state);
        Assert.False(plane.isScaling);

        // Over every cell of the board and a little off it, row by row, entering a new cell at most frames.
        var path = new List<Vector2>();
        for (var r = -1; r <= 8; r++)
        for (var c = -1; c <= 8; c++) path.Add(Screen(c + 0.1f * (r % 3), r));

        var found = new List<string>();
        for (var round = 0; round < WarmUpRounds + MeasuredRounds; round++)
        {
            var i = 0;
            var frames = Allocating(game.Host, path.Count, $"round {round}", () => Input.FeedMouse(path[i++], true));
            if (round >= WarmUpRounds) found.AddRange(frames);
        }

        Assert.Equal(PlaneView.State.Drag, plane.state);
        Assert.Empty(found);
    }

    [Fact]
    public void Idle_play_frames_allocate_nothing()
    {
        using var game = Start();
        game.Wait(2.0);
        Assert.Empty(Allocating(game.Host, 600, "idle"));
    }
}

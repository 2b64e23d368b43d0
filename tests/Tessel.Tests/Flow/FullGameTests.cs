using Tessel.Persistence;
using Tessel.Audio;
using Tessel.Automation;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Play;

namespace Tessel.Tests.Flow;

/// <summary>Whole games played through the real input path, from the first deal to the game-over screen.</summary>
public class FullGameTests
{
    private static readonly Dictionary<string, object> NotFirstStart = new() { ["timeplay"] = 1 };

    /// <summary>Runs the frames of a drag command.</summary>
    internal static void Drag(GameHarness game, int slot, int row, int col)
    {
        foreach (var _ in DragCommand.Run(slot, row, col)) game.Host.Frame();
    }

    /// <summary>The first slot with a piece that fits, and the first place it fits, or null.</summary>
    internal static (int slot, int row, int col)? FirstMove()
    {
        var main = MainObjControl.main;
        var tray = main.pattemSelect;
        for (var slot = 0; slot < 3; slot++)
        {
            if (tray.statePattem[slot] != PattemSelect.StatePattem.Show) continue;
            var blocks = tray.listBlock[slot];
            if (main.grid.InvalidPlacePattem(blocks)) continue;
            var at = main.grid.PosValidPattem(blocks);
            return (slot, (int)at.Y, (int)at.X);
        }

        return null;
    }

    /// <summary>What a placement should score: its blocks plus the line score of the lines it fills.</summary>
    internal static (int gain, List<int> rows, List<int> cols) Expected(int slot, int row, int col)
    {
        var main = MainObjControl.main;
        var blocks = main.pattemSelect.listBlock[slot];
        var filled = new bool[8, 8];
        for (var r = 0; r < 8; r++)
        for (var c = 0; c < 8; c++) filled[r, c] = main.grid.grid[r, c] is not null;
        foreach (var b in blocks) filled[row + b.indexRow - blocks[0].indexRow, col + b.indexCol - blocks[0].indexCol] = true;
        var rows = Enumerable.Range(0, 8).Where(r => Enumerable.Range(0, 8).All(c => filled[r, c])).ToList();
        var cols = Enumerable.Range(0, 8).Where(c => Enumerable.Range(0, 8).All(r => filled[r, c])).ToList();
        return (blocks.Count + GameDefine.GetScore(rows.Count + cols.Count), rows, cols);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void A_seeded_game_plays_to_its_end_scoring_every_landing(int seed)
    {
        using var game = GameHarness.Start(seed: seed, prefs: NotFirstStart);
        game.Wait(0.5);
        var script = MainCanvas.mainCanvas.inGameScript;
        var landings = 0;
        while (MainState.state == MainState.State.Ingame && landings < 400)
        {
            var move = FirstMove();
            Assert.NotNull(move); // while the game goes on some piece fits
            var (slot, row, col) = move.Value;
            var (gain, rows, cols) = Expected(slot, row, col);
            var before = script.scoreInt;
            Drag(game, slot, row, col);
            landings++;
            Assert.Equal(before + gain, script.scoreInt);
            foreach (var r in rows) Assert.All(Enumerable.Range(0, 8), c => Assert.Null(MainObjControl.main.grid.grid[r, c]));
            foreach (var c in cols) Assert.All(Enumerable.Range(0, 8), r => Assert.Null(MainObjControl.main.grid.grid[r, c]));
            if (MainState.state == MainState.State.Ingame)
            {
                // Every landing stores the game as it now stands, so a kill resumes from here.
                Assert.Equal(1, Settings.GetContinue);
                Assert.Equal(MainObjControl.main.grid.CurrentGame().Format(), Settings.GetContinueData);
            }

            game.Host.Frames(2);
        }

        Assert.Equal(MainState.State.Waiting, MainState.state);
        Assert.Equal(0, Settings.GetContinue); // a game that is over has nothing to resume
        Assert.True(landings > 5);
        var dump = game.Dump();
        Assert.Equal(script.scoreInt, dump.GetProperty("score").GetInt32());
    }

    [Fact]
    public void An_illegal_drag_leaves_board_and_tray_as_they_were()
    {
        using var game = GameHarness.Start(seed: 3, prefs: NotFirstStart);
        game.Wait(0.6);
        var before = game.Dump();
        Drag(game, 0, 9, 9); // off the board
        Drag(game, 0, -2, 3);
        game.Wait(0.6);
        var after = game.Dump();
        Assert.Equal(before.GetProperty("board").ToString(), after.GetProperty("board").ToString());
        Assert.Equal(before.GetProperty("tray").ToString(), after.GetProperty("tray").ToString());
        Assert.Equal("Free", after.GetProperty("drag").GetProperty("state").GetString());
    }

    /// <summary>Plays a seeded game with first-fit moves until the game-over call; answers the frame of that call.</summary>
    private static long PlayToGameOver(GameHarness game)
    {
        game.Wait(0.5);
        var guard = 0;
        while (MainState.state == MainState.State.Ingame && guard++ < 400)
        {
            var move = FirstMove();
            if (move is null) break;
            Drag(game, move.Value.slot, move.Value.row, move.Value.col);
        }

        Assert.Equal(MainState.State.Waiting, MainState.state);
        return Time.FrameCount;
    }

    /// <summary>
    /// Plays a seeded game with first-fit moves to its game-over call, one frame per step, noting
    /// the dump after every landing. Each step begins by making the game's engine current, so
    /// steps of several games may alternate.
    /// </summary>
    private static IEnumerable<object?> PlaySteps(GameHarness game, List<string> trace)
    {
        game.Host.Context.MakeCurrent();
        for (var i = 0; i < 30; i++)
        {
            game.Host.Frame();
            yield return null;
            game.Host.Context.MakeCurrent();
        }

        var guard = 0;
        while (MainState.state == MainState.State.Ingame && guard++ < 400 && FirstMove() is { } move)
        {
            foreach (var _ in DragCommand.Run(move.slot, move.row, move.col))
            {
                game.Host.Frame();
                yield return null;
                game.Host.Context.MakeCurrent();
            }

            trace.Add(PlayedState());
        }

        trace.Add($"{MainState.state} at frame {Time.FrameCount}");
    }

    /// <summary>The dump without its perf figures, which are measured on this machine, not played.</summary>
    private static string PlayedState()
    {
        var state = System.Text.Json.Nodes.JsonNode.Parse(StateDump.Build())!.AsObject();
        state.Remove("perf");
        return state.ToJsonString();
    }

    [Fact]
    public void Two_seeded_games_interleaved_frame_by_frame_play_as_each_plays_alone()
    {
        List<string> Alone(int seed)
        {
            using var game = GameHarness.Start(seed: seed, prefs: NotFirstStart);
            var trace = new List<string>();
            foreach (var _ in PlaySteps(game, trace)) { }
            return trace;
        }

        var alone7 = Alone(7);
        var alone11 = Alone(11);
        using var first = GameHarness.Start(seed: 7, prefs: NotFirstStart);
        using var second = GameHarness.Start(seed: 11, prefs: NotFirstStart);
        List<string> both7 = new(), both11 = new();
        using var steps7 = PlaySteps(first, both7).GetEnumerator();
        using var steps11 = PlaySteps(second, both11).GetEnumerator();
        bool more7 = true, more11 = true;
        while (more7 || more11)
        {
            if (more7) more7 = steps7.MoveNext();
            if (more11) more11 = steps11.MoveNext();
        }

        Assert.True(alone7.Count > 5);
        Assert.NotEqual(alone7, alone11);
        Assert.Equal(alone7, both7);
        Assert.Equal(alone11, both11);
    }

    [Fact]
    public void The_game_over_sequence_keeps_its_times_and_try_again_starts_the_next_game()
    {
        using var game = GameHarness.Start(seed: 7, prefs: NotFirstStart);
        var sounds = new List<(TypeAudio kind, long frame)>();
        void Record(TypeAudio t) => sounds.Add((t, Time.FrameCount));
        MainAudio.Played += Record;
        try
        {
            var called = PlayToGameOver(game);
            var lost = MainCanvas.mainCanvas.lostScript;
            Assert.True(lost.GameObject.ActiveSelf);
            Assert.Equal(0f, lost.group.Alpha);

            // Try again during the sequence does nothing, and the invisible screen already
            // takes every click: the pause button under it cannot be pressed.
            lost.TryAgainButton();
            Assert.False(lost.pressed);
            var pauseButton = GameControls.Find("pause")!.WorldCenter;
            Input.FeedMouse(pauseButton, true);
            game.Host.Frame();
            Input.FeedMouse(pauseButton, false);
            game.Host.Frames(10);
            Assert.False(MainCanvas.mainCanvas.pauseScript.isViewPause);

            while (MainState.state != MainState.State.GameOver) game.Host.Frame();
            Assert.InRange(Time.FrameCount - called, 267 - 1, 267 + 1); // 4.45 s
            var lose = Assert.Single(sounds, s => s.kind == TypeAudio.SoundLose);
            Assert.InRange(lose.frame - called, 60 - 1, 60 + 1);
            // A tap while the screen still fades in is not taken: the two fades would cross.
            game.Host.Frames(2);
            lost.TryAgainButton();
            Assert.False(lost.pressed);

            game.Wait(3);
            var final = MainCanvas.mainCanvas.inGameScript.scoreInt;
            Assert.Equal(final.ToString(System.Globalization.CultureInfo.InvariantCulture), lost.scoreText.Text);
            // A first game beats the stored best of 0: the badge shows, with its sound.
            Assert.True(lost.newObj.ActiveSelf);
            Assert.Contains(sounds, s => s.kind == TypeAudio.SoundOverBest);

            lost.TryAgainButton();
            Assert.True(lost.pressed);
            lost.TryAgainButton(); // a second press changes nothing
            game.Host.Frame();
            Assert.True(MainObjControl.main.grid.IsEmptyGrid());
            Assert.All(MainObjControl.main.pattemSelect.statePattem, s => Assert.Equal(PattemSelect.StatePattem.Null, s));
            while (MainState.state != MainState.State.Ingame) game.Host.Frame();
            var begun = Time.FrameCount;
            var tray = MainObjControl.main.pattemSelect;
            while (tray.statePattem.All(s => s == PattemSelect.StatePattem.Null)) game.Host.Frame();
            Assert.InRange(Time.FrameCount - begun, 18 - 1, 18 + 1); // 0.3 s
            Assert.Equal(1, MainObjControl.main.nextViewerCtr.count);
            Assert.Equal(0, MainCanvas.mainCanvas.inGameScript.scoreInt);
        }
        finally
        {
            MainAudio.Played -= Record;
        }
    }
}

using Tessel.Automation;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Persistence;
using Tessel.Play;

namespace Tessel.Tests.Play;

public class TutorialTests
{
    private static void Drag(GameHarness game, int slot, int row, int col)
    {
        foreach (var _ in DragCommand.Run(slot, row, col)) game.Host.Frame();
    }

    private static string[] Board() => RulesPicture(MainObjControl.main.grid);

    private static string[] RulesPicture(Tessel.Board.Grid grid) =>
        Enumerable.Range(0, 8).Reverse()
            .Select(r => string.Concat(Enumerable.Range(0, 8).Select(c => grid.grid[r, c] is null ? '.' : '#')))
            .ToArray();

    private static List<(int row, int col)> Hints() => MainObjControl.main.groundView.TutorCells().OrderBy(c => c).ToList();

    [Fact]
    public void A_first_start_walks_through_three_boards_and_then_plays_on()
    {
        using var game = GameHarness.Start();
        game.Host.Frame();
        var tutorial = MainObjControl.main.tutorial;
        var tray = MainObjControl.main.pattemSelect;
        Assert.Equal(MainState.TypePlay.Tutorial, MainState.typePlay);
        Assert.Equal(Tutorial.State.Step1, tutorial.state);
        Assert.Equal(["..###...", "..###...", "..###...", "..###...", "........", "..###...", "..###...", "..###..."], Board());
        Assert.Equal(Types.I1, tray.myType[1]);
        Assert.Equal(PattemSelect.StatePattem.Show, tray.statePattem[1]);
        Assert.Equal([(3, 2), (3, 3), (3, 4)], Hints());
        Assert.True(tutorial.finger.ActiveSelf);
        // The tray is prepared before the tutorial opens its first board: the piece sits centred
        // on slot 1 (the centre of its middle block).
        var middle = tray.listBlock[1][1].Transform.Position;
        Assert.Equal(tray.p[1].X, middle.X, 3);
        Assert.Equal(tray.p[1].Y, middle.Y, 3);
        Assert.NotEqual(0f, tray.p[1].Y);

        // One column off the gap: refused, home again, the hand back.
        Drag(game, 1, 3, 3);
        game.Wait(0.5);
        Assert.Equal(PattemSelect.StatePattem.Show, tray.statePattem[1]);
        Assert.Equal(Tutorial.State.Step1, tutorial.state);
        Assert.True(tutorial.finger.ActiveSelf);

        // The gap: three columns clear; board 2 follows 1.4 s later.
        Drag(game, 1, 3, 2);
        Assert.Equal(Tutorial.State.Step2, tutorial.state);
        var landed = Time.FrameCount;
        game.Wait(0.5);
        Assert.True(MainObjControl.main.grid.IsEmptyGrid());
        Assert.Equal(3, MainCanvas.mainCanvas.inGameScript.scoreInt - 60);
        while (MainObjControl.main.grid.IsEmptyGrid()) game.Host.Frame();
        Assert.InRange(Time.FrameCount - landed, 84 - 1, 84 + 1);
        Assert.Equal([(3, 2), (4, 2), (5, 2)], Hints());

        // Board 2's upright piece in its gap; board 3 opens with the score and the best at 0.
        Drag(game, 1, 5, 2);
        Assert.Equal(Tutorial.State.Step3, tutorial.state);
        game.Wait(1.45);
        Assert.Equal(0, MainCanvas.mainCanvas.inGameScript.scoreInt);
        Assert.Equal(0, Settings.GetBest);
        Assert.Equal(4, Hints().Count);

        // Board 3 takes any legal place; half a second later normal play deals three pieces.
        Drag(game, 1, 3, 3);
        game.Wait(0.45);
        Assert.Equal(MainState.TypePlay.Tutorial, MainState.typePlay);
        game.Wait(0.1);
        Assert.Equal(MainState.TypePlay.Normal, MainState.typePlay);
        Assert.All(tray.statePattem, s => Assert.NotEqual(PattemSelect.StatePattem.Null, s));
        Assert.Equal(9, MainObjControl.main.groundView.listBlockRender.Count);
        Assert.Empty(Hints());
        Assert.False(tutorial.finger.ActiveSelf);
    }

    [Fact]
    public void The_hand_presses_and_the_hint_squares_pulse_as_tuned()
    {
        using var game = GameHarness.Start();
        game.Host.Frame();
        var ground = MainObjControl.main.groundView;
        var hand = MainObjControl.main.tutorial.finger.Transform;
        // Nine shadow squares at start; board 1 borrows four of them for its hints.
        Assert.Equal((5, 4), (ground.listBlockRender.Count, ground.listTutor.Count));

        var scales = new List<float>();
        var opacities = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            game.Host.Frame();
            scales.Add(hand.LocalScale.X);
            opacities.Add(ground.listTutor[0].Color.A);
        }

        // The press shrinks the hand from 0.8 to 0.66 in 0.15 s, 0.35 s into its loop.
        Assert.Equal(0.66f, scales.Min(), 4);
        Assert.Equal(0.66f, scales[32], 4);
        Assert.Equal(0.8f, scales[110], 4);
        // The hints breathe between 0.1 and 0.28 opacity, 0.4 s a swing, after 0.2 s.
        Assert.Equal(0.1f, opacities[10], 4);
        Assert.Equal(0.28f, opacities.Max(), 2);
        Assert.Equal(0.1f, opacities.Min(), 2);
        Assert.True(opacities[30] > 0.2f);
    }

    [Fact]
    public void A_second_start_shows_no_tutorial_even_after_quitting_during_board_one()
    {
        var dir = Directory.CreateTempSubdirectory("tessel-tutorial-").FullName;
        try
        {
            using (var first = GameHarness.Start(dataDir: dir))
            {
                first.Host.Frame();
                Assert.Equal(MainState.TypePlay.Tutorial, MainState.typePlay);
                EngineLoop.SendApplicationPause(true);
                GameBoot.Shutdown();
                File.Copy(Path.Combine(dir, "prefs.json"), Path.Combine(dir, "..", Path.GetFileName(dir) + ".keep"), true);
            }

            Directory.CreateDirectory(dir);
            File.Move(Path.Combine(dir, "..", Path.GetFileName(dir) + ".keep"), Path.Combine(dir, "prefs.json"));
            using var second = GameHarness.Start(dataDir: dir);
            second.Wait(0.4);
            Assert.Equal(MainState.TypePlay.Normal, MainState.typePlay);
            // A save written during the tutorial comes back as a normal game.
            Assert.False(MainObjControl.main.grid.IsEmptyGrid());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

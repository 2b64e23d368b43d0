/*
 * Checks the back key, the pause menu and the confirm dialog in a whole game run by GameHarness.
 * PlayedWithMenuOpen plays two pieces and opens the menu, and the tests then press keys or click
 * buttons by name. Restart and exit only open the dialog; the answer decides whether anything
 * happens. Waits between the steps let fades and landings finish, and the results are read from
 * the game's global objects and the stored settings.
 */
using System.Numerics;
using Tessel.Automation;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Persistence;
using Tessel.Play;

namespace Tessel.Tests.Flow;

public class BackKeyAndConfirmTests
{
    private static readonly Dictionary<string, object> NotFirstStart = new() { ["timeplay"] = 1 };

    /// <summary>
    /// Looked up on each use, not stored, because each test starts a game of its own and a kept
    /// reference would point at an earlier one.
    /// </summary>
    private static PauseScript Pause => MainCanvas.mainCanvas.pauseScript;

    private static ConfirmDialog Confirm => MainCanvas.mainCanvas.confirm;

    /// <summary>A game of seed 3 with two pieces placed and one left in the tray, its pause menu open.</summary>
    private static GameHarness PlayedWithMenuOpen()
    {
        var game = GameHarness.Start(seed: 3, prefs: NotFirstStart);
        game.Wait(0.6);
        // Run yields the drag step by step, and a frame has to follow each step for the game to
        // see the pointer move.
        foreach (var _ in DragCommand.Run(0, 0, 0)) game.Host.Frame();
        foreach (var _ in DragCommand.Run(1, 4, 4)) game.Host.Frame();
        game.Wait(1.5);
        game.Press(Key.Back);
        game.Wait(0.5);
        // Guards the setup, so a menu that failed to open is reported here and not as a fault of
        // the dialog.
        Assert.True(Pause.isViewPause);
        return game;
    }

    [Fact]
    public void Escape_opens_the_pause_menu_in_play_and_closes_it_again()
    {
        using var game = GameHarness.Start(seed: 2, prefs: NotFirstStart);
        game.Wait(0.6);
        game.Press(Key.Back);
        Assert.True(Pause.isViewPause);
        game.Wait(0.5);
        game.Press(Key.Back);
        // The flag drops at once on the key press, while isFading needs the following wait to
        // clear.
        Assert.False(Pause.isViewPause);
        game.Wait(0.5);
        Assert.False(Pause.isFading);
    }

    [Theory]
    [InlineData("restart", "confirmno")]
    [InlineData("restart", "escape")]
    [InlineData("restart", "confirmyes")]
    [InlineData("exit", "confirmno")]
    [InlineData("exit", "escape")]
    [InlineData("exit", "confirmyes")]
    public void Restart_and_quit_ask_first_and_act_only_on_yes(string button, string answer)
    {
        using var game = PlayedWithMenuOpen();
        var score = MainCanvas.mainCanvas.inGameScript.scoreInt;
        // Forget the game stored at the landings, so only a save on the way out can bring it back.
        Settings.SetContinue(0);
        Settings.SetContinueData("");
        game.Click(button);
        Assert.True(Confirm.IsOpen);
        // The fader's cover is still off, so the restart has not begun behind the dialog.
        Assert.False(MainCanvas.mainCanvas.faderScript.image!.GameObject.ActiveSelf);
        Assert.False(App.QuitRequested);
        Assert.Equal(0, Settings.GetContinue);

        if (answer == "escape") game.Press(Key.Back);
        else game.Click(answer);
        Assert.False(Confirm.IsOpen);
        game.Wait(0.3);

        var yes = answer == "confirmyes";
        // Both signs are needed: a board can be emptied by clears, but the score then stays above
        // 0.
        var restarted = MainObjControl.main.grid.IsEmptyGrid() && MainCanvas.mainCanvas.inGameScript.scoreInt == 0;
        Assert.Equal(yes && button == "restart", restarted);
        Assert.Equal(yes && button == "exit", App.QuitRequested);
        if (!yes)
        {
            // Nothing happened: the same game goes on under the menu, which stays open.
            Assert.Equal(score, MainCanvas.mainCanvas.inGameScript.scoreInt);
            Assert.True(Pause.isViewPause);
        }

        // Quitting stores the game on its way out; nothing else here stores it.
        var saved = yes && button == "exit";
        // Only exit with yes saves. A restart must leave the cleared settings empty, and so must a
        // refusal.
        Assert.Equal(saved ? 1 : 0, Settings.GetContinue);
        Assert.Equal(saved, Settings.GetContinueData != "");
    }

    [Fact]
    public void An_open_dialog_holds_play_and_the_first_escape_answers_it_the_second_closes_the_menu()
    {
        using var game = PlayedWithMenuOpen();
        game.Click("restart");

        // The pause button and the tray lie under the dialog: neither takes the pointer.
        game.Click("pause");
        var tray = MainObjControl.main.pattemSelect;
        // Two of the three pieces are placed, so this finds the one slot that still shows a piece
        // to press on.
        var slot = Array.FindIndex(tray.statePattem, s => s == PattemSelect.StatePattem.Show);
        var at = MainObjControl.main.planeViewCrt.camera.WorldToScreenPoint(new Vector3(tray.p[slot], 0));
        Input.FeedMouse(new Vector2(at.X, at.Y), true);
        // The pointer is held down for 0.3 s, long enough for the tray to take up the piece if the
        // dialog let the press through.
        game.Wait(0.3);
        Input.FeedMouse(new Vector2(at.X, at.Y), false);
        game.Host.Frame();
        Assert.Equal(PlaneView.State.Free, MainObjControl.main.planeViewCrt.state);
        Assert.True(Confirm.IsOpen);
        Assert.True(Pause.isViewPause);

        // One key press may close only the topmost layer: the dialog goes first and the menu needs
        // a press of its own.
        game.Press(Key.Back);
        Assert.False(Confirm.IsOpen);
        Assert.True(Pause.isViewPause);
        game.Press(Key.Back);
        Assert.False(Pause.isViewPause);
    }
}

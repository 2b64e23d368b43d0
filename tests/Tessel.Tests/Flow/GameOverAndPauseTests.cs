/*
 * Covers what surrounds play: the numbers behind the game-over screen, the board's gray-out, the
 * pause menu, restart, share and the click sounds. Pure calculations are called directly, the
 * gray-out runs in a bare RulesWorld whose frames are counted, and the menus run in a full
 * GameHarness driven by clicks and mouse input. State changes at once on a click while the fades
 * take time, so the waits between steps are part of what is tested.
 */
using Tessel.Audio;
using Tessel.Automation;
using Tessel.Board;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Persistence;
using Tessel.Play;

namespace Tessel.Tests.Flow;

public class GameOverAndPauseTests
{
    /// <summary>
    /// Stored so that the game starts in normal play; the tutorial test leaves it out on purpose.
    /// </summary>
    private static readonly Dictionary<string, object> NotFirstStart = new() { ["timeplay"] = 1 };

    /// <summary>
    /// The position is held at both ends: 0 digits stand where 1 does, at -130, and 12 digits where
    /// 9 do, at -325.
    /// </summary>
    [Theory]
    [InlineData(1, -130)]
    [InlineData(2, -145)]
    [InlineData(5, -215)]
    [InlineData(8, -295)]
    [InlineData(9, -325)]
    [InlineData(12, -325)]
    [InlineData(0, -130)]
    public void The_cup_stands_beside_the_best_score_by_its_length(int digits, float x)
    {
        using var game = GameHarness.Start(prefs: NotFirstStart);
        Assert.Equal(x, MainCanvas.mainCanvas.lostScript.CupX(digits));
    }

    /// <summary>
    /// The unit is the score divided by 30 in whole numbers, at least 3, and one less where that
    /// gives 5, 10 or 15. So 119 gives 3, 150 gives 5 and becomes 4, and 3000 gives 100.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(60, 3)]
    [InlineData(119, 3)]
    [InlineData(120, 4)]
    [InlineData(150, 4)]
    [InlineData(300, 9)]
    [InlineData(450, 14)]
    [InlineData(3000, 100)]
    public void The_final_count_up_steps_by_a_thirtieth_skipping_five_ten_and_fifteen(int score, int unit) =>
        Assert.Equal(unit, LostScript.CountUnit(score));

    [Fact]
    public void The_gray_out_visits_every_cell_once_and_waits_only_after_blocks()
    {
        // Four blocks in the first row and eight in the third. A 0 is a block with skin number 0;
        // only a dot is an empty cell.
        var w = new RulesWorld(seed: 4).Board("#.#.#.#.", "........", "12345012");
        w.Host.Frame();
        var seen = new HashSet<CubeUnit>();
        w.Grid.GrayScaleMap();
        // 12 blocks, 0.03 s after each (two frames of 1/60 s) and none after an empty cell: the
        // sweep ends on the 24th frame; the last block then steps through its levels 0.08 s apart.
        w.Host.Frames(23);
        // Checking on both sides of the 24th frame pins the sweep's length exactly: a wait after
        // an empty cell would lengthen it, a missed block would shorten it.
        Assert.False(w.Grid.grayScaleRoutine!.IsFinished);
        w.Host.Frames(1);
        Assert.True(w.Grid.grayScaleRoutine.IsFinished);
        // Forty frames are about 0.67 s, enough for the last block's steps, at most four of 0.08
        // s.
        w.Host.Frames(40);
        foreach (var b in w.Grid.grid)
        {
            if (b is null) continue;
            Assert.InRange(b.targetGray, 0, 4);
            var gray = b.targetGray == 0 ? w.Control.colorControl.GetSprite(b.GetSpriteID, 0) : w.Control.colorControl.GetSprite(b.GetSpriteID, b.targetGray);
            Assert.Same(gray, b.render.Sprite);
            seen.Add(b);
        }

        Assert.Equal(12, seen.Count);
    }

    [Fact]
    public void A_gray_block_keeps_its_skin_number_and_an_empty_board_grays_at_once()
    {
        var empty = new RulesWorld(seed: 2);
        empty.Host.Frame();
        empty.Grid.GrayScaleMap();
        // With no block there is no wait, so the routine runs to its end inside the call, before
        // any frame.
        Assert.True(empty.Grid.grayScaleRoutine!.IsFinished);

        var w = new RulesWorld(seed: 2).Board("3.......");
        w.Host.Frame();
        var block = w.Grid.grid[0, 0]!;
        w.Host.Frame();
        // Grays one block directly with a chosen level, where the sweep leaves a level from 0 to 4
        // in targetGray.
        w.Grid.StartRoutine(w.Grid.GrayBlock(block, 4));
        w.Host.Frames(30);
        Assert.Equal(3, block.GetSpriteID);
        Assert.Same(w.Control.colorControl.GetSprite(3, 4), block.render.Sprite);
    }

    [Fact]
    public void The_pause_menu_opens_closes_on_a_pick_up_and_toggles_the_sound()
    {
        using var game = GameHarness.Start(seed: 2, prefs: NotFirstStart);
        game.Wait(0.6);
        var pause = MainCanvas.mainCanvas.pauseScript;
        game.Click("pause");
        // The view flag flips with the click while the fade is still running. That is why the
        // second click has to be refused by the fading state and not by the flag.
        Assert.True(pause.isViewPause);
        Assert.True(pause.isFading);
        game.Click("pause"); // while it moves: ignored
        Assert.True(pause.isViewPause);
        game.Wait(0.5);
        Assert.False(pause.isFading);

        // Sound off at once, even for a sound already playing; the flag is stored.
        MainAudio.main.PlaySound(TypeAudio.SoundLose);
        game.Click("sound");
        Assert.Equal(0, Settings.GetSound);
        // A source may go on playing as long as its volume is 0.
        Assert.All(MainAudio.main.listSources, s => Assert.True(!s.IsPlaying || s.Volume == 0));
        game.Wait(0.1); // the button's spring back ends before it takes another tap
        game.Click("sound");
        Assert.Equal(1, Settings.GetSound);

        // Picking up a piece closes the menu.
        var tray = MainObjControl.main.pattemSelect;
        // Takes the x of the first tray slot through the camera, so the press lands on the piece
        // at whatever size the window has.
        var at = MainObjControl.main.planeViewCrt.camera.WorldToScreenPoint(new System.Numerics.Vector3(tray.p[0], 0));
        Input.FeedMouse(new System.Numerics.Vector2(at.X, at.Y), true);
        game.Host.Frame();
        // Checked while the button is still held: the pick-up closes the menu, not the release.
        Assert.False(pause.isViewPause);
        Input.FeedMouse(new System.Numerics.Vector2(at.X, at.Y), false);
        game.Wait(0.6);
        Assert.False(pause.isFading);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_button_and_escape_do_nothing_during_the_tutorial(bool escape)
    {
        // Started without the stored count, so the tutorial is running.
        using var game = GameHarness.Start();
        game.Host.Frame();
        if (escape) game.Press(Key.Back);
        else game.Click("pause");
        game.Wait(0.4);
        Assert.False(MainCanvas.mainCanvas.pauseScript.isViewPause);
    }

    [Fact]
    public void Restart_clears_the_saved_flag_and_starts_a_new_game_behind_the_fade()
    {
        using var game = GameHarness.Start(seed: 3, prefs: NotFirstStart);
        game.Wait(0.6);
        // The drag command advances one step per iteration and needs a frame for each. The two
        // moves put blocks on the board and a score on the panel, so the later checks for an empty
        // board and 0 mean something.
        foreach (var _ in DragCommand.Run(0, 0, 0)) game.Host.Frame();
        foreach (var _ in DragCommand.Run(1, 4, 4)) game.Host.Frame();
        game.Wait(1.5);
        EngineLoop.SendApplicationPause(true);
        EngineLoop.SendApplicationPause(false);
        // Confirms there is a saved game to clear; without this the 0 expected after the restart
        // could pass for the wrong reason.
        Assert.Equal(1, Settings.GetContinue);
        game.Click("pause");
        game.Wait(0.5);
        game.Click("restart");
        game.Click("confirmyes");
        var fader = MainCanvas.mainCanvas.faderScript;
        Assert.True(fader.image!.GameObject.ActiveSelf);
        game.Wait(0.3); // the cover is full after its first half
        Assert.Equal(0, Settings.GetContinue);
        Assert.True(MainObjControl.main.grid.IsEmptyGrid());
        Assert.Equal(0, MainCanvas.mainCanvas.inGameScript.scoreInt);
        Assert.False(MainCanvas.mainCanvas.pauseScript.isViewPause);
        game.Wait(0.6);
        Assert.False(fader.image.GameObject.ActiveSelf);
        // The count is back at 1, the first deal of a new game, and the tray is filled again.
        Assert.Equal(1, MainObjControl.main.nextViewerCtr.count);
        Assert.All(MainObjControl.main.pattemSelect.statePattem, s => Assert.NotEqual(PattemSelect.StatePattem.Null, s));
    }

    [Fact]
    public void Share_puts_the_store_link_on_the_clipboard_with_a_toast()
    {
        using var game = GameHarness.Start(seed: 7, prefs: NotFirstStart);
        game.Host.Frame();
        // Shown by hand, since no game has been lost here.
        MainCanvas.mainCanvas.lostScript.SetActive(true);
        MainCanvas.mainCanvas.lostScript.shareText();
        game.Host.Frame();
        var shared = Assert.Single(App.SharedTexts);
        // Only the path is checked, so the test does not depend on the app's id.
        Assert.Contains("/store/apps/details?id=", shared, StringComparison.Ordinal);
        Assert.StartsWith("Share game with your friends", shared, StringComparison.Ordinal);
        Assert.NotNull(MainCanvas.mainCanvas.lostScript.toast!.Current);
    }

    [Fact]
    public void The_pause_button_and_the_sound_switch_click_once()
    {
        using var game = GameHarness.Start(seed: 2, prefs: NotFirstStart);
        game.Wait(0.6);
        var clicks = 0;
        void Count(TypeAudio t)
        {
            if (t == TypeAudio.SoundClick) clicks++;
        }

        // Played is subscribed on the type, not on this game's object, so the handler is removed
        // in the finally block even when an assert throws.
        MainAudio.Played += Count;
        try
        {
            game.Click("pause");
            game.Wait(0.5);
            Assert.Equal(1, clicks);
            game.Click("sound"); // off: no click is heard
            game.Wait(0.2);
            Assert.Equal(1, clicks);
            game.Click("sound"); // on again: one click
            game.Wait(0.2);
            Assert.Equal(2, clicks);
        }
        finally
        {
            MainAudio.Played -= Count;
        }
    }
}

/*
 * Checks what a start of the main scene leaves behind: the start counter and the choice of
 * tutorial or normal play, the frame rate and time scale, and the state of the board, screens and
 * sound before the first tray. Results are read from static state such as MainState, Prefs and
 * MainObjControl.main, so one game is disposed before the next starts.
 */
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Tests.Flow;

public class StartUpTests
{
    [Fact]
    public void Only_the_very_first_start_plays_the_tutorial_and_every_start_counts()
    {
        var dir = Directory.CreateTempSubdirectory("tessel-starts-").FullName;
        try
        {
            using (var first = GameHarness.Start(dataDir: dir))
            {
                first.Host.Frame();
                Assert.Equal(MainState.TypePlay.Tutorial, MainState.typePlay);
                Assert.Equal(1, Prefs.GetInt("timeplay"));
                GameBoot.Shutdown();
            }

            // Disposing the first harness deleted its data folder, so the folder and a store
            // holding one counted start are written again by hand.
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"timeplay\": 1}");
            using var second = GameHarness.Start(dataDir: dir);
            second.Host.Frame();
            Assert.Equal(MainState.TypePlay.Normal, MainState.typePlay);
            Assert.Equal(2, Prefs.GetInt("timeplay"));
            Assert.Equal(MainState.State.Ingame, MainState.state);
        }
        finally
        {
            // The second harness is disposed on leaving the try block, before this runs, so the
            // folder is normally gone already; it remains if a start failed.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(30, 60)]
    [InlineData(60, 60)]
    [InlineData(120, 120)]
    public void The_frame_rate_is_raised_to_sixty_but_never_lowered(int before, int after)
    {
        var host = new HeadlessHost();
        Time.TargetFrameRate = before;
        // Set away from 1 so that the last assertion proves the scene start resets it.
        Time.TimeScale = 0.5f;
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ => new GameObject("registry").AddComponent<MainObjControl>()));
        host.Frame();
        Assert.Equal(after, Time.TargetFrameRate);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_scene_start_prepares_every_part_before_the_first_game_begins()
    {
        // One counted start skips the tutorial, while the best score and the muted sound are
        // values the screens must show below.
        using var game = GameHarness.Start(prefs: new Dictionary<string, object> { ["timeplay"] = 1, ["best"] = 42, ["sound"] = 0 });
        game.Host.Frame();
        var main = MainObjControl.main;
        Assert.Equal((8, 8), (main.grid.grid.GetLength(0), main.grid.grid.GetLength(1)));
        Assert.All(main.pattemSelect.p, p => Assert.NotEqual(0f, p.Y));
        // Every preloaded particle must be waiting in the disabled list, none in use yet.
        Assert.Equal(main.effectCtr.preload, main.effectCtr.listParticlesDisable.Count);
        Assert.Equal(2, main.scoreCtr.listText.Count);
        var screens = MainCanvas.mainCanvas;
        Assert.True(screens.inGameScript.GameObject.ActiveSelf);
        Assert.Equal("42", screens.inGameScript.bestTxt.Text);
        Assert.False(screens.lostScript.GameObject.ActiveSelf);
        Assert.False(Tessel.Audio.MainAudio.main.isSoundOn);
        Assert.Same(screens.pauseScript.soundOff, screens.pauseScript.soundIgame1.Sprite);
        Assert.Equal(MainState.State.Ingame, MainState.state);
        // The first tray comes 0.3 s after the game begins, not before.
        Assert.Equal(0, main.nextViewerCtr.count);
        game.Wait(0.3);
        Assert.Equal(1, main.nextViewerCtr.count);
    }
}

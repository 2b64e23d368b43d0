/*
 * Registers callbacks that look up their screen when run and give null while it does not exist.
 * The screen fields also test IsDestroyed, since a C# reference can stay non-null after the engine
 * object is gone. The toast is reached through the lost screen, so it is null without one.
 */
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Automation;

/// <summary>The dump's "gameOver", "pause" and "tutorial" fields.</summary>
public static class ScreensDump
{
    public static void Register()
    {
        StateDump.Register("gameOver", () =>
        {
            var lost = MainCanvas.mainCanvas?.lostScript;
            if (lost is null || lost.IsDestroyed) return null;
            return new Dictionary<string, object?>
            {
                ["visible"] = lost.GameObject.ActiveInHierarchy,
                ["scoreText"] = lost.scoreText.Text,
                ["bestText"] = lost.bestText.Text,
                ["badge"] = lost.newObj.ActiveInHierarchy,
            };
        });
        StateDump.Register("pause", () =>
        {
            var pause = MainCanvas.mainCanvas?.pauseScript;
            if (pause is null || pause.IsDestroyed) return null;
            return new Dictionary<string, object?> { ["open"] = pause.isViewPause, ["moving"] = pause.isFading };
        });
        StateDump.Register("tutorial", () =>
        {
            var tutorial = MainObjControl.main?.tutorial;
            if (tutorial is null || tutorial.IsDestroyed) return null;
            // The tutorial's own state counts only in tutorial play; in any other mode an existing
            // tutorial object reads Done, whatever its state.
            return MainState.typePlay == MainState.TypePlay.Tutorial ? tutorial.state.ToString() : "Done";
        });
        StateDump.Register("toast", () => MainCanvas.mainCanvas?.lostScript?.toast?.Current);
    }
}

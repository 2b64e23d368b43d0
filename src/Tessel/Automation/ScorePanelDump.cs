using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Automation;

/// <summary>The dump's fields of the score panel: what its labels show, the best score and the new-best flag.</summary>
public static class ScorePanelDump
{
    public static void Register()
    {
        StateDump.Register("scoreText", () => Panel?.scoreTxt.Text ?? "0");
        StateDump.Register("best", () => Panel?.bestInt ?? 0);
        StateDump.Register("bestText", () => Panel?.bestTxt.Text ?? "0");
        StateDump.Register("isOverBest", () => Panel?.isOverBest ?? false);
    }

    private static InGameScript? Panel =>
        SceneManager.ActiveScene.Name == Scenes.MainScene.Name ? MainCanvas.mainCanvas?.inGameScript : null;
}

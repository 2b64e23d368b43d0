using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Automation;

/// <summary>Registers the game's fields of the automation dump.</summary>
public static class GameDump
{
    public static void Register()
    {
        StateDump.Register("scene", () => SceneManager.ActiveScene.Name);
        StateDump.Register("state", () => MainState.state.ToString());
        StateDump.Register("typePlay", () => MainState.typePlay.ToString());
        AudioDump.Register();
        RulesDump.Register();
        DragDump.Register();
        ScorePanelDump.Register();
    }
}

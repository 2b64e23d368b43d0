using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Automation;

/// <summary>Registers the game's fields of the automation dump.</summary>
public static class GameDump
{
    public static void Register()
    {
        StateDump.Register("scene", () => SceneManager.ActiveScene.Name);
        // Where the world stands on the screen, so tools can aim the pointer at cells and slots.
        StateDump.Register("view", () => Camera.Main is not { } cam ? null : new Dictionary<string, object?>
        {
            ["screen"] = new[] { Screen.Width, Screen.Height },
            ["camera"] = new[] { cam.Transform.Position.X, cam.Transform.Position.Y, cam.OrthographicSize },
            ["slots"] = MainObjControl.main?.nextViewerCtr?.pattemSelect?.p.Select(p => new[] { p.X, p.Y }).ToArray(),
        });
        StateDump.Register("state", () => MainState.state.ToString());
        StateDump.Register("typePlay", () => MainState.typePlay.ToString());
        AudioDump.Register();
        RulesDump.Register();
        DragDump.Register();
        ScreensDump.Register();
        ScorePanelDump.Register();
        // What a tool can click now, and where.
        StateDump.Register("controls", () => GameControls.Visible().Select(c => new Dictionary<string, object?> { ["name"] = c.name, ["rect"] = c.rect }).ToArray());
        NetDump.Register();
        AdsDump.Register();
    }
}

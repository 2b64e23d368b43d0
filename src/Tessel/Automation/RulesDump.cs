/*
 * Reports the rules state through five StateDump callbacks, of which all but the score reach the
 * scene through Control. Control is null outside the main scene, and those callbacks then fall
 * back to fixed values: 0 deals, a board of -1, three Null slots, an empty hint. The score comes
 * from GameRegistry whichever scene is active.
 */
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Play;

namespace Tessel.Automation;

/// <summary>The dump's fields of the board, the tray, the deal count, the hint and the score.</summary>
public static class RulesDump
{
    public static void Register()
    {
        StateDump.Register("score", () => GameRegistry.Current.Score.Score);
        StateDump.Register("dealCount", () => Control?.nextViewerCtr.count ?? 0);
        StateDump.Register("board", Board);
        StateDump.Register("tray", Tray);
        StateDump.Register("hint", Hint);
    }

    /// <summary>
    /// Whatever main still refers to is ignored once another scene is active, hence the name test.
    /// </summary>
    private static MainObjControl? Control => SceneManager.ActiveScene.Name == Scenes.MainScene.Name ? MainObjControl.main : null;

    private static int[][] Board()
    {
        var rows = new int[8][];
        var grid = Control?.grid.grid;
        for (var r = 0; r < 8; r++)
        {
            rows[r] = new int[8];
            for (var c = 0; c < 8; c++)
            {
                // A missing grid or a cell outside its bounds counts as empty, which keeps the
                // result 8 × 8; empty reads -1 because 0 is a valid skin ID.
                var unit = grid is not null && r < grid.GetLength(0) && c < grid.GetLength(1) ? grid[r, c] : null;
                rows[r][c] = unit?.GetSpriteID ?? -1;
            }
        }

        return rows;
    }

    private static List<object> Tray()
    {
        var slots = new List<object>();
        var tray = Control?.pattemSelect;
        for (var i = 0; i < 3; i++)
        {
            var state = tray?.statePattem[i] ?? PattemSelect.StatePattem.Null;
            if (tray is null || state == PattemSelect.StatePattem.Null)
            {
                slots.Add(new Dictionary<string, object> { ["state"] = "Null" });
                continue;
            }

            var blocks = tray.listBlock[i];
            // Rounding drops float noise: 0.4f widens to about 0.400000006 and is reported as 0.4.
            // The first block speaks for the whole piece.
            slots.Add(new Dictionary<string, object>
            {
                ["state"] = state.ToString(),
                ["type"] = tray.myType[i].ToString(),
                ["rotation"] = tray.rotateTime[i],
                ["cells"] = blocks.Select(b => new[] { b.indexRow, b.indexCol }).ToArray(),
                ["alpha"] = blocks.Count > 0 ? Math.Round(blocks[0].render.Color.A, 4) : 1.0,
            });
        }

        return slots;
    }

    /// <summary>
    /// Cells come out row first, so a marker at x 3, y 5 gives [5, 3].
    /// </summary>
    private static int[][] Hint()
    {
        if (Control?.helpCtr is not { } help) return [];
        // The placement hint's markers, and the tutorial's pulsing squares over its gap.
        var markers = help.listBlockActive
            .Select(m => new[] { (int)MathF.Round(m.Transform.Position.Y), (int)MathF.Round(m.Transform.Position.X) });
        var tutor = Control.groundView?.TutorCells().Select(c => new[] { c.row, c.col }) ?? [];
        return markers.Concat(tutor).ToArray();
    }
}

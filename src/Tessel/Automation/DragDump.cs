/*
 * Hands StateDump three callbacks that look up the main scene object afresh on each run, so they
 * follow scene changes and Register can run before a scene exists; with no scene object, each
 * field is null.
 */
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Automation;

/// <summary>The dump's "drag", "shadow" and "lit" fields.</summary>
public static class DragDump
{
    public static void Register()
    {
        StateDump.Register("drag", () =>
        {
            var plane = MainObjControl.main?.planeViewCrt;
            if (plane is null) return null;
            return new Dictionary<string, object?>
            {
                ["state"] = plane.state.ToString(),
                ["cell"] = new[] { plane.CurrentCell.R, plane.CurrentCell.C },
                ["accepted"] = plane.groundAcepted,
                // How the pointer maps to the anchor block while dragging: shift, lift and the anchor's offset.
                ["lift"] = plane.state == Play.PlaneView.State.Drag && plane.listBlockLocalPos.Length > 0
                    ? new[] { plane.fixPattemCenterX, plane.bonusDistanceTouch, plane.listBlockLocalPos[0].X, plane.listBlockLocalPos[0].Y }
                    : null,
            };
        });
        // The null-conditional chain covers ToArray as well: a missing ground view gives null,
        // while a view showing no cells gives an empty array.
        StateDump.Register("shadow", () =>
            MainObjControl.main?.groundView?.ShownCells().Select(c => new[] { c.row, c.col }).ToArray());
        StateDump.Register("lit", () =>
            MainObjControl.main?.grid?.listLight.Select(l => new[] { l.cubeRow, l.cubeCol }).ToArray());
    }
}

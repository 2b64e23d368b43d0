using System.Numerics;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Play;

namespace Tessel.Automation;

/// <summary>
/// The script's "drag SLOT ROW COL": press on a tray slot, hold until the picked piece has grown
/// to full size, move the pointer so the piece's anchor block stands over the cell, run one frame
/// and release. The pointer position comes from the drag view's own lift and shift, so it is
/// right for any camera and screen size, and for cells off the board. The autoplay in the window
/// glides the pointer there over a number of frames, as a hand would.
/// </summary>
public static class DragCommand
{
    private const int GrowthFrameLimit = 600;

    public static IEnumerable<object?> Run(int slot, int row, int col, int glideFrames = 0)
    {
        var main = MainObjControl.main ?? throw new ScriptException(0, "drag needs the main scene");
        var tray = main.pattemSelect;
        var plane = main.planeViewCrt;
        var cam = plane.camera;
        var press = cam.WorldToScreenPoint(new Vector3(tray.p[slot], 0));
        var at = new Vector2(press.X, press.Y);
        Input.FeedMouse(at, true);
        yield return null;
        if (plane.state != PlaneView.State.Drag || plane.selected != slot)
        {
            // Nothing was picked up (empty slot, tray busy, or not in play): let go again.
            Input.FeedMouse(at, false);
            yield return null;
            yield break;
        }

        for (var i = 0; plane.isScaling; i++)
        {
            if (i > GrowthFrameLimit) throw new ScriptException(0, "the picked piece never finished growing");
            yield return null;
        }

        // The anchor copy stands at the lifted, shifted pointer plus its own offset: solve for the pointer.
        var local0 = plane.listBlockLocalPos[0];
        var pointer = new Vector3(col - local0.X + plane.fixPattemCenterX, row - local0.Y - plane.bonusDistanceTouch, 0);
        var screen = cam.WorldToScreenPoint(pointer);
        var from = at;
        at = new Vector2(screen.X, screen.Y);
        for (var i = 1; i < glideFrames; i++)
        {
            Input.FeedMouse(Vector2.Lerp(from, at, i / (float)glideFrames), true);
            yield return null;
        }

        Input.FeedMouse(at, true);
        yield return null;
        Input.FeedMouse(at, false);
        yield return null;
    }
}

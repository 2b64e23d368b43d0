using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Pieces;

namespace Tessel.Play;

/// <summary>
/// Play by the keys: 1, 2 and 3 (or Tab and Shift+Tab) take a slot's piece out, standing on the
/// board where it first fits with the shadow and lit lines a drag shows; the arrows move it a cell;
/// Enter or Space lands it as a drag lands; Escape puts it back (the piece out is the topmost
/// panel). A ring marks the slot whose piece is out. Keys are ignored while the pointer drags a
/// piece, while cleared blocks burst off the board and while a dialog holds play.
/// </summary>
public sealed class KeyPlay : Component
{
    private static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3];
    private static readonly (Key key, int dRow, int dCol)[] Moves = [(Key.Left, 0, -1), (Key.Right, 0, 1), (Key.Up, 1, 0), (Key.Down, -1, 0)];

    public PattemSelect pattemSelect = null!;
    public PlaneView planeView = null!;
    public Grid grid = null!;

    /// <summary>The ring around the slot whose piece the keys hold; parked below the screen otherwise.</summary>
    public SpriteRenderer focusRing = null!;

    /// <summary>Runs at the first pick by the keys in a run.</summary>
    public Action? onFirstPick;

    // Counts the picks, so the back key's entry of one pick closes with it and never answers for a later one.
    private int _picks;

    private bool Listening =>
        MainState.state == MainState.State.Ingame && !GameRegistry.Current.Panels.HoldsPlay && !grid.IsBursting &&
        !(planeView.state == PlaneView.State.Drag && !planeView.byKey);

    protected override void Update()
    {
        if (!Listening) return;
        for (var i = 0; i < Digits.Length; i++)
        {
            if (Input.GetKeyDown(Digits[i])) Pick(i);
        }

        if (Input.GetKeyDown(Key.Tab)) Pick(NextSlot(Input.GetKey(Key.Shift) ? -1 : 1));
        foreach (var (key, dRow, dCol) in Moves)
        {
            if (Input.GetKeyDown(key)) planeView.MoveByKey(dRow, dCol);
        }

        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) planeView.LandByKey();
    }

    protected override void LateUpdate()
    {
        focusRing.Transform.Position = planeView.HeldByKeys ? new Vector3(pattemSelect.p[planeView.selected], 0f) : PattemCreater.ParkingPos;
    }

    /// <summary>The next occupied slot after the one out (from the first, or the last going back, when none is out); −1 for none.</summary>
    private int NextSlot(int step)
    {
        var from = planeView.HeldByKeys ? planeView.selected : step > 0 ? -1 : 3;
        for (var k = 1; k <= 3; k++)
        {
            var id = ((from + step * k) % 3 + 3) % 3;
            if (pattemSelect.statePattem[id] != PattemSelect.StatePattem.Null) return id;
        }

        return -1;
    }

    private void Pick(int id)
    {
        if (id < 0 || pattemSelect.statePattem[id] == PattemSelect.StatePattem.Null) return;
        if (planeView.HeldByKeys)
        {
            if (planeView.selected == id) return;
            planeView.GomeHomeResetAll();
        }

        if (!pattemSelect.SelectByKey(id)) return;
        var pick = ++_picks;
        if (pick == 1) onFirstPick?.Invoke();
        GameRegistry.Current.Panels.Opened(() => planeView.HeldByKeys && _picks == pick, planeView.GomeHomeResetAll);
    }
}

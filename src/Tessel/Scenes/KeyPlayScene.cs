/*
 * Creates the KeyPlay component, hands it the tray, board view and grid it works on, and gives it
 * a translucent ring sprite to place.
 */
using Tessel.Art;
using Tessel.Automation;
using Tessel.Board;
using Tessel.Engine;
using Tessel.Pieces;
using Tessel.Play;

namespace Tessel.Scenes;

/// <summary>Builds keyboard play and the ring it draws around the chosen slot.</summary>
public static class KeyPlayScene
{
    public static KeyPlay Build(PattemSelect tray, PlaneView plane, Grid grid, GameArt art)
    {
        var keys = new GameObject("KeyPlay").AddComponent<KeyPlay>();
        keys.pattemSelect = tray;
        keys.planeView = plane;
        keys.grid = grid;
        keys.onFirstPick = KeyDump.Register;
        var ring = new GameObject("FocusRing");
        // The ring has no slot to mark yet, so it starts at the shared parking position.
        ring.Transform.Position = PattemCreater.ParkingPos;
        keys.focusRing = ring.AddComponent<SpriteRenderer>();
        keys.focusRing.Sprite = art.FocusRing;
        keys.focusRing.Color = Color.White.WithAlpha(0.85f);
        keys.focusRing.SortingOrder = -3;
        return keys;
    }
}

/*
 * Turns one engine's touch or mouse state into press, drag, scroll and click calls on interface
 * components. Each frame, Process takes the followed finger if there is one, else the mouse, and
 * hit-tests its position with Raycast. Find then climbs from the graphic hit to the nearest
 * ancestor with a handler, so a graphic needs none of its own. The press target, drag handler and
 * last position are set on the press and carried between frames until the release clears the first
 * two.
 */
using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// The pointer of one engine's interface: the topmost shown graphic that takes clicks under the
/// pointer is the target; a click is a press and a release on the same control.
/// <see cref="EventSystem"/> is its door.
/// </summary>
internal sealed class InterfacePointer
{
    private readonly EngineContext _context;
    private GameObject? _pressTarget;
    private IDragHandler? _dragging;
    private Vector2 _lastPosition;
    /// <summary>
    /// Id of the finger being followed, or -1 when none is.
    /// </summary>
    private int _pointerFinger = -1;

    internal InterfacePointer(EngineContext context) => _context = context;

    public GameObject? PressTarget => _pressTarget;

    public bool PointerOverUI { get; private set; }

    /// <summary>The topmost graphic under a screen point that takes clicks, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        var canvases = _context.Canvases;
        // Canvases are kept lowest sorting order first, so walking backwards meets the topmost one
        // first.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(canvases[i].Transform, screen, true);
            if (hit is not null) return hit;
        }

        return null;
    }

    private static GameObject? RaycastIn(Transform t, Vector2 screen, bool groupsBlock)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return null;
        var group = go.GetComponent<CanvasGroup>();
        // Passed down by value: once a group turns blocking off, a group nested below it cannot
        // turn it on again.
        if (group is not null && !group.BlocksRaycasts) groupsBlock = false;
        // Children go before their parent, and later siblings before earlier ones, so the first
        // hit is the topmost.
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastIn(t.GetChild(i), screen, groupsBlock);
            if (hit is not null) return hit;
        }

        if (!groupsBlock) return null;
        var g = go.GetComponent<Graphic>();
        if (g is { RaycastTarget: true, Enabled: true } && go.RectTransform is { } rt && rt.ContainsScreenPoint(screen)) return go;
        return null;
    }

    /// <summary>Handles this frame's pointer; called by the frame loop before the updates.</summary>
    public void Process()
    {
        PointerOverUI = false;
        Vector2 pos;
        bool down, held, up;
        var touch = FindPointerTouch();
        if (touch is { } t)
        {
            pos = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            var input = _context.Input;
            pos = input.MousePosition;
            down = input.MouseDown;
            held = input.MouseHeld;
            up = input.MouseUp;
        }

        var scroll = _context.Input.ScrollDelta;
        if (scroll != 0 && Raycast(pos) is { } over && Find<IScrollHandler>(over) is { } sh) sh.OnScroll(scroll);

        if (down)
        {
            _pressTarget = Raycast(pos);
            PointerOverUI = _pressTarget is not null;
            // Runs on a miss too, so pressing empty space also ends text editing.
            InputField.OnPointerDownAnywhere(_context, _pressTarget);
            if (_pressTarget is not null)
            {
                var e = new PointerEvent(pos, Vector2.Zero, _pressTarget);
                if (EventSystem.IsInteractable(_pressTarget)) Find<IPointerDownHandler>(_pressTarget)?.OnPointerDown(e);
                // Kept from the press, so the drag goes on when the pointer leaves the handler's
                // area.
                _dragging = Find<IDragHandler>(_pressTarget);
            }

            _lastPosition = pos;
        }
        else if (held && _dragging is not null && pos != _lastPosition)
        {
            // The delta covers only the movement since the last call: from (100, 200) to (100,
            // 230) gives (0, 30).
            _dragging.OnDrag(new PointerEvent(pos, pos - _lastPosition, _pressTarget));
            _lastPosition = pos;
        }

        if (up)
        {
            // Cleared before the early return and the click call, so no press outlives its
            // release.
            var target = _pressTarget;
            _pressTarget = null;
            _dragging = null;
            _pointerFinger = -1;
            if (target is null || !target.ActiveInHierarchy) return;
            var release = Raycast(pos);
            var clickHandler = Find<IPointerClickHandler>(target);
            // Handlers are compared, not graphics: pressing a button's icon and releasing on its
            // background still clicks.
            if (release is not null && clickHandler is not null && Find<IPointerClickHandler>(release) == clickHandler &&
                EventSystem.IsInteractable(target))
            {
                clickHandler.OnPointerClick(new PointerEvent(pos, Vector2.Zero, target));
            }
        }
    }

    private Touch? FindPointerTouch()
    {
        foreach (var t in _context.Input.Touches)
        {
            // The first touch to begin claims the pointer; other fingers are ignored until it is
            // released.
            if (_pointerFinger == -1 && t.Phase == TouchPhase.Began) _pointerFinger = t.FingerId;
            if (t.FingerId == _pointerFinger) return t;
        }

        return null;
    }

    private static T? Find<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                // Inactive or disabled components are passed over, and the search continues
                // upwards.
                if (c is T h && c.IsActiveAndEnabled) return h;
            }
        }

        return null;
    }
}

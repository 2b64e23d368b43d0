using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// The input of the current frame: the touch list, the mouse, a few keys and typed characters.
/// Screen positions are pixels from the bottom-left corner, y up. Hosts feed it between frames.
/// </summary>
public static class Input
{
    private static readonly List<Touch> TouchList = new();
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Down = new();
    private static readonly HashSet<Key> Up = new();
    private static readonly Dictionary<int, (Vector2 pos, TouchPhase phase)> Fingers = new();
    private static readonly List<int> FingerOrder = new();
    private static readonly Dictionary<int, (Vector2 pos, TouchPhase phase)> NextFingers = new();
    private static bool _mouseHeld;
    private static bool _nextMouseHeld;
    private static Vector2 _nextMouse;
    private static string _nextText = "";
    private static float _nextScroll;
    private static readonly HashSet<Key> NextHeld = new();
    private static readonly Dictionary<int, Vector2> Previous = new();

    /// <summary>Whether the device has a touch screen; the desktop uses the mouse as the pointer.</summary>
    public static bool TouchSupported { get; set; }

    /// <summary>The fingers on the screen this frame, oldest first.</summary>
    public static IReadOnlyList<Touch> Touches => TouchList;

    public static int TouchCount => TouchList.Count;

    public static Touch GetTouch(int index) => TouchList[index];

    /// <summary>The mouse position in screen pixels from the bottom-left.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>The left button went down this frame.</summary>
    public static bool MouseDown { get; private set; }

    /// <summary>The left button is held this frame.</summary>
    public static bool MouseHeld => _mouseHeld;

    /// <summary>The left button was released this frame.</summary>
    public static bool MouseUp { get; private set; }

    /// <summary>The wheel's movement this frame, positive away from the player.</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string InputString { get; private set; } = "";

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => Down.Contains(key);

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(Key key) => Held.Contains(key);

    /// <summary>The key was released this frame.</summary>
    public static bool GetKeyUp(Key key) => Up.Contains(key);

    internal static void Reset()
    {
        TouchList.Clear();
        Held.Clear();
        Down.Clear();
        Up.Clear();
        Fingers.Clear();
        FingerOrder.Clear();
        NextFingers.Clear();
        NextHeld.Clear();
        _mouseHeld = _nextMouseHeld = false;
        MouseDown = MouseUp = false;
        MousePosition = _nextMouse = Vector2.Zero;
        _nextText = InputString = "";
        _nextScroll = ScrollDelta = 0;
        TouchSupported = false;
    }

    // ---- feeding, by hosts and scripts (positions in engine screen space) ----

    /// <summary>Sets where the mouse will be next frame and whether its left button is held.</summary>
    public static void FeedMouse(Vector2 position, bool held)
    {
        _nextMouse = position;
        _nextMouseHeld = held;
    }

    /// <summary>Adds wheel movement to the next frame.</summary>
    public static void FeedScroll(float delta) => _nextScroll += delta;

    /// <summary>Sets whether a key is held next frame.</summary>
    public static void FeedKey(Key key, bool held)
    {
        if (held) NextHeld.Add(key);
        else NextHeld.Remove(key);
    }

    /// <summary>Adds typed characters to the next frame.</summary>
    public static void FeedText(string text) => _nextText += text;

    /// <summary>Reports a finger for the next frame: began, moved or ended (or cancelled).</summary>
    public static void FeedTouch(int fingerId, TouchPhase phase, Vector2 position) =>
        NextFingers[fingerId] = (position, phase);

    /// <summary>Reports that a finger lifts next frame, where it last was.</summary>
    public static void FeedTouchEnded(int fingerId) =>
        NextFingers[fingerId] = (new Vector2(float.NaN, float.NaN), TouchPhase.Ended);

    /// <summary>Turns what was fed into this frame's input; called by the frame loop.</summary>
    internal static void BeginFrame()
    {
        MousePosition = _nextMouse;
        MouseDown = _nextMouseHeld && !_mouseHeld;
        MouseUp = !_nextMouseHeld && _mouseHeld;
        _mouseHeld = _nextMouseHeld;
        ScrollDelta = _nextScroll;
        _nextScroll = 0;
        InputString = _nextText;
        _nextText = "";

        Down.Clear();
        Up.Clear();
        foreach (var k in NextHeld) if (!Held.Contains(k)) Down.Add(k);
        foreach (var k in Held) if (!NextHeld.Contains(k)) Up.Add(k);
        Held.Clear();
        Held.UnionWith(NextHeld);

        // Fingers that ended last frame leave the list; the rest stay stationary unless fed.
        foreach (var id in FingerOrder.ToArray())
        {
            var (_, phase) = Fingers[id];
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Fingers.Remove(id);
                FingerOrder.Remove(id);
            }
        }

        TouchList.Clear();
        var previous = Previous;
        previous.Clear();
        foreach (var id in FingerOrder) previous[id] = Fingers[id].pos;
        foreach (var id in FingerOrder.ToArray())
        {
            if (!NextFingers.ContainsKey(id)) Fingers[id] = (Fingers[id].pos, TouchPhase.Stationary);
        }

        foreach (var (id, fedIn) in NextFingers)
        {
            var fed = fedIn;
            if (!Fingers.ContainsKey(id))
            {
                if (fed.phase != TouchPhase.Began) continue; // a finger must begin before it moves
                FingerOrder.Add(id);
            }
            else if (fed.phase == TouchPhase.Began)
            {
                fed = (fed.pos, TouchPhase.Moved);
            }

            if (float.IsNaN(fed.pos.X)) fed = (Fingers[id].pos, fed.phase);

            Fingers[id] = fed;
        }

        NextFingers.Clear();
        foreach (var id in FingerOrder)
        {
            var (pos, phase) = Fingers[id];
            var delta = previous.TryGetValue(id, out var before) ? pos - before : Vector2.Zero;
            TouchList.Add(new Touch(id, phase, pos, delta));
        }
    }
}

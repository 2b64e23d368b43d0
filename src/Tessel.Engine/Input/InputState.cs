using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// The input of one engine: what hosts fed for the next frame and what this frame has;
/// <see cref="Input"/> reads it out. Presses and releases of the mouse button and of keys are
/// queued in the order they were fed and handed out one per frame for each button or key, so a
/// press and a release fed before one frame become a press this frame and a release the next.
/// </summary>
internal sealed class InputState
{
    private readonly List<Touch> _touchList = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly Dictionary<int, (Vector2 pos, TouchPhase phase)> _fingers = new();
    private readonly List<int> _fingerOrder = new();
    private readonly Dictionary<int, (Vector2 pos, TouchPhase phase)> _nextFingers = new();
    private readonly Queue<(bool down, Vector2 position)> _mouseChanges = new();
    private readonly List<(Key key, bool down)> _keyChanges = new();
    private readonly HashSet<Key> _changedThisFrame = new();
    private bool _mouseHeld;
    private bool _fedMouseHeld;
    private Vector2 _nextMouse;
    private string _nextText = "";
    private float _nextScroll;
    private readonly HashSet<Key> _fedHeld = new();
    private readonly Dictionary<int, Vector2> _previous = new();

    public bool TouchSupported { get; set; }

    public IReadOnlyList<Touch> Touches => _touchList;

    public int TouchCount => _touchList.Count;

    public Touch GetTouch(int index) => _touchList[index];

    public Vector2 MousePosition { get; private set; }

    public bool MouseDown { get; private set; }

    public bool MouseHeld => _mouseHeld;

    public bool MouseUp { get; private set; }

    public float ScrollDelta { get; private set; }

    public string InputString { get; private set; } = "";

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    public void FeedMouse(Vector2 position, bool held)
    {
        _nextMouse = position;
        if (held != _fedMouseHeld) FeedMouseButton(held, position);
    }

    // A press while the button is already pressed (as fed so far), or a release while released, changes nothing.
    public void FeedMouseButton(bool down, Vector2 position)
    {
        _nextMouse = position;
        if (down == _fedMouseHeld) return;
        _fedMouseHeld = down;
        _mouseChanges.Enqueue((down, position));
    }

    public void FeedScroll(float delta) => _nextScroll += delta;

    public void FeedKey(Key key, bool held)
    {
        if (held) FeedKeyPress(key);
        else FeedKeyRelease(key);
    }

    public void FeedKeyPress(Key key)
    {
        if (_fedHeld.Add(key)) _keyChanges.Add((key, true));
    }

    public void FeedKeyRelease(Key key)
    {
        if (_fedHeld.Remove(key)) _keyChanges.Add((key, false));
    }

    public void FeedText(string text) => _nextText += text;

    public void FeedTouch(int fingerId, TouchPhase phase, Vector2 position) =>
        _nextFingers[fingerId] = (position, phase);

    public void FeedTouchEnded(int fingerId) =>
        _nextFingers[fingerId] = (new Vector2(float.NaN, float.NaN), TouchPhase.Ended);

    public void BeginFrame()
    {
        MouseDown = false;
        MouseUp = false;
        MousePosition = _nextMouse;
        if (_mouseChanges.TryDequeue(out var change))
        {
            MouseDown = change.down;
            MouseUp = !change.down;
            _mouseHeld = change.down;
            // While later changes wait, the pointer stays where this one happened.
            if (_mouseChanges.Count > 0) MousePosition = change.position;
        }

        ScrollDelta = _nextScroll;
        _nextScroll = 0;
        InputString = _nextText;
        _nextText = "";

        _down.Clear();
        _up.Clear();
        _changedThisFrame.Clear();
        // A press never overtakes an earlier press of another key still waiting, so keys tapped in a row act in that order.
        var pressWaiting = false;
        for (var i = 0; i < _keyChanges.Count;)
        {
            var (key, down) = _keyChanges[i];
            if (!_changedThisFrame.Add(key) || (down && pressWaiting))
            {
                pressWaiting |= down;
                i++;
                continue;
            }

            _keyChanges.RemoveAt(i);
            if (down)
            {
                _held.Add(key);
                _down.Add(key);
            }
            else
            {
                _held.Remove(key);
                _up.Add(key);
            }
        }

        // _fingers that ended last frame leave the list; the rest stay stationary unless fed.
        foreach (var id in _fingerOrder.ToArray())
        {
            var (_, phase) = _fingers[id];
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _fingers.Remove(id);
                _fingerOrder.Remove(id);
            }
        }

        _touchList.Clear();
        var previous = _previous;
        previous.Clear();
        foreach (var id in _fingerOrder) previous[id] = _fingers[id].pos;
        foreach (var id in _fingerOrder.ToArray())
        {
            if (!_nextFingers.ContainsKey(id)) _fingers[id] = (_fingers[id].pos, TouchPhase.Stationary);
        }

        foreach (var (id, fedIn) in _nextFingers)
        {
            var fed = fedIn;
            if (!_fingers.ContainsKey(id))
            {
                if (fed.phase != TouchPhase.Began) continue; // a finger must begin before it moves
                _fingerOrder.Add(id);
            }
            else if (fed.phase == TouchPhase.Began)
            {
                fed = (fed.pos, TouchPhase.Moved);
            }

            if (float.IsNaN(fed.pos.X)) fed = (_fingers[id].pos, fed.phase);

            _fingers[id] = fed;
        }

        _nextFingers.Clear();
        foreach (var id in _fingerOrder)
        {
            var (pos, phase) = _fingers[id];
            var delta = previous.TryGetValue(id, out var before) ? pos - before : Vector2.Zero;
            _touchList.Add(new Touch(id, phase, pos, delta));
        }
    }
}

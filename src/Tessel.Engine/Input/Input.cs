using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// The input of the current frame of the current engine: the touch list, the mouse, a few keys
/// and typed characters. Screen positions are pixels from the bottom-left corner, y up. Hosts
/// feed it between frames.
/// </summary>
public static class Input
{
    private static InputState State => EngineContext.Current.Input;

    /// <summary>Whether the device has a touch screen; the desktop uses the mouse as the pointer.</summary>
    public static bool TouchSupported { get => State.TouchSupported; set => State.TouchSupported = value; }

    /// <summary>The fingers on the screen this frame, oldest first.</summary>
    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>The mouse position in screen pixels from the bottom-left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>The left button went down this frame.</summary>
    public static bool MouseDown => State.MouseDown;

    /// <summary>The left button is held this frame.</summary>
    public static bool MouseHeld => State.MouseHeld;

    /// <summary>The left button was released this frame.</summary>
    public static bool MouseUp => State.MouseUp;

    /// <summary>The wheel's movement this frame, positive away from the player.</summary>
    public static float ScrollDelta => State.ScrollDelta;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => State.InputString;

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>The key was released this frame.</summary>
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    // ---- feeding, by hosts and scripts (positions in engine screen space) ----

    /// <summary>
    /// Sets where the mouse will be next frame and whether its left button is held; a change of the
    /// button is queued as <see cref="FeedMouseButton"/> does.
    /// </summary>
    public static void FeedMouse(Vector2 position, bool held) => State.FeedMouse(position, held);

    /// <summary>
    /// Adds a press (<paramref name="down"/> true) or a release of the left button at
    /// <paramref name="position"/>. Every change fed is delivered, in order, one a frame: a press
    /// and a release fed before one frame are a press this frame and a release the next, so a
    /// quick click is never lost. A frame with a later change still waiting has the pointer where its
    /// own change happened. A press while pressed, or a release while released, changes nothing.
    /// </summary>
    public static void FeedMouseButton(bool down, Vector2 position) => State.FeedMouseButton(down, position);

    /// <summary>Adds wheel movement to the next frame.</summary>
    public static void FeedScroll(float delta) => State.FeedScroll(delta);

    /// <summary>Sets whether a key is held next frame; a change is queued as <see cref="FeedKeyPress"/> and <see cref="FeedKeyRelease"/> do.</summary>
    public static void FeedKey(Key key, bool held) => State.FeedKey(key, held);

    /// <summary>
    /// Adds a press of the key. Presses and releases of one key are delivered in order, one a
    /// frame, so a key tapped between two frames is down one frame and up the next. A press waits
    /// behind any earlier press still waiting, of whatever key: keys tapped in a row go down in
    /// that order (presses of different keys may share a frame).
    /// </summary>
    public static void FeedKeyPress(Key key) => State.FeedKeyPress(key);

    /// <summary>Adds a release of the key, delivered after the presses and releases fed before it.</summary>
    public static void FeedKeyRelease(Key key) => State.FeedKeyRelease(key);

    /// <summary>Adds typed characters to the next frame.</summary>
    public static void FeedText(string text) => State.FeedText(text);

    /// <summary>Reports a finger for the next frame: began, moved or ended (or cancelled).</summary>
    public static void FeedTouch(int fingerId, TouchPhase phase, Vector2 position) => State.FeedTouch(fingerId, phase, position);

    /// <summary>Reports that a finger lifts next frame, where it last was.</summary>
    public static void FeedTouchEnded(int fingerId) => State.FeedTouchEnded(fingerId);
}

namespace Tessel.Engine;

/// <summary>
/// The window's left mouse button as the engine is fed it, from two views: the presses and
/// releases heard on the display (every one, however quick, but from the whole display) and the
/// window's own button at each poll (only what the window received, but blind to a click inside
/// one poll). The heard ones drive it while they agree with the window; where nothing is heard it
/// follows the window.
/// </summary>
internal sealed class WindowButton
{
    /// <summary>Frames the two views may disagree before the window's is taken: the heard events trail the window's by a frame at most.</summary>
    public const int DisagreementFrames = 4;

    private readonly List<bool> _changes = new();
    private int _disagreeing;

    /// <param name="followsHeard">Whether presses and releases are heard on the display at all.</param>
    public WindowButton(bool followsHeard) => FollowsHeard = followsHeard;

    /// <summary>Whether the heard presses and releases drive the button; once false, it stays so.</summary>
    public bool FollowsHeard { get; private set; }

    /// <summary>Whether the button is held, as fed.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// Takes one frame's views and returns the changes to feed, in order (true: press). A heard
    /// press counts only over the window (or when the window saw the button too); a heard release
    /// always ends a press. If the window holds another state for <see cref="DisagreementFrames"/>
    /// frames, its state is taken; if by then nothing was ever heard, hearing is given up.
    /// </summary>
    public IReadOnlyList<bool> Update(bool windowHeld, bool windowChanged, bool cursorInWindow, IReadOnlyList<bool> heard, bool everHeard)
    {
        _changes.Clear();
        if (FollowsHeard)
        {
            foreach (var down in heard)
            {
                if (down == Held || (down && !cursorInWindow && !windowHeld && !windowChanged)) continue;
                Change(down);
            }

            _disagreeing = windowHeld == Held ? 0 : _disagreeing + 1;
            if (_disagreeing < DisagreementFrames) return _changes;
            _disagreeing = 0;
            if (!everHeard) FollowsHeard = false;
        }

        if (windowHeld != Held) Change(windowHeld);
        return _changes;
    }

    private void Change(bool down)
    {
        Held = down;
        _changes.Add(down);
    }
}

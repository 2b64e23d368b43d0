namespace Tessel.Engine;

/// <summary>
/// What a routine yields to wait: <c>yield return null</c> waits one frame; these wait for game
/// seconds, unscaled seconds, or the end of the current frame.
/// </summary>
public static class Wait
{
    /// <summary>Resumes on the first frame at which at least <paramref name="seconds"/> of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Resumes on the first frame at which at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static WaitSeconds Realtime(float seconds) => new(seconds, true);

    /// <summary>Resumes after this frame's drawing, still within the frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes once <paramref name="condition"/> holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

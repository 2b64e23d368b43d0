using System.Collections.Concurrent;

namespace Tessel.Engine;

/// <summary>
/// What a routine yields to wait: <c>yield return null</c> waits one frame; these wait for game
/// seconds, unscaled seconds, or the end of the current frame.
/// </summary>
public static class Wait
{
    // Waits are values that the scheduler reads as they are yielded, so one instance serves every
    // wait of the same length: once a length has been seen a wait costs no allocation. The lengths
    // are kept for the whole process and shared by every engine in it (the waits never change), up
    // to a bound past which a wait of a new length is made afresh. Nothing is ever evicted, so one
    // game's waits never push out another's.
    private const int KeptWaits = 4096;
    private static readonly ConcurrentDictionary<long, WaitSeconds> Kept = new();

    /// <summary>Resumes on the first frame at which at least <paramref name="seconds"/> of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => Of(seconds, false);

    /// <summary>Resumes on the first frame at which at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static WaitSeconds Realtime(float seconds) => Of(seconds, true);

    private static WaitSeconds Of(float seconds, bool unscaled)
    {
        // Keyed by bits, so 0 and -0 or two NaNs never stand in for each other.
        var key = (long)(uint)BitConverter.SingleToInt32Bits(seconds) | (unscaled ? 1L << 32 : 0);
        if (Kept.TryGetValue(key, out var kept)) return kept;
        var made = new WaitSeconds(seconds, unscaled);
        return Kept.Count < KeptWaits ? Kept.GetOrAdd(key, made) : made;
    }

    /// <summary>Resumes after this frame's drawing, still within the frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes once <paramref name="condition"/> holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

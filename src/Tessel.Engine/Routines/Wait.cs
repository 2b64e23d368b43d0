namespace Tessel.Engine;

/// <summary>
/// What a routine yields to wait: <c>yield return null</c> waits one frame; these wait for game
/// seconds, unscaled seconds, or the end of the current frame.
/// </summary>
public static class Wait
{
    // Waits are values that the scheduler reads as they are yielded, so one instance serves every
    // wait of the same length; the few lengths a game uses again and again stay here, one slot per
    // length's hash, and a wait costs no allocation once its length has been seen.
    private const int KeptWaits = 256;
    private static readonly WaitSeconds?[] Kept = new WaitSeconds?[KeptWaits];

    /// <summary>Resumes on the first frame at which at least <paramref name="seconds"/> of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => Of(seconds, false);

    /// <summary>Resumes on the first frame at which at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static WaitSeconds Realtime(float seconds) => Of(seconds, true);

    private static WaitSeconds Of(float seconds, bool unscaled)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(seconds);
        var slot = (int)(((bits * 0x9E37_79B9u) >> 24) ^ (unscaled ? 1u : 0u)) & (KeptWaits - 1);
        var kept = Kept[slot];
        // Compared by bits, so 0 and -0 or two NaNs never stand in for each other.
        if (kept is not null && kept.Unscaled == unscaled && BitConverter.SingleToInt32Bits(kept.Seconds) == (int)bits) return kept;
        var made = new WaitSeconds(seconds, unscaled);
        Kept[slot] = made;
        return made;
    }

    /// <summary>Resumes after this frame's drawing, still within the frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes once <paramref name="condition"/> holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

namespace Tessel.Automation;

/// <summary>
/// How the autoplay goes: headless at full speed (no pause between landings, the pointer jumps,
/// and a game that stops answering ends the script); in the window at a pace a person can follow.
/// </summary>
public sealed record AutoplayPace(double SecondsBetweenLandings, int GlideFrames, bool GivesUp)
{
    public static readonly AutoplayPace FullSpeed = new(0, 0, true);

    /// <summary>The window's pace for <paramref name="landingsPerSecond"/>: half the time the pointer glides, half it rests.</summary>
    public static AutoplayPace Watchable(double landingsPerSecond) => new(0.5 / landingsPerSecond, Math.Max(1, (int)(30 / landingsPerSecond)), false);
}

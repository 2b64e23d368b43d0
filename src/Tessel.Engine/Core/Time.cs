namespace Tessel.Engine;

/// <summary>
/// The game's clock (that of the current engine). Time is kept in whole ticks (600 000 per
/// second) so that frames of exactly 1/60 s add up without drift however long a run lasts; the
/// float values are read-outs.
/// </summary>
public static class Time
{
    /// <summary>Ticks per second of the clock. 1/60, 1/30 and 1/120 s are whole numbers of ticks.</summary>
    public const long TicksPerSecond = 600_000;

    /// <summary>The longest frame the game is told about: a long stall counts as 1/3 s.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static Clock Clock => EngineContext.Current.Clock;

    /// <summary>Scaled game time since the start, in ticks.</summary>
    public static long TimeTicks => Clock.TimeTicks;

    /// <summary>Unscaled time since the start, in ticks.</summary>
    public static long UnscaledTimeTicks => Clock.UnscaledTimeTicks;

    /// <summary>Scaled duration of the current frame, in ticks.</summary>
    public static long DeltaTicks => Clock.DeltaTicks;

    /// <summary>Unscaled duration of the current frame, in ticks.</summary>
    public static long UnscaledDeltaTicks => Clock.UnscaledDeltaTicks;

    /// <summary>Scaled frame time in seconds.</summary>
    public static float DeltaTime => DeltaTicks / (float)TicksPerSecond;

    /// <summary>Unscaled frame time in seconds.</summary>
    public static float UnscaledDeltaTime => UnscaledDeltaTicks / (float)TicksPerSecond;

    /// <summary>Scaled game time since the start, in seconds.</summary>
    public static double TimeSinceStart => TimeTicks / (double)TicksPerSecond;

    /// <summary>Scaled game time since the start, in seconds, as a float.</summary>
    public static float TimeF => (float)TimeSinceStart;

    /// <summary>Unscaled time since the start, in seconds.</summary>
    public static double UnscaledTime => UnscaledTimeTicks / (double)TicksPerSecond;

    /// <summary>Frames run since the start.</summary>
    public static long FrameCount => Clock.FrameCount;

    /// <summary>How fast game time runs against real time; 0 stops it.</summary>
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }

    /// <summary>Converts seconds to clock ticks, rounding to the nearest tick.</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);
}

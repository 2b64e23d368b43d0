namespace Tessel.Engine;

/// <summary>
/// The game's clock. Time is kept in whole ticks (600 000 per second) so that frames of exactly
/// 1/60 s add up without drift however long a run lasts; the float values are read-outs.
/// </summary>
public static class Time
{
    /// <summary>Ticks per second of the clock. 1/60, 1/30 and 1/120 s are whole numbers of ticks.</summary>
    public const long TicksPerSecond = 600_000;

    /// <summary>The longest frame the game is told about: a long stall counts as 1/3 s.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    /// <summary>Scaled game time since the start, in ticks.</summary>
    public static long TimeTicks { get; private set; }

    /// <summary>Unscaled time since the start, in ticks.</summary>
    public static long UnscaledTimeTicks { get; private set; }

    /// <summary>Scaled duration of the current frame, in ticks.</summary>
    public static long DeltaTicks { get; private set; }

    /// <summary>Unscaled duration of the current frame, in ticks.</summary>
    public static long UnscaledDeltaTicks { get; private set; }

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
    public static long FrameCount { get; private set; }

    /// <summary>How fast game time runs against real time; 0 stops it.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get; set; } = 30;

    /// <summary>Converts seconds to clock ticks, rounding to the nearest tick.</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    /// <summary>Starts the clock afresh (a new run of the engine).</summary>
    internal static void Reset()
    {
        TimeTicks = UnscaledTimeTicks = DeltaTicks = UnscaledDeltaTicks = 0;
        FrameCount = 0;
        _timeScale = 1f;
        TargetFrameRate = 30;
    }

    /// <summary>Advances the clock by one frame of the given real duration.</summary>
    internal static void Advance(long realTicks)
    {
        var cap = ToTicks(MaximumDeltaTime);
        if (realTicks > cap) realTicks = cap;
        if (realTicks < 0) realTicks = 0;
        UnscaledDeltaTicks = realTicks;
        DeltaTicks = _timeScale == 1f ? realTicks : (long)Math.Round(realTicks * (double)_timeScale);
        UnscaledTimeTicks += UnscaledDeltaTicks;
        TimeTicks += DeltaTicks;
        FrameCount++;
    }
}

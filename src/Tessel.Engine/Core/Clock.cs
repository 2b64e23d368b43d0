namespace Tessel.Engine;

/// <summary>The clock of one engine, in whole ticks; <see cref="Time"/> reads it out.</summary>
internal sealed class Clock
{
    private float _timeScale = 1f;

    public long TimeTicks { get; private set; }

    public long UnscaledTimeTicks { get; private set; }

    public long DeltaTicks { get; private set; }

    public long UnscaledDeltaTicks { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale { get => _timeScale; set => _timeScale = value < 0 ? 0 : value; }

    public int TargetFrameRate { get; set; } = 30;

    /// <summary>Advances the clock by one frame of the given real duration.</summary>
    public void Advance(long realTicks)
    {
        var cap = Time.ToTicks(Time.MaximumDeltaTime);
        if (realTicks > cap) realTicks = cap;
        if (realTicks < 0) realTicks = 0;
        UnscaledDeltaTicks = realTicks;
        DeltaTicks = _timeScale == 1f ? realTicks : (long)Math.Round(realTicks * (double)_timeScale);
        UnscaledTimeTicks += UnscaledDeltaTicks;
        TimeTicks += DeltaTicks;
        FrameCount++;
    }
}

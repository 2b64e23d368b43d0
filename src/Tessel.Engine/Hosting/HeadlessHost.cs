namespace Tessel.Engine;

/// <summary>
/// Runs an engine of its own without a window or a sound device: frames of exactly 1/60 s, as
/// fast as the machine allows, on a virtual screen of the given size. Hosts in one process never
/// share state; each frame makes its host's engine current again, so frames of several hosts
/// may be interleaved on one thread.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Ticks of one headless frame: exactly 1/60 s.</summary>
    public static readonly long FrameTicks = Time.TicksPerSecond / 60;

    /// <summary>A fresh engine on a <paramref name="width"/> × <paramref name="height"/> screen, made current.</summary>
    public HeadlessHost(int width = 1080, int height = 1920)
    {
        Context = new EngineContext();
        Context.MakeCurrent();
        Context.Screen.SetSize(width, height);
    }

    /// <summary>The engine this host runs.</summary>
    public EngineContext Context { get; }

    /// <summary>Runs one frame (making this host's engine current first).</summary>
    public void Frame() => Context.RunFrame(FrameTicks);

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> more of game time have passed.</summary>
    public void Seconds(double seconds)
    {
        var clock = Context.Clock;
        var end = clock.TimeTicks + Time.ToTicks(seconds);
        var guard = 0L;
        while (clock.TimeTicks < end)
        {
            Frame();
            if (++guard > 10_000_000) throw new InvalidOperationException("game time does not advance");
        }
    }
}

namespace Tessel.Engine;

/// <summary>
/// Runs the engine without a window or a sound device: frames of exactly 1/60 s, as fast as the
/// machine allows, on a virtual screen of the given size.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Ticks of one headless frame: exactly 1/60 s.</summary>
    public static readonly long FrameTicks = Time.TicksPerSecond / 60;

    public HeadlessHost(int width = 1080, int height = 1920)
    {
        EngineLoop.Reset();
        Screen.SetSize(width, height);
    }

    /// <summary>Runs one frame.</summary>
    public void Frame() => EngineLoop.RunFrame(FrameTicks);

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> more of game time have passed.</summary>
    public void Seconds(double seconds)
    {
        var end = Time.TimeTicks + Time.ToTicks(seconds);
        var guard = 0L;
        while (Time.TimeTicks < end)
        {
            Frame();
            if (++guard > 10_000_000) throw new InvalidOperationException("game time does not advance");
        }
    }
}

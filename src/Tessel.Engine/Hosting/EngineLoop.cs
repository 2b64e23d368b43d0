namespace Tessel.Engine;

/// <summary>
/// The frame of the current engine, shared by both hosts: input, pending scene loads, starts,
/// the interface pointer, every update, routines, late updates, drawing, end-of-frame routines.
/// </summary>
public static class EngineLoop
{
    /// <summary>What draws the frame.</summary>
    public static IRenderer Renderer { get => EngineContext.Current.Renderer; set => EngineContext.Current.Renderer = value; }

    /// <summary>Runs after the updates of every frame, before drawing (automation, overlays).</summary>
    public static event Action? AfterUpdate
    {
        add => EngineContext.Current.AfterUpdate += value;
        remove => EngineContext.Current.AfterUpdate -= value;
    }

    /// <summary>Whether the app is in the background now.</summary>
    public static bool InBackground => EngineContext.Current.InBackground;

    /// <summary>Runs one frame of the current engine that lasted <paramref name="realTicks"/> of real time.</summary>
    public static void RunFrame(long realTicks) => EngineContext.Current.RunFrame(realTicks);

    /// <summary>Tells every component that the app goes to (true) or comes back from (false) the background.</summary>
    public static void SendApplicationPause(bool paused) => EngineContext.Current.SendApplicationPause(paused);

    /// <summary>Number of routines running now.</summary>
    public static int RunningRoutines => EngineContext.Current.Routines.Count;
}

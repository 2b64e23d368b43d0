namespace Tessel.Engine;

/// <summary>
/// The frame, shared by both hosts: input, pending scene loads, starts, the interface pointer,
/// every update, routines, late updates, drawing, end-of-frame routines.
/// </summary>
public static class EngineLoop
{
    /// <summary>What draws the frame.</summary>
    public static IRenderer Renderer { get; set; } = new NullRenderer();

    /// <summary>Runs after the updates of every frame, before drawing (automation, overlays).</summary>
    public static event Action? AfterUpdate;

    /// <summary>Whether the app is in the background now.</summary>
    public static bool InBackground { get; private set; }

    /// <summary>Brings every engine service back to its starting state: a fresh run in the same process.</summary>
    public static void Reset()
    {
        Routines.Reset();
        MainThread.Clear();
        Runtime.Reset();
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Shader.Reset();
        Camera.ResetMain();
        Canvas.ResetAll();
        BoxCollider.ResetAll();
        EventSystem.Reset();
        InputField.ResetFocus();
        App.Reset();
        Renderer = new NullRenderer();
        Audio.Backend = new SilentAudioBackend();
        TextSystem.Measurer = new StandInTextMeasurer();
        Prefs.Store = new KeyValueStore();
        AfterUpdate = null;
        InBackground = false;
        GameRandom.Seed(null);
    }

    /// <summary>Runs one frame that lasted <paramref name="realTicks"/> of real time.</summary>
    public static void RunFrame(long realTicks)
    {
        Time.Advance(realTicks);
        Input.BeginFrame();
        MainThread.Drain();
        SceneManager.ProcessPending();
        Runtime.RunStarts();
        EventSystem.Process();
        Runtime.RunUpdates();
        Routines.ResumeFrame();
        Runtime.RunStarts();
        Runtime.RunLateUpdates();
        Audio.Backend.Update();
        AfterUpdate?.Invoke();
        Renderer.Render();
        Routines.ResumeEndOfFrame();
        Runtime.Compact();
    }

    /// <summary>Tells every component that the app goes to (true) or comes back from (false) the background.</summary>
    public static void SendApplicationPause(bool paused)
    {
        if (InBackground == paused) return;
        InBackground = paused;
        Runtime.SendApplicationPause(paused);
    }

    /// <summary>Number of routines running now.</summary>
    public static int RunningRoutines => Routines.Count;
}

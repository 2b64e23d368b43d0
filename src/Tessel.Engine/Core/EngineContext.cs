using System.Runtime.CompilerServices;

namespace Tessel.Engine;

/// <summary>
/// One running engine: its clock, input, screen, routines, main-thread queue, objects and
/// scenes, interface pointer, stored settings, web requests, sound, renderer, camera, canvases, colliders,
/// random numbers, app services, log and dump fields, the frame meter, and the game's <see cref="ContextLocal{T}"/>
/// values. Each host owns one; a new context is a fresh engine, so two hosts in one process never
/// see each other's state.
/// </summary>
/// <remarks>
/// The static doors the game calls (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/>,
/// <see cref="Prefs"/>, <see cref="SceneManager"/>, …) reach the <see cref="Current"/> context of
/// the calling thread. A host makes its context current when it is made and at the start of every
/// frame. Current flows with async code like the culture does: an await resumes with the context
/// it started with, whichever thread it resumes on, while a thread-static copy keeps every read a
/// plain field access. Objects and components keep the context they were made in.
/// </remarks>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? _current;

    // The flowing value is the truth; every change of it on a thread (a set, or the thread taking
    // up another async flow) copies it into the thread-static field the doors read.
    private static readonly AsyncLocal<EngineContext?> Flowing = new(static change => _current = change.CurrentValue);

    private static int _slotCount;
    private object?[] _slots = [];

    /// <summary>A fresh engine: time 0, no scene, empty input, an in-memory store, silent sound, no drawing.</summary>
    public EngineContext()
    {
        Clock = new Clock();
        Input = new InputState();
        Screen = new ScreenState();
        MainThread = new MainThreadQueue(this);
        Routines = new Routines(Clock);
        Runtime = new Runtime(Routines);
        Scenes = new SceneLoader(this);
        Pointer = new InterfacePointer(this);
        Log = new LogBook();
        Dump = new StateDumpFields(this);
    }

    /// <summary>The context the calling code runs in.</summary>
    /// <exception cref="InvalidOperationException">no engine runs here: no host was made in this flow</exception>
    public static EngineContext Current => _current ?? NoEngine();

    /// <summary>The current context, or null when none runs on this thread.</summary>
    internal static EngineContext? CurrentOrNull => _current;

    /// <summary>Whether this is the context of the calling code.</summary>
    public bool IsCurrent => _current == this;

    /// <summary>Makes this the context of the calling code (and of the async work it starts).</summary>
    public void MakeCurrent()
    {
        if (_current != this) Flowing.Value = this;
    }

    internal Clock Clock { get; }

    internal InputState Input { get; }

    internal ScreenState Screen { get; }

    /// <summary>The work other threads hand to this engine's main thread.</summary>
    public MainThreadQueue MainThread { get; }

    internal Runtime Runtime { get; }

    internal Routines Routines { get; }

    internal SceneLoader Scenes { get; }

    internal InterfacePointer Pointer { get; }

    internal LogBook Log { get; }

    internal StateDumpFields Dump { get; }

    internal FrameMeter Meter { get; } = new();

    internal ShaderGlobals Shader { get; } = new();

    internal AppState App { get; } = new();

    internal Camera? MainCamera { get; set; }

    /// <summary>The shown canvases, lowest sorting order first.</summary>
    internal List<Canvas> Canvases { get; } = new();

    internal List<BoxCollider> Colliders { get; } = new();

    /// <summary>
    /// Moves on whenever a collider is shown or hidden, resized, moved, turned, re-parented or put
    /// on another layer: what was gathered from the colliders holds while it stands still.
    /// </summary>
    internal int ColliderChanges { get; set; }

    internal InputField? FocusedField { get; set; }

    internal IRenderer Renderer { get; set; } = new NullRenderer();

    internal IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    internal ITextMeasurer Measurer { get; set; } = new StandInTextMeasurer();

    internal KeyValueStore Prefs { get; set; } = new();

    internal WebTraffic Web { get; } = new();

    internal Random Random { get; set; } = new();

    internal Action? AfterUpdate { get; set; }

    internal bool InBackground { get; private set; }

    /// <summary>A new slot index for a <see cref="ContextLocal{T}"/>; every context has room for it.</summary>
    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    /// <summary>The slot of a <see cref="ContextLocal{T}"/>; the array grows as locals are made.</summary>
    internal ref object? Slot(int index)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        return ref _slots[index];
    }

    /// <summary>Runs one frame that lasted <paramref name="realTicks"/> of real time.</summary>
    internal void RunFrame(long realTicks)
    {
        MakeCurrent();
        Meter.Begin();
        Clock.Advance(realTicks);
        Input.BeginFrame();
        MainThread.Drain();
        Scenes.ProcessPending();
        Runtime.RunStarts();
        Pointer.Process();
        Runtime.RunUpdates();
        Routines.ResumeFrame();
        Runtime.RunStarts();
        Runtime.RunLateUpdates();
        Audio.Update();
        AfterUpdate?.Invoke();
        Renderer.Render();
        Routines.ResumeEndOfFrame();
        Runtime.Compact();
        Meter.End();
    }

    /// <summary>Tells every component that the app goes to (true) or comes back from (false) the background.</summary>
    internal void SendApplicationPause(bool paused)
    {
        if (InBackground == paused) return;
        InBackground = paused;
        Runtime.SendApplicationPause(paused);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EngineContext NoEngine() =>
        throw new InvalidOperationException("no engine runs here: make a HeadlessHost or a WindowHost first");
}

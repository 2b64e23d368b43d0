using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// Runs the engine in a native window: portrait, resizable, 60 frames per second, sharp on
/// high-density displays. The mouse is the pointer; Escape is the back key (it does not close the
/// window); the digits 1 to 3, Tab, Shift, the arrows, Space and Enter play by keyboard. Minimising or losing focus sends the background notification and coming back the
/// foreground one; closing the window, or the game asking to quit, sends the background
/// notification (so the game saves) and ends the run. The window runs an engine of its own
/// (<see cref="Context"/>); Raylib allows one window per process.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const int FramesPerSecond = 60;

    // The window's keys and the engine's; a key pressed and released between two polls is still in the window's queue of pressed keys.
    private static readonly (KeyboardKey window, Key engine)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Back),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Space, Key.Space),
    ];

    private static readonly Key[] EngineKeys = Enum.GetValues<Key>();
    private readonly Stopwatch _clock = new();
    private readonly List<(string path, Action<bool>? done)> _screenshots = new();
    private volatile bool _stop;
    private bool _closed;
    private bool _focused = true;
    private bool _minimized;
    private readonly RaylibRenderer _renderer;
    private readonly WindowButton _button;
    private readonly List<bool> _heard = new();
    private readonly StartCompaction _startCompaction = new();
    private readonly List<Key> _keysPressed = new();
    private readonly HashSet<Key> _keysHeld = new();
    private XInputButtonWatch? _watch;

    /// <summary>
    /// Null when the window can be opened; else why not (no display set, or none answering), in a
    /// few words. The constructor asks the same, so that a missing display is an error, not a crash.
    /// </summary>
    public static string? WhyNoDisplay() => DisplayCheck.WhyNone();

    /// <summary>
    /// Opens the window. With no <paramref name="size"/> it is 9:16 and as tall as the display
    /// allows with a margin. The host's fresh engine is made current. Throws
    /// <see cref="InvalidOperationException"/> when no display can be had.
    /// </summary>
    public WindowHost(string title = "Tessel", (int width, int height)? size = null)
    {
        if (WhyNoDisplay() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        _ = Task.Run(PrepareFramePath);
        // Neither the engine nor the sound device needs the window: both are made on a worker
        // while the window opens (in the JIT build, the engine's code compiles meanwhile).
        var engine = Task.Run(static () =>
        {
            var context = new EngineContext();
            context.MakeCurrent();
            StartMarks.Mark("engine made");
            var backend = RaylibAudioBackend.Open();
            StartMarks.Mark("sound device open");
            return (context, backend);
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var (w, h) = size ?? (450, 800);
        StartMarks.Mark("window opening");
        Raylib.InitWindow(w, h, title);
        DisplayCheck.LetGo();
        StartMarks.Mark("window open");
        var (made, audio) = engine.Result;
        Context = made;
        Context.MakeCurrent();
        if (!Raylib.IsWindowReady())
        {
            if (audio is IDisposable device) device.Dispose();
            throw new InvalidOperationException("the window could not be opened (no display server?)");
        }

        if (size is null) FitToDisplay();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(FramesPerSecond);
        Raylib.SetWindowMinSize(180, 320);
        Context.Clock.TargetFrameRate = FramesPerSecond;
        Context.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Context.App.ClipboardSetter = static text => Raylib.SetClipboardText(text);
        Context.Audio = audio;
        _renderer = new RaylibRenderer();
        Context.Renderer = _renderer;
        _watch = XInputButtonWatch.TryOpen();
        _button = new WindowButton(_watch is not null);
        StartMarks.Mark("window host ready");
    }

    /// <summary>The engine this window runs.</summary>
    public EngineContext Context { get; }

    /// <summary>While true the window's own mouse is not read: a script drives the pointer.</summary>
    public bool ScriptOwnsPointer { get; set; }

    /// <summary>Runs before each frame's input and updates (an automation script's step, for example).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>The renderer, for its frame figures.</summary>
    public RaylibRenderer Renderer => _renderer;

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Makes what <paramref name="texture"/>'s upload needs now, on the calling thread: a worker
    /// can do it while the window opens, and <see cref="Preload"/> then only copies it to the card.
    /// </summary>
    public static void PrepareUpload(Texture texture) => GpuTextures.PrepareUpload(texture);

    /// <summary>
    /// Uploads textures to the graphics card now, so the first frames that show them do not stall.
    /// With <paramref name="keepPixels"/> false the pixels in memory are let go of once up (see
    /// <see cref="Texture.PixelsLetGo"/>), for textures only ever drawn, and a collection is
    /// started in the background so that their memory goes back before the first frame.
    /// </summary>
    public void Preload(IEnumerable<Texture> textures, bool keepPixels = true)
    {
        foreach (var t in textures)
        {
            GpuTextures.Get(t);
            if (!keepPixels) t.LetGoOfPixels();
        }

        if (!keepPixels) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Asks the loop to end after the current frame (with the background notification first).</summary>
    public void RequestStop() => _stop = true;

    /// <summary>
    /// Writes the frame being drawn now (or, when asked between frames, the next one) as a PNG
    /// at exactly <paramref name="path"/>; <paramref name="done"/> hears whether it was written.
    /// </summary>
    public void Screenshot(string path, Action<bool>? done = null) => _screenshots.Add((path, done));

    /// <summary>Runs frames until the window is closed, the game quits or <see cref="RequestStop"/>; returns the exit status (0).</summary>
    public int Run()
    {
        _clock.Start();
        var last = _clock.Elapsed.Ticks;
        while (true)
        {
            Context.MakeCurrent();
            if (Raylib.WindowShouldClose() || _stop || Context.App.QuitRequested) break;
            FollowWindowState();
            Context.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            FeedInput();
            BeforeFrame?.Invoke();
            if (_stop || Context.App.QuitRequested) break;

            var now = _clock.Elapsed.Ticks;
            var realTicks = (now - last) * Time.TicksPerSecond / TimeSpan.TicksPerSecond;
            last = now;
            if (Frames == 0) realTicks = Time.TicksPerSecond / FramesPerSecond;

            Raylib.BeginDrawing();
            if (Frames == 0) StartMarks.Mark("first frame begins");
            Context.RunFrame(realTicks);
            TakeScreenshots();
            _renderer.BeforeSwap();
            // Heard before the window's poll (in EndDrawing), so the window has seen them too, pointer moves included, by the next frame.
            _watch?.Collect(_heard);
            if (Frames == 0) StartMarks.Mark("first frame drawn");
            Raylib.EndDrawing();
            if (Frames == 0) StartMarks.Mark("first frame shown");
            Frames++;
            _startCompaction.AfterFrame(Context.Scenes.Active, Frames);
        }

        // A close is a trip to the background: the game saves there.
        Context.MakeCurrent();
        Context.SendApplicationPause(true);
        Dispose();
        return 0;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _watch?.Dispose();
        _watch = null;
        _renderer.Dispose();
        if (Context.Audio is IDisposable audio) audio.Dispose();
        Context.Audio = new SilentAudioBackend();
        Context.Renderer = new NullRenderer();
        Context.App.ClipboardSetter = null;
        Raylib.CloseWindow();
    }

    // The code of a frame compiles on a worker while the window opens, instead of in the first frame.
    private static void PrepareFramePath()
    {
        CodeWarmUp.Prepare(typeof(EngineContext));
        CodeWarmUp.Prepare(typeof(Runtime));
        CodeWarmUp.Prepare(typeof(Routines));
        CodeWarmUp.Prepare(typeof(SceneLoader));
        CodeWarmUp.Prepare(typeof(InterfacePointer));
        CodeWarmUp.Prepare(typeof(Component));
        CodeWarmUp.Prepare(typeof(GameObject));
        CodeWarmUp.Prepare(typeof(Transform));
        CodeWarmUp.Prepare(typeof(RectTransform));
        CodeWarmUp.Prepare(typeof(Canvas));
        CodeWarmUp.Prepare(typeof(Graphic));
        CodeWarmUp.Prepare(typeof(Image));
        CodeWarmUp.Prepare(typeof(Label));
        CodeWarmUp.Prepare(typeof(Camera));
        CodeWarmUp.Prepare(typeof(SpriteRenderer));
        CodeWarmUp.Prepare(typeof(Tween));
        CodeWarmUp.Prepare(typeof(RaylibRenderer));
        CodeWarmUp.Prepare(typeof(WorldPass));
        CodeWarmUp.Prepare(typeof(InterfacePass));
        CodeWarmUp.Prepare(typeof(QuadBatch));
        CodeWarmUp.Prepare(typeof(TextTextureCache));
        CodeWarmUp.Prepare(typeof(LabelRasterizer));
        CodeWarmUp.Prepare(typeof(GpuTextures));
        CodeWarmUp.Prepare(typeof(WindowHost));
        CodeWarmUp.Prepare(typeof(WindowButton));
        StartMarks.Mark("frame code prepared");
    }

    private static void FitToDisplay()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(monitor);
        var mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        var h = (int)(mh * 0.9f);
        var w = h * 9 / 16;
        if (w > mw * 0.95f)
        {
            w = (int)(mw * 0.95f);
            h = w * 16 / 9;
        }

        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    // Minimised or unfocused means the background; only changes are reported, so a window that never had focus (a bare X server) does not start in the background.
    private void FollowWindowState()
    {
        var minimized = Raylib.IsWindowMinimized();
        var focused = Raylib.IsWindowFocused();
        if (minimized == _minimized && focused == _focused) return;
        var wasAway = _minimized || !_focused;
        _minimized = minimized;
        _focused = focused;
        var away = minimized || !focused;
        if (away != wasAway) Context.SendApplicationPause(away);
    }

    private void FeedInput()
    {
        // Raylib gives the mouse in window points from the top-left; the engine wants pixels from the bottom-left.
        var mouse = Raylib.GetMousePosition();
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        var sh = Math.Max(1, Raylib.GetScreenHeight());
        var kx = Screen.Width / (float)sw;
        var ky = Screen.Height / (float)sh;
        var position = new Vector2(mouse.X * kx, Screen.Height - mouse.Y * ky);
        FeedButton(position);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.FeedScroll(wheel);
        FeedKeys();

        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) Input.FeedText(char.ConvertFromUtf32(ch));
        }
    }

    private void FeedButton(Vector2 position)
    {
        var changed = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);
        var changes = _button.Update(Raylib.IsMouseButtonDown(MouseButton.Left), changed, Raylib.IsCursorOnScreen(), _heard, _watch?.EverHeard ?? false);
        _heard.Clear();
        if (!_button.FollowsHeard && _watch is not null)
        {
            Log.Warning("no mouse button events are heard on this display: clicks shorter than a frame may be missed");
            _watch.Dispose();
            _watch = null;
        }

        if (ScriptOwnsPointer) return;
        foreach (var down in changes) Input.FeedMouseButton(down, position);
        Input.FeedMouse(position, _button.Held);
    }

    private void FeedKeys()
    {
        _keysPressed.Clear();
        for (var k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed())
        {
            foreach (var (window, engine) in KeyMap)
            {
                if ((int)window == k) _keysPressed.Add(engine);
            }
        }

        foreach (var key in EngineKeys)
        {
            foreach (var pressed in _keysPressed)
            {
                if (pressed != key) continue;
                // Pressed again while it was held: the release came within the same poll.
                if (_keysHeld.Contains(key)) Input.FeedKeyRelease(key);
                Input.FeedKeyPress(key);
                _keysHeld.Add(key);
            }

            var held = false;
            foreach (var (window, engine) in KeyMap) held |= engine == key && Raylib.IsKeyDown(window);
            if (held && _keysHeld.Add(key)) Input.FeedKeyPress(key);
            else if (!held && _keysHeld.Remove(key)) Input.FeedKeyRelease(key);
        }
    }

    private void TakeScreenshots()
    {
        if (_screenshots.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var (path, done) in _screenshots.ToArray())
            {
                var ok = false;
                try
                {
                    var full = Path.GetFullPath(path);
                    var dir = Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    ok = Raylib.ExportImage(image, full);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Log.Warning($"screenshot not written: {path}: {e.Message}");
                }

                if (!ok) Log.Warning($"screenshot not written: {path}");
                done?.Invoke(ok);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _screenshots.Clear();
        }
    }
}

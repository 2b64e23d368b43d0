using System.Numerics;
using SkiaSharp;

namespace Tessel.Engine.Tests.Window;

/// <summary>Opens the real window on small scenes: draws and screenshots one, clicks and taps keys on another, and closes.</summary>
// Raylib opens one window per process: the window tests take turns.
[Collection("window")]
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void A_small_scene_draws_in_a_real_window_and_closes_cleanly()
    {
        using var display = VirtualDisplay.Open();
        Skip.If(display.SkipReason is not null, display.SkipReason);

        var shot = Path.Combine(Path.GetTempPath(), $"tessel-smoke-{Guid.NewGuid():N}.png");
        var paused = new List<bool>();
        WindowHost host;
        try
        {
            host = new WindowHost("Tessel", (360, 640));
        }
        catch (InvalidOperationException e)
        {
            // Only the constructor sits inside the try, so the same exception thrown later, while
            // the scene runs, still fails the test.
            throw new SkipException($"no window could be opened here: {e.Message}");
        }

        Label? counter = null;
        SceneManager.LoadSceneNow(new SceneDefinition("smoke", _ => counter = Build(paused)));
        // The counter shows a new number each frame, about 240 texts in all, so a final count of
        // at most 240 - 40 = 200 textures means that old ones were released during the run.
        const int frames = 240;
        bool? written = null;
        host.BeforeFrame = () =>
        {
            counter!.Text = host.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Asked for two frames before the stop, so the callback can still report. If it never
            // does, written stays null and the assert on it fails.
            if (host.Frames == frames - 2) host.Screenshot(shot, ok => written = ok);
            if (host.Frames == frames) host.RequestStop();
        };
        var textTextures = 0;
        // Overwritten at each update, so the assert after Run sees the count taken while the
        // window was last updating.
        EngineLoop.AfterUpdate += () => textTextures = host.Renderer.TextTextures;

        var status = host.Run();

        Assert.Equal(0, status);
        Assert.True(written);
        Assert.Equal([true], paused); // the close was a trip to the background
        // The counting label drew a new text every frame; old textures were let go.
        Assert.InRange(textTextures, 1, frames - 40);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal(360, bitmap.Width);
        Assert.Equal(640, bitmap.Height);
        // Every second pixel each way gives 180 * 320 = 57,600 samples. A frame that was only
        // cleared would hold one colour; the many shades come from the gradient behind the blocks.
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 2)
        for (var x = 0; x < bitmap.Width; x += 2) colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
        // The red block stands where the camera puts world (0, 0): the screen's centre.
        var centre = bitmap.GetPixel(180, 320);
        Assert.True(centre.Red > 200 && centre.Green < 80, $"centre is {centre}, not the red block");
        // Up is up: the yellow block stands above the red one, and the backdrop is lightest at the top.
        var above = bitmap.GetPixel(180, 224);
        // 96 pixels below the centre, as far as the yellow block is above it. No block stands
        // here, so yellow at this point can only come from a flipped picture.
        var below = bitmap.GetPixel(180, 416);
        Assert.True(above.Red > 200 && above.Green > 160 && above.Blue < 80, $"above the centre is {above}, not the yellow block");
        Assert.False(below.Red > 200 && below.Green > 160, $"below the centre is {below}: the frame is upside down");
        // Column 20 runs clear of the blocks, the leftmost of which starts at 180 - 96 - 40 = 44.
        // The gradient's blue falls from 224 to 64 down the frame, so a gap of 60 leaves ample
        // room.
        Assert.True(bitmap.GetPixel(20, 10).Blue > bitmap.GetPixel(20, 630).Blue + 60, "the backdrop is not lightest at the top");
        // A failed check above never gets here, which leaves the screenshot in the temp folder.
        File.Delete(shot);
    }

    /// <summary>
    /// A frame is kept from one frame to the next and only what changed is drawn again: after a
    /// half-transparent block has swept over the scene and come to rest, the window shows, pixel
    /// for pixel, what a window that had the block at rest from the start shows. Kept in the
    /// window's back buffer (where the swap keeps it, as here) and in a render texture.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_drawn_again_in_parts_matches_the_frame_drawn_whole(bool mayKeepInWindow)
    {
        using var display = VirtualDisplay.Open();
        Skip.If(display.SkipReason is not null, display.SkipReason);

        RetainedFrame.MayKeepInWindow = mayKeepInWindow;
        try
        {
            using var swept = SweptScene(sweepFrames: 40, out var kept);
            using var still = SweptScene(sweepFrames: 0, out _);
            Assert.Equal(still.Width, swept.Width);
            var differ = 0;
            for (var y = 0; y < still.Height; y++)
            for (var x = 0; x < still.Width; x++) differ += still.GetPixel(x, y) == swept.GetPixel(x, y) ? 0 : 1;
            Assert.Equal(0, differ);
            if (!mayKeepInWindow) Assert.Equal(KeptFrame.Texture, kept);
        }
        finally
        {
            RetainedFrame.MayKeepInWindow = true;
        }
    }

    // The smoke scene with one more block moving from the bottom-left corner to rest over the red
    // one in sweepFrames frames (at rest from the start with 0); the window's picture 20 frames
    // after, and where the frame was kept.
    private static SKBitmap SweptScene(int sweepFrames, out KeptFrame kept)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"tessel-kept-{Guid.NewGuid():N}.png");
        WindowHost host;
        try
        {
            host = new WindowHost("Tessel", (360, 640));
        }
        catch (InvalidOperationException e)
        {
            throw new SkipException($"no window could be opened here: {e.Message}");
        }

        Transform? mover = null;
        SceneManager.LoadSceneNow(new SceneDefinition("kept", _ =>
        {
            Build(new List<bool>()).Text = "kept";
            var white = new Texture("white", 8, 8, Enumerable.Repeat((byte)255, 256).ToArray());
            var go = new GameObject("Mover");
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite("mover", white, pixelsPerUnit: 8);
            sr.Color = new Color(1, 1, 1, 0.5f);
            sr.SortingOrder = 5;
            mover = go.Transform;
        }));
        var (from, to) = (new Vector3(-2.5f, -3.5f, 0), new Vector3(0.4f, 0.3f, 0));
        bool? written = null;
        host.BeforeFrame = () =>
        {
            var t = sweepFrames == 0 ? 1f : Math.Min(host.Frames, sweepFrames) / (float)sweepFrames;
            mover!.LocalPosition = Vector3.Lerp(from, to, t);
            if (host.Frames == sweepFrames + 20) host.Screenshot(shot, ok => written = ok);
            if (host.Frames == sweepFrames + 22) host.RequestStop();
        };

        var keptIn = KeptFrame.None;
        EngineLoop.AfterUpdate += () => keptIn = host.Renderer.KeptLastFrame;
        Assert.Equal(0, host.Run());
        Assert.True(written);
        kept = keptIn;
        var bitmap = SKBitmap.Decode(shot);
        File.Delete(shot);
        return bitmap;
    }

    /// <summary>
    /// Clicks and key taps far shorter than a frame, sent while the frame loop waits for them, so
    /// press and release surely arrive between two polls of the window: each is seen, once.
    /// </summary>
    [SkippableFact]
    public void A_click_and_key_taps_within_one_frame_reach_the_game_once_each()
    {
        using var display = VirtualDisplay.Open();
        Skip.If(display.SkipReason is not null, display.SkipReason);
        Skip.If(FindOnPath("xdotool") is null, "xdotool is not installed (apt-get install xdotool)");

        // The random part keeps the search by name from finding another window.
        var title = $"Tessel clicks {Guid.NewGuid():N}";
        WindowHost host;
        try
        {
            host = new WindowHost(title, (360, 640));
        }
        catch (InvalidOperationException e)
        {
            throw new SkipException($"no window could be opened here: {e.Message}");
        }

        var clicks = 0;
        KeyCounter? keys = null;
        SceneManager.LoadSceneNow(new SceneDefinition("clicks", _ =>
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(360, 640);
            var go = GameObject.CreateUI("Button", canvas.Transform);
            go.RectTransform!.SizeDelta = new Vector2(200, 200);
            go.AddComponent<Image>();
            go.AddComponent<Button>().OnClick.Add(() => clicks++);
            keys = new GameObject("Keys").AddComponent<KeyCounter>();
        }));
        var window = "";
        var sent = new List<string>();
        host.BeforeFrame = () =>
        {
            // Each step blocks the frame loop until xdotool exits, and the idle frames after it
            // let the game handle that input before the next step.
            switch (host.Frames)
            {
                case 20:
                    // The search prints one window id a line; the first is kept for the later
                    // mouse steps too.
                    window = Xdotool("search", "--name", title).Trim().Split('\n')[0];
                    sent.Add(Xdotool("mousemove", "--window", window, "180", "320", "click", "1"));
                    break;
                case 40:
                    sent.Add(Xdotool("mousemove", "--window", window, "180", "320", "click", "--repeat", "2", "--delay", "1", "1"));
                    break;
                case 60:
                    sent.Add(Xdotool("key", "F3"));
                    break;
                case 70:
                    // Two taps in one call, so that two keys have both a press and a release
                    // waiting at the same poll.
                    sent.Add(Xdotool("key", "Escape", "F3"));
                    break;
                case 90:
                    host.RequestStop();
                    break;
            }
        };

        Assert.Equal(0, host.Run());
        Assert.NotEqual("", window);
        // One click from frame 20 and two from frame 40.
        Assert.Equal(3, clicks);
        // KeyCounter asks for Back before F3, and for down before up. Had a press and its release
        // shown in the same update, the second pair of taps would read "Back down, Back up, F3
        // down, F3 up"; this order proves that the releases come in a later update than the
        // presses.
        Assert.Equal(["F3 down", "F3 up", "Back down", "F3 down", "Back up", "F3 up"], keys!.Heard);
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading to the end comes before the wait: a child that fills its output pipe would
        // otherwise never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode}: {p.StandardError.ReadToEnd()}");
        return output;
    }

    /// <summary>
    /// Splitting on ':' suits Unix paths only, which is enough because VirtualDisplay has already
    /// made the test skip off Linux.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// The pixel checks depend on the positions, sizes and colours set here, so change both
    /// together.
    /// </summary>
    private static Label Build(List<bool> paused)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.MakeMain();
        // Half the view's height in world units: 8 units over 640 pixels is 80 pixels a unit. The
        // yellow block at y = 1.2 is thus centred 96 pixels above the middle, at 320 - 96 = 224.
        cam.OrthographicSize = 4;
        cam.BackgroundColor = Color.FromHex("#203060");

        var gradient = new GameObject("Gradient");
        // The view is 4.5 by 8 units, so this backdrop fills it.
        gradient.Transform.LocalScale = new Vector3(6, 8, 1);
        var mr = gradient.AddComponent<MeshRenderer>();
        mr.SortingOrder = -5;
        // Colours pair with vertices by index: the first two are the top corners, the last two the
        // bottom ones.
        mr.Mesh = new Mesh
        {
            Vertices = [new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0)],
            Colors = [Color.FromHex("#4060E0"), Color.FromHex("#4060E0"), Color.FromHex("#201040"), Color.FromHex("#201040")],
            Triangles = [0, 1, 2, 0, 2, 3],
        };

        // 8 * 8 pixels of 4 bytes each make 256; all white, so each renderer's colour shows
        // unaltered.
        var white = new Texture("white", 8, 8, Enumerable.Repeat((byte)255, 256).ToArray());
        var sprite = new Sprite("block", white, pixelsPerUnit: 8);
        foreach (var (x, y, hex) in new[] { (0f, 0f, "#FF2020"), (1.2f, 0f, "#20FF40"), (-1.2f, 0f, "#2040FF"), (0f, 1.2f, "#FFD020") })
        {
            var go = new GameObject(hex);
            go.Transform.LocalPosition = new Vector3(x, y, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.Color = Color.FromHex(hex);
        }

        // The watcher writes into the caller's list, which the test reads once Run has returned.
        new GameObject("Pause watcher").AddComponent<PauseWatcher>().Heard = paused;

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(360, 640);
        var labelGo = GameObject.CreateUI("Counter", canvas.Transform);
        labelGo.RectTransform!.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        labelGo.RectTransform.AnchoredPosition = new Vector2(0, -60);
        labelGo.RectTransform.SizeDelta = new Vector2(300, 80);
        var label = labelGo.AddComponent<Label>();
        label.FontSize = 48;
        return label;
    }

    private sealed class KeyCounter : Component
    {
        public List<string> Heard { get; } = new();

        protected override void Update()
        {
            foreach (var key in new[] { Key.Back, Key.F3 })
            {
                if (Input.GetKeyDown(key)) Heard.Add($"{key} down");
                if (Input.GetKeyUp(key)) Heard.Add($"{key} up");
            }
        }
    }

    private sealed class PauseWatcher : Component
    {
        public List<bool> Heard { get; set; } = new();

        protected override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }
}

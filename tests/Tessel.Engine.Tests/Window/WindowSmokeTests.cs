using System.Numerics;
using SkiaSharp;

namespace Tessel.Engine.Tests.Window;

/// <summary>Opens the real window on a small scene, screenshots it and closes it.</summary>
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
            throw new SkipException($"no window could be opened here: {e.Message}");
        }

        Label? counter = null;
        SceneManager.LoadSceneNow(new SceneDefinition("smoke", _ => counter = Build(paused)));
        const int frames = 240;
        bool? written = null;
        host.BeforeFrame = () =>
        {
            counter!.Text = host.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (host.Frames == frames - 2) host.Screenshot(shot, ok => written = ok);
            if (host.Frames == frames) host.RequestStop();
        };
        var textTextures = 0;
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
        var colours = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 2)
        for (var x = 0; x < bitmap.Width; x += 2) colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
        // The red block stands where the camera puts world (0, 0): the screen's centre.
        var centre = bitmap.GetPixel(180, 320);
        Assert.True(centre.Red > 200 && centre.Green < 80, $"centre is {centre}, not the red block");
        File.Delete(shot);
    }

    private static Label Build(List<bool> paused)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.MakeMain();
        cam.OrthographicSize = 4;
        cam.BackgroundColor = Color.FromHex("#203060");

        var gradient = new GameObject("Gradient");
        gradient.Transform.LocalScale = new Vector3(6, 8, 1);
        var mr = gradient.AddComponent<MeshRenderer>();
        mr.SortingOrder = -5;
        mr.Mesh = new Mesh
        {
            Vertices = [new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0)],
            Colors = [Color.FromHex("#4060E0"), Color.FromHex("#4060E0"), Color.FromHex("#201040"), Color.FromHex("#201040")],
            Triangles = [0, 1, 2, 0, 2, 3],
        };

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

    private sealed class PauseWatcher : Component
    {
        public List<bool> Heard { get; set; } = new();

        protected override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }
}

using System.Numerics;
using SkiaSharp;

namespace Tessel.Engine.Tests.Window;

/// <summary>The atlas's way onto the card: its upload made ready on a worker, and its pixels let go of once up.</summary>
// Raylib opens one window per process: the window tests take turns.
[Collection("window")]
public sealed class PreparedUploadTests
{
    [SkippableFact]
    public void A_texture_made_ready_on_a_worker_and_let_go_of_draws_as_one_uploaded_in_the_frame()
    {
        using var display = VirtualDisplay.Open();
        Skip.If(display.SkipReason is not null, display.SkipReason);
        WindowHost host;
        try
        {
            host = new WindowHost("Tessel upload", (200, 100));
        }
        catch (InvalidOperationException e)
        {
            throw new SkipException($"no window could be opened here: {e.Message}");
        }

        // Half-transparent orange: the premultiplied copy decides what the frame shows.
        var usual = HalfOrange("usual");
        var ready = HalfOrange("ready");
        Task.Run(() => WindowHost.PrepareUpload(ready)).Wait();
        host.Preload([ready], keepPixels: false);
        Assert.True(ready.PixelsLetGo);
        Assert.Empty(ready.Pixels);
        Assert.False(usual.PixelsLetGo);

        SceneManager.LoadSceneNow(new SceneDefinition("upload", _ =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.MakeMain();
            cam.OrthographicSize = 1;
            cam.BackgroundColor = Color.FromHex("#203060");
            foreach (var (x, texture) in new[] { (-1f, usual), (1f, ready) })
            {
                var go = new GameObject(texture.Name);
                go.Transform.LocalPosition = new Vector3(x, 0, 0);
                go.AddComponent<SpriteRenderer>().Sprite = new Sprite(texture.Name, texture, pixelsPerUnit: 8);
            }
        }));

        var shot = Path.Combine(Path.GetTempPath(), $"tessel-upload-{Guid.NewGuid():N}.png");
        bool? written = null;
        host.BeforeFrame = () =>
        {
            // A change asked of pixels let go of leaves the card's copy as it is.
            if (host.Frames == 3) ready.MarkChanged();
            if (host.Frames == 6) host.Screenshot(shot, ok => written = ok);
            if (host.Frames == 8) host.RequestStop();
        };

        Assert.Equal(0, host.Run());
        Assert.True(written);
        using var bitmap = SKBitmap.Decode(shot);
        var left = bitmap.GetPixel(50, 50);
        var right = bitmap.GetPixel(150, 50);
        Assert.True(left.Red > 120 && left.Blue < 120, $"the usual texture shows as {left}, not orange over blue");
        Assert.Equal(left, right);
        File.Delete(shot);
    }

    private static Texture HalfOrange(string name)
    {
        var t = new Texture(name, 8, 8);
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++) t.SetPixel(x, y, new Color(1f, 0.55f, 0.1f, 0.5f));
        t.MarkChanged();
        return t;
    }
}

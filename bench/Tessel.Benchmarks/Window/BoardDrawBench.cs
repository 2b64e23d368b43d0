/*
 * Run opens the window, builds a fixed scene and puts a TimedRenderer around the host's renderer,
 * so each drawn frame adds one sample. The hook before each frame discards the warm-up samples and
 * ends the loop after the requested number of frames. Only then are the samples sorted and
 * summarised. The host must come first, as the wrapper needs its renderer, and the wrapper must be
 * installed before the loop runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tessel.Art;
using Tessel.Engine;

namespace Tessel.Benchmarks.Window;

/// <summary>
/// The CPU cost of drawing a full play screen in the window: the gradient background, the
/// board's backdrop and 64 empty cells, 64 blocks, three tray pieces (12 blocks) and 200 live
/// particles. Times the renderer's whole frame (building the batches and handing them to the
/// graphics driver) over many frames and prints the median and the 95th percentile.
/// </summary>
internal static class BoardDrawBench
{
    public static int Run(string[] args)
    {
        // The first argument is the number of frames to measure after warm-up; text that is not a
        // whole number throws.
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        using var host = new WindowHost("Tessel", (1080, 1920));
        GameFonts.Install();
        var art = GameArt.Create();
        SceneManager.LoadSceneNow(new SceneDefinition("board", _ => Build(art)));
        var timed = new TimedRenderer(host.Renderer);
        EngineLoop.Renderer = timed;
        host.BeforeFrame = () =>
        {
            // The first 60 frames carry one-time costs such as JIT compilation, so their samples
            // are dropped before counting starts.
            if (host.Frames == 60) timed.Samples.Clear();
            if (host.Frames >= 60 + frames) host.RequestStop();
        };
        host.Run();
        var s = timed.Samples;
        s.Sort();
        // The sorted list is indexed directly, without interpolation: 600 samples give index 300
        // for the median and 570 for the 95th percentile. At least one sample is needed.
        var median = s[s.Count / 2];
        var p95 = s[(int)(s.Count * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"board frame draw: median {median * 1000:0.000} ms, p95 {p95 * 1000:0.000} ms over {s.Count} frames; {timed.Batches} batches a frame"));
        return 0;
    }

    private static void Build(GameArt art)
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.MakeMain();
        cam.OrthographicSize = 8.4f;
        camGo.Transform.LocalPosition = new Vector3(3.5f, 2f, -10);
        Sprite(art.BoardBackdrop, new Vector2(3.5f, 3.5f), 1, -2);
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                Sprite(art.EmptyCell, new Vector2(c, r), 1, -1);
                // Every cell gets a block, unlike a board in play, and neighbours differ in skin,
                // so the load is the same on each run.
                Sprite(art.Skin((r + c) % art.SkinCount), new Vector2(c, r), 1, 0);
            }
        }

        for (var slot = 0; slot < 3; slot++)
        {
            // Integer division and remainder lay four blocks out two by two: slot 1, block 3 lands
            // at x = 0.5 + 3 + 0.5 = 4 and y = -2.
            for (var b = 0; b < 4; b++) Sprite(art.Skin(slot), new Vector2(0.5f + slot * 3 + b % 2 * 0.5f, -2.5f + b / 2 * 0.5f), 0.5f, 0);
        }

        var go = new GameObject("Burst");
        go.Transform.LocalPosition = new Vector3(3.5f, 3.5f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Sprite = art.Dot;
        ps.StartSize = new MinMax(0.2f, 0.4f);
        ps.StartSpeed = new MinMax(0.5f, 2f);
        // Far longer than a default run at usual frame rates, so no particle expires and the
        // drawing load stays level while samples are taken.
        ps.StartLifetime = 100f;
        ps.MaxParticles = 200;
        ps.Bursts.Add((0f, 200));
        ps.SortingOrder = 3;
    }

    private static void Sprite(Sprite sprite, Vector2 at, float scale, int order)
    {
        var g = new GameObject(sprite.Name);
        g.Transform.LocalPosition = new Vector3(at, 0);
        g.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sr = g.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
    }

    /// <summary>
    /// Stands in for the real renderer in the engine loop and passes each call on. Batches reads
    /// the inner renderer's latest frame, so the printed count is that of the last frame, not an
    /// average.
    /// </summary>
    private sealed class TimedRenderer(RaylibRenderer inner) : IRenderer
    {
        public List<double> Samples { get; } = new();

        public int Batches => inner.BatchesLastFrame;

        public void Render()
        {
            var t = Stopwatch.GetTimestamp();
            inner.Render();
            // The elapsed time is taken before the sample is stored, so growth of the list is not
            // counted.
            Samples.Add(Stopwatch.GetElapsedTime(t).TotalSeconds);
        }
    }
}

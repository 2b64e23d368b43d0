using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tessel.Art;
using Tessel.Engine;
using Tessel.Scenes;

namespace Tessel.Benchmarks.Window;

/// <summary>
/// What a frame of the game costs in the window: `window frames CASE [--seconds S] [--size WxH]`
/// runs the whole game (loading scene first) in a fresh data folder and, once the case stands,
/// counts the frames of S seconds with the process CPU time of all its threads (the graphics
/// driver's included), the frame intervals, the mean share of the frame drawn again and where the
/// frame is kept (window, texture or none: <see cref="RetainedFrame"/>). Cases: `play` (the game plays itself, two landings
/// a second), `gameover` (a saved game with no move left: the game-over screen stays up) and
/// `pause` (the pause menu open over a game). `--warmup S` lets S more seconds pass before the
/// count starts (the JIT settles early in a run). Prints one line in the empty window's form,
/// followed by the CPU per frame of the process's thread groups (<see cref="ThreadCpu"/>).
/// </summary>
internal static class FramesBench
{
    // Filled every other cell, so no piece of two or more blocks fits: the game ends on the first deal.
    private static readonly string LostGame = string.Concat(Enumerable.Range(0, 64).Select(i => (i / 8 + i % 8) % 2 == 0 ? "9-" : $"{i % 5}-"))
        + "+1234+O2-0+I1-0+O1-0+7";

    public static int Run(string[] args)
    {
        var kind = args.FirstOrDefault();
        var seconds = 10.0;
        var warmup = 0.0;
        var size = (540, 960);
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--size" && i + 1 < args.Length && WindowBench.TryParseSize(args[++i], out var s)) size = s;
            else return Usage();
        }

        var wait = string.Create(CultureInfo.InvariantCulture, $"\nwait {warmup}");
        var (prefs, script, gameArgs) = kind switch
        {
            "play" => ("{\"timeplay\": 1}", "wait 4", new[] { "--autoplay" }),
            "gameover" => (JsonSerializer.Serialize(new Dictionary<string, object> { ["timeplay"] = 1, ["continue"] = 1, ["continuedata"] = LostGame }),
                "wait 6", Array.Empty<string>()),
            "pause" => ("{\"timeplay\": 1}", "wait 3\ndrag 2 0 0\nwait 1\nclick pause\nwait 2", Array.Empty<string>()),
            _ => (null, null, null),
        };
        if (prefs is null || script is null || gameArgs is null) return Usage();

        var dir = Directory.CreateTempSubdirectory("tessel-frames-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), prefs);
            var options = Options.Parse(
                [.. gameArgs, "--data-dir", dir.FullName, "--seed", "7", "--size", $"{size.Item1}x{size.Item2}"], out var error)!;
            if (error is not null) throw new InvalidOperationException(error);
            return Measure(options, ScriptRunner.Parse(warmup > 0 ? script + wait : script), seconds);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static int Measure(Options options, List<ScriptLine> script, double seconds)
    {
        using var host = new WindowHost("Tessel", options.Size);
        _ = SceneArt.Current;
        host.Preload([SceneArt.Current.Atlas]);
        GameBoot.Configure(options);
        var autoplay = GameBoot.AutoplayFor(options)?.Run().GetEnumerator();
        var steps = new ScriptRunner(script, GameBoot.Hooks).Steps().GetEnumerator();
        var scripted = true;
        using var me = Process.GetCurrentProcess();
        var intervals = new List<double>();
        var clock = new Stopwatch();
        var cpuAtStart = TimeSpan.Zero;
        var threadsAtStart = new ThreadCpu();
        var threadsAtEnd = new ThreadCpu();
        var cpuAtEnd = TimeSpan.Zero;
        var last = 0.0;
        var redrawn = 0.0;
        host.BeforeFrame = () =>
        {
            autoplay?.MoveNext();
            host.ScriptOwnsPointer = true;
            if (scripted)
            {
                scripted = steps.MoveNext();
                if (!scripted)
                {
                    me.Refresh();
                    cpuAtStart = me.TotalProcessorTime;
                    threadsAtStart = ThreadCpu.Sample();
                    clock.Start();
                }

                return;
            }

            var now = clock.Elapsed.TotalMilliseconds;
            redrawn += host.Renderer.RedrawnLastFrame / (double)((long)Screen.Width * Screen.Height);
            intervals.Add(now - last);
            last = now;
            if (clock.Elapsed.TotalSeconds < seconds) return;
            // Taken while the window is open: its renderer's threads end with it.
            threadsAtEnd = ThreadCpu.Sample();
            me.Refresh();
            cpuAtEnd = me.TotalProcessorTime;
            clock.Stop();
            host.RequestStop();
        };
        GameBoot.OpenFirstScene();
        host.Run();
        var cpu = (cpuAtEnd - cpuAtStart).TotalMilliseconds;
        var frames = intervals.Count;
        intervals.Sort();
        var p99 = intervals[Math.Min(frames - 1, (int)(frames * 0.99))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {frames} fps {frames / clock.Elapsed.TotalSeconds:0.0} cpu-ms-per-frame {cpu / frames:0.00} p99-frame-ms {p99:0.0} rss-mib {me.WorkingSet64 / 1048576.0:0} redrawn {redrawn / frames:0.00} kept {host.Renderer.KeptLastFrame.ToString().ToLowerInvariant()} threads {ThreadCpu.PerFrame(threadsAtStart, threadsAtEnd, frames)}"));
        GameBoot.Shutdown();
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: window frames play|gameover|pause [--seconds S] [--warmup S] [--size WxH]");
        return 2;
    }
}

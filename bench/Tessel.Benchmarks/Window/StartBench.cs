/*
 * Measures cold start by launching the benchmark's own executable again for each sample, so that
 * no run profits from what an earlier one loaded. Run is the parent: it starts children with
 * `window start-child KIND`, reads their output and prints the medians. Child is the other side:
 * it opens one of the two windows, draws, and calls Report. The two sides share only the text line
 * that Report prints, so its format and the pattern in Run must change together.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tessel.Art;
using Tessel.Engine;

namespace Tessel.Benchmarks.Window;

/// <summary>
/// From process start to the first frame on screen, in fresh processes: an empty Raylib-cs
/// window that draws one frame, against the window host with the game's fonts and art and the
/// art sheet scene. Prints the median of several runs of each, and the peak memory.
/// </summary>
internal static class StartBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        var exe = Environment.ProcessPath!;
        var self = typeof(StartBench).Assembly.Location;
        foreach (var kind in new[] { "raylib", "host" })
        {
            var times = new List<double>();
            var peaks = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
                // Under the dotnet host the process path is dotnet itself, so the assembly must
                // come first among the arguments; an executable of its own needs no such argument.
                if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(self);
                psi.ArgumentList.Add("window");
                psi.ArgumentList.Add("start-child");
                psi.ArgumentList.Add(kind);
                using var p = Process.Start(psi)!;
                // Reads to the end before waiting for the exit: a child blocked on a full pipe
                // would never end.
                var output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                foreach (var line in output.Split('\n'))
                {
                    var parts = line.Trim().Split(' ');
                    // Other output is skipped. A child that prints no such line adds no sample, so
                    // the printed count can be below the runs asked for.
                    if (parts is ["first-frame", var s, var mb])
                    {
                        times.Add(double.Parse(s, CultureInfo.InvariantCulture));
                        peaks.Add(double.Parse(mb, CultureInfo.InvariantCulture));
                    }
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind,-7} first frame after {WindowBench.Median(times):0.000} s (median of {times.Count}), peak {WindowBench.Median(peaks):0} MiB"));
        }

        return 0;
    }

    public static int Child(string[] args)
    {
        if (args.FirstOrDefault() == "raylib")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(540, 960, "empty");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            Report();
            Raylib.CloseWindow();
            return 0;
        }

        var phases = new List<(string, double)>();
        void Mark(string phase) => phases.Add((phase, WindowBench.SinceProcessStart()));
        Mark("process up");
        // The art is drawn while the window opens: neither waits for the other.
        var drawing = Task.Run(GameArt.Create);
        using var host = new WindowHost("Tessel", (540, 960));
        Mark("window open");
        GameFonts.Install();
        Mark("fonts");
        // Blocks until the drawing task ends, so the next mark shows only the wait left over after
        // the window and fonts.
        var art = drawing.Result;
        Mark("art drawn");
        SceneManager.LoadSceneNow(ArtSheet.Definition(art));
        Mark("scene built");
        host.BeforeFrame = () =>
        {
            if (host.Frames == 1)
            {
                Report();
                Console.Error.WriteLine(string.Join(", ", phases.Select(static p => string.Create(CultureInfo.InvariantCulture, $"{p.Item1} {p.Item2:0.000}"))));
                host.RequestStop();
            }
        };
        return host.Run();
    }

    private static void Report()
    {
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        // Bytes are divided by 1024 * 1024: a peak of 157286400 prints as 150.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame {WindowBench.SinceProcessStart():0.0000} {me.PeakWorkingSet64 / 1048576.0:0}"));
    }
}

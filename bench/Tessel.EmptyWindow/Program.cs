using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Tessel.EmptyWindow;

/// <summary>
/// The floor every window figure of the game is measured against: a Raylib-cs window opened with
/// the game's flags and frame rate that only clears its frames. `--frames N` draws N frames and
/// exits (1 for a start); `--seconds S` runs for S seconds and prints what the frames cost.
/// `--size WxH` sets the window (default 540x960). With `--report`, a start prints the time from
/// process start to the first drawn frame and the peak memory.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var frames = 1;
        var seconds = 0.0;
        var (w, h) = (540, 960);
        var report = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--seconds" when i + 1 < args.Length:
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--size" when i + 1 < args.Length:
                    var parts = args[++i].Split('x');
                    (w, h) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
                    break;
                case "--report":
                    report = true;
                    break;
                default:
                    Console.Error.WriteLine("usage: Tessel.EmptyWindow [--frames N | --seconds S] [--size WxH] [--report]");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(w, h, "empty");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        var me = Process.GetCurrentProcess();
        var frameTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        var cpuAtStart = me.TotalProcessorTime;
        var last = clock.Elapsed.TotalMilliseconds;
        var drawn = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            drawn++;
            if (drawn == 1 && report)
            {
                me.Refresh();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first-frame {(DateTime.Now - me.StartTime).TotalSeconds:0.000} {me.PeakWorkingSet64 / 1048576.0:0}"));
            }

            var now = clock.Elapsed.TotalMilliseconds;
            frameTimes.Add(now - last);
            last = now;
            if (seconds > 0 ? clock.Elapsed.TotalSeconds >= seconds : drawn >= frames) break;
        }

        if (seconds > 0)
        {
            me.Refresh();
            var cpu = (me.TotalProcessorTime - cpuAtStart).TotalMilliseconds;
            frameTimes.Sort();
            var p99 = frameTimes[Math.Min(frameTimes.Count - 1, (int)(frameTimes.Count * 0.99))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames {drawn} fps {drawn / clock.Elapsed.TotalSeconds:0.0} cpu-ms-per-frame {cpu / drawn:0.00} p99-frame-ms {p99:0.0} rss-mib {me.WorkingSet64 / 1048576.0:0}"));
        }

        Raylib.CloseWindow();
        return 0;
    }
}

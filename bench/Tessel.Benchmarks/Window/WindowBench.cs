using System.Diagnostics;
using System.Globalization;

namespace Tessel.Benchmarks.Window;

/// <summary>
/// The window host's measuring programs: `window start` (process start to first drawn frame,
/// the host against an empty Raylib-cs window), `window board` (the cost of drawing a full
/// board with tray pieces and particles), `window frames CASE` (a frame of the whole game), `window demo OUT.png` (the art sheet).
/// </summary>
internal static class WindowBench
{
    public static int Run(string[] args) => args.FirstOrDefault() switch
    {
        "start" => StartBench.Run(args[1..]),
        "start-child" => StartBench.Child(args[1..]),
        "board" => BoardDrawBench.Run(args[1..]),
        "demo" => WindowDemo.Run(args[1..]),
        "leaderboard" => LeaderboardOpenBench.Run(args[1..]),
        "frames" => FramesBench.Run(args[1..]),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine("usage: window start|board|leaderboard|frames CASE|demo OUT.png [WxH]");
        return 2;
    }

    internal static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        size = (w, h);
        return true;
    }

    internal static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? double.NaN : values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    /// <summary>Seconds since this process started.</summary>
    internal static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}

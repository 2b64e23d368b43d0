using System.Diagnostics;
using System.Numerics;
using Tessel.Board;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Benchmarks.Play;

/// <summary>
/// CPU time and managed allocation per headless frame while three full rows burst with their
/// particles, and the frames of the wave that allocate: `dotnet run -c Release --project bench/Tessel.Benchmarks -- clearwave [rounds]`.
/// </summary>
internal static class ClearWaveBench
{
    /// <summary>Frames of one wave: the burst, its particles and the pop-up take about a second and a half.</summary>
    private const int WaveFrames = 90;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 40;
        var dir = Directory.CreateTempSubdirectory("tessel-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"timeplay\": 1}");
        var host = new HeadlessHost();
        GameBoot.Configure(Options.Parse(["--data-dir", dir, "--seed", "1"], out _)!);
        Log.EchoToStandardError = false;
        GameBoot.OpenMainScene();
        host.Seconds(1.0);
        int[] gcBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

        var frameTimes = new List<double>();
        var frameBytes = new List<long>();
        // Bytes allocated at each frame of the wave, summed over the measured rounds, and how many rounds allocated there.
        var byFrame = new long[WaveFrames];
        var roundsByFrame = new int[WaveFrames];
        for (var round = 0; round < rounds; round++)
        {
            var main = MainObjControl.main;
            var grid = main.grid;
            grid.SetAllBlock();
            for (var row = 0; row < 3; row++)
            for (var col = 0; col < 7; col++) Put(main, row, col, (row + col) % 6);
            host.Frames(5);

            // The landing: a column of three fills the gap and the three rows burst.
            var placed = new List<CubeUnit>();
            for (var row = 0; row < 3; row++) placed.Add(Put(main, row, 7, 2));
            var isCollect = false;
            grid.CheckGrid(placed, 0.05f, ref isCollect);
            main.coliderCtr.SetColiderBlocks();

            for (var f = 0; f < WaveFrames; f++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                host.Frame();
                var elapsed = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (round >= 3)
                {
                    var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    frameTimes.Add(elapsed);
                    frameBytes.Add(allocated);
                    byFrame[f] += allocated;
                    if (allocated > 0) roundsByFrame[f]++;
                }
            }
        }

        frameTimes.Sort();
        frameBytes.Sort();
        double P(List<double> v, double q) => v[(int)Math.Min(v.Count - 1, q * v.Count)];
        Console.WriteLine($"three-line clear wave, {frameTimes.Count} frames over {rounds - 3} rounds (3 warm-up rounds dropped)");
        Console.WriteLine($"CPU per frame: mean {frameTimes.Average():0.000} ms, median {P(frameTimes, 0.5):0.000} ms, p99 {P(frameTimes, 0.99):0.000} ms, max {frameTimes[^1]:0.000} ms");
        Console.WriteLine($"managed allocation per frame: mean {frameBytes.Average():0} B, median {frameBytes[frameBytes.Count / 2]} B, max {frameBytes[^1]} B, frames that allocate {frameBytes.Count(b => b > 0)} of {frameBytes.Count}");
        Console.WriteLine($"collections during the run: gen0 {GC.CollectionCount(0) - gcBefore[0]}, gen1 {GC.CollectionCount(1) - gcBefore[1]}, gen2 {GC.CollectionCount(2) - gcBefore[2]}");
        foreach (var f in Enumerable.Range(0, WaveFrames).Where(f => byFrame[f] > 0).OrderByDescending(f => byFrame[f]).Take(10))
        {
            Console.WriteLine($"  wave frame {f,2}: {byFrame[f] / (rounds - 3),7} B a round, in {roundsByFrame[f]} of {rounds - 3} rounds");
        }
        GameBoot.Shutdown();
        Directory.Delete(dir, true);
        return 0;
    }

    private static CubeUnit Put(MainObjControl main, int row, int col, int skin)
    {
        var block = main.pattemCreater.CreateABlock(new Vector2(col, row), 1f);
        block.SetSprite(main.colorControl.GetSpriteData(skin));
        block.row = row;
        block.col = col;
        main.grid.grid[row, col] = block;
        return block;
    }
}

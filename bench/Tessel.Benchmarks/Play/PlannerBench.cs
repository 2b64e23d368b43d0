using System.Diagnostics;
using Tessel.Automation;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Benchmarks.Play;

/// <summary>
/// The tray planner alone, on the trays of real games: `dotnet run -c Release --project
/// bench/Tessel.Benchmarks -- planner [games] [rounds]`. Plays the seeded autoplay headless for
/// GAMES games (default 20) and keeps every tray it was asked about, with the board and the plan it
/// got; then plans all of them again ROUNDS times (default 5) on one planner and prints the time a
/// decision takes (mean of each round, and the slowest tray of the last), the managed bytes the
/// rounds allocated, and whether every plan came out as it did in the game.
/// </summary>
internal static class PlannerBench
{
    public static int Run(string[] args)
    {
        var games = args.Length > 0 && int.TryParse(args[0], out var g) ? g : 20;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5;
        var trays = Record(games);
        Console.WriteLine($"planner: {trays.Count} trays from {games} games");

        var planner = new TrayPlanner();
        var plan = new Landing[3];
        var differ = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 1; round <= rounds; round++)
        {
            var slowest = 0L;
            var total = Stopwatch.StartNew();
            foreach (var t in trays)
            {
                var t0 = Stopwatch.GetTimestamp();
                var n = planner.Plan(t.Board, t.Tray, plan);
                slowest = Math.Max(slowest, Stopwatch.GetTimestamp() - t0);
                if (n != t.Plan.Length || !plan.AsSpan(0, n).SequenceEqual(t.Plan)) differ++;
            }

            Console.WriteLine($"planner: round {round}: {total.Elapsed.TotalMilliseconds / trays.Count:0.0000} ms a decision, slowest {slowest * 1000.0 / Stopwatch.Frequency:0.000} ms");
        }

        Console.WriteLine($"planner: the rounds allocated {GC.GetAllocatedBytesForCurrentThread() - allocated} B; plans not as in the game: {differ}");
        return differ == 0 ? 0 : 1;
    }

    private sealed record Decision(ulong Board, PieceBits[] Tray, Landing[] Plan);

    /// <summary>Every decision of a seeded autoplay, as the game's own planner made it.</summary>
    private sealed class Recorder : ILandingPlanner
    {
        private readonly TrayPlanner _planner = new();

        public List<Decision> Trays { get; } = [];

        public int Plan(ulong board, ReadOnlySpan<PieceBits> tray, Span<Landing> plan)
        {
            var n = _planner.Plan(board, tray, plan);
            Trays.Add(new Decision(board, tray.ToArray(), plan[..n].ToArray()));
            return n;
        }
    }

    private static List<Decision> Record(int games)
    {
        var dir = Directory.CreateTempSubdirectory("tessel-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"timeplay\": 1}");
        var host = new HeadlessHost();
        GameBoot.Configure(Options.Parse(["--data-dir", dir, "--seed", "7", "--leaderboard-url", "http://127.0.0.1:9"], out _)!);
        Log.EchoToStandardError = false;
        GameBoot.OpenMainScene();
        host.Seconds(1.0);
        var recorder = new Recorder();
        var driver = new AutoplayDriver(recorder, games, 2000, AutoplayPace.FullSpeed);
        foreach (var _ in driver.Run()) host.Frame();
        GameBoot.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return recorder.Trays;
    }
}

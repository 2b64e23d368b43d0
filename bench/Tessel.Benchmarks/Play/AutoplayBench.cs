using System.Diagnostics;
using Tessel.Automation;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Benchmarks.Play;

/// <summary>
/// The autoplay over many seeded games, headless, against a player who lands any fitting piece at
/// random: `dotnet run -c Release --project bench/Tessel.Benchmarks -- autoplay [games] [cap] [planner|random|both]`.
/// Prints the summary of each, the wall time and the game's speed over it, the live pooled objects
/// before and after, the resident memory along the way, and the managed allocation of the game's
/// frames: those in play, those that landed a piece, and those out of play (game over, restart),
/// apart from the bot's own steps between frames.
/// </summary>
internal static class AutoplayBench
{
    public static int Run(string[] args)
    {
        var games = args.Length > 0 && int.TryParse(args[0], out var g) ? g : 200;
        var cap = args.Length > 1 && int.TryParse(args[1], out var c) ? c : 2000;
        var which = args.Length > 2 ? args[2] : "both";
        if (which is "planner" or "both") Play("planner", new TrayPlanner(), games, cap);
        if (which is "random" or "both") Play("random", new RandomLandingPlanner(7), games, cap);
        return 0;
    }

    private static void Play(string name, ILandingPlanner planner, int games, int cap)
    {
        var dir = Directory.CreateTempSubdirectory("tessel-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"timeplay\": 1}");
        var host = new HeadlessHost();
        GameBoot.Configure(Options.Parse(["--data-dir", dir, "--seed", "7", "--leaderboard-url", "http://127.0.0.1:9"], out _)!);
        Log.EchoToStandardError = false;
        GameBoot.OpenMainScene();
        host.Seconds(1.0);
        Console.WriteLine($"{name}: before  {Live()}  rss {Rss()} MiB");

        var driver = new AutoplayDriver(planner, games, cap, AutoplayPace.FullSpeed);
        var frames = new FrameAllocations();
        PlayEvents? events = null;
        var landed = false;
        void Landed(int _) => landed = true;
        int[] gcBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var startTicks = host.Context.Clock.TimeTicks;
        var wall = Stopwatch.StartNew();
        var reported = 0;
        var steps = driver.Run().GetEnumerator();
        long botTicks = 0, frameTicks = 0;
        while (true)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            if (!steps.MoveNext()) break;
            var t1 = Stopwatch.GetTimestamp();
            botTicks += t1 - t0;
            frames.Bot += GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (events != GameRegistry.Current.Events)
            {
                if (events is not null) events.PieceLanded -= Landed;
                events = GameRegistry.Current.Events;
                events.PieceLanded += Landed;
            }

            landed = false;
            var state = MainState.state;
            bytes = GC.GetAllocatedBytesForCurrentThread();
            var t2 = Stopwatch.GetTimestamp();
            host.Frame();
            var ticks = Stopwatch.GetTimestamp() - t2;
            frameTicks += ticks;
            frames.Add(GC.GetAllocatedBytesForCurrentThread() - bytes, landed ? FrameKind.Landing : state != MainState.state || state != MainState.State.Ingame ? FrameKind.OutOfPlay : FrameKind.Play, ticks);
            if (driver.Summary.Games >= reported + Math.Max(1, games / 10))
            {
                reported = driver.Summary.Games;
                Console.WriteLine($"{name}: {reported,5} games  {Live()}  rss {Rss()} MiB  {wall.Elapsed.TotalSeconds:0} s");
            }
        }

        var seconds = wall.Elapsed.TotalSeconds;
        var gameSeconds = (host.Context.Clock.TimeTicks - startTicks) / (double)Time.TicksPerSecond;
        host.Seconds(3.0);
        Console.WriteLine($"{name}: after   {Live()}  rss {Rss()} MiB");
        Console.WriteLine($"{name}: {driver.Summary}  in {seconds:0.0} s, {gameSeconds / seconds:0}x real time");
        Console.WriteLine($"{name}: wall time in the game's frames {frameTicks / (double)Stopwatch.Frequency:0.00} s ({frameTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames.Count):0.0} µs a frame), in the bot's steps {botTicks / (double)Stopwatch.Frequency:0.00} s");
        frames.Print(name);
        Console.WriteLine($"{name}: the bot's own steps allocated {frames.Bot / 1024} KiB; collections gen0 {GC.CollectionCount(0) - gcBefore[0]}, gen1 {GC.CollectionCount(1) - gcBefore[1]}, gen2 {GC.CollectionCount(2) - gcBefore[2]}");
        Console.WriteLine($"{name}: error lines in the log: {File.ReadLines(Path.Combine(dir, "log.txt")).Count(l => l.Contains("[error]", StringComparison.Ordinal))}");
        GameBoot.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The scene's objects and, for each pool, how many it made and how many are out now.</summary>
    private static string Live()
    {
        var main = MainObjControl.main;
        var effects = main.effectCtr;
        var pops = main.scoreCtr;
        var blocks = main.pattemCreater.listCube;
        return $"objects {SceneManager.AllObjects.Count()}  routines {EngineLoop.RunningRoutines}  blocks free {blocks.Count}  particle groups free {effects.listParticlesDisable.Count}  pop-ups free {pops.listText.Count}  sounds free {Audio.MainAudio.main.listSourceFree.Count}";
    }

    private static long Rss() => FrameMeter.ResidentBytes() / (1024 * 1024);
}

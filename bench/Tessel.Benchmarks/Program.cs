using BenchmarkDotNet.Running;
using Tessel.Benchmarks.Rules;

namespace Tessel.Benchmarks;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/Tessel.Benchmarks -- --filter '*'`
/// for BenchmarkDotNet, or a first argument naming one of the measuring programs or suites.
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => args.FirstOrDefault() switch
    {
        "leaderboard" when args.ElementAtOrDefault(1) == "client" => Leaderboard.LeaderboardClientBench.Run(args[2..]),
        "leaderboard" => Leaderboard.LeaderboardLoad.Run(args[1..]),
        "leaderboard-fill" => Leaderboard.LeaderboardFill.Run(args[1..]),
        "window" => Window.WindowBench.Run(args[1..]),
        "rules" => RunRules(args[1..]),
        "clearwave" => Play.ClearWaveBench.Run(args[1..]),
        "autoplay" => Play.AutoplayBench.Run(args[1..]),
        "planner" => Play.PlannerBench.Run(args[1..]),
        "text" => Text.TextFirstUse.Run(args[1..]),
        _ => RunBenchmarks(args),
    };

    private static int RunRules(string[] args)
    {
        BenchmarkRunner.Run<RulesBenchmarks>(args: args);
        return 0;
    }

    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

using BenchmarkDotNet.Running;

namespace Tessel.Benchmarks;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/Tessel.Benchmarks -- --filter '*'`
/// for BenchmarkDotNet, or a first argument naming one of the measuring programs.
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => args.FirstOrDefault() switch
    {
        "leaderboard" => Leaderboard.LeaderboardLoad.Run(args[1..]),
        "window" => Window.WindowBench.Run(args[1..]),
        _ => RunBenchmarks(args),
    };

    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

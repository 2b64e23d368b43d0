using BenchmarkDotNet.Running;

namespace Tessel.Benchmarks;

internal static class Program
{
    private static int Main(string[] args) => args.FirstOrDefault() switch
    {
        "leaderboard" => Leaderboard.LeaderboardLoad.Run(args[1..]),
        _ => RunBenchmarks(args),
    };

    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

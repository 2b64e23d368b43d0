using BenchmarkDotNet.Running;
using Tessel.Benchmarks.Rules;

namespace Tessel.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "rules") BenchmarkRunner.Run<RulesBenchmarks>(args: args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

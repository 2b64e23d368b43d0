/*
 * Fills a leaderboard store by parsing two flags, opening the store they name and recording one
 * random score per player id from many concurrent writers. Run checks the arguments and blocks on
 * RunAsync, whose result becomes the exit code: 2 for bad usage, 0 once the scores are recorded. A
 * failed write throws out of the run instead of giving a code.
 */
using System.Diagnostics;
using System.Globalization;
using Tessel.Leaderboard;
using Tessel.Leaderboard.Stores;

namespace Tessel.Benchmarks.Leaderboard;

/// <summary>
/// Records players player-000000 … straight into a store, without the service, with random scores
/// (the same ids bench/leaderboard/load.sh asks for):
/// <c>leaderboard-fill --store sqlite:PATH|redis:HOST:PORT --players N</c>
/// </summary>
internal static class LeaderboardFill
{
    private const int MaxScore = 1_000_000;
    private const int Writers = 64;

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--store");
        int count = Array.IndexOf(args, "--players");
        // A flag given last has no value after it, so it counts as missing; a count that is not a
        // number throws in int.Parse.
        if (at < 0 || at + 1 >= args.Length || count < 0 || count + 1 >= args.Length)
        {
            Console.Error.WriteLine("usage: leaderboard-fill --store sqlite:PATH|redis:HOST:PORT --players N");
            return 2;
        }

        return RunAsync(args[at + 1], int.Parse(args[count + 1], CultureInfo.InvariantCulture)).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(string storeSetting, int players)
    {
        var store = LeaderboardStores.Open(storeSetting, "tessel:lb:");
        try
        {
            // Read once, so the scores all go to the same period even if the clock crosses into a
            // new one during the fill.
            var period = LeaderboardCalendar.At(DateTimeOffset.UtcNow, TimeZoneInfo.Utc);
            var started = Stopwatch.StartNew();
            // As many writers as the load's connections: the SQLite writer commits what gathers.
            await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = Writers }, async (i, token) =>
                await store.RecordScoreAsync(
                    "player-" + i.ToString("D6", CultureInfo.InvariantCulture),
                    Random.Shared.Next(MaxScore),
                    period,
                    token));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"filled {players} players through the store in {started.Elapsed.TotalSeconds:F1} s ({players / started.Elapsed.TotalSeconds:F0}/s)"));
            return 0;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }
}

/*
 * Measures the leaderboard service, hosted in this process, under paced load: first over SQLite in
 * a temporary folder, then over Redis when one answers. Run parses the options and RunAsync takes
 * the runs in order, collecting a LatencySample from each for the closing table.
 * MeasureServiceAsync hosts the app, fills its store and sends HTTP posts through PacedLoad.
 * MeasureZRevRankAsync then queries the sorted set that the Redis run left behind, so it must come
 * after that run and before DeleteKeysAsync.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Tessel.Leaderboard;
using Tessel.Leaderboard.Stores;

namespace Tessel.Benchmarks.Leaderboard;

/// <summary>
/// Fills each store with players, then measures getTop over loopback at a steady rate, and beside
/// it a bare ZREVRANK round trip to the same Redis.
/// <c>leaderboard [--players N] [--rate R] [--seconds S] [--redis HOST:PORT]</c>
/// </summary>
internal static class LeaderboardLoad
{
    private const int MaxScore = 1_000_000;

    public static int Run(string[] args)
    {
        int players = IntOption(args, "--players", 100_000);
        int rate = IntOption(args, "--rate", 500);
        var duration = TimeSpan.FromSeconds(IntOption(args, "--seconds", 20));
        // The option wins over the environment variable, and an empty variable counts as unset.
        string redis = Option(args, "--redis")
            ?? (Environment.GetEnvironmentVariable("TESSEL_BENCH_REDIS") is { Length: > 0 } address ? address : "127.0.0.1:6379");
        return RunAsync(players, rate, duration, redis).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int players, int rate, TimeSpan duration, string redisAddress)
    {
        Console.WriteLine($"{players} players, {rate} requests/s for {duration.TotalSeconds} s each, {Environment.ProcessorCount} cores, loopback");
        var samples = new List<LatencySample>();
        string folder = Directory.CreateTempSubdirectory("tessel-lb-bench-").FullName;
        try
        {
            samples.Add(await MeasureServiceAsync("getTop, SQLite", "sqlite:" + Path.Combine(folder, "leaderboard.db"), players, rate, duration));

            using var redis = TryConnect(redisAddress);
            if (redis is null)
            {
                Console.WriteLine($"no redis-server answers at {redisAddress}: Redis runs skipped");
            }
            else
            {
                // A fresh prefix per run keeps the benchmark's keys apart from others on the same
                // server and lets the cleanup find them by pattern.
                string prefix = $"tessel-bench:{Guid.NewGuid():N}:";
                try
                {
                    samples.Add(await MeasureServiceAsync("getTop, Redis", "redis:" + redisAddress, players, rate, duration, prefix));
                    samples.Add(await MeasureZRevRankAsync(redis, prefix, players, rate, duration));
                }
                finally
                {
                    // Runs even when a measurement throws, and before the connection is disposed
                    // at the end of the enclosing block.
                    await DeleteKeysAsync(redis, prefix);
                }
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after the app is gone, which
            // would make deleting the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine();
        Console.WriteLine($"{"run",-16} {"requests",9} {"errors",7} {"rate/s",7} {"median ms",10} {"p99 ms",8} {"p99.9 ms",9} {"max ms",8}");
        foreach (var s in samples)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Name,-16} {s.Count,9} {s.Errors,7} {s.AchievedRate,7:F0} {s.Percentile(50),10:F3} {s.Percentile(99),8:F3} {s.Percentile(99.9),9:F3} {s.Percentile(100),8:F3}"));
        }

        // Failures in the warm-up are not in the samples, so only errors in the measured runs turn
        // the exit code to 1.
        return samples.Any(s => s.Errors > 0) ? 1 : 0;
    }

    private static async Task<LatencySample> MeasureServiceAsync(
        string name, string store, int players, int rate, TimeSpan duration, string redisPrefix = "tessel:lb:")
    {
        await using var app = LeaderboardApp.Build(new WebApplicationOptions { Args = [] }, builder =>
        {
            builder.Configuration["Leaderboard:Store"] = store;
            builder.Configuration["Leaderboard:RedisKeyPrefix"] = redisPrefix;
            // One client sends everything here, so its bucket must not be what is measured.
            builder.Configuration["Leaderboard:RateLimit:TokenLimit"] = "1000000";
            builder.Configuration["Leaderboard:RateLimit:TokensPerPeriod"] = "1000000";
            // Port 0 lets the system pick a free port; the client reads the chosen address from
            // app.Urls, which holds it only after StartAsync.
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        });

        var calendar = app.Services.GetRequiredService<LeaderboardCalendar>();
        // Filling goes through the app's own store object before the server listens, so its cost
        // stays out of the timings.
        await FillAsync(app.Services.GetRequiredService<ILeaderboardStore>(), calendar, players, name);
        await app.StartAsync();

        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 })
        {
            BaseAddress = new Uri(app.Urls.First()),
        };
        var random = new Random(8);
        // PacedLoad starts the calls one after another and the arguments are drawn before the
        // first await, so the shared Random is not used by two calls at once.
        Task<bool> GetTop(int _) => PostGetTopAsync(client, DeviceId(random.Next(players)), random.Next(MaxScore));

        // The result is dropped: these two seconds keep much of the connection set-up and JIT
        // compilation out of the measured run.
        await PacedLoad.RunAsync("warm-up", rate, TimeSpan.FromSeconds(2), GetTop);
        var sample = await PacedLoad.RunAsync(name, rate, duration, GetTop);
        await app.StopAsync();
        return sample;
    }

    private static async Task<LatencySample> MeasureZRevRankAsync(
        ConnectionMultiplexer redis, string prefix, int players, int rate, TimeSpan duration)
    {
        var db = redis.GetDatabase();
        RedisKey board = prefix + "board:" + LeaderboardPeriod.AllTimeKey;
        var random = new Random(9);
        // A missing member gives null and counts as an error, so a board that was not filled under
        // this prefix shows up as failures.
        async Task<bool> Rank(int _) => await db.SortedSetRankAsync(board, DeviceId(random.Next(players)), Order.Descending) is not null;

        await PacedLoad.RunAsync("warm-up", rate, TimeSpan.FromSeconds(2), Rank);
        return await PacedLoad.RunAsync("ZREVRANK, Redis", rate, duration, Rank);
    }

    private static async Task FillAsync(ILeaderboardStore store, LeaderboardCalendar calendar, int players, string name)
    {
        var period = calendar.Current();
        var started = System.Diagnostics.Stopwatch.StartNew();
        // A few writers at once: Redis pipelines them, SQLite takes them one after another.
        await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, token) =>
            await store.RecordScoreAsync(DeviceId(i), Random.Shared.Next(MaxScore), period, token));
        Console.WriteLine($"{name}: filled {players} players in {started.Elapsed.TotalSeconds:F1} s");
    }

    private static async Task<bool> PostGetTopAsync(HttpClient client, string deviceId, int bestScore)
    {
        using var content = new FormUrlEncodedContent(
        [
            KeyValuePair.Create("device_id", deviceId),
            KeyValuePair.Create("bestscore", bestScore.ToString(CultureInfo.InvariantCulture)),
        ]);
        using var response = await client.PostAsync("/api/leaderboards/getTop", content);
        await response.Content.ReadAsByteArrayAsync();
        // Any status but 200, a rate-limit refusal included, counts as an error.
        return response.StatusCode == HttpStatusCode.OK;
    }

    private static string DeviceId(int player) => "player-" + player.ToString("D6", CultureInfo.InvariantCulture);

    private static ConnectionMultiplexer? TryConnect(string address)
    {
        try
        {
            return ConnectionMultiplexer.Connect(new ConfigurationOptions { EndPoints = { address }, ConnectTimeout = 1500 });
        }
        catch (RedisConnectionException)
        {
            // With no server to reach, Connect throws; null lets the caller skip the Redis runs
            // and still report the SQLite one.
            return null;
        }
    }

    private static async Task DeleteKeysAsync(ConnectionMultiplexer redis, string prefix)
    {
        // Key listing belongs to a single server in this library, so the first endpoint is asked;
        // the pattern below limits deletion to this run's prefix.
        var server = redis.GetServer(redis.GetEndPoints()[0]);
        await foreach (var key in server.KeysAsync(pattern: prefix + "*"))
        {
            await redis.GetDatabase().KeyDeleteAsync(key);
        }
    }

    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        // A name given last, with no value after it, is treated like an absent one, so the
        // fallback applies.
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
}

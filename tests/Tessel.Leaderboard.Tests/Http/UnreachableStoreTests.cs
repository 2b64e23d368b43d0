/*
 * Checks how the service reports a store it cannot use: 503 with the StoreUnavailable code, and a
 * single warning in the log rather than one with a stack trace. Three failures are covered: a
 * store that throws, a Redis address where nothing listens, and a SQLite file locked by another
 * connection. The last also measures time, since the configured store timeout has to cut the wait
 * short.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class UnreachableStoreTests
{
    [Theory]
    [InlineData(false)] // a store that throws
    [InlineData(true)] // Redis where nothing listens (port 1 of loopback)
    public async Task A_store_that_fails_gives_503_with_a_code_an_unhealthy_check_and_one_log_line(bool redis)
    {
        using var factory = redis ? new LeaderboardFactory(("Leaderboard:Store", "redis:127.0.0.1:1")) : new LeaderboardFactory();
        // In the Redis case both variables hold the same factory. Otherwise service is derived
        // from factory and still runs its ConfigureWebHost, so in either case the log lines arrive
        // in factory.Log.
        using var service = redis ? factory : factory.WithWebHostBuilder(builder =>
            builder.ConfigureTestServices(services => services.AddSingleton<ILeaderboardStore>(new UnreachableStore())));
        var client = service.CreateClient();

        using var getTop = await client.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", "a"), ("bestscore", "1")));
        using var health = await client.GetAsync("/readyz");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, getTop.StatusCode);
        // Only the numeric code of the error body is of interest, so it is read through a response
        // type that has one.
        Assert.Equal((int)ResultCode.StoreUnavailable, (await getTop.Content.ReadFromJsonAsync<ResponseUpdateName>())!.code);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        // Two requests were answered 503, the score and the readiness check, yet only one such
        // line may appear.
        var logged = Assert.Single(factory.Log.Lines, line => line.Level >= LogLevel.Warning && line.Message.Contains("answered 503", StringComparison.Ordinal));
        Assert.Null(logged.Exception);
        Assert.DoesNotContain(factory.Log.Lines, line => line.Exception is not null);
    }

    [Fact]
    public async Task A_SQLite_file_another_writer_holds_gives_503_within_the_store_timeout_and_one_log_line()
    {
        // A quarter of a second, so that the locked file is given up on quickly.
        using var service = new LeaderboardFactory(("Leaderboard:StoreTimeout", "00:00:00.25"));
        var client = service.CreateClient();
        // Runs while the file is still free, so the service has started and its database exists
        // before the lock is taken.
        await service.GetTopAsync(client, "a", 1);
        using var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + service.DatabaseFile + ";Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // Takes SQLite's write lock at once, without writing anything. Nothing commits it, so
            // it is held until the other connection is disposed at the end of the test.
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }

        // The limit of 10 s below leaves a slow machine ample room over the 0.25 s timeout, yet
        // stays well under SQLite's own wait.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using var getTop = await client.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", "b"), ("bestscore", "2")));
        wall.Stop();

        Assert.Equal(HttpStatusCode.ServiceUnavailable, getTop.StatusCode);
        Assert.Equal((int)ResultCode.StoreUnavailable, (await getTop.Content.ReadFromJsonAsync<ResponseUpdateName>())!.code);
        // SQLite's own waits, left as they were, answered after 30 s and more.
        Assert.InRange(wall.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        Assert.Single(service.Log.Lines, line => line.Level >= LogLevel.Warning && line.Message.Contains("answered 503", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each data call throws before it returns a task, so the caller meets the exception at the
    /// call and not at the await.
    /// </summary>
    private sealed class UnreachableStore : ILeaderboardStore
    {
        public Task RecordScoreAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken) =>
            throw new IOException("store is away");

        public Task<ResponseGetTop> ReadStandingAsync(string deviceId, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken) =>
            throw new IOException("store is away");

        public Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken) =>
            throw new IOException("store is away");

        public Task WriteHealthMarkAsync(CancellationToken cancellationToken) =>
            throw new IOException("store is away");

        /// <summary>
        /// Reports the outage as an answer instead of throwing, which is the other way a store can
        /// say it is down.
        /// </summary>
        public Task<bool> IsReachableAsync(CancellationToken cancellationToken) => Task.FromResult(false);
    }
}

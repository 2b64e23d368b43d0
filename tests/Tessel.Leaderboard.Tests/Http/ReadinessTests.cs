/*
 * Checks what /readyz and /healthz answer for a working store and for one that is reachable but
 * broken. The first test runs against real SQLite and compares the boards before and after the
 * checks, then counts rows in the file itself. The second swaps in a store that passes its ping
 * and fails on reads or writes, and expects readiness to fail with a reason while liveness is
 * unaffected.
 */
using System.Net;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class ReadinessTests
{
    [Fact]
    public async Task A_healthy_store_answers_200_on_both_and_the_write_check_leaves_the_boards_as_they_were()
    {
        using var service = new LeaderboardFactory();
        var client = service.CreateClient();
        foreach (var (id, score) in Scores.Parse("a:5 b:3 c:9"))
        {
            await service.GetTopAsync(client, id, score);
        }

        // Repeats a's existing 5 points, here and after the checks, so that reading the boards
        // does not itself change them.
        var before = await service.GetTopAsync(client, "a", 5);
        using var ready = await client.GetAsync("/readyz");
        // A second check shows that readiness still passes once an earlier one has left its mark.
        using var again = await client.GetAsync("/readyz");
        using var live = await client.GetAsync("/healthz");
        var after = await service.GetTopAsync(client, "a", 5);

        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        Assert.Equal(Scores.Ids(before.topAllTime), Scores.Ids(after.topAllTime));
        Assert.Equal(Scores.Ids(before.topThisWeek), Scores.Ids(after.topThisWeek));
        Assert.Equal(Scores.Ids(before.topTopday), Scores.Ids(after.topTopday));
        Assert.Equal(3, after.topAllTime.Count);
        // Reads the file past the service, read-only so that the test cannot alter it, and without
        // pooling so that the handle closes with the connection.
        using var check = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + service.DatabaseFile + ";Mode=ReadOnly;Pooling=False");
        check.Open();
        using var rows = check.CreateCommand();
        rows.CommandText = "SELECT (SELECT COUNT(*) FROM players) || ' ' || (SELECT COUNT(*) FROM scores);";
        // Three players with one row for each of the day, week and all-time boards make 9 scores.
        // A health mark kept as a player or a score would raise one of the counts.
        Assert.Equal("3 9", rows.ExecuteScalar());
    }

    [Theory]
    [InlineData(true, "the boards cannot be read")]
    [InlineData(false, "the store cannot be written")]
    public async Task A_store_that_answers_its_ping_but_cannot_serve_fails_readiness_with_the_reason_while_liveness_stays_200(bool readsFail, string reason)
    {
        using var factory = new LeaderboardFactory();
        // Test services are registered after the service's own, and the last registration wins
        // when a single store is resolved.
        using var service = factory.WithWebHostBuilder(builder =>
            builder.ConfigureTestServices(services => services.AddSingleton<ILeaderboardStore>(new DamagedStore(readsFail))));
        var client = service.CreateClient();

        using var ready = await client.GetAsync("/readyz");
        using var live = await client.GetAsync("/healthz");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        string body = await ready.Content.ReadAsStringAsync();
        // The caller gets the general reason, while the text of the store's exception, which
        // contains "malformed", must stay out of the body.
        Assert.Contains(reason, body, StringComparison.Ordinal);
        Assert.DoesNotContain("malformed", body, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
    }

    // As a file whose pages were zeroed under a running service: the connection still answers
    // a ping, while every read of a board (or every write) fails.
    private sealed class DamagedStore(bool readsFail) : ILeaderboardStore
    {
        public Task RecordScoreAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken) =>
            throw new IOException("database disk image is malformed");

        /// <summary>
        /// When reads work, an empty standing is returned, so the check gets past reading and meets
        /// the failing write. When reads fail, writes would fail too, so that case also fixes which
        /// of the two reasons is reported.
        /// </summary>
        public Task<ResponseGetTop> ReadStandingAsync(string deviceId, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken) =>
            readsFail
                ? throw new IOException("database disk image is malformed")
                : Task.FromResult(new ResponseGetTop(new PlayerScore("", 0, "", 0), 0, 0, 0, [], [], []));

        public Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken) =>
            throw new IOException("database disk image is malformed");

        public Task WriteHealthMarkAsync(CancellationToken cancellationToken) =>
            throw new IOException("database disk image is malformed");

        /// <summary>
        /// Always reachable, so a 503 in these tests cannot come from the ping.
        /// </summary>
        public Task<bool> IsReachableAsync(CancellationToken cancellationToken) => Task.FromResult(true);
    }
}

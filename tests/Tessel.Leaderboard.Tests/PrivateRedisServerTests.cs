/*
 * Tests the helper that runs a redis-server for the Redis tests: that the server is the helper's
 * own, keeps nothing on disk and ends on disposal, and that a missing program gives a useful
 * reason. The first test is skipped where redis-server cannot be started.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Tessel.Leaderboard.Tests;

public sealed class PrivateRedisServerTests
{
    [SkippableFact]
    public async Task A_private_server_answers_on_a_free_port_of_its_own_and_is_gone_once_disposed()
    {
        var server = PrivateRedisServer.TryStart(PrivateRedisServer.Command, out string? why);
        Skip.If(server is null, why);
        // Taken while the server runs, because a process that has ended can no longer be looked up
        // by its id.
        var redis = Process.GetProcessById(server.ProcessId);
        using (server)
        {
            // The client library refuses CONFIG commands unless allowAdmin is set.
            await using var connection = await ConnectionMultiplexer.ConnectAsync(server.Address + ",allowAdmin=true");
            var admin = connection.GetServer(connection.GetEndPoints()[0]);
            var info = (await admin.InfoAsync("server")).SelectMany(group => group)
                .ToDictionary(pair => pair.Key, pair => pair.Value, StringComparer.Ordinal);
            var kept = (await admin.ConfigGetAsync("*")).ToDictionary(StringComparer.Ordinal);

            // The same process id on both sides proves that the server that answered is the one
            // just started.
            Assert.Equal(server.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), info["process_id"]);
            Assert.Equal(server.Address.Split(':')[1], info["tcp_port"]);
            Assert.NotEqual("6379", info["tcp_port"]);
            Assert.Equal(("", "no"), (kept["save"], kept["appendonly"]));
        }

        // No wait is needed: Dispose waits for the guarding shell, which itself waits for the
        // server to end.
        Assert.True(redis.HasExited);
        using var client = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(IPEndPoint.Parse(server.Address)));
    }

    [Fact]
    public void Without_a_redis_server_the_reason_says_why_and_how_to_run_the_Redis_tests()
    {
        Assert.Null(PrivateRedisServer.TryStart("tessel-no-such-redis-server", out string? why));

        Assert.Contains("tessel-no-such-redis-server is not installed", why, StringComparison.Ordinal);
        Assert.Contains("apt-get install redis-server", why, StringComparison.Ordinal);
        Assert.Contains("TESSEL_TEST_REDIS=HOST:PORT", why, StringComparison.Ordinal);
    }
}

using StackExchange.Redis;

namespace Tessel.Leaderboard.Tests;

/// <summary>
/// The redis-server the Redis tests use: TESSEL_TEST_REDIS (HOST:PORT), by default 127.0.0.1:6379.
/// Tests that need it are skipped when it does not answer.
/// </summary>
internal static class RedisTestServer
{
    private static readonly Lazy<ConnectionMultiplexer?> Probe = new(() =>
    {
        try
        {
            return ConnectionMultiplexer.Connect(new ConfigurationOptions
            {
                EndPoints = { Address },
                ConnectTimeout = 1500,
                AbortOnConnectFail = true,
                AllowAdmin = false,
            });
        }
        catch (RedisConnectionException)
        {
            return null;
        }
    });

    public static string Address =>
        Environment.GetEnvironmentVariable("TESSEL_TEST_REDIS") is { Length: > 0 } address ? address : "127.0.0.1:6379";

    /// <summary>A connection to the test server, or the test is skipped.</summary>
    public static ConnectionMultiplexer Require()
    {
        Skip.If(Probe.Value is null,
            $"no redis-server answers at {Address}; run .ci/leaderboard-setup.sh or set TESSEL_TEST_REDIS=HOST:PORT");
        return Probe.Value!;
    }

    /// <summary>Removes every key under <paramref name="prefix"/>.</summary>
    public static async Task DeleteKeysAsync(string prefix)
    {
        var connection = Probe.Value;
        if (connection is null)
        {
            return;
        }

        var server = connection.GetServer(connection.GetEndPoints()[0]);
        var keys = new List<RedisKey>();
        await foreach (var key in server.KeysAsync(pattern: prefix + "*"))
        {
            keys.Add(key);
        }

        if (keys.Count > 0)
        {
            await connection.GetDatabase().KeyDeleteAsync(keys.ToArray());
        }
    }
}

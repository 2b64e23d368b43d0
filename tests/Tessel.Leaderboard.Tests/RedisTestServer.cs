using StackExchange.Redis;

namespace Tessel.Leaderboard.Tests;

/// <summary>
/// The Redis the Redis tests use: TESSEL_TEST_REDIS (HOST:PORT) when it is set, otherwise a
/// redis-server of the test run's own on a free port (<see cref="PrivateRedisServer"/>), so the
/// tests never touch a Redis that merely answers on the usual port. Tests that need it are
/// skipped, saying why, when there is none.
/// </summary>
internal static class RedisTestServer
{
    public const string AddressVariable = "TESSEL_TEST_REDIS";

    private static readonly Lazy<(ConnectionMultiplexer? Connection, string Address, string? Why)> Server = new(Open);

    public static string Address => Server.Value.Address;

    /// <summary>A connection to the test server, or the test is skipped.</summary>
    public static ConnectionMultiplexer Require()
    {
        Skip.If(Server.Value.Connection is null, Server.Value.Why);
        return Server.Value.Connection!;
    }

    /// <summary>Removes every key under <paramref name="prefix"/>.</summary>
    public static async Task DeleteKeysAsync(string prefix)
    {
        var connection = Server.Value.Connection;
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

    private static (ConnectionMultiplexer?, string, string?) Open()
    {
        if (Environment.GetEnvironmentVariable(AddressVariable) is { Length: > 0 } named)
        {
            return (Connect(named), named, $"no Redis answers at {named} ({AddressVariable}); start one there, or unset {AddressVariable} to have the tests start their own");
        }

        var own = PrivateRedisServer.TryStart(PrivateRedisServer.Command, out string? why);
        if (own is null)
        {
            return (null, "", why);
        }

        // The server stops when the test process ends, however it ends; this stops it cleanly.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => own.Dispose();
        return (Connect(own.Address), own.Address, $"the test run's redis-server at {own.Address} did not answer");
    }

    private static ConnectionMultiplexer? Connect(string address)
    {
        try
        {
            return ConnectionMultiplexer.Connect(new ConfigurationOptions
            {
                EndPoints = { address },
                ConnectTimeout = 1500,
                AbortOnConnectFail = true,
                AllowAdmin = false,
            });
        }
        catch (RedisConnectionException)
        {
            return null;
        }
    }
}

/*
 * Runs the shared store tests against a Redis server and adds checks on how long the keys of a day
 * and a week live. Every test instance works under its own random key prefix, so tests can share
 * one server without seeing each other's boards. CreateStore skips the test when no server
 * answers, and Dispose removes whatever keys the test left.
 */
using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard.Tests.Stores;

public sealed class RedisLeaderboardStoreTests : LeaderboardStoreContract
{
    private readonly string prefix = $"tessel-test:{Guid.NewGuid():N}:";

    public override void Dispose()
    {
        base.Dispose();
        // Runs after the store is closed, so it cannot write further keys. It does nothing when no
        // server answered, which lets a skipped test be disposed normally.
        RedisTestServer.DeleteKeysAsync(prefix).GetAwaiter().GetResult();
    }

    internal override ILeaderboardStore CreateStore()
    {
        RedisTestServer.Require();
        return RedisLeaderboardStore.Connect(RedisTestServer.Address, prefix);
    }

    [SkippableFact]
    public async Task Keys_of_a_day_and_a_week_expire_after_they_end()
    {
        await Store.RecordScoreAsync("a", 10, Today, default);
        var db = RedisTestServer.Require().GetDatabase();

        // Counted from the request's moment, whatever Redis's own clock says.
        var dayLeft = await db.KeyTimeToLiveAsync(prefix + "board:" + Today.DayKey);
        var weekLeft = await db.KeyTimeToLiveAsync(prefix + "time:" + Today.WeekKey);

        // From Wednesday noon the day has 12 hours left, so 12 to 15 hours are accepted; the week
        // has 108, so 108 to 111.
        Assert.InRange(dayLeft!.Value, Today.DayEndsAt - Today.Now, Today.DayEndsAt - Today.Now + TimeSpan.FromHours(3));
        Assert.InRange(weekLeft!.Value, Today.WeekEndsAt - Today.Now, Today.WeekEndsAt - Today.Now + TimeSpan.FromHours(3));
        Assert.Null(await db.KeyTimeToLiveAsync(prefix + "board:all"));
    }

    [SkippableFact]
    public async Task Every_key_of_a_day_and_a_week_has_its_lifetime_whichever_request_made_it()
    {
        // A first score, a plain read, a submit from a new device and a submit that raises nothing
        // cover the different requests that might create a key.
        await Store.RecordScoreAsync("a", 10, Today, default);
        await Store.ReadStandingAsync("a", Today, 5, default);
        await Store.SubmitScoreAsync("b", 5, Today, 5, default);
        await Store.SubmitScoreAsync("a", 3, Today, 5, default);
        var connection = RedisTestServer.Require();
        var server = connection.GetServer(connection.GetEndPoints()[0]);

        var periodKeys = new List<string>();
        await foreach (var key in server.KeysAsync(pattern: prefix + "*"))
        {
            if (key.ToString().EndsWith(Today.DayKey, StringComparison.Ordinal) || key.ToString().EndsWith(Today.WeekKey, StringComparison.Ordinal))
            {
                periodKeys.Add(key.ToString());
            }
        }

        // A board, a time hash and a list version for each of the day and the week.
        Assert.Equal(6, periodKeys.Count);
        foreach (string key in periodKeys)
        {
            // A key without an expiry gives null and fails the pattern. Day keys are held to the
            // looser week limit too, and the key is passed along to name the one that failed.
            Assert.True(await connection.GetDatabase().KeyTimeToLiveAsync(key) is { } left && left <= Today.WeekEndsAt - Today.Now + TimeSpan.FromHours(3), key);
        }
    }
}

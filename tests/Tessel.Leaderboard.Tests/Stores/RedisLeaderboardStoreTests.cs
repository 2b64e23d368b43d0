using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard.Tests.Stores;

public sealed class RedisLeaderboardStoreTests : LeaderboardStoreContract
{
    private readonly string prefix = $"tessel-test:{Guid.NewGuid():N}:";

    public override void Dispose()
    {
        base.Dispose();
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

        var dayExpiry = await db.KeyExpireTimeAsync(prefix + "board:" + Today.DayKey);
        var weekExpiry = await db.KeyExpireTimeAsync(prefix + "time:" + Today.WeekKey);

        Assert.InRange(dayExpiry!.Value, Today.DayEndsAt.UtcDateTime, Today.DayEndsAt.UtcDateTime.AddHours(3));
        Assert.InRange(weekExpiry!.Value, Today.WeekEndsAt.UtcDateTime, Today.WeekEndsAt.UtcDateTime.AddHours(3));
        Assert.Null(await db.KeyExpireTimeAsync(prefix + "board:all"));
    }
}

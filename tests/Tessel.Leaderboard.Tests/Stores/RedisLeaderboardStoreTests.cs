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

        // Counted from the request's moment, whatever Redis's own clock says.
        var dayLeft = await db.KeyTimeToLiveAsync(prefix + "board:" + Today.DayKey);
        var weekLeft = await db.KeyTimeToLiveAsync(prefix + "time:" + Today.WeekKey);

        Assert.InRange(dayLeft!.Value, Today.DayEndsAt - Today.Now, Today.DayEndsAt - Today.Now + TimeSpan.FromHours(3));
        Assert.InRange(weekLeft!.Value, Today.WeekEndsAt - Today.Now, Today.WeekEndsAt - Today.Now + TimeSpan.FromHours(3));
        Assert.Null(await db.KeyTimeToLiveAsync(prefix + "board:all"));
    }
}

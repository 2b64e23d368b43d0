/*
 * Checks that two hosts on the same Redis act as one service, for names and places as well as for
 * rate limits. Start builds each host with the prefix of the running test and records it in
 * instances, and the tests then write through one host and read through the other. Dispose stops
 * the recorded hosts before it deletes the keys under the prefix, so that no running host can
 * write keys after the cleanup.
 */
using System.Net;

namespace Tessel.Leaderboard.Tests.Http;

/// <summary>Two service instances on one Redis, as behind a load balancer.</summary>
public sealed class SharedRedisTests : IDisposable
{
    /// <summary>
    /// New for each test, since xUnit builds the class per test, so runs sharing a server do not
    /// see each other's keys.
    /// </summary>
    private readonly string prefix = $"tessel-test:{Guid.NewGuid():N}:";
    private readonly List<LeaderboardFactory> instances = [];

    public void Dispose()
    {
        instances.ForEach(instance => instance.Dispose());
        RedisTestServer.DeleteKeysAsync(prefix).GetAwaiter().GetResult();
    }

    [SkippableFact]
    public async Task A_name_changed_through_one_instance_and_the_places_show_through_the_other()
    {
        var (one, two) = (Start(), Start());
        var (oneClient, twoClient) = (one.CreateClient(), two.CreateClient());
        await one.GetTopAsync(oneClient, "ann", 70);
        await two.GetTopAsync(twoClient, "ben", 90);
        await one.GetTopAsync(oneClient, "cat", 70);

        // ben scored through the second instance and is renamed through the first, so the rename
        // depends on shared data.
        using var renamed = await LeaderboardFactory.UpdateNameAsync(oneClient, "ben", "Benedict");
        var throughOne = await one.GetTopAsync(oneClient, "cat", 0);
        var throughTwo = await two.GetTopAsync(twoClient, "cat", 0);

        Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
        Assert.Equal("Benedict", throughTwo.topAllTime[0].name);
        // ann and cat tie on 70 behind ben's 90, so both hold place 2.
        Assert.Equal((2, 2, 2), (throughTwo.posToday, throughTwo.posThisWeek, throughTwo.posAllTime));
        // Compared as JSON because record equality would compare the lists by reference. The
        // masked ids of ann and ben must therefore agree between instances too.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(throughOne), System.Text.Json.JsonSerializer.Serialize(throughTwo));
    }

    [SkippableFact]
    public async Task A_client_past_its_bucket_on_one_instance_is_refused_by_both()
    {
        var settings = new[]
        {
            ("Leaderboard:RateLimit:TokenLimit", "3"),
            ("Leaderboard:RateLimit:TokensPerPeriod", "1"),
            ("Leaderboard:RateLimit:ReplenishmentPeriod", "01:00:00"),
        };
        var (one, two) = (Start(settings), Start(settings));
        var (oneClient, twoClient) = (one.CreateClient(), two.CreateClient());
        await one.GetTopAsync(oneClient, "eager", 1);
        // Leaves out bestscore on purpose: the request is answered with 400 and still takes a
        // token. With the score before it and the rename after it, the three tokens are gone
        // across both instances and both endpoints.
        using var badRequest = await twoClient.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", "eager")));
        using var rename = await LeaderboardFactory.UpdateNameAsync(oneClient, "eager", "Eager");

        using var refusedByOne = await oneClient.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", "eager"), ("bestscore", "2")));
        using var refusedByTwo = await LeaderboardFactory.UpdateNameAsync(twoClient, "eager", "Later");

        Assert.Equal((HttpStatusCode.BadRequest, HttpStatusCode.OK), (badRequest.StatusCode, rename.StatusCode));
        Assert.Equal(HttpStatusCode.TooManyRequests, refusedByOne.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, refusedByTwo.StatusCode);
        Assert.InRange(refusedByTwo.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromHours(1));
    }

    private LeaderboardFactory Start(params (string Key, string Value)[] settings)
    {
        // Runs before a host is built, so nothing is started without the server.
        RedisTestServer.Require();
        var instance = new LeaderboardFactory(
            [("Leaderboard:Store", "redis:" + RedisTestServer.Address), ("Leaderboard:RedisKeyPrefix", prefix), .. settings]);
        instances.Add(instance);
        return instance;
    }
}

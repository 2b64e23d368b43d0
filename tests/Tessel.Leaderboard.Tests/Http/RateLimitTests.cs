using System.Net;
using System.Net.Http.Json;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Requests_past_the_bucket_are_refused_with_429_and_retry_after()
    {
        // A bucket of three that refills only after an hour, so no test timing is involved.
        using var service = new LeaderboardFactory(
            ("Leaderboard:RateLimit:TokenLimit", "3"),
            ("Leaderboard:RateLimit:TokensPerPeriod", "1"),
            ("Leaderboard:RateLimit:ReplenishmentPeriod", "01:00:00"));
        var client = service.CreateClient();
        for (int i = 0; i < 3; i++)
        {
            await service.GetTopAsync(client, "eager", i);
        }

        using var refused = await client.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", "eager"), ("bestscore", "99")));

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.InRange(refused.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromHours(1));
        Assert.Equal((int)ResultCode.TooManyRequests, (await refused.Content.ReadFromJsonAsync<ResponseUpdateName>())!.code);
    }
}

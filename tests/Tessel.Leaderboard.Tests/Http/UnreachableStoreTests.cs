using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class UnreachableStoreTests
{
    [Fact]
    public async Task A_store_that_fails_gives_503_with_a_code_and_an_unhealthy_check()
    {
        using var service = new LeaderboardFactory().WithWebHostBuilder(builder =>
            builder.ConfigureTestServices(services => services.AddSingleton<ILeaderboardStore>(new UnreachableStore())));
        var client = service.CreateClient();

        using var getTop = await client.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", "a"), ("bestscore", "1")));
        using var health = await client.GetAsync("/healthz");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, getTop.StatusCode);
        Assert.Equal((int)ResultCode.StoreUnavailable, (await getTop.Content.ReadFromJsonAsync<ResponseUpdateName>())!.code);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
    }

    private sealed class UnreachableStore : ILeaderboardStore
    {
        public Task RecordScoreAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken) =>
            throw new IOException("store is away");

        public Task<ResponseGetTop> ReadStandingAsync(string deviceId, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken) =>
            throw new IOException("store is away");

        public Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken) =>
            throw new IOException("store is away");

        public Task<bool> IsReachableAsync(CancellationToken cancellationToken) => Task.FromResult(false);
    }
}

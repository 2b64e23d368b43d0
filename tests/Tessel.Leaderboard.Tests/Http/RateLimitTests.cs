/*
 * Checks that a client who has emptied its token bucket gets 429, and that X-Forwarded-For
 * separates clients only when the peer is a listed proxy. Each test builds its own host with a
 * tiny bucket, overriding the factory's large default, and an hour between refills keeps the
 * outcome independent of how fast the test runs. The proxy test derives a second host whose
 * startup filter, PeerAddress, sets the peer address before the service's own middleware runs.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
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
        // A missing header becomes zero, which lies below the range, so absence fails too.
        Assert.InRange(refused.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromHours(1));
        Assert.Equal((int)ResultCode.TooManyRequests, (await refused.Content.ReadFromJsonAsync<ResponseUpdateName>())!.code);
    }

    [Theory]
    [InlineData("10.0.0.1", "10.0.0.1", true)] // the proxy itself
    [InlineData("10.0.0.0/8", "10.20.30.40", true)] // a proxy of a trusted network
    [InlineData("10.0.0.1", "192.0.2.9", false)] // anyone else forging the header
    [InlineData("", "10.0.0.1", false)] // no proxies trusted at all
    public async Task Only_a_trusted_proxy_names_the_client(string trusted, string peer, bool perClient)
    {
        var settings = new List<(string, string)>
        {
            ("Leaderboard:RateLimit:TokenLimit", "1"),
            ("Leaderboard:RateLimit:TokensPerPeriod", "1"),
            ("Leaderboard:RateLimit:ReplenishmentPeriod", "01:00:00"),
        };
        // An empty case adds no setting at all, which leaves the proxy list unset.
        if (trusted.Length > 0)
        {
            settings.Add(("Leaderboard:TrustedProxies:0", trusted));
        }

        using var service = new LeaderboardFactory([.. settings]);
        using var fromPeer = service.WithWebHostBuilder(builder => builder.ConfigureTestServices(services =>
            services.AddSingleton<IStartupFilter>(new PeerAddress(IPAddress.Parse(peer)))));
        var client = fromPeer.CreateClient();

        var statuses = new List<HttpStatusCode>();
        // Both requests carry the same device_id and peer, so only the forwarded address can tell
        // them apart.
        foreach (string forwarded in new[] { "198.51.100.1", "198.51.100.2" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, LeaderboardHost.GetTopPath)
            {
                Content = LeaderboardFactory.Form(("device_id", "proxied"), ("bestscore", "1")),
            };
            request.Headers.Add("X-Forwarded-For", forwarded);
            using var response = await client.SendAsync(request);
            statuses.Add(response.StatusCode);
        }

        // With one token per bucket, a trusted peer gives each forwarded address its own bucket
        // and both requests pass. Otherwise both draw on the peer's bucket and the second finds it
        // empty.
        Assert.Equal(perClient ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, statuses[1]);
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
    }

    // The test server has no socket, so this gives every request the peer address of the case.
    private sealed class PeerAddress(IPAddress address) : IStartupFilter
    {
        /// <summary>
        /// The address is set in middleware added ahead of next(app), so what next adds already
        /// sees it. Swapping the two would let the service's middleware run first.
        /// </summary>
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, nextMiddleware) =>
            {
                context.Connection.RemoteIpAddress = address;
                return nextMiddleware(context);
            });
            next(app);
        };
    }
}

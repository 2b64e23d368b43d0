/*
 * Gives each request a token bucket chosen by its remote address and refuses it at once, without
 * queueing, when the bucket is empty. Configure installs both halves: the partitioned limiter,
 * keyed by ClientKey, and the rejection handler, which turns the lease's wait into a Retry-After
 * header and a JSON body.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Http;

/// <summary>One token bucket per client address over every request; refusals are 429 with Retry-After.</summary>
internal static class ClientRateLimiting
{
    public static void Configure(RateLimiterOptions limiter)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var bucket = context.RequestServices.GetRequiredService<IOptions<LeaderboardOptions>>().Value.RateLimit;
            // The options lambda runs only when a key has no bucket yet, so a live bucket keeps
            // the limits it was made with.
            return RateLimitPartition.GetTokenBucketLimiter(ClientKey(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = bucket.TokenLimit,
                TokensPerPeriod = bucket.TokensPerPeriod,
                ReplenishmentPeriod = bucket.ReplenishmentPeriod,
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        });
        limiter.OnRejected = async (rejected, cancellationToken) =>
        {
            var context = rejected.HttpContext;
            var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
                ? retryAfter
                : context.RequestServices.GetRequiredService<IOptions<LeaderboardOptions>>().Value.RateLimit.ReplenishmentPeriod;
            // Rounded up so no client is told to come back too early, and at least 1: 0.2 s gives
            // 1, 1.2 s gives 2.
            int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await context.Response.WriteAsJsonAsync(
                new ResponseUpdateName((int)ResultCode.TooManyRequests, $"too many requests; retry after {seconds} s"),
                cancellationToken);
        };
    }

    /// <summary>
    /// The plain and the IPv6-mapped form of one IPv4 address give the same key.
    /// </summary>
    private static string ClientKey(IPAddress? address) =>
        address is null ? "" : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
}

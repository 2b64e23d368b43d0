/*
 * Holds one in-memory token bucket per client key, so the limit counts only requests this process
 * sees; a take never waits, and yields null when a token was taken or the time to wait when none
 * was left.
 */
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Tessel.Leaderboard.Http;

/// <summary>The clients' token buckets in this process, for a store that does not keep them.</summary>
internal sealed class LocalClientRateLimiter : IClientRateLimiter, IDisposable
{
    private readonly PartitionedRateLimiter<string> buckets;
    private readonly TimeSpan period;

    public LocalClientRateLimiter(IOptions<LeaderboardOptions> options)
    {
        var bucket = options.Value.RateLimit;
        period = bucket.ReplenishmentPeriod;
        // A client's bucket is created on its first take. With a limit of 10 and 5 tokens per
        // period, a drained bucket holds 5 after one period and 10 after two, never more.
        buckets = PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetTokenBucketLimiter(client, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = bucket.TokenLimit,
            TokensPerPeriod = bucket.TokensPerPeriod,
            ReplenishmentPeriod = bucket.ReplenishmentPeriod,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    public ValueTask<TimeSpan?> TakeAsync(string client, CancellationToken cancellationToken)
    {
        // Disposing the lease gives no token back; only replenishment does.
        using var lease = buckets.AttemptAcquire(client);
        if (lease.IsAcquired)
        {
            return ValueTask.FromResult<TimeSpan?>(null);
        }

        // Without a retry hint, one full period is the answer.
        return ValueTask.FromResult<TimeSpan?>(lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : period);
    }

    public void Dispose() => buckets.Dispose();
}

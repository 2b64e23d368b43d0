/*
 * Turns the store's own reachability answer into a health result: true gives healthy, false gives
 * unhealthy with a fixed message, and an exception passes to the caller.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Tessel.Leaderboard.Stores;

/// <summary>Healthy while the store answers.</summary>
internal sealed class StoreHealthCheck(ILeaderboardStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await store.IsReachableAsync(cancellationToken)
            ? HealthCheckResult.Healthy()
            : HealthCheckResult.Unhealthy("the leaderboard store does not answer");
}

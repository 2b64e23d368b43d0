using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// Ready while the service can answer a request: the id secret loads as a request loads it, the
/// three boards read as a score request reads them, and the store takes the health mark through
/// the writer a score goes through. The reason names the step that failed and nothing more (no
/// path, no secret, no device, no exception text).
/// </summary>
internal sealed class ReadinessCheck(
    PlayerIdMask mask,
    ILeaderboardStore store,
    LeaderboardCalendar calendar,
    IOptions<LeaderboardOptions> options) : IHealthCheck
{
    // The rules refuse '~' in a device id, so no request acts for this one and it never scores:
    // its standing read leaves the boards untouched and shows on none of them.
    private const string ReadinessDevice = "~readiness";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            await mask.LoadSecretAsync(cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("the player id secret cannot be loaded");
        }

        try
        {
            await store.ReadStandingAsync(ReadinessDevice, calendar.Current(), options.Value.TopListSize, cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("the boards cannot be read");
        }

        try
        {
            await store.WriteHealthMarkAsync(cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("the store cannot be written");
        }

        return HealthCheckResult.Healthy();
    }
}

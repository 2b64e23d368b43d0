namespace Tessel.Leaderboard.Http;

/// <summary>The token bucket each client gets.</summary>
internal interface IClientRateLimiter
{
    /// <summary>Takes one token of <paramref name="client"/>'s bucket: null when granted, otherwise the wait until one is there.</summary>
    ValueTask<TimeSpan?> TakeAsync(string client, CancellationToken cancellationToken);
}

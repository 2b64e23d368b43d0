using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// A store that keeps the clients' rate limit itself and can take a client's token in the same
/// trip that records a score and reads the standing.
/// </summary>
internal interface IChargingScoreStore
{
    /// <summary>
    /// Takes a token of <paramref name="client"/>'s bucket, then records <paramref name="score"/>
    /// and reads the standing: the standing, or null and the wait when the bucket is empty.
    /// </summary>
    Task<(ResponseGetTop? Standing, TimeSpan Wait)> SubmitAsync(
        string deviceId, int? score, LeaderboardPeriod period, int topCount, string? client, CancellationToken cancellationToken);
}

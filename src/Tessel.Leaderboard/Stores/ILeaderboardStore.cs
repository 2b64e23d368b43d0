using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// Where the boards live. Every board keeps one entry per device holding its highest score.
/// </summary>
internal interface ILeaderboardStore
{
    /// <summary>
    /// Records <paramref name="score"/> on today's, this week's and the all-time board wherever it
    /// beats the device's entry, and gives a device seen for the first time its default name.
    /// </summary>
    Task RecordScoreAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken);

    /// <summary>
    /// The device's own all-time record, its places and the top <paramref name="topCount"/> of
    /// each board, best first and equal scores by device id. A list handed out is never changed
    /// afterwards: a store may hand the same list to many answers, and the service keeps what it
    /// wrote from a list for as long as the list object is the same.
    /// </summary>
    Task<ResponseGetTop> ReadStandingAsync(string deviceId, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken);

    /// <summary>
    /// Sets the device's display name; a device not seen before gets a record without a score.
    /// </summary>
    Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken);

    /// <summary>
    /// Records the score and reads the standing after it, as a score request does. Stores that can
    /// do both in one trip to their server do so.
    /// </summary>
    async Task<ResponseGetTop> SubmitScoreAsync(string deviceId, int score, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken)
    {
        await RecordScoreAsync(deviceId, score, period, cancellationToken);
        return await ReadStandingAsync(deviceId, period, topCount, cancellationToken);
    }

    /// <summary>
    /// Renames a device that has a score on the all-time board; false (and nothing stored) for a
    /// device that never sent one.
    /// </summary>
    async Task<bool> RenameScoredAsync(string deviceId, string name, LeaderboardPeriod period, CancellationToken cancellationToken)
    {
        if ((await ReadStandingAsync(deviceId, period, 1, cancellationToken)).posAllTime == 0)
        {
            return false;
        }

        await SetNameAsync(deviceId, name, cancellationToken);
        return true;
    }

    /// <summary>
    /// Writes the store's health mark through the same path a score takes: a record of its own
    /// (a table or key apart from the boards and the names) that no board or answer ever reads.
    /// Fails as a score's write would.
    /// </summary>
    Task WriteHealthMarkAsync(CancellationToken cancellationToken);

    /// <summary>Whether the store answers.</summary>
    Task<bool> IsReachableAsync(CancellationToken cancellationToken);
}

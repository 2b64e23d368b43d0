using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// Hides other players' device ids in an answer. The device id is all a request needs to act for
/// a player, so every entry but the caller's own shows a keyed hash of it instead: stable per
/// player and the same on every instance sharing the store, yet useless as a device id.
/// </summary>
internal sealed class PlayerIdMask(IOptions<LeaderboardOptions> options, ILeaderboardStore store)
{
    private const int ShownBytes = 16;

    // The top lists hold the same few players answer after answer; past this many the kept
    // stand-ins are dropped and made again as needed.
    private const int MaxKept = 10_000;

    private readonly ConcurrentDictionary<string, string> kept = new(StringComparer.Ordinal);
    private byte[]? key;

    /// <summary>Reads (or first makes and keeps) the secret of the keyed hash; at once once it is known.</summary>
    public async ValueTask LoadSecretAsync(CancellationToken cancellationToken)
    {
        if (key is null)
        {
            string secret = await PlayerIdSecret.LoadAsync(options.Value, store, cancellationToken);
            key = Encoding.UTF8.GetBytes(secret);
        }
    }

    /// <summary>The answer as <paramref name="viewer"/> may see it: its own id, the others masked.</summary>
    public ResponseGetTop ShownTo(string viewer, ResponseGetTop standing) => standing with
    {
        topTopday = ShownTo(viewer, standing.topTopday),
        topThisWeek = ShownTo(viewer, standing.topThisWeek),
        topAllTime = ShownTo(viewer, standing.topAllTime),
    };

    /// <summary>What another player sees in place of <paramref name="deviceId"/>.</summary>
    public string Masked(string deviceId)
    {
        var secret = key ?? throw new InvalidOperationException("the player id secret is not loaded yet");
        if (kept.TryGetValue(deviceId, out string? masked))
        {
            return masked;
        }

        if (kept.Count >= MaxKept)
        {
            kept.Clear();
        }

        masked = Convert.ToHexStringLower(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(deviceId)), 0, ShownBytes);
        kept[deviceId] = masked;
        return masked;
    }

    private IReadOnlyList<PlayerScore> ShownTo(string viewer, IReadOnlyList<PlayerScore> list) =>
        list.Select(entry => string.Equals(entry.id, viewer, StringComparison.Ordinal) ? entry : entry with { id = Masked(entry.id) }).ToList();
}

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

    // Lists written lately: a store that keeps its three lists hands out the same objects until
    // they move, and a day's, a week's and the all-time list of two periods fit here.
    private const int ShownListsKept = 8;

    private readonly ConcurrentDictionary<string, string> kept = new(StringComparer.Ordinal);
    private readonly ShownList?[] shownLists = new ShownList?[ShownListsKept];
    private readonly SemaphoreSlim loading = new(1, 1);
    private int nextShown;
    private volatile byte[]? key;

    /// <summary>
    /// Reads (or first makes and keeps) the secret of the keyed hash, once for the process: the
    /// requests that come meanwhile wait for that one load. A load that fails is tried again by
    /// the next request. At once once it is known.
    /// </summary>
    public async ValueTask LoadSecretAsync(CancellationToken cancellationToken)
    {
        if (key is not null)
        {
            return;
        }

        await loading.WaitAsync(cancellationToken);
        try
        {
            if (key is null)
            {
                string secret = await PlayerIdSecret.LoadAsync(options.Value, store, cancellationToken);
                key = Encoding.UTF8.GetBytes(secret);
            }
        }
        finally
        {
            loading.Release();
        }
    }

    /// <summary>
    /// <paramref name="list"/> as other players see it, written as JSON: the one kept for this very
    /// list object when a recent answer carried it, otherwise written now and kept.
    /// </summary>
    public ShownList Shown(IReadOnlyList<PlayerScore> list)
    {
        foreach (var written in shownLists)
        {
            if (written is not null && ReferenceEquals(written.List, list))
            {
                return written;
            }
        }

        var shown = new ShownList(list, Masked);
        shownLists[(int)((uint)Interlocked.Increment(ref nextShown) % ShownListsKept)] = shown;
        return shown;
    }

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
}

namespace Tessel.Leaderboard.Stores;

/// <summary>Opens the store that a "sqlite:PATH" or "redis:HOST:PORT" setting names.</summary>
internal static class LeaderboardStores
{
    /// <summary>
    /// Opens <paramref name="store"/>; a Redis store also keeps the clients' buckets when
    /// <paramref name="bucket"/> is given.
    /// </summary>
    public static ILeaderboardStore Open(string store, string redisKeyPrefix, TimeSpan? redisTimeout = null, RateLimitOptions? bucket = null)
    {
        if (store.StartsWith("sqlite:", StringComparison.Ordinal) && store.Length > "sqlite:".Length)
        {
            return new SqliteLeaderboardStore(store["sqlite:".Length..]);
        }

        if (store.StartsWith("redis:", StringComparison.Ordinal) && store.Length > "redis:".Length)
        {
            return RedisLeaderboardStore.Connect(store["redis:".Length..], redisKeyPrefix, redisTimeout, bucket);
        }

        throw new InvalidOperationException(
            $"The leaderboard store \"{store}\" is neither \"sqlite:PATH\" nor \"redis:HOST:PORT\".");
    }
}

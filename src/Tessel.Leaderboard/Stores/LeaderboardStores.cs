namespace Tessel.Leaderboard.Stores;

/// <summary>Opens the store that a "sqlite:PATH" or "redis:HOST:PORT" setting names.</summary>
internal static class LeaderboardStores
{
    public static ILeaderboardStore Open(string store, string redisKeyPrefix)
    {
        if (store.StartsWith("sqlite:", StringComparison.Ordinal) && store.Length > "sqlite:".Length)
        {
            return new SqliteLeaderboardStore(store["sqlite:".Length..]);
        }

        if (store.StartsWith("redis:", StringComparison.Ordinal) && store.Length > "redis:".Length)
        {
            return RedisLeaderboardStore.Connect(store["redis:".Length..], redisKeyPrefix);
        }

        throw new InvalidOperationException(
            $"The leaderboard store \"{store}\" is neither \"sqlite:PATH\" nor \"redis:HOST:PORT\".");
    }
}

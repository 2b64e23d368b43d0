namespace Tessel.Leaderboard.Stores;

/// <summary>Opens the store that a "sqlite:PATH" or "redis:HOST:PORT" setting names.</summary>
internal static class LeaderboardStores
{
    /// <summary>
    /// Opens <paramref name="store"/>; a Redis store also keeps the clients' buckets when
    /// <paramref name="bucket"/> is given. A SQLite file emptied beside the secret of a board that
    /// held players is refused unless <paramref name="newBoard"/>.
    /// </summary>
    public static ILeaderboardStore Open(string store, string redisKeyPrefix, TimeSpan? storeTimeout = null, RateLimitOptions? bucket = null, bool newBoard = false)
    {
        if (SqlitePath(store) is { } path)
        {
            // The service's own data folder is made on its first use; a folder that a setting
            // names must already be there, so a mistyped path stops the start.
            if (path == ServiceDataFolder.BoardsFile)
            {
                Directory.CreateDirectory(ServiceDataFolder.Path);
            }

            SqliteStoreFile.Prepare(path, newBoard);
            return new SqliteLeaderboardStore(path, storeTimeout);
        }

        if (store.StartsWith("redis:", StringComparison.Ordinal) && store.Length > "redis:".Length)
        {
            return RedisLeaderboardStore.Connect(store["redis:".Length..], redisKeyPrefix, storeTimeout, bucket);
        }

        throw new InvalidOperationException(WrongForm);
    }

    /// <summary>What is wrong with a setting <see cref="IsWellFormed"/> refuses (the setting itself may hold a password, so it is not repeated).</summary>
    public const string WrongForm = "the store (--store, Leaderboard:Store) must be sqlite:PATH or redis:HOST:PORT";

    public static bool IsWellFormed(string store) =>
        SqlitePath(store) is not null || (store.StartsWith("redis:", StringComparison.Ordinal) && store.Length > "redis:".Length);

    /// <summary><paramref name="store"/> with a relative SQLite path made absolute from the working folder, where the command was typed.</summary>
    public static string Resolved(string store) =>
        SqlitePath(store) is { } path ? "sqlite:" + Path.GetFullPath(path) : store;

    private static string? SqlitePath(string store) =>
        store.StartsWith("sqlite:", StringComparison.Ordinal) && !string.IsNullOrWhiteSpace(store["sqlite:".Length..])
            ? store["sqlite:".Length..]
            : null;
}

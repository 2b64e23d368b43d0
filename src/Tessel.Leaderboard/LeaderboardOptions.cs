namespace Tessel.Leaderboard;

/// <summary>The service's settings, read from the "Leaderboard" configuration section.</summary>
internal sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>
    /// "sqlite:PATH" or "redis:HOST:PORT" (anything after "redis:" is a Redis configuration); a
    /// relative PATH is read from the working folder. By default the boards' file in the service's
    /// own data folder.
    /// </summary>
    public string Store { get; set; } = "sqlite:" + ServiceDataFolder.BoardsFile;

    /// <summary>
    /// Lets a SQLite store start on an emptied database file beside the id secret of a board that
    /// held players (otherwise refused, as the scores would be gone unnoticed).
    /// </summary>
    public bool NewBoard { get; set; }

    public string RedisKeyPrefix { get; set; } = "tessel:lb:";

    public int TopListSize { get; set; } = 50;

    /// <summary>The zone whose calendar days and ISO weeks the day and week boards follow.</summary>
    public string TimeZone { get; set; } = "UTC";

    public int MaxBodyBytes { get; set; } = 4096;

    public RateLimitOptions RateLimit { get; set; } = new();

    /// <summary>How long one store operation may take before the request is answered 503.</summary>
    public TimeSpan StoreTimeout { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Addresses ("10.0.0.5") or networks ("10.0.0.0/8") of reverse proxies whose X-Forwarded-For
    /// names the client; from any other address the header is ignored.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>The secret of the keyed hash that stands for other players' ids; made and kept beside the store when empty.</summary>
    public string PlayerIdSecret { get; set; } = "";

    /// <summary>A body slower than this many bytes a second, after a few seconds' grace, is cut with 408.</summary>
    public int MinBodyBytesPerSecond { get; set; } = 240;
}

namespace Tessel.Leaderboard;

/// <summary>The service's settings, read from the "Leaderboard" configuration section.</summary>
internal sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>"sqlite:PATH" or "redis:HOST:PORT" (anything after "redis:" is a Redis configuration).</summary>
    public string Store { get; set; } = "sqlite:leaderboard.db";

    public string RedisKeyPrefix { get; set; } = "tessel:lb:";

    public int TopListSize { get; set; } = 50;

    /// <summary>The zone whose calendar days and ISO weeks the day and week boards follow.</summary>
    public string TimeZone { get; set; } = "UTC";

    public int MaxBodyBytes { get; set; } = 4096;

    public RateLimitOptions RateLimit { get; set; } = new();
}

namespace Tessel.Leaderboard;

/// <summary>The token bucket each client address gets.</summary>
internal sealed class RateLimitOptions
{
    public int TokenLimit { get; set; } = 30;

    public int TokensPerPeriod { get; set; } = 10;

    public TimeSpan ReplenishmentPeriod { get; set; } = TimeSpan.FromSeconds(1);
}

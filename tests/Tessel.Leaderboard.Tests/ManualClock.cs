namespace Tessel.Leaderboard.Tests;

/// <summary>A clock that shows whatever moment the test sets.</summary>
internal sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>Wednesday of ISO week 52 of 2026, at noon UTC.</summary>
    public static readonly DateTimeOffset Wednesday = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}

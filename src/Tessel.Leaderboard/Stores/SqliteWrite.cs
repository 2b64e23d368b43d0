namespace Tessel.Leaderboard.Stores;

/// <summary>
/// One change waiting for the SQLite writer: a score to record, a name to set or the health mark. Its task ends
/// when the transaction holding it has committed, or fails with that transaction's error.
/// </summary>
internal sealed class SqliteWrite
{
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private SqliteWrite(string deviceId, int score, LeaderboardPeriod? period, string? name)
    {
        DeviceId = deviceId;
        Score = score;
        Period = period;
        Name = name;
    }

    public string DeviceId { get; }

    public int Score { get; }

    /// <summary>The boards a score counts on; null for a rename.</summary>
    public LeaderboardPeriod? Period { get; }

    /// <summary>The new name; null for a score or the health mark.</summary>
    public string? Name { get; }

    public Task Done => done.Task;

    public static SqliteWrite ScoreOf(string deviceId, int score, LeaderboardPeriod period) => new(deviceId, score, period, null);

    public static SqliteWrite NameOf(string deviceId, string name) => new(deviceId, 0, null, name);

    /// <summary>The health mark: neither a score nor a name, so no device and no board.</summary>
    public static SqliteWrite HealthMark() => new("", 0, null, null);

    public void Finish(Exception? failure)
    {
        if (failure is null)
        {
            done.TrySetResult();
        }
        else
        {
            done.TrySetException(failure);
        }
    }
}

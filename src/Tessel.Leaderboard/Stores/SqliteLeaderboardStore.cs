using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// The boards in one SQLite file (write-ahead log). A score row is keyed by board and device; the
/// index on (board, score DESC, device_id) makes a top list an index scan. Counting every entry
/// above a score grows with the place (milliseconds at 100 000 players), so triggers also keep
/// the number of entries per board in every 65 536-point bucket and every 1024-point slot: a place
/// is the sum of the buckets above the device's own, plus the slots above its own inside its
/// bucket (at most 63), plus an index range count inside its slot. Rows of finished days and weeks
/// are deleted when the next one starts.
/// </summary>
/// <remarks>
/// Connections are kept for the store's life, their statements compiled once: a few readers, one
/// writer that commits queued changes together (<see cref="SqliteWriter"/>) and a checkpointer
/// that keeps the log short (<see cref="SqliteCheckpointer"/>). The three top lists are kept
/// between answers (<see cref="SqliteTopLists"/>) until a write reaches them. Those lists live in
/// the process, so one file takes one instance (<see cref="SqliteInstanceLock"/>).
/// </remarks>
internal sealed class SqliteLeaderboardStore : ILeaderboardStore, IDisposable
{
    internal const string OwnEntrySql = """
        SELECT s.score, s.update_time,
               (SELECT COALESCE(SUM(b.players), 0) FROM score_buckets b
                    WHERE b.board = s.board AND b.bucket > (s.score >> 16))
             + (SELECT COALESCE(SUM(f.players), 0) FROM score_slots f
                    WHERE f.board = s.board AND f.slot > (s.score >> 10) AND f.slot < (((s.score >> 16) + 1) << 6))
             + (SELECT COUNT(*) FROM scores h
                    WHERE h.board = s.board AND h.score > s.score AND h.score < (((s.score >> 10) + 1) << 10)) AS higher
        FROM scores s WHERE s.board = $board AND s.device_id = $id
        """;

    internal const string TopSql = """
        SELECT s.device_id, s.score, p.name, s.update_time
        FROM scores s JOIN players p ON p.device_id = s.device_id
        WHERE s.board = $board
        ORDER BY s.score DESC, s.device_id
        LIMIT $count
        """;

    /// <summary>
    /// The name, the three own entries and the three top lists as one statement, each row tagged
    /// with its <see cref="StandingPart"/>: columns part, device id, score, name, update time and
    /// the number of entries above the device's own.
    /// </summary>
    internal static readonly string StandingSql = string.Join("\nUNION ALL\n",
        PlacesPart,
        Top(StandingPart.DayTop, "$day"),
        Top(StandingPart.WeekTop, "$week"),
        Top(StandingPart.AllTimeTop, "$all")) + ";";

    /// <summary>The name and the three own entries alone, for when the top lists are kept.</summary>
    internal static readonly string PlacesSql = PlacesPart + ";";

    private static readonly int MaxReaders = Math.Clamp(Environment.ProcessorCount, 2, 16);

    private static readonly TimeSpan DefaultTimeout = new LeaderboardOptions().StoreTimeout;

    private readonly TimeSpan timeout;
    private readonly string connectionString;
    private readonly SqliteInstanceLock instance;
    private readonly SqliteTopLists lists = new();
    private readonly SqliteWriter writer;
    private readonly SqliteCheckpointer checkpointer;
    private readonly ConcurrentBag<SqliteReader> idleReaders = [];
    private readonly SemaphoreSlim readerSlots = new(MaxReaders, MaxReaders);

    public SqliteLeaderboardStore(string path, TimeSpan? timeout = null)
    {
        this.timeout = timeout ?? DefaultTimeout;
        connectionString = SqliteConnections.ConnectionString(path, this.timeout);
        // Before the file is opened: a second instance never touches it.
        instance = SqliteInstanceLock.Take(path);
        try
        {
            writer = new SqliteWriter(connectionString, this.timeout, lists);
            try
            {
                checkpointer = new SqliteCheckpointer(connectionString, this.timeout, writer);
            }
            catch
            {
                writer.Dispose();
                throw;
            }
        }
        catch
        {
            instance.Dispose();
            throw;
        }
    }

    public async Task RecordScoreAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken)
    {
        // Most requests resend a best score the boards already hold: a read settles those
        // without queueing for the writer.
        if (await ReadAsync(reader => reader.HoldsAtLeast(deviceId, score, period), cancellationToken))
        {
            return;
        }

        await writer.WriteAsync(SqliteWrite.ScoreOf(deviceId, score, period), cancellationToken);
    }

    public Task<ResponseGetTop> ReadStandingAsync(string deviceId, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken) =>
        ReadAsync(reader => reader.ReadStanding(deviceId, period, topCount, lists), cancellationToken);

    public Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken) =>
        writer.WriteAsync(SqliteWrite.NameOf(deviceId, name), cancellationToken);

    public Task WriteHealthMarkAsync(CancellationToken cancellationToken) =>
        writer.WriteAsync(SqliteWrite.HealthMark(), cancellationToken);

    // Asks only whether the device has scored: a standing read would read (and keep) lists of one.
    public async Task<bool> RenameScoredAsync(string deviceId, string name, LeaderboardPeriod period, CancellationToken cancellationToken)
    {
        if (!await ReadAsync(reader => reader.HasScore(deviceId), cancellationToken))
        {
            return false;
        }

        await SetNameAsync(deviceId, name, cancellationToken);
        return true;
    }

    public async Task<bool> IsReachableAsync(CancellationToken cancellationToken)
    {
        try
        {
            return await ReadAsync(reader =>
            {
                reader.Ping();
                return true;
            }, cancellationToken);
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        checkpointer.Dispose();
        writer.Dispose();
        while (idleReaders.TryTake(out var reader))
        {
            reader.Dispose();
        }

        readerSlots.Dispose();
        instance.Dispose();
    }

    private static string PlacesPart => string.Join("\nUNION ALL\n",
        $"SELECT {(int)StandingPart.Name}, NULL, NULL, name, NULL, NULL FROM players WHERE device_id = $id",
        OwnEntry(StandingPart.AllTimeEntry, "$all"),
        OwnEntry(StandingPart.WeekEntry, "$week"),
        OwnEntry(StandingPart.DayEntry, "$day"));

    private static string OwnEntry(StandingPart part, string board) =>
        $"SELECT {(int)part}, NULL, score, NULL, update_time, higher FROM ({OwnEntrySql.Replace("$board", board, StringComparison.Ordinal)})";

    private static string Top(StandingPart part, string board) =>
        $"SELECT {(int)part}, device_id, score, name, update_time, NULL FROM ({TopSql.Replace("$board", board, StringComparison.Ordinal)})";

    // SQLite answers these from memory in tens of microseconds, so the read runs on the request's
    // own thread; the slots only bound how many connections exist.
    private async Task<T> ReadAsync<T>(Func<SqliteReader, T> read, CancellationToken cancellationToken)
    {
        if (!await readerSlots.WaitAsync(timeout, cancellationToken))
        {
            throw new TimeoutException($"no reader of the store was free within {timeout}");
        }

        SqliteReader? reader = null;
        try
        {
            reader = idleReaders.TryTake(out var idle) ? idle : new SqliteReader(connectionString, timeout);
            return read(reader);
        }
        finally
        {
            if (reader is not null)
            {
                idleReaders.Add(reader);
            }

            readerSlots.Release();
        }
    }
}

using Microsoft.Data.Sqlite;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// The boards in one SQLite file (write-ahead log). A score row is keyed by board and device; the
/// index on (board, score DESC, device_id) makes a top list an index scan. Counting every entry
/// above a score grows with the place (milliseconds at 100 000 players), so triggers also keep
/// the number of entries per board and score bucket of 1024 points: a place is the sum of the
/// buckets above the device's own plus an index range count inside its bucket. Rows of finished
/// days and weeks are deleted when the next one starts.
/// </summary>
/// <remarks>
/// The triggers add missing buckets with INSERT … WHERE NOT EXISTS rather than INSERT OR IGNORE:
/// the conflict rule of the upsert that fires them would override the trigger's own.
/// </remarks>
internal sealed class SqliteLeaderboardStore : ILeaderboardStore, IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            device_id TEXT NOT NULL PRIMARY KEY,
            name TEXT NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS scores (
            board TEXT NOT NULL,
            device_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            update_time INTEGER NOT NULL,
            PRIMARY KEY (board, device_id)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, score DESC, device_id);
        CREATE TABLE IF NOT EXISTS score_buckets (
            board TEXT NOT NULL,
            bucket INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (board, bucket)
        ) WITHOUT ROWID;
        CREATE TRIGGER IF NOT EXISTS scores_added AFTER INSERT ON scores BEGIN
            INSERT INTO score_buckets (board, bucket, players) SELECT new.board, new.score >> 10, 0
                WHERE NOT EXISTS (SELECT 1 FROM score_buckets WHERE board = new.board AND bucket = new.score >> 10);
            UPDATE score_buckets SET players = players + 1 WHERE board = new.board AND bucket = new.score >> 10;
        END;
        CREATE TRIGGER IF NOT EXISTS scores_moved AFTER UPDATE OF score ON scores
            WHEN (old.score >> 10) <> (new.score >> 10) BEGIN
            UPDATE score_buckets SET players = players - 1 WHERE board = old.board AND bucket = old.score >> 10;
            INSERT INTO score_buckets (board, bucket, players) SELECT new.board, new.score >> 10, 0
                WHERE NOT EXISTS (SELECT 1 FROM score_buckets WHERE board = new.board AND bucket = new.score >> 10);
            UPDATE score_buckets SET players = players + 1 WHERE board = new.board AND bucket = new.score >> 10;
        END;
        CREATE TRIGGER IF NOT EXISTS scores_removed AFTER DELETE ON scores BEGIN
            UPDATE score_buckets SET players = players - 1 WHERE board = old.board AND bucket = old.score >> 10;
        END;
        """;

    private const string RecordSql = """
        INSERT INTO players (device_id, name) VALUES ($id, $name) ON CONFLICT (device_id) DO NOTHING;
        INSERT INTO scores (board, device_id, score, update_time)
            VALUES ($all, $id, $score, $now), ($week, $id, $score, $now), ($day, $id, $score, $now)
            ON CONFLICT (board, device_id) DO UPDATE
                SET score = excluded.score, update_time = excluded.update_time
                WHERE excluded.score > scores.score;
        """;

    // Every day key is at least "day:" and sorts by date, so this range is exactly the past days.
    private const string PruneSql = """
        DELETE FROM scores WHERE board >= 'day:' AND board < $day;
        DELETE FROM scores WHERE board >= 'week:' AND board < $week;
        DELETE FROM score_buckets WHERE players <= 0;
        """;

    internal const string OwnEntrySql = """
        SELECT s.score, s.update_time,
               (SELECT COALESCE(SUM(b.players), 0) FROM score_buckets b
                    WHERE b.board = s.board AND b.bucket > (s.score >> 10))
             + (SELECT COUNT(*) FROM scores h
                    WHERE h.board = s.board AND h.score > s.score AND h.score < (((s.score >> 10) + 1) << 10))
        FROM scores s WHERE s.board = $board AND s.device_id = $id;
        """;

    internal const string TopSql = """
        SELECT s.device_id, s.score, p.name, s.update_time
        FROM scores s JOIN players p ON p.device_id = s.device_id
        WHERE s.board = $board
        ORDER BY s.score DESC, s.device_id
        LIMIT $count;
        """;

    private const int CheckpointEvery = 500;

    private readonly string connectionString;
    // SQLite takes one writer at a time; queueing them here spares them the driver's retry sleeps
    // when two collide on the write lock.
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private string prunedFor = "";
    private int commitsSinceCheckpoint;
    private int checkpointRunning;

    public SqliteLeaderboardStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();

        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode = WAL;");
        Execute(connection, Schema);
    }

    public async Task RecordScoreAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken)
    {
        // Most requests resend a best score the boards already hold: a read settles those
        // without queueing for the write lock.
        if (await HoldsAtLeastAsync(deviceId, score, period, cancellationToken))
        {
            return;
        }

        await writeGate.WaitAsync(cancellationToken);
        try
        {
            await RecordLockedAsync(deviceId, score, period, cancellationToken);
        }
        finally
        {
            writeGate.Release();
        }
    }

    public async Task<ResponseGetTop> ReadStandingAsync(string deviceId, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken)
    {
        using var connection = Open();
        // One read transaction so the places and the lists come from the same moment.
        using var transaction = connection.BeginTransaction(deferred: true);

        string name = await ReadNameAsync(connection, deviceId, cancellationToken) ?? PlayerNames.DefaultFor(deviceId);
        var (allTimeScore, allTimeUpdate, posAllTime) = await ReadOwnEntryAsync(connection, LeaderboardPeriod.AllTimeKey, deviceId, cancellationToken);
        var (_, _, posThisWeek) = await ReadOwnEntryAsync(connection, period.WeekKey, deviceId, cancellationToken);
        var (_, _, posToday) = await ReadOwnEntryAsync(connection, period.DayKey, deviceId, cancellationToken);

        return new ResponseGetTop(
            new PlayerScore(deviceId, allTimeScore, name, allTimeUpdate),
            posToday,
            posThisWeek,
            posAllTime,
            await ReadTopAsync(connection, period.DayKey, topCount, cancellationToken),
            await ReadTopAsync(connection, period.WeekKey, topCount, cancellationToken),
            await ReadTopAsync(connection, LeaderboardPeriod.AllTimeKey, topCount, cancellationToken));
    }

    public async Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            using var connection = Open();
            using var command = Command(connection, """
                INSERT INTO players (device_id, name) VALUES ($id, $name)
                    ON CONFLICT (device_id) DO UPDATE SET name = excluded.name;
                """);
            command.Parameters.AddWithValue("$id", deviceId);
            command.Parameters.AddWithValue("$name", name);
            await command.ExecuteNonQueryAsync(cancellationToken);
        }
        finally
        {
            writeGate.Release();
        }
    }

    public async Task<bool> IsReachableAsync(CancellationToken cancellationToken)
    {
        try
        {
            using var connection = Open();
            using var command = Command(connection, "SELECT COUNT(*) FROM players WHERE device_id = '';");
            await command.ExecuteScalarAsync(cancellationToken);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        writeGate.Dispose();
        SqliteConnection.ClearAllPools();
    }

    private async Task RecordLockedAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var record = Command(connection, RecordSql))
        {
            record.Parameters.AddWithValue("$id", deviceId);
            record.Parameters.AddWithValue("$name", PlayerNames.DefaultFor(deviceId));
            record.Parameters.AddWithValue("$score", score);
            record.Parameters.AddWithValue("$now", period.NowUnixMs);
            record.Parameters.AddWithValue("$all", LeaderboardPeriod.AllTimeKey);
            record.Parameters.AddWithValue("$week", period.WeekKey);
            record.Parameters.AddWithValue("$day", period.DayKey);
            await record.ExecuteNonQueryAsync(cancellationToken);
        }

        bool prune = period.DayKey != prunedFor;
        if (prune)
        {
            using var command = Command(connection, PruneSql);
            command.Parameters.AddWithValue("$day", period.DayKey);
            command.Parameters.AddWithValue("$week", period.WeekKey);
            await command.ExecuteNonQueryAsync(cancellationToken);
        }

        transaction.Commit();
        if (prune)
        {
            prunedFor = period.DayKey;
        }

        if (++commitsSinceCheckpoint >= CheckpointEvery)
        {
            commitsSinceCheckpoint = 0;
            StartCheckpoint();
        }
    }

    // Copying the log back into the file (and syncing it) takes tens of milliseconds; done by the
    // committing writer, as SQLite does by itself, it would hold up every writer queued behind it.
    private void StartCheckpoint()
    {
        if (Interlocked.Exchange(ref checkpointRunning, 1) == 1)
        {
            return;
        }

        _ = Task.Run(() =>
        {
            try
            {
                using var connection = Open();
                Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (SqliteException)
            {
                // The next one catches up; the log only grows meanwhile.
            }
            finally
            {
                Volatile.Write(ref checkpointRunning, 0);
            }
        });
    }

    private async Task<bool> HoldsAtLeastAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken)
    {
        using var connection = Open();
        using var command = Command(connection, """
            SELECT COUNT(*) FROM scores
            WHERE board IN ($all, $week, $day) AND device_id = $id AND score >= $score;
            """);
        command.Parameters.AddWithValue("$all", LeaderboardPeriod.AllTimeKey);
        command.Parameters.AddWithValue("$week", period.WeekKey);
        command.Parameters.AddWithValue("$day", period.DayKey);
        command.Parameters.AddWithValue("$id", deviceId);
        command.Parameters.AddWithValue("$score", score);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture) == 3;
    }

    private static async Task<string?> ReadNameAsync(SqliteConnection connection, string deviceId, CancellationToken cancellationToken)
    {
        using var command = Command(connection, "SELECT name FROM players WHERE device_id = $id;");
        command.Parameters.AddWithValue("$id", deviceId);
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    private static async Task<(int Score, long UpdateTime, int Position)> ReadOwnEntryAsync(
        SqliteConnection connection, string board, string deviceId, CancellationToken cancellationToken)
    {
        using var command = Command(connection, OwnEntrySql);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$id", deviceId);
        using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return (0, 0, 0);
        }

        return (reader.GetInt32(0), reader.GetInt64(1), reader.GetInt32(2) + 1);
    }

    private static async Task<IReadOnlyList<PlayerScore>> ReadTopAsync(
        SqliteConnection connection, string board, int count, CancellationToken cancellationToken)
    {
        using var command = Command(connection, TopSql);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$count", count);
        using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var top = new List<PlayerScore>(count);
        while (await reader.ReadAsync(cancellationToken))
        {
            top.Add(new PlayerScore(reader.GetString(0), reader.GetInt32(1), reader.GetString(2), reader.GetInt64(3)));
        }

        return top;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // Another process on the same file makes SQLite wait rather than fail at once.
        Execute(connection, "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000; PRAGMA wal_autocheckpoint = 0;");
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        command.ExecuteNonQuery();
    }
}

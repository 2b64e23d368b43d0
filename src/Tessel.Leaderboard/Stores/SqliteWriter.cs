using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// The one connection that writes. SQLite takes one writer at a time, so changes queue here and
/// the writer commits whatever has gathered in one transaction: a commit costs about the same for
/// one change as for a hundred, which is what keeps a burst of new players from piling up.
/// </summary>
/// <remarks>
/// The writer also restarts the write-ahead log when the checkpointer has copied it back:
/// a RESTART checkpoint waits the few milliseconds until no reader still uses the old log, and
/// only the writer can run it without racing itself for the write lock.
/// </remarks>
internal sealed class SqliteWriter : IDisposable
{
    private const int MaxBatch = 256;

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
        CREATE TABLE IF NOT EXISTS score_slots (
            board TEXT NOT NULL,
            slot INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (board, slot)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS health_mark (
            id INTEGER NOT NULL PRIMARY KEY CHECK (id = 1),
            writes INTEGER NOT NULL
        );
        """;

    // Older files counted 1024-point slots in score_buckets, with triggers keeping only those:
    // the counts move to score_slots and the buckets are summed from them.
    private static readonly string UpgradeToLayout1 = $"""
        DROP TRIGGER IF EXISTS scores_added;
        DROP TRIGGER IF EXISTS scores_moved;
        DROP TRIGGER IF EXISTS scores_removed;
        INSERT INTO score_slots (board, slot, players) SELECT board, bucket, players FROM score_buckets;
        DELETE FROM score_buckets;
        INSERT INTO score_buckets (board, bucket, players)
            SELECT board, slot >> 6, SUM(players) FROM score_slots GROUP BY board, slot >> 6;
        {CountsKept("score_slots", "slot", 10)}
        {CountsKept("score_buckets", "bucket", 16)}
        PRAGMA user_version = 1;
        """;

    private const string RecordSql = """
        INSERT INTO players (device_id, name) VALUES ($id, $name) ON CONFLICT (device_id) DO NOTHING;
        INSERT INTO scores (board, device_id, score, update_time)
            VALUES ($all, $id, $score, $now), ($week, $id, $score, $now), ($day, $id, $score, $now)
            ON CONFLICT (board, device_id) DO UPDATE
                SET score = excluded.score, update_time = excluded.update_time
                WHERE excluded.score > scores.score;
        """;

    private const string RenameSql = """
        INSERT INTO players (device_id, name) VALUES ($id, $name)
            ON CONFLICT (device_id) DO UPDATE SET name = excluded.name;
        """;

    // The readiness check's write: one row in a table of its own, which neither the boards (read
    // from scores joined with players) nor the places nor the counts ever touch.
    private const string HealthMarkSql = """
        INSERT INTO health_mark (id, writes) VALUES (1, 1)
            ON CONFLICT (id) DO UPDATE SET writes = writes + 1;
        """;

    // Every day key is at least "day:" and sorts by date, so this range is exactly the past days.
    private const string PruneSql = """
        DELETE FROM scores WHERE board >= 'day:' AND board < $day;
        DELETE FROM scores WHERE board >= 'week:' AND board < $week;
        DELETE FROM score_buckets WHERE players <= 0;
        DELETE FROM score_slots WHERE players <= 0;
        """;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand commit;
    private readonly SqliteCommand rollback;
    private readonly SqliteCommand record;
    private readonly SqliteCommand rename;
    private readonly SqliteCommand mark;
    private readonly SqliteCommand prune;
    private readonly SqliteCommand restart;
    private readonly Channel<SqliteWrite> queue = Channel.CreateUnbounded<SqliteWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;
    private readonly SqliteTopLists lists;
    private readonly HashSet<string> reached = new(StringComparer.Ordinal);
    private string prunedFor = "";
    private int restartWanted;

    public SqliteWriter(string connectionString, TimeSpan timeout, SqliteTopLists lists)
    {
        this.lists = lists;
        connection = SqliteConnections.Open(connectionString, timeout);
        try
        {
            SqliteConnections.Execute(connection, "PRAGMA journal_mode = WAL;");
            CreateOrUpgrade(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        commit = SqliteConnections.Prepare(connection, "COMMIT;");
        rollback = SqliteConnections.Prepare(connection, "ROLLBACK;");
        record = SqliteConnections.Prepare(connection, RecordSql, "$id", "$name", "$score", "$now", "$all", "$week", "$day");
        rename = SqliteConnections.Prepare(connection, RenameSql, "$id", "$name");
        mark = SqliteConnections.Prepare(connection, HealthMarkSql);
        prune = SqliteConnections.Prepare(connection, PruneSql, "$day", "$week");
        restart = SqliteConnections.Prepare(connection, "PRAGMA wal_checkpoint(RESTART);");
        loop = Task.Run(RunAsync);
    }

    /// <summary>
    /// The file's layout (its user_version): 1 counts entries per 1024-point slot and per
    /// 65 536-point bucket; files without a version are older and count slots only.
    /// </summary>
    public const int Layout = 1;

    /// <summary>
    /// Queues the change and waits until it is committed. The wait for the file itself (another
    /// process holding it) is bounded by the store timeout, at the writer's BEGIN; the wait in the
    /// queue is not, since it is the store's own work: a burst of changes committed together would
    /// otherwise answer as failed changes that are in fact kept.
    /// </summary>
    public Task WriteAsync(SqliteWrite write, CancellationToken cancellationToken)
    {
        if (!queue.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(SqliteWriter));
        }

        return write.Done.WaitAsync(cancellationToken);
    }

    /// <summary>Asks for a log restart before the next commit.</summary>
    public void RequestRestart() => Volatile.Write(ref restartWanted, 1);

    public void Dispose()
    {
        queue.Writer.TryComplete();
        loop.GetAwaiter().GetResult();
        foreach (var command in new[] { commit, rollback, record, rename, mark, prune, restart })
        {
            command.Dispose();
        }

        connection.Dispose();
    }

    private async Task RunAsync()
    {
        var batch = new List<SqliteWrite>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // Before the next commit, while the checkpointer's last pass still covers the whole log.
            if (Interlocked.Exchange(ref restartWanted, 0) == 1)
            {
                RestartLog();
            }

            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write))
            {
                batch.Add(write);
            }

            var failure = Commit(batch);
            foreach (var write in batch)
            {
                write.Finish(failure);
            }

            batch.Clear();
        }
    }

    // Any failure goes to the requests of the batch (which answer 503); the writer itself must
    // live on, or every later change would wait for ever.
    private Exception? Commit(List<SqliteWrite> batch)
    {
        string pruned = prunedFor;
        bool prunedNow = false;
        try
        {
            Begin();
            foreach (var write in batch)
            {
                if (write.Period is { } period)
                {
                    Record(write, period);
                    if (period.DayKey != pruned)
                    {
                        prune.Parameters["$day"].Value = period.DayKey;
                        prune.Parameters["$week"].Value = period.WeekKey;
                        prune.ExecuteNonQuery();
                        pruned = period.DayKey;
                        prunedNow = true;
                        lists.DropAll();
                        foreach (string board in reached)
                        {
                            lists.Open(board);
                        }
                    }

                    Reach(LeaderboardPeriod.AllTimeKey, write.Score);
                    Reach(period.WeekKey, write.Score);
                    Reach(period.DayKey, write.Score);
                }
                else if (write.Name is null)
                {
                    mark.ExecuteNonQuery();
                }
                else
                {
                    rename.Parameters["$id"].Value = write.DeviceId;
                    rename.Parameters["$name"].Value = write.Name;
                    rename.ExecuteNonQuery();
                    foreach (string board in lists.Showing(write.DeviceId))
                    {
                        reached.Add(board);
                        lists.Open(board);
                    }
                }
            }

            commit.ExecuteNonQuery();
            prunedFor = pruned;
            return null;
        }
        catch (Exception e)
        {
            RollBack();
            return e;
        }
        finally
        {
            // Before any request of the batch hears that its change is in.
            foreach (string board in reached)
            {
                lists.Close(board);
            }

            if (prunedNow)
            {
                lists.DropAll();
            }

            reached.Clear();
        }
    }

    private void Reach(string board, int score)
    {
        if (!reached.Contains(board) && lists.Reaches(board, score))
        {
            reached.Add(board);
            lists.Open(board);
        }
    }

    private void Record(SqliteWrite write, LeaderboardPeriod period)
    {
        var parameters = record.Parameters;
        parameters["$id"].Value = write.DeviceId;
        parameters["$name"].Value = PlayerNames.DefaultFor(write.DeviceId);
        parameters["$score"].Value = write.Score;
        parameters["$now"].Value = period.NowUnixMs;
        parameters["$all"].Value = LeaderboardPeriod.AllTimeKey;
        parameters["$week"].Value = period.WeekKey;
        parameters["$day"].Value = period.DayKey;
        record.ExecuteNonQuery();
    }

    // Triggers that keep, per board, the number of entries whose score >> shift is each value.
    private static string CountsKept(string table, string column, int shift) => $"""
        CREATE TRIGGER {table}_added AFTER INSERT ON scores BEGIN
            INSERT INTO {table} (board, {column}, players) VALUES (new.board, new.score >> {shift}, 1)
                ON CONFLICT (board, {column}) DO UPDATE SET players = players + 1;
        END;
        CREATE TRIGGER {table}_moved AFTER UPDATE OF score ON scores
            WHEN (old.score >> {shift}) <> (new.score >> {shift}) BEGIN
            UPDATE {table} SET players = players - 1 WHERE board = old.board AND {column} = old.score >> {shift};
            INSERT INTO {table} (board, {column}, players) VALUES (new.board, new.score >> {shift}, 1)
                ON CONFLICT (board, {column}) DO UPDATE SET players = players + 1;
        END;
        CREATE TRIGGER {table}_removed AFTER DELETE ON scores BEGIN
            UPDATE {table} SET players = players - 1 WHERE board = old.board AND {column} = old.score >> {shift};
        END;
        """;

    // Inside one write transaction, so a second process opening the file at the same moment
    // finds the upgrade done or waits for it.
    private static void CreateOrUpgrade(SqliteConnection connection)
    {
        SqliteConnections.Execute(connection, "BEGIN IMMEDIATE;");
        try
        {
            SqliteConnections.Execute(connection, Schema);
            using var version = connection.CreateCommand();
            version.CommandText = "PRAGMA user_version;";
            if (Convert.ToInt64(version.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) < Layout)
            {
                SqliteConnections.Execute(connection, UpgradeToLayout1);
            }

            SqliteConnections.Execute(connection, "COMMIT;");
        }
        catch
        {
            SqliteConnections.Execute(connection, "ROLLBACK;");
            throw;
        }
    }

    // The library would retry a busy BEGIN for whole seconds on top of SQLite's own wait; once
    // SQLite has waited the store timeout for another writer, the batch fails.
    private void Begin() =>
        SqliteException.ThrowExceptionForRC(SQLitePCL.raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE;"), connection.Handle);

    private void RollBack()
    {
        // A failed statement may already have ended the transaction.
        if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
        {
            try
            {
                rollback.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // Nothing of the batch was kept either way.
            }
        }
    }

    private void RestartLog()
    {
        try
        {
            restart.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The checkpointer asks again while the log stays long.
        }
    }
}

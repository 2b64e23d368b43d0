using Microsoft.Data.Sqlite;

namespace Tessel.Leaderboard.Stores;

/// <summary>Opening the store's kept connections and preparing their statements.</summary>
internal static class SqliteConnections
{
    static SqliteConnections()
    {
        // SQLite counts every allocation under one process-wide lock unless told otherwise before
        // its first connection; with a reader per core that lock, not the queries, set the pace.
        // Once SQLite is running (another part of the process opened a file first) this is refused
        // and changes nothing.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    public static string ConnectionString(string path, TimeSpan timeout) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // The store keeps its own connections for its whole life.
        Pooling = false,
        // The library retries a busy statement itself until this many seconds have passed (30 by
        // default, 0 for ever); SQLite's own wait (busy_timeout, below) is the store timeout.
        DefaultTimeout = (int)Math.Clamp(Math.Ceiling(timeout.TotalSeconds), 1, int.MaxValue),
    }.ToString();

    /// <summary>The store timeout in whole milliseconds, at least one.</summary>
    public static int BusyMilliseconds(TimeSpan timeout) => (int)Math.Clamp(Math.Ceiling(timeout.TotalMilliseconds), 1, int.MaxValue);

    public static SqliteConnection Open(string connectionString, TimeSpan timeout)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Another connection on the file (a tool, a backup) makes SQLite wait up to the store
            // timeout rather than fail at once.
            SqliteException.ThrowExceptionForRC(SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, BusyMilliseconds(timeout)), connection.Handle);
            // The store runs its own checkpoints (see SqliteCheckpointer), so commits never copy
            // the log. A connection drops its page cache whenever another one has written, which here is
            // every few milliseconds; mapping the file lets every read find the pages in the
            // system's cache without a copy.
            Execute(connection, """
                PRAGMA mmap_size = 4294967296;
                PRAGMA synchronous = NORMAL;
                PRAGMA wal_autocheckpoint = 0;
                PRAGMA journal_size_limit = 67108864;
                """);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A command compiled once, with parameters of the given names whose type follows their value.</summary>
    public static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

using Microsoft.Data.Sqlite;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// Copies the write-ahead log back into the database file in the background. A passive
/// checkpoint never blocks the writer or a reader, but while readers keep arriving it never
/// reaches the end of the log either, and the log only starts over when it does; so once the log
/// holds <see cref="RestartFrames"/> pages the checkpointer asks the writer to restart it.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>8 MiB of 4 KiB pages.</summary>
    public const int RestartFrames = 2048;

    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private readonly SqliteConnection connection;
    private readonly SqliteCommand passive;
    private readonly SqliteWriter writer;
    private readonly PeriodicTimer timer = new(Interval);
    private readonly Task loop;

    public SqliteCheckpointer(string connectionString, SqliteWriter writer)
    {
        this.writer = writer;
        connection = SqliteConnections.Open(connectionString);
        passive = SqliteConnections.Prepare(connection, "PRAGMA wal_checkpoint(PASSIVE);");
        loop = Task.Run(RunAsync);
    }

    public void Dispose()
    {
        timer.Dispose();
        loop.GetAwaiter().GetResult();
        passive.Dispose();
        connection.Dispose();
    }

    private async Task RunAsync()
    {
        while (await timer.WaitForNextTickAsync().ConfigureAwait(false))
        {
            try
            {
                // One row: busy, pages in the log, pages copied back.
                using var result = passive.ExecuteReader();
                if (result.Read() && result.GetInt64(1) >= RestartFrames)
                {
                    writer.RequestRestart();
                }
            }
            catch (SqliteException)
            {
                // The next tick tries again; the log only grows meanwhile.
            }
        }
    }
}

using Microsoft.Data.Sqlite;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// Copies the write-ahead log back into the database file in the background. A passive
/// checkpoint never blocks the writer or a reader, but the log only starts over after a RESTART,
/// which holds the write lock while it copies whatever is still left and syncs the file; so the
/// checkpointer asks the writer to restart the log once it holds <see cref="RestartFrames"/>
/// pages and a passive pass has just copied all of them, leaving the restart nothing to copy.
/// Should the passes never catch up, it asks anyway at <see cref="ForcedRestartFrames"/>.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>8 MiB of 4 KiB pages.</summary>
    public const int RestartFrames = 2048;

    /// <summary>16 MiB of 4 KiB pages, a quarter of the log's hard limit.</summary>
    public const int ForcedRestartFrames = 4096;

    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private readonly SqliteConnection connection;
    private readonly SqliteCommand passive;
    private readonly SqliteWriter writer;
    private readonly PeriodicTimer timer = new(Interval);
    private readonly Task loop;

    public SqliteCheckpointer(string connectionString, TimeSpan timeout, SqliteWriter writer)
    {
        this.writer = writer;
        connection = SqliteConnections.Open(connectionString, timeout);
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
                if (result.Read() && ShouldRestart(result.GetInt64(1), result.GetInt64(2)))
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

    /// <summary>Whether a log of <paramref name="frames"/> pages, <paramref name="copied"/> of them copied back, should start over.</summary>
    internal static bool ShouldRestart(long frames, long copied) =>
        frames >= ForcedRestartFrames || (frames >= RestartFrames && copied >= frames);
}

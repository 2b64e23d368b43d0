using Microsoft.Data.Sqlite;
using Tessel.Leaderboard.Http;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// The checks on a SQLite store's file before the store opens it: the database and its log and
/// shared-memory files hold every device id, all a request needs to act for a player, so they are
/// the owner's alone; a damaged file, or one emptied beside the secret of a board that held
/// players, stops the start with a line that names it.
/// </summary>
internal static class SqliteStoreFile
{
    private const UnixFileMode OthersMay = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Checks the file at <paramref name="path"/>, making it (empty, the owner's alone) when missing.</summary>
    public static void Prepare(string path, bool newBoard)
    {
        var file = new FileInfo(path);
        if (file.Exists && file.Length == 0 && !newBoard && File.Exists(path + PlayerIdSecret.FileSuffix))
        {
            throw new StoreFileDamagedException(
                $"the store file {path} is empty, yet the player id secret beside it says the board held players; "
                + "restore it from a backup, or start with --new-board (Leaderboard:NewBoard=true) to begin a new board");
        }

        if (!OperatingSystem.IsWindows())
        {
            OwnerOnly(path, file.Exists);
        }

        if (file.Exists && file.Length > 0)
        {
            Check(path);
        }
    }

    // SQLite gives the log and shared-memory files the database's own mode when it makes them.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void OwnerOnly(string path, bool exists)
    {
        if (!exists)
        {
            try
            {
                using (new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
                }))
                {
                }
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made meanwhile by another instance: tightened below as any kept file.
            }
        }

        // Files kept from before were made readable by all.
        foreach (string kept in new[] { path, path + "-wal", path + "-shm" })
        {
            if (File.Exists(kept) && (File.GetUnixFileMode(kept) & OthersMay) != 0)
            {
                File.SetUnixFileMode(kept, File.GetUnixFileMode(kept) & ~OthersMay);
            }
        }
    }

    // A quick check reads every page once (about a second per few hundred megabytes), so a
    // damaged header, schema or truncated file is found now rather than by some later request.
    private static void Check(string path)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check(1);";
            string verdict = Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
            if (verdict != "ok")
            {
                throw Damaged(path, verdict, null);
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB)
        {
            throw Damaged(path, e.Message, e);
        }
    }

    private static StoreFileDamagedException Damaged(string path, string why, Exception? cause)
    {
        string message = $"the store file {path} is damaged ({why.ReplaceLineEndings(" ")}); restore it from a backup";
        return cause is null ? new(message) : new(message, cause);
    }
}

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// The one instance a SQLite file takes: an exclusive hold on a file beside it (the database's
/// path and ".lock"), taken before the database is opened and kept for the store's life. The
/// system lets it go when the process ends, however it ends; the file itself stays, empty, since
/// removing it could let a second instance lock a fresh one while the first still holds the old.
/// </summary>
internal sealed class SqliteInstanceLock : IDisposable
{
    private readonly FileStream held;

    private SqliteInstanceLock(FileStream held) => this.held = held;

    public static string PathFor(string databasePath) => databasePath + ".lock";

    /// <summary>Takes the lock of <paramref name="databasePath"/>, or refuses with <see cref="StoreInUseException"/> while another process holds it.</summary>
    public static SqliteInstanceLock Take(string databasePath)
    {
        string path = Path.GetFullPath(PathFor(databasePath));
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            return new SqliteInstanceLock(new FileStream(path, options));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            // A plain IOException is the sharing refusal; a missing folder has a type of its own.
            throw new StoreInUseException(
                $"another instance of the service holds {path}: one SQLite file takes one instance (several share a Redis store)", e);
        }
    }

    public void Dispose() => held.Dispose();
}

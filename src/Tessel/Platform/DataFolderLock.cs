using Tessel.Engine;

namespace Tessel.Platform;

/// <summary>
/// One game per data folder: a second copy started on the same folder would overwrite the first
/// one's settings and saved game. The lock is an exclusive hold on <c>tessel.lock</c> in the
/// folder, which the system lets go of when the process ends, however it ends, so a lock left by
/// a killed game never blocks the next start. The hold is the whole guard: the process number
/// written into the file is only there for a person to read, and a game that cannot write it (a
/// full disk) holds the folder all the same.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private const string FileName = "tessel.lock";
    private const string SpareName = "tessel.spare.lock";

    private readonly FileStream _hold;

    private DataFolderLock(FileStream hold) => _hold = hold;

    /// <summary>
    /// Takes the folder for this process. Null when another running game holds it
    /// (<paramref name="inUse"/> true) or no lock can be had there (false, <paramref name="problem"/>
    /// says why: something other than a file stands as the lock, or the file cannot be made). A
    /// start without the lock does not play: a second one would be just as unguarded, and the two
    /// would share the folder the moment it can be written again.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse, out string? problem) => TryTake(folder, out inUse, out problem, null);

    /// <summary>As <see cref="TryTake(string, out bool, out string?)"/>; <paramref name="writeOwner"/> stands in for the write of the process number (a full disk, in tests).</summary>
    internal static DataFolderLock? TryTake(string folder, out bool inUse, out string? problem, Action<FileStream>? writeOwner)
    {
        inUse = false;
        string? notice = null;
        var path = Path.Combine(folder, FileName);
        FileStream hold;
        try
        {
            Directory.CreateDirectory(folder);
            // A pipe or a device there is never opened: the open itself could wait for a writer,
            // and a hold on a device would be shared with every folder linked to it. It is left
            // where it stands, and every game on the folder holds the spare beside it instead, so
            // they still keep each other out (moving it aside would race: two starts that both saw
            // it could each move the other's fresh lock away).
            if (StoredFile.WhyNotWritable(path) is { } notAFile)
            {
                var spare = Path.Combine(folder, SpareName);
                if (StoredFile.WhyNotWritable(spare) is { } spareNotAFile)
                {
                    problem = $"{path}: {notAFile}, and {SpareName}: {spareNotAFile}; move them away";
                    return null;
                }

                notice = $"{path}: {notAFile}; the folder is held through {SpareName} instead until it is moved away";
                path = spare;
            }

            hold = Open(path);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            inUse = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }

        problem = null;
        if (!hold.CanWrite) return new DataFolderLock(hold) { ReadOnly = true, Notice = notice };
        try
        {
            (writeOwner ?? WriteOwner)(hold);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The hold stands; only the courtesy of the number is lost.
        }

        return new DataFolderLock(hold) { Notice = notice };
    }

    /// <summary>What the player should know of how the folder is held (something odd stands as the lock), or null.</summary>
    public string? Notice { get; private init; }

    /// <summary>True when the folder could be held but not written: this run keeps nothing.</summary>
    public bool ReadOnly { get; private init; }

    private static FileStream Open(string path)
    {
        try
        {
            // No buffer: nothing is left to write when the hold is let go of, which on a full disk would fail again.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (Exception e) when (IsReadOnly(e) && StoredFile.KindOf(path) == StoredFile.Kind.Regular)
        {
            // A folder that cannot be written (a disk the system has put read-only) still holds the
            // lock of the games played there before, and an exclusive hold needs no write: the
            // game is guarded and plays, keeping nothing, with one warning per file.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 0);
        }
    }

    // EROFS, or no right to write (the file or the folder).
    private static bool IsReadOnly(Exception e) => e is UnauthorizedAccessException || (e is IOException io && (io.HResult & 0xFFFF) == ReadOnlyFileSystem);

    private const int ReadOnlyFileSystem = 30;

    private static void WriteOwner(FileStream hold)
    {
        hold.SetLength(0);
        hold.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
    }

    // On Linux and macOS a refused exclusive hold is a plain IOException with the sharing HResult.
    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11;

    public void Dispose() => _hold.Dispose();
}

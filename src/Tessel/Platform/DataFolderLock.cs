namespace Tessel.Platform;

/// <summary>
/// One game per data folder: a second copy started on the same folder would overwrite the first
/// one's settings and saved game. The lock is an exclusive hold on <c>tessel.lock</c> in the
/// folder, which the system lets go of when the process ends, however it ends, so a lock left by
/// a killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private const string FileName = "tessel.lock";

    private readonly FileStream _hold;

    private DataFolderLock(FileStream hold) => _hold = hold;

    /// <summary>
    /// Takes the folder for this process. Null when another running game holds it
    /// (<paramref name="inUse"/> true) or the folder cannot hold a lock at all (false; the game then
    /// runs unguarded, as it did before, rather than not at all).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse, out string? problem)
    {
        inUse = false;
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            var hold = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            hold.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            hold.Write(pid);
            hold.Flush();
            return new DataFolderLock(hold);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            inUse = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // On Linux and macOS a refused exclusive hold is a plain IOException with the sharing HResult.
    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11;

    public void Dispose() => _hold.Dispose();
}

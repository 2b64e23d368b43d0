using System.Text;

namespace Tessel.Engine;

/// <summary>
/// Whole-file writes that a kill or a power cut cannot leave half done: the text goes to a
/// temporary file beside the target, is flushed to disk and renamed over the target. Also sets a
/// damaged file (or a folder standing where a file belongs) aside under a dated name, and sweeps
/// the temporary files a dead writer left behind.
/// </summary>
public static class AtomicFile
{
    /// <summary>Where <paramref name="path"/> is written before its rename: hidden, named after the writer.</summary>
    public static string TemporaryPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");

    /// <summary>
    /// Writes <paramref name="text"/> as the whole of <paramref name="path"/>.
    /// <paramref name="beforeRename"/> runs between the flush and the rename (a test's power cut).
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old file is intact.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteAllText(string path, string text, Action? beforeRename = null) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text), beforeRename);

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>.
    /// <paramref name="beforeRename"/> runs between the flush and the rename (a test's power cut).
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old file is intact.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteAllBytes(string path, byte[] bytes, Action? beforeRename = null) =>
        WriteAllBytes(path, bytes.AsSpan(), beforeRename);

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>.
    /// <paramref name="beforeRename"/> runs between the flush and the rename (a test's power cut).
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old file is intact.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var temp = TemporaryPath(path);
        try
        {
            // Looked at first: making it answers with a description of the folder every time.
            var folder = Path.GetDirectoryName(temp)!;
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            // Unbuffered: the bytes go out in one write, and no buffer is made for them.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte}, Action?)"/>, with the outcome told
    /// to <paramref name="health"/> rather than thrown: true when the file now holds
    /// <paramref name="bytes"/>, false when the old file (if any) is still there as it was.
    /// </summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, WriteHealth health, Action? beforeRename = null)
    {
        try
        {
            WriteAllBytes(path, bytes, beforeRename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            health.Failed(e.Message);
            return false;
        }

        health.Worked();
        return true;
    }

    /// <summary>As <see cref="TryWriteAllBytes"/>, for text written as UTF-8.</summary>
    public static bool TryWriteAllText(string path, string text, WriteHealth health) => TryWriteAllBytes(path, Encoding.UTF8.GetBytes(text), health);

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> left by writers that died before
    /// their rename. Call once at start, while this process is the folder's only game.
    /// </summary>
    public static int SweepTemporaryFiles(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return 0;
        var swept = 0;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(dir, $".{Path.GetFileName(path)}.*.tmp"))
            {
                if (TryDelete(temp)) swept++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"temporary files of {Path.GetFileName(path)} not swept: {e.Message}");
        }

        return swept;
    }

    /// <summary>
    /// Moves <paramref name="path"/> (a file or a folder) aside as <c>NAME.damaged-TIME</c>; the
    /// name of the place it went to, or null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, out string? failure)
    {
        var aside = AsideName(path);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            failure = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/>, the content <paramref name="path"/> was read with, aside as
    /// <c>NAME.damaged-TIME</c>, written whole like any stored file, while the file itself stays to
    /// be written again with what of it was good; the name of the copy, or null when it could not
    /// be written.
    /// </summary>
    public static string? KeepCopyAside(string path, ReadOnlySpan<byte> bytes, out string? failure)
    {
        var aside = AsideName(path);
        try
        {
            WriteAllBytes(aside, bytes);
            failure = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    // A dated name beside the file that nothing holds yet.
    private static string AsideName(string path)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}-{n}";
        return aside;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

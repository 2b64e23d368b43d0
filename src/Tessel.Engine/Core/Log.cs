namespace Tessel.Engine;

/// <summary>
/// The game's log: every line goes to standard error and to <c>log.txt</c> in the data folder,
/// and is kept for the automation dump. A log file that cannot be written never stops the game.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<string> Recent = new();
    private static StreamWriter? _file;
    private static bool _fileFailed;

    /// <summary>Whether lines are echoed to standard error.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Opens <c>log.txt</c> in <paramref name="folder"/>; a failure is reported once and ignored.</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFile();
            _fileFailed = false;
            try
            {
                Directory.CreateDirectory(folder);
                _file = new StreamWriter(new FileStream(Path.Combine(folder, "log.txt"), FileMode.Append,
                    FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _fileFailed = true;
                if (EchoToStandardError) Console.Error.WriteLine($"[warning] log file not writable: {e.Message}");
            }
        }
    }

    /// <summary>Closes the log file, if open.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line at the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            Recent.Add(message);
            if (Recent.Count > 10_000) Recent.RemoveRange(0, Recent.Count - 10_000);
            var line = $"[{level.ToString().ToLowerInvariant()}] {message}";
            if (EchoToStandardError) Console.Error.WriteLine(line);
            if (_file is null || _fileFailed) return;
            try
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                _fileFailed = true;
            }
        }
    }

    /// <summary>The lines logged since the previous call, oldest first.</summary>
    public static IReadOnlyList<string> TakeRecent()
    {
        lock (Gate)
        {
            var lines = Recent.ToArray();
            Recent.Clear();
            return lines;
        }
    }
}

namespace Tessel.Engine;

/// <summary>
/// The log of one engine: its lines echoed to standard error, written to its own file and kept
/// for its dump. <see cref="Log"/> is its door. Lines may come from any thread.
/// </summary>
internal sealed class LogBook
{
    private const int RecentLimit = 10_000;
    private readonly object _gate = new();
    private readonly List<string> _recent = new();
    private StreamWriter? _file;
    private bool _fileFailed;
    private volatile bool _echo = true;

    public bool EchoToStandardError { get => _echo; set => _echo = value; }

    public void OpenFile(string folder)
    {
        lock (_gate)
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
                if (_echo) Console.Error.WriteLine($"[warning] log file not writable: {e.Message}");
            }
        }
    }

    public void CloseFile()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _recent.Add(message);
            if (_recent.Count > RecentLimit) _recent.RemoveRange(0, _recent.Count - RecentLimit);
            var line = Log.Line(level, message);
            if (_echo) Console.Error.WriteLine(line);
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

    public IReadOnlyList<string> TakeRecent()
    {
        lock (_gate)
        {
            var lines = _recent.ToArray();
            _recent.Clear();
            return lines;
        }
    }
}

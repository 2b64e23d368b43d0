namespace Tessel.Engine;

/// <summary>
/// The log of one engine: its warnings and errors echoed to standard error, every line written
/// to its own file (rotated at <see cref="Log.RotateBytes"/>) and kept for its dump. <see cref="Log"/> is its door. Lines may come from any thread.
/// </summary>
internal sealed class LogBook
{
    private const int RecentLimit = 10_000;
    private readonly object _gate = new();
    private readonly List<string> _recent = new();
    private const int EarlyLimit = 1000;
    private readonly List<string> _early = new();
    private StreamWriter? _file;
    private string? _filePath;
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
                _filePath = Path.Combine(folder, "log.txt");
                OpenWriter();
                // What was logged before the data folder was known (opening the window, the sound device).
                foreach (var early in _early) _file!.WriteLine(early);
                _early.Clear();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _fileFailed = true;
                if (_echo) Console.Error.WriteLine($"[warning] log file not writable: {e.Message}");
            }
        }
    }

    // A full log.txt becomes log.1.txt (replacing the one before) and a fresh log.txt is begun.
    private void OpenWriter()
    {
        var info = new FileInfo(_filePath!);
        if (info.Exists && info.Length >= Log.RotateBytes) File.Move(_filePath!, Path.Combine(info.DirectoryName!, "log.1.txt"), overwrite: true);
        _file = new StreamWriter(new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
            if (_echo && level != LogLevel.Info) Console.Error.WriteLine(line);
            var stamped = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}";
            if (_file is null)
            {
                if (_filePath is null && _early.Count < EarlyLimit) _early.Add(stamped);
                return;
            }

            if (_fileFailed) return;
            try
            {
                _file.WriteLine(stamped);
                if (_file.BaseStream.Length >= Log.RotateBytes)
                {
                    _file.Dispose();
                    OpenWriter();
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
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

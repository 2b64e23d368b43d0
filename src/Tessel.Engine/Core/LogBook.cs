using System.Text;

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
    private readonly WriteHealth _health;
    private LineFile? _file;
    private string? _folder;
    private string? _recovered;
    private byte[] _bytes = new byte[512];
    private volatile bool _echo = true;

    public LogBook() => _health = new WriteHealth("log file", "its lines are lost until it can be written again", Tell);

    /// <summary>Opens the log file to append to (a test's full disk stands in for it).</summary>
    internal Func<string, Stream>? OpenStream { get; set; }

    public bool EchoToStandardError { get => _echo; set => _echo = value; }

    public void OpenFile(string folder)
    {
        lock (_gate)
        {
            CloseFile();
            _folder = folder;
            _file = new LineFile(Path.Combine(folder, "log.txt"), Path.Combine(folder, "log.1.txt"), Log.RotateBytes, _health, OpenStream);
            // What was logged before the data folder was known (opening the window, the sound device).
            foreach (var early in _early) Append(early);
            _early.Clear();
        }
    }

    public void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            Keep(message);
            var line = Log.Line(level, message);
            if (_echo && level != LogLevel.Info) Console.Error.WriteLine(line);
            var stamped = Stamp(line);
            if (_file is null)
            {
                if (_folder is null && _early.Count < EarlyLimit) _early.Add(stamped);
                return;
            }

            Append(stamped);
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

    private static string Stamp(string line) => $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}";

    private void Keep(string message)
    {
        _recent.Add(message);
        if (_recent.Count > RecentLimit) _recent.RemoveRange(0, _recent.Count - RecentLimit);
    }

    // One line and its line break in one write, so the file never holds part of it.
    private void Append(string stamped)
    {
        var most = Encoding.UTF8.GetMaxByteCount(stamped.Length + Environment.NewLine.Length);
        if (_bytes.Length < most) _bytes = new byte[Math.Max(most, _bytes.Length * 2)];
        var length = Encoding.UTF8.GetBytes(stamped, _bytes);
        length += Encoding.UTF8.GetBytes(Environment.NewLine, _bytes.AsSpan(length));
        if (!_file!.Append(_bytes.AsSpan(0, length)) || _recovered is not { } recovered) return;
        _recovered = null;
        Append(recovered);
    }

    // The log's own trouble: a warning kept and echoed like any other; the line that it works
    // again also goes to the file, once the line that found it so is down.
    private void Tell(string message)
    {
        Keep(message);
        var line = Log.Line(LogLevel.Warning, message);
        if (_echo) Console.Error.WriteLine(line);
        if (!_health.Failing) _recovered = Stamp(line);
    }
}

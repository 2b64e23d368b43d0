using System.Threading.Channels;
using Tessel.Engine;

namespace Tessel.Analytics;

/// <summary>
/// Where sent analytics are kept: one JSON object a line in <c>analytics.jsonl</c>, written by a
/// worker so that no frame waits on the disk, each line handed to the system as soon as it is
/// written. A full file (<see cref="RotateBytes"/>) becomes <c>analytics.1.jsonl</c>, replacing the
/// one before, so the journal never grows without bound. A file that cannot be written loses its
/// lines, with one warning; the game plays on.
/// </summary>
internal sealed class AnalyticsJournal
{
    public const long RotateBytes = 1 << 20;
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";

    private readonly Channel<byte[]> _lines = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly string _path;
    private readonly string _olderPath;
    private readonly MainThreadQueue _main;
    private readonly Task _worker;

    public AnalyticsJournal(string folder, MainThreadQueue main)
    {
        _path = Path.Combine(folder, FileName);
        _olderPath = Path.Combine(folder, OlderFileName);
        _main = main;
        _worker = Task.Run(WriteAll);
    }

    /// <summary>Queues one line (its bytes end with a line break); never blocks.</summary>
    public void Append(byte[] line) => _lines.Writer.TryWrite(line);

    /// <summary>Writes what is queued and closes the file; lines appended later are dropped.</summary>
    public void Close()
    {
        _lines.Writer.TryComplete();
        _worker.Wait();
    }

    private async Task WriteAll()
    {
        FileStream? file = null;
        var failed = false;
        try
        {
            await foreach (var line in _lines.Reader.ReadAllAsync())
            {
                if (failed) continue;
                try
                {
                    file ??= Open();
                    file.Write(line);
                    if (file.Length < RotateBytes) continue;
                    file.Dispose();
                    file = null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failed = true;
                    file?.Dispose();
                    file = null;
                    _main.Post(() => Log.Warning($"analytics not kept: {e.Message}"));
                }
            }
        }
        finally
        {
            file?.Dispose();
        }
    }

    // Unbuffered, so every line reaches the system when it is written; a full file is moved aside first.
    private FileStream Open()
    {
        var info = new FileInfo(_path);
        if (info.Exists && info.Length >= RotateBytes) File.Move(_path, _olderPath, overwrite: true);
        return new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }
}

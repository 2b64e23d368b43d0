using System.Threading.Channels;
using Tessel.Engine;

namespace Tessel.Analytics;

/// <summary>
/// Where sent analytics are kept: one JSON object a line in <c>analytics.jsonl</c>, written by a
/// worker so that no frame waits on the disk, each line handed to the system as soon as it is
/// written. A full file (<see cref="RotateBytes"/>) becomes <c>analytics.1.jsonl</c>, replacing the
/// one before, so the journal never grows without bound. A file that cannot be written (a full disk,
/// a pipe or a folder in its place) loses its lines, with one warning when that starts and one when
/// it is written again; the game plays on.
/// </summary>
internal sealed class AnalyticsJournal
{
    public const long RotateBytes = 1 << 20;
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";

    private readonly Channel<byte[]> _lines = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly LineFile _file;
    private readonly Task _worker;

    public AnalyticsJournal(string folder, MainThreadQueue main)
    {
        // The warnings are the main thread's: the log's lines of the worker would come in any order.
        var health = new WriteHealth("analytics journal", "its events are lost until it can be written again", m => main.Post(() => Log.Warning(m)));
        _file = new LineFile(Path.Combine(folder, FileName), Path.Combine(folder, OlderFileName), RotateBytes, health);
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
        try
        {
            await foreach (var line in _lines.Reader.ReadAllAsync()) _file.Append(line);
        }
        finally
        {
            _file.Dispose();
        }
    }
}

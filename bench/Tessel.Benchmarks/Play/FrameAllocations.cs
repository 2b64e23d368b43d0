namespace Tessel.Benchmarks.Play;

/// <summary>The managed bytes each kind of frame allocated (how many frames, how many allocated, the total and the largest) and its mean wall time.</summary>
internal sealed class FrameAllocations
{
    private readonly long[] _frames = new long[3];
    private readonly long[] _allocating = new long[3];
    private readonly long[] _bytes = new long[3];
    private readonly long[] _largest = new long[3];
    private readonly long[] _ticks = new long[3];

    /// <summary>Frames counted, of every kind.</summary>
    public long Count => _frames.Sum();

    /// <summary>Bytes the bot's steps between the frames allocated.</summary>
    public long Bot { get; set; }

    public void Add(long bytes, FrameKind kind, long stopwatchTicks)
    {
        var k = (int)kind;
        _frames[k]++;
        _ticks[k] += stopwatchTicks;
        if (bytes <= 0) return;
        _allocating[k]++;
        _bytes[k] += bytes;
        _largest[k] = Math.Max(_largest[k], bytes);
    }

    public void Print(string name)
    {
        foreach (var kind in Enum.GetValues<FrameKind>())
        {
            var k = (int)kind;
            Console.WriteLine($"{name}: {kind,-9} frames {_frames[k],9}, allocating {_allocating[k],7}, {_bytes[k] / 1024,8} KiB, {(_frames[k] == 0 ? 0 : _bytes[k] / _frames[k]),6} B a frame, largest {_largest[k]} B, wall {_ticks[k] * 1e6 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, _frames[k]):0.0} µs a frame");
        }
    }
}

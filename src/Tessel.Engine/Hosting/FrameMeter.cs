using System.Diagnostics;

namespace Tessel.Engine;

/// <summary>
/// What the frames of one engine cost: how many ran, the CPU and wall time of the work of
/// the last <see cref="Span"/> frames ended in a fixed ring, and the process's managed allocation, garbage
/// collections and resident memory. Metering a frame allocates nothing; the dump's figures sort a
/// copy of the ring into buffers kept for it.
/// </summary>
internal sealed class FrameMeter
{
    /// <summary>Frames the median and the 99th percentile are taken over.</summary>
    public const int Span = 600;

    private readonly long[] _cpuNs = new long[Span];
    private readonly long[] _wallTicks = new long[Span];
    private readonly long[] _sorted = new long[Span];
    private long _cpuStart;
    private long _wallStart;
    private long _ended;

    /// <summary>Frames begun since the engine started: the one running now counts.</summary>
    public long Frames { get; private set; }

    /// <summary>Marks the start of a frame's work.</summary>
    public void Begin()
    {
        Frames++;
        _wallStart = Stopwatch.GetTimestamp();
        _cpuStart = ThreadCpuClock.Now();
    }

    /// <summary>Marks the end of the frame begun last.</summary>
    public void End()
    {
        var cpu = ThreadCpuClock.Now() - _cpuStart;
        Record(cpu, Stopwatch.GetTimestamp() - _wallStart);
    }

    /// <summary>Puts one ended frame's CPU nanoseconds and wall <see cref="Stopwatch"/> ticks in the ring.</summary>
    internal void Record(long cpu, long wall)
    {
        var i = (int)(_ended % Span);
        _cpuNs[i] = cpu;
        _wallTicks[i] = wall;
        _ended++;
    }

    /// <summary>The dump field "perf".</summary>
    public object Dump()
    {
        var gc = GC.GetGCMemoryInfo();
        return new Dictionary<string, object?>
        {
            ["frames"] = Frames,
            ["cpuMs"] = Quantiles(_cpuNs, 1e-6),
            ["wallMs"] = Quantiles(_wallTicks, 1000.0 / Stopwatch.Frequency),
            // Precise: the quick count takes whole allocation blocks handed to threads and gives back their unused ends at a collection.
            ["allocatedBytes"] = GC.GetTotalAllocatedBytes(precise: true),
            ["gc"] = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) },
            ["rssBytes"] = ResidentBytes(),
            // The managed heap as the last collection left it, and what the collector holds from the system for it.
            ["heapBytes"] = gc.HeapSizeBytes,
            ["committedBytes"] = gc.TotalCommittedBytes,
        };
    }

    private object Quantiles(long[] ring, double toMs)
    {
        var n = (int)Math.Min(_ended, Span);
        if (n == 0) return new Dictionary<string, object?> { ["median"] = 0.0, ["p99"] = 0.0 };
        Array.Copy(ring, _sorted, n);
        Array.Sort(_sorted, 0, n);
        return new Dictionary<string, object?>
        {
            ["median"] = Math.Round(_sorted[(n - 1) / 2] * toMs, 4),
            ["p99"] = Math.Round(_sorted[Math.Min(n - 1, (int)Math.Ceiling(0.99 * n) - 1)] * toMs, 4),
        };
    }

    /// <summary>VmRSS of /proc/self/status in bytes; 0 where it cannot be read.</summary>
    internal static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line.AsSpan(6).Trim();
                if (kb.EndsWith("kB", StringComparison.Ordinal)) kb = kb[..^2].TrimEnd();
                return long.TryParse(kb, out var v) ? v * 1024 : 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return 0;
    }
}

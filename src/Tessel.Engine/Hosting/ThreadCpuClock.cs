using System.Runtime.InteropServices;

namespace Tessel.Engine;

/// <summary>
/// The CPU time the calling thread has used, in nanoseconds: the thread's own clock where the C
/// library has one (Linux, macOS), else the whole process's CPU time. A read allocates nothing.
/// </summary>
internal static partial class ThreadCpuClock
{
    private static readonly int ClockId = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;

    /// <summary>Whether reads give this thread's time (true) or the process's (false).</summary>
    public static bool PerThread { get; } = ClockId >= 0 && TryRead(out _);

    /// <summary>CPU time used so far, in nanoseconds.</summary>
    public static long Now() =>
        PerThread && TryRead(out var ns) ? ns : Environment.CpuUsage.TotalTime.Ticks * 100;

    private static bool TryRead(out long ns)
    {
        ns = 0;
        try
        {
            if (clock_gettime(ClockId, out var t) != 0) return false;
            ns = t.Seconds * 1_000_000_000L + t.Nanoseconds;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clockId, out TimeSpec time);
}

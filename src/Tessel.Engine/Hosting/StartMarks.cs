using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessel.Engine;

/// <summary>
/// A timeline of the start, kept only when the variable TESSEL_START_REPORT is 1: each mark is a
/// moment (since the process started), the thread it was made on, the resident memory and the
/// managed heap then. The window's host and the game mark the steps up to the first frame, and
/// the start report prints them. Without the variable a mark costs one field read.
/// </summary>
public static class StartMarks
{
    private static readonly bool On = Environment.GetEnvironmentVariable("TESSEL_START_REPORT") == "1";
    private static readonly List<(long ticks, string thread, string what, long rss, long managed)> Marks = new();

    /// <summary>Notes that <paramref name="what"/> happened now, on this thread.</summary>
    public static void Mark(string what)
    {
        if (!On) return;
        var ticks = DateTime.UtcNow.Ticks;
        var thread = Environment.CurrentManagedThreadId == 1 ? "main" : $"worker{Environment.CurrentManagedThreadId}";
        var rss = FrameMeter.ResidentBytes();
        var managed = GC.GetTotalMemory(false);
        lock (Marks) Marks.Add((ticks, thread, what, rss, managed));
    }

    /// <summary>The marks so far, one line each ("start-mark SECONDS THREAD RSS-MIB MANAGED-MIB WHAT"), in time order.</summary>
    public static string Report()
    {
        using var me = Process.GetCurrentProcess();
        var start = me.StartTime.ToUniversalTime().Ticks;
        var text = new StringBuilder();
        lock (Marks)
        {
            foreach (var (ticks, thread, what, rss, managed) in Marks.OrderBy(static m => m.ticks))
            {
                text.Append(string.Create(CultureInfo.InvariantCulture,
                    $"start-mark {(ticks - start) / (double)TimeSpan.TicksPerSecond:0.000} {thread,-9} rss {rss / 1048576.0,5:0.0} managed {managed / 1048576.0,5:0.0} {what}\n"));
            }
        }

        return text.ToString();
    }
}

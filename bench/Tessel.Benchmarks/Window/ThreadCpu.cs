using System.Globalization;

namespace Tessel.Benchmarks.Window;

/// <summary>
/// The CPU time of this process's threads, by group, from /proc/self/task: the main thread, the
/// software renderer's threads (named llvmpipe-N), the runtime's JIT and GC threads and the rest
/// (the thread pool, the hosted leaderboard service, the sound device). Empty where /proc cannot be
/// read. Clock ticks of the kernel (usually 10 ms), so only long runs give useful figures; a thread
/// that ended between two samples is not counted (the process total still has it).
/// </summary>
internal sealed class ThreadCpu
{
    private static readonly string[] Groups = ["main", "llvmpipe", "jit", "gc", "other"];

    // Per thread id: its group and its ticks.
    private readonly Dictionary<string, (string group, long ticks)> _threads = new();

    /// <summary>Ticks of each group now.</summary>
    public static ThreadCpu Sample()
    {
        var s = new ThreadCpu();
        try
        {
            var self = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                try
                {
                    var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    // The fields after the name, which may hold spaces, in parentheses: utime and stime are the 12th and 13th.
                    var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    var ticks = long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
                    var id = Path.GetFileName(task);
                    s._threads[id] = (GroupOf(id == self, name), ticks);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
                {
                    // A thread that ended while it was read.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s._threads.Clear();
        }

        return s;
    }

    /// <summary>"main A llvmpipe B jit C gc D other E": milliseconds per frame of each group between <paramref name="start"/> and <paramref name="end"/>.</summary>
    public static string PerFrame(ThreadCpu start, ThreadCpu end, int frames)
    {
        if (start._threads.Count == 0 || end._threads.Count == 0 || frames == 0) return "unknown";
        var spent = Groups.ToDictionary(g => g, _ => 0L);
        foreach (var (id, (group, ticks)) in end._threads)
        {
            // A thread id of the start sample that now names another thread counts from zero.
            var before = start._threads.TryGetValue(id, out var b) && b.ticks <= ticks ? b.ticks : 0;
            spent[group] += ticks - before;
        }

        // The kernel's USER_HZ is 100 on every Linux that .NET runs on.
        const double msPerTick = 10;
        return string.Join(' ', Groups.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g} {spent[g] * msPerTick / frames:0.00}")));
    }

    private static string GroupOf(bool main, string name) =>
        main ? "main"
        : name.StartsWith("llvmpipe", StringComparison.Ordinal) ? "llvmpipe"
        : name.StartsWith(".NET Tiered", StringComparison.Ordinal) ? "jit"
        : name.Contains("GC", StringComparison.Ordinal) ? "gc"
        : "other";
}

namespace Tessel.Engine;

/// <summary>
/// Whether the writes of one of the game's files work, told once each way: one line when they
/// start failing (a full disk, a read-only folder, a pipe or a folder where the file belongs),
/// nothing for the failures after it, and one line when a write works again. The settings are
/// written at every landing, and a full disk would otherwise say the same thing at every landing.
/// Writes may come from any thread.
/// </summary>
public sealed class WriteHealth
{
    private readonly object _gate = new();
    private readonly string _what;
    private readonly string _meanwhile;
    private readonly Action<string> _report;
    private int _failures;

    /// <param name="what">The file as a line names it: "stored settings", "log file".</param>
    /// <param name="meanwhile">What the game does while the file cannot be written, for the first line.</param>
    /// <param name="report">Where the two lines go; a warning in the log when not given.</param>
    public WriteHealth(string what, string meanwhile, Action<string>? report = null)
    {
        _what = what;
        _meanwhile = meanwhile;
        _report = report ?? Log.Warning;
    }

    /// <summary>Whether the last write failed.</summary>
    public bool Failing
    {
        get
        {
            lock (_gate) return _failures > 0;
        }
    }

    /// <summary>A write failed for <paramref name="reason"/>; told only when the one before it worked.</summary>
    public void Failed(string reason)
    {
        lock (_gate)
        {
            if (_failures++ == 0) _report($"{_what} not written ({reason}); {_meanwhile}");
        }
    }

    /// <summary>A write worked; told only when the one before it failed.</summary>
    public void Worked()
    {
        lock (_gate)
        {
            if (_failures == 0) return;
            var failures = _failures;
            _failures = 0;
            _report($"{_what} written again, after {failures} failed write(s)");
        }
    }
}

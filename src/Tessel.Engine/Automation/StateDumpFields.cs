/*
 * Holds named providers in a list and calls them only when a dump is built, so each dump shows
 * that moment's values.
 */
namespace Tessel.Engine;

/// <summary>The dump fields of one engine and the dump built from them; <see cref="StateDump"/> is its door.</summary>
internal sealed class StateDumpFields
{
    private readonly EngineContext _context;
    private readonly List<(string field, Func<object?> provider)> _providers = new();

    internal StateDumpFields(EngineContext context)
    {
        _context = context;
        Reset();
    }

    public void Register(string field, Func<object?> provider)
    {
        // A replaced provider keeps its place in the list, and so its turn in the build.
        var i = _providers.FindIndex(p => p.field == field);
        if (i >= 0) _providers[i] = (field, provider);
        else _providers.Add((field, provider));
    }

    public void Reset()
    {
        _providers.Clear();
        Register("frame", () => _context.Clock.FrameCount);
        Register("time", () => Math.Round(_context.Clock.TimeTicks / (double)Time.TicksPerSecond, 4));
        // Reads the meter immediately, unlike the lambdas above, so the constructor must set the
        // context before calling Reset.
        Register("perf", _context.Meter.Dump);
    }

    public string Build()
    {
        var dict = new Dictionary<string, object?>();
        foreach (var (field, provider) in _providers) dict[field] = provider();
        // Set after the loop, so these override providers registered as "log" or "prefs".
        dict["log"] = _context.Log.TakeRecent();
        dict["prefs"] = _context.Prefs.Entries.ToDictionary(kv => kv.Key, kv => kv.Value);
        return DumpJson.Serialize(dict);
    }
}

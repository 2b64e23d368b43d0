using System.Buffers;
using System.Text;

namespace Tessel.Engine;

/// <summary>The dump fields of one engine and the dump built from them; <see cref="StateDump"/> is its door.</summary>
internal sealed class StateDumpFields
{
    private readonly EngineContext _context;
    private readonly List<(string field, Func<object?> provider)> _providers = new();
    // Made at the first dump: most engines (a player's game, most tests) never dump.
    private ArrayBufferWriter<byte>? _bytes;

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

    public string Build() => Encoding.UTF8.GetString(BuildUtf8());

    /// <summary>
    /// The dump as UTF-8 JSON in a buffer this engine keeps, valid until its next dump. A long run
    /// dumps again and again, and a dump can pass the large-object size (the sounds of a minute of
    /// autoplay alone make some 70 KB): made anew as text each time, it would churn the old
    /// generation; kept, it grows to the largest dump once.
    /// </summary>
    public ReadOnlySpan<byte> BuildUtf8()
    {
        var dict = new Dictionary<string, object?>();
        foreach (var (field, provider) in _providers) dict[field] = provider();
        dict["log"] = _context.Log.TakeRecent();
        dict["prefs"] = _context.Prefs.Entries.ToDictionary(kv => kv.Key, kv => kv.Value);
        _bytes ??= new ArrayBufferWriter<byte>(64 * 1024);
        _bytes.ResetWrittenCount();
        DumpJson.WriteTo(_bytes, dict);
        return _bytes.WrittenSpan;
    }
}

using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessel.Engine;

/// <summary>
/// The automation state dump: one JSON object assembled from providers that each part of the
/// game registers under its field name. The engine provides "frame", "time", "log" and "prefs".
/// </summary>
public static class StateDump
{
    private static readonly List<(string field, Func<object?> provider)> Providers = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Adds or replaces the provider of a field.</summary>
    public static void Register(string field, Func<object?> provider)
    {
        var i = Providers.FindIndex(p => p.field == field);
        if (i >= 0) Providers[i] = (field, provider);
        else Providers.Add((field, provider));
    }

    /// <summary>Drops every provider and puts back the engine's own.</summary>
    public static void Reset()
    {
        Providers.Clear();
        Register("frame", () => Time.FrameCount);
        Register("time", () => Math.Round(Time.TimeSinceStart, 4));
    }

    static StateDump() => Reset();

    /// <summary>The dump as JSON text.</summary>
    public static string Build()
    {
        var dict = new Dictionary<string, object?>();
        foreach (var (field, provider) in Providers) dict[field] = provider();
        dict["log"] = Log.TakeRecent();
        dict["prefs"] = Prefs.Store.Entries.ToDictionary(kv => kv.Key, kv => kv.Value);
        return JsonSerializer.Serialize(dict, Options);
    }
}

namespace Tessel.Engine;

/// <summary>
/// The automation state dump of the current engine: one JSON object assembled from providers
/// that each part of the game registers under its field name. The engine provides "frame",
/// "time", "perf", "log" and "prefs".
/// </summary>
public static class StateDump
{
    /// <summary>
    /// Adds or replaces the provider of a field. A provider returns null, a bool, a number, a
    /// string, a dictionary with string keys (a JSON object) or another sequence (an array) of such.
    /// </summary>
    public static void Register(string field, Func<object?> provider) => EngineContext.Current.Dump.Register(field, provider);

    /// <summary>Drops every provider and puts back the engine's own.</summary>
    public static void Reset() => EngineContext.Current.Dump.Reset();

    /// <summary>The dump as JSON text.</summary>
    public static string Build() => EngineContext.Current.Dump.Build();

    /// <summary>The dump as UTF-8 JSON, in a buffer the engine keeps until its next dump.</summary>
    internal static ReadOnlySpan<byte> BuildUtf8() => EngineContext.Current.Dump.BuildUtf8();
}

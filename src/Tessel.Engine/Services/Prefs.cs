namespace Tessel.Engine;

/// <summary>The game's key-value store (that of the current engine), reached statically; an in-memory store until a host opens the file.</summary>
public static class Prefs
{
    /// <summary>The store in use.</summary>
    public static KeyValueStore Store { get => EngineContext.Current.Prefs; set => EngineContext.Current.Prefs = value; }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Holds back the writes until <see cref="Release"/>, which writes the changes as one (see <see cref="KeyValueStore.Hold"/>).</summary>
    public static void Hold() => Store.Hold();

    /// <summary>Ends a <see cref="Hold"/>.</summary>
    public static void Release() => Store.Release();
}

namespace Tessel.Engine;

/// <summary>Shader values shared by every material: global keywords and floats.</summary>
public static class Shader
{
    private static readonly HashSet<string> Keywords = new();
    private static readonly Dictionary<string, float> Floats = new();

    public static void EnableKeyword(string keyword) => Keywords.Add(keyword);

    public static void DisableKeyword(string keyword) => Keywords.Remove(keyword);

    public static bool IsKeywordEnabled(string keyword) => Keywords.Contains(keyword);

    public static void SetGlobalFloat(string name, float value) => Floats[name] = value;

    public static float GetGlobalFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;

    internal static void Reset()
    {
        Keywords.Clear();
        Floats.Clear();
    }
}

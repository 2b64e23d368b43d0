namespace Tessel.Engine;

/// <summary>Shader values shared by every material of the current engine: global keywords and floats.</summary>
public static class Shader
{
    private static ShaderGlobals Globals => EngineContext.Current.Shader;

    public static void EnableKeyword(string keyword) => Globals.Keywords.Add(keyword);

    public static void DisableKeyword(string keyword) => Globals.Keywords.Remove(keyword);

    public static bool IsKeywordEnabled(string keyword) => Globals.Keywords.Contains(keyword);

    public static void SetGlobalFloat(string name, float value) => Globals.Floats[name] = value;

    public static float GetGlobalFloat(string name) => Globals.Floats.TryGetValue(name, out var v) ? v : 0f;
}

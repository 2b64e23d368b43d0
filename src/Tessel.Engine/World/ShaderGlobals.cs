namespace Tessel.Engine;

/// <summary>The global shader keywords and floats of one engine.</summary>
internal sealed class ShaderGlobals
{
    public HashSet<string> Keywords { get; } = new();

    public Dictionary<string, float> Floats { get; } = new();
}

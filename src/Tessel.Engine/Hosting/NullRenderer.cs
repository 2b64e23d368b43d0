namespace Tessel.Engine;

/// <summary>Draws nothing (the headless host).</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render()
    {
    }
}

namespace Tessel.Engine;

/// <summary>Draws the current frame: the world through the main camera, then the interface.</summary>
public interface IRenderer
{
    void Render();
}

namespace Tessel.Engine;

/// <summary>
/// Draws the object's <see cref="Mesh"/> with its vertex colours, or the object's
/// <see cref="TextMesh"/> when it has one, with the renderer's material.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}

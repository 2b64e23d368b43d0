using System.Numerics;

namespace Tessel.Engine;

/// <summary>A built mesh: vertices with colours, joined into triangles.</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = [];

    public Color[] Colors { get; set; } = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>Grows whenever the mesh is changed through <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}

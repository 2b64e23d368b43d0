using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// The flat background meshes: one unit square centred on the origin, cut into a top band, a
/// middle band and a bottom band at heights +f and −f; the twelve-vertex form also splits it down
/// the middle.
/// </summary>
public static class GradientQuad
{
    private static readonly int[] Triangles8 = [0, 1, 7, 7, 1, 2, 7, 2, 6, 6, 2, 3, 6, 3, 5, 5, 3, 4];

    private static readonly int[] Triangles12 =
    [
        0, 8, 7, 7, 8, 9, 7, 9, 6, 6, 9, 10, 6, 10, 5, 5, 10, 11,
        8, 1, 9, 9, 1, 2, 9, 2, 10, 10, 2, 3, 10, 3, 11, 11, 3, 4,
    ];

    /// <summary>The eight-vertex mesh (vertices 0–7), without colours.</summary>
    public static Mesh Eight(float f) => new()
    {
        Vertices = Vertices(f).Take(8).ToArray(),
        Triangles = (int[])Triangles8.Clone(),
    };

    /// <summary>The twelve-vertex mesh, without colours.</summary>
    public static Mesh Twelve(float f) => new()
    {
        Vertices = Vertices(f),
        Triangles = (int[])Triangles12.Clone(),
    };

    /// <summary>Gives the vertices their colours, in vertex order.</summary>
    public static void Paint(Mesh mesh, params Color[] colors)
    {
        mesh.Colors = colors;
        mesh.MarkChanged();
    }

    private static Vector3[] Vertices(float f) =>
    [
        new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, f, 0), new(0.5f, -f, 0),
        new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), new(-0.5f, -f, 0), new(-0.5f, f, 0),
        new(0, 0.5f, 0), new(0, f, 0), new(0, -f, 0), new(0, -0.5f, 0),
    ];
}

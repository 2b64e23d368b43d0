/*
 * Draws a box-shaped lattice of lines as one mesh of flat quads and rebuilds it only when a
 * setting changes. Awake hangs the mesh on a renderer of its own; LateUpdate then compares the
 * public fields with those of the last build and calls Rebuild on a difference. Rebuild counts the
 * grid positions per axis, has AddLines append four vertices per line, and derives colours and
 * triangles from that list.
 */
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// A diagnostic three-dimensional grid of thin lines in the world, <see cref="step"/> apart,
/// drawn as a mesh of thin quads in <see cref="mainColor"/> while <see cref="show"/> is set.
/// </summary>
public sealed class gridOverlay : Component
{
    /// <summary>More lines than this are not drawn (a tiny step over a large grid).</summary>
    public const int MaxLines = 20_000;

    public bool show = true;

    public float gridSizeX;
    public float gridSizeY;
    public float gridSizeZ;

    public float startX;
    public float startY;
    public float startZ;

    public float step;

    /// <summary>Thickness of a line in world units.</summary>
    public float lineWidth = 0.02f;

    public Color mainColor = Color.Green;

    /// <summary>The drawn lines; empty while nothing is drawn.</summary>
    public readonly Mesh mesh = new();

    private MeshRenderer _renderer = null!;
    /// <summary>
    /// The settings of the last build; null until the first LateUpdate, which therefore always
    /// builds.
    /// </summary>
    private (bool, float, float, float, float, float, float, float, float, Color)? _built;
    /// <summary>
    /// Keeps the step message to one log entry until a shown grid with a positive step is built;
    /// hiding the grid does not re-arm it.
    /// </summary>
    private bool _warned;

    protected override void Awake()
    {
        var lines = GameObject.Create("GridLines", Transform);
        _renderer = lines.AddComponent<MeshRenderer>();
        _renderer.Mesh = mesh;
        _renderer.SharedMaterial = new Material("GridLine");
    }

    protected override void LateUpdate()
    {
        var key = (show, gridSizeX, gridSizeY, gridSizeZ, startX, startY, startZ, step, lineWidth, mainColor);
        if (_built == key) return;
        _built = key;
        Rebuild();
    }

    private void Rebuild()
    {
        var vertices = new List<Vector3>();
        // Keeps a zero or negative step away from Count, which divides by it.
        if (show && step <= 0)
        {
            if (!_warned) Log.Info("Step is 0, wont draw Grid. Step it to higher than 0.");
            _warned = true;
        }
        else if (show)
        {
            _warned = false;
            // Both ends count: size 10 with step 2.5 gives 5 positions. Size 0 gives 1, so a flat
            // grid still draws, and a negative size gives 0.
            var nx = Count(gridSizeX);
            var ny = Count(gridSizeY);
            var nz = Count(gridSizeZ);
            // Summed as doubles because the int products could overflow. Three positions on each
            // axis make 9 + 9 + 9 = 27 lines.
            var lines = (double)ny * nz + (double)nx * nz + (double)nx * ny;
            if (lines > MaxLines) Log.Warning($"grid of {lines} lines is too dense to draw; at most {MaxLines}");
            else AddLines(vertices, nx, ny, nz);
        }

        // Reached with an empty list too, which clears the earlier grid when nothing is to be
        // drawn.
        mesh.Vertices = vertices.ToArray();
        mesh.Colors = Enumerable.Repeat(mainColor, vertices.Count).ToArray();
        var triangles = new int[vertices.Count / 4 * 6];
        for (int q = 0, v = 0; v < vertices.Count; q += 6, v += 4)
        {
            // Two triangles share the diagonal v to v + 2; the second quad, v = 4, gives 4, 5, 6
            // and 4, 6, 7.
            triangles[q] = v;
            triangles[q + 1] = v + 1;
            triangles[q + 2] = v + 2;
            triangles[q + 3] = v;
            triangles[q + 4] = v + 2;
            triangles[q + 5] = v + 3;
        }

        mesh.Triangles = triangles;
        mesh.MarkChanged();
    }

    /// <summary>How many grid positions 0, step, 2·step … lie within a size.</summary>
    private int Count(float size) => size < 0 ? 0 : (int)Math.Min(int.MaxValue - 1, Math.Floor(size / step + 1e-4)) + 1;

    /// <summary>
    /// Lines run the full size even when the step does not divide it.
    /// </summary>
    private void AddLines(List<Vector3> into, int nx, int ny, int nz)
    {
        var start = new Vector3(startX, startY, startZ);
        var half = lineWidth / 2;
        for (var j = 0; j < ny; j++)
        for (var k = 0; k < nz; k++)
            Quad(into, start + new Vector3(0, j * step, k * step), new Vector3(gridSizeX, 0, 0), new Vector3(0, half, 0));
        for (var i = 0; i < nx; i++)
        for (var k = 0; k < nz; k++)
            Quad(into, start + new Vector3(i * step, 0, k * step), new Vector3(0, gridSizeY, 0), new Vector3(half, 0, 0));
        for (var i = 0; i < nx; i++)
        for (var j = 0; j < ny; j++)
            Quad(into, start + new Vector3(i * step, j * step, 0), new Vector3(0, 0, gridSizeZ), new Vector3(half, 0, 0));
    }

    /// <summary>
    /// Adds the corners in order around the outline, as Rebuild's indices require; side is half the
    /// thickness.
    /// </summary>
    private static void Quad(List<Vector3> into, Vector3 from, Vector3 along, Vector3 side)
    {
        into.Add(from - side);
        into.Add(from + side);
        into.Add(from + along + side);
        into.Add(from + along - side);
    }
}

using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// A banded background whose colours come from its material: "_Color0" and "_Color1" at the top
/// corners, "_Color23" down the right edge of the middle band, "_Color67" down its left edge.
/// </summary>
public sealed class QuadCenterColor : Component
{
    public Material bgMat = null!;
    public Color color0;
    public Color color1;
    public Color color23;
    public Color color67;
    public Color color4;
    public Color color5;
    public float f = 0.2f;
    public Mesh mesh = null!;

    protected override void Awake()
    {
        var render = GameObject.AddComponent<MeshRenderer>();
        mesh = GradientQuad.Eight(f);
        render.SharedMaterial = bgMat;
        render.Mesh = mesh;
    }

    /// <summary>Reads the colours from the material and paints the vertices with them.</summary>
    public void SetColor()
    {
        color0 = bgMat.GetColor("_Color0");
        color1 = bgMat.GetColor("_Color1");
        color23 = bgMat.GetColor("_Color23");
        color67 = bgMat.GetColor("_Color67");
        color4 = color1;
        color5 = color0;
        GradientQuad.Paint(mesh, color0, color1, color23, color23, color4, color5, color67, color67);
    }
}

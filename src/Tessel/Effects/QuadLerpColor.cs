using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// The banded background split down the middle, its colours from its material like
/// <see cref="QuadCenterColor"/>, the middle column blending from the corners' colour to the left band's.
/// </summary>
public sealed class QuadLerpColor : Component
{
    public Material bgMat = null!;
    public Color color0;
    public Color color1;
    public Color color23;
    public Color color67;
    public Color color4;
    public Color color5;
    public Color color8;
    public Color color9;
    public Color color10;
    public Color color11;
    public float f = 0.25f;
    public Mesh mesh = null!;

    protected override void Awake()
    {
        var render = GameObject.AddComponent<MeshRenderer>();
        mesh = GradientQuad.Twelve(f);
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
        color8 = color0;
        color9 = color67;
        color10 = color67;
        color11 = color0;
        GradientQuad.Paint(mesh, color0, color1, color23, color23, color4, color5, color67, color67, color8, color9, color10, color11);
    }
}

using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>The background gradient: a solid top band, a solid bottom band and a vertical blend between them.</summary>
public sealed class BgQuadMesh : Component
{
    public Material? bgMat;
    public Color color0 = Color.White;
    public Color color1 = Color.Black;

    /// <summary>Half the height of the blend, in units of the square.</summary>
    public float f = 0.2f;

    private bool _built;

    protected override void OnEnable()
    {
        if (_built) return;
        _built = true;
        var mesh = GradientQuad.Eight(f);
        GradientQuad.Paint(mesh, color0, color0, color0, color1, color1, color1, color1, color0);
        var render = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        render.SharedMaterial = bgMat;
        render.Mesh = mesh;
    }
}

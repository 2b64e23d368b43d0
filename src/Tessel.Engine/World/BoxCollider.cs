using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// An axis-aligned box on its object's layer, scaled with the object. Particles whose collision
/// mask selects the layer bounce on it.
/// </summary>
public sealed class BoxCollider : Component
{
    /// <summary>Size in local units (before the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>The box in world units.</summary>
    public Rect WorldRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var w = Math.Abs(Size.X * s.X);
            var h = Math.Abs(Size.Y * s.Y);
            return new Rect(p.X + Offset.X * s.X - w / 2, p.Y + Offset.Y * s.Y - h / 2, w, h);
        }
    }

    /// <summary>The boxes of the current engine that are shown now.</summary>
    public static IReadOnlyList<BoxCollider> ActiveColliders => EngineContext.Current.Colliders;

    protected override void OnEnable() => GameObject.Context.Colliders.Add(this);

    protected override void OnDisable() => GameObject.Context.Colliders.Remove(this);
}

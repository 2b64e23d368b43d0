using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// An axis-aligned box on its object's layer, scaled with the object. Particles whose collision
/// mask selects the layer bounce on it.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    // The box in the world as last worked out, for a box on a root object with a plain transform,
    // whose world box follows its own transform alone; kept until that transform changes.
    private Rect _kept;
    private int _keptVersion;
    private bool _keptValid;

    /// <summary>Size in local units (before the object's scale).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            Moved();
        }
    }

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Moved();
        }
    }

    /// <summary>The box in world units.</summary>
    public Rect WorldRect
    {
        get
        {
            var t = Transform;
            // Every clear particle reads the boxes every frame, and the bars move only at landings.
            if (!StandsAlone) return Measure(t);
            if (_keptValid && _keptVersion == t.Version) return _kept;
            _kept = Measure(t);
            _keptVersion = t.Version;
            _keptValid = true;
            return _kept;
        }
    }

    /// <summary>The boxes of the current engine that are shown now.</summary>
    public static IReadOnlyList<BoxCollider> ActiveColliders => EngineContext.Current.Colliders;

    /// <summary>Whether this box's world rectangle follows its own transform alone (a root object's plain transform).</summary>
    internal bool StandsAlone => Transform.Parent is null && RectTransform is null;

    protected override void OnEnable()
    {
        var engine = GameObject.Context;
        engine.Colliders.Add(this);
        Transform.ColliderWatch = engine;
        engine.ColliderChanges++;
    }

    protected override void OnDisable()
    {
        var engine = GameObject.Context;
        engine.Colliders.Remove(this);
        engine.ColliderChanges++;
    }

    private void Moved()
    {
        _keptValid = false;
        if (GameObject is not null) GameObject.Context.ColliderChanges++;
    }

    private Rect Measure(Transform t)
    {
        var p = t.Position;
        var s = t.LossyScale;
        var w = Math.Abs(_size.X * s.X);
        var h = Math.Abs(_size.Y * s.Y);
        return new Rect(p.X + _offset.X * s.X - w / 2, p.Y + _offset.Y * s.Y - h / 2, w, h);
    }
}

using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// Where an object stands: its parent, local position, scale and rotation, and the world values
/// derived from them. Rotation is kept as Euler angles in degrees; a 2D game mostly turns about z.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEulerAngles;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children in sibling order (later siblings draw on top).</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Moves on at every change of this transform's own position, scale, rotation or parent, so
    /// that what is worked out from them (a collider's box in the world) can be kept until then.
    /// An interface rectangle's place also follows its anchors and its parent's size, which this
    /// does not count.
    /// </summary>
    internal int Version { get; private set; }

    /// <summary>
    /// The engine whose colliders stand on this transform (set once a collider is shown on it):
    /// every change here moves its <see cref="EngineContext.ColliderChanges"/> on.
    /// </summary>
    internal EngineContext? ColliderWatch { get; set; }

    private void Changed()
    {
        Version++;
        if (ColliderWatch is { } engine) engine.ColliderChanges++;
    }

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent, Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set
        {
            _localEulerAngles = value;
            Changed();
        }
    }

    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float LocalRotationZ
    {
        get => _localEulerAngles.Z;
        set => LocalEulerAngles = _localEulerAngles with { Z = value };
    }

    /// <summary>The rotation as a quaternion.</summary>
    public Quaternion LocalRotation
    {
        get => RotationOf(_localEulerAngles);
        set => LocalEulerAngles = EulerOf(value);
    }

    /// <summary>Local space to parent space.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local space to world space.</summary>
    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    /// <summary>World space to local space.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>The scale in the world (ignoring rotation's skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Rotation about the view axis in the world, in degrees.</summary>
    public float RotationZ => Parent is null ? _localEulerAngles.Z : _localEulerAngles.Z + Parent.RotationZ;

    /// <summary>Makes <paramref name="parent"/> the parent; keeps the world position when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        }

        var world = Position;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        Changed();
        parent?._children.Add(this);
        if (keepWorldPosition) Position = world;
        GameObject.OnHierarchyActiveChanged(wasActive);
    }

    /// <summary>Moves this transform to the end of its siblings (drawn last, on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform to the start of its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform to the given place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Index among the siblings.</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name) => _children.FirstOrDefault(c => c.GameObject.Name == name);

    /// <summary>Turns about the local z axis by <paramref name="degrees"/>.</summary>
    public void RotateZ(float degrees) => LocalRotationZ += degrees;

    /// <summary>Turns about the local y axis by <paramref name="degrees"/>.</summary>
    public void RotateY(float degrees) => LocalEulerAngles = _localEulerAngles with { Y = _localEulerAngles.Y + degrees };

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Changed();
    }

    private static Quaternion RotationOf(Vector3 euler)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * toRad) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * toRad) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * toRad);
    }

    private static Vector3 EulerOf(Quaternion q)
    {
        // Only turns about one axis are read back exactly; the game sets rotations through angles.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var z = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        return new Vector3(0, 0, z);
    }
}

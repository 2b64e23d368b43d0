using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// A rectangle of a texture shown in the world or the interface. Its size in world units is its
/// pixel size over <see cref="PixelsPerUnit"/>; <see cref="Pivot"/> (0..1) is the point placed at
/// the object's position. <see cref="Border"/> (left, bottom, right, top pixels) lets interface
/// images stretch without stretching their corners.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The pixel rectangle within the texture (x from the left, y from the top).</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

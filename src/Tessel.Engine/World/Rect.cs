using System.Numerics;

namespace Tessel.Engine;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Whether the point lies inside or on the edge.</summary>
    /// <remarks>
    /// All four sides are always compared (<c>&amp;</c>, not <c>&amp;&amp;</c>): a particle's test
    /// against the bars then costs no branch that guesses wrong half the time.
    /// </remarks>
    public bool Contains(Vector2 p) => (p.X >= X) & (p.X <= XMax) & (p.Y >= Y) & (p.Y <= YMax);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

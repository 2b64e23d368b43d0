/*
 * Plain value data that ParticleSystem keeps in an array and updates in place by ref.
 */
using System.Numerics;

namespace Tessel.Engine;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    /// <summary>
    /// Bounces can shorten this, which makes NormalizedAge jump ahead.
    /// </summary>
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;

    /// <summary>How far through its life, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

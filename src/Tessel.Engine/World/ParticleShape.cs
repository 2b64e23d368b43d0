namespace Tessel.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre outward in any direction of the arc.</summary>
    Circle,

    /// <summary>Upward within <see cref="ParticleSystem.ConeAngle"/> of straight up.</summary>
    Cone,
}

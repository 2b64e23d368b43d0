using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>Spins its object about its own y axis at <see cref="speed"/> degrees a second.</summary>
public sealed class RotateY : Component
{
    public float speed;

    /// <summary>Pick the direction at random each time the object is shown.</summary>
    public bool randomDirect;

    /// <summary>1 or −1: the direction of the spin.</summary>
    public int rotateRight = 1;

    protected override void OnEnable()
    {
        if (randomDirect) rotateRight = GameRandom.Value() > 0.5f ? -1 : 1;
    }

    protected override void Update() => Transform.RotateY(-(Time.DeltaTime * speed * rotateRight));
}

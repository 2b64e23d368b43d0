using Tessel.Engine;

namespace Tessel.Flow;

/// <summary>
/// The board-side registry: every board-side component reaches the others through
/// <see cref="main"/>. The scene fills the fields; <see cref="Preload"/> prepares them in a fixed order.
/// </summary>
public sealed class MainObjControl : Component
{
    public static MainObjControl main = null!;

    public static MainObjControl Instant => main;

    protected override void Awake()
    {
        if (Time.TargetFrameRate < 60) Time.TargetFrameRate = 60;
        Time.TimeScale = 1f;
        main = this;
    }

    /// <summary>Prepares the board-side components, in the order the game relies on.</summary>
    public void Preload()
    {
    }
}

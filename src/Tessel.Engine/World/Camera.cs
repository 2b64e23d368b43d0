using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its
/// position, and as much sideways as the screen's shape allows.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The camera that draws the current engine's world and converts pointer positions.</summary>
    public static Camera? Main => EngineContext.Current.MainCamera;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour the screen is cleared to.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);

    protected override void Awake()
    {
        GameObject.Context.MainCamera ??= this;
    }

    protected override void OnDestroy()
    {
        if (GameObject.Context.MainCamera == this) GameObject.Context.MainCamera = null;
    }

    /// <summary>Makes this the main camera.</summary>
    public void MakeMain() => GameObject.Context.MainCamera = this;

    /// <summary>A screen point (pixels from the bottom-left) to the world; z is kept from the input.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - Screen.Width / 2f) / ppu, p.Y + (screen.Y - Screen.Height / 2f) / ppu, screen.Z);
    }

    /// <summary>A world point to the screen (pixels from the bottom-left).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(Screen.Width / 2f + (world.X - p.X) * ppu, Screen.Height / 2f + (world.Y - p.Y) * ppu, world.Z);
    }

    /// <summary>A viewport point (0..1 on both axes) to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var h = OrthographicSize;
            var w = h * Aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }
}

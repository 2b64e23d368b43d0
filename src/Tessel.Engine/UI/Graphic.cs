namespace Tessel.Engine;

/// <summary>Something drawn in the interface in its rectangle; it can take pointer clicks.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes pointer clicks (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The canvas this graphic belongs to.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
}

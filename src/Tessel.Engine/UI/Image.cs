namespace Tessel.Engine;

/// <summary>A sprite stretched over its rectangle (nine-sliced when the sprite has a border).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>How much shows, 0..1, for a filled image.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Keep the sprite's shape inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

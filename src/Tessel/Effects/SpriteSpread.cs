using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// Makes its own sprite's opacity breathe: after <see cref="delayStart"/> it goes from
/// <see cref="fromOpacity"/> to <see cref="toOpacity"/> over <see cref="Duration"/>, and when
/// <see cref="repeating"/> swings back and forth for ever.
/// </summary>
public sealed class SpriteSpread : Component
{
    public float Duration = 0.4f;
    public float delayStart = 0.2f;
    public float fromOpacity = 0.1f;
    public float toOpacity = 0.28f;
    public bool repeating = true;

    /// <summary>While false the breathing stands still.</summary>
    public bool enableAnimating = true;

    public float t;
    public bool starting;

    public SpriteRenderer? image;

    public bool EnableAnimating
    {
        get => enableAnimating;
        set => enableAnimating = value;
    }

    protected override void Start()
    {
        image ??= GetComponent<SpriteRenderer>();
        t = 0;
        starting = false;
        SetOpacity(fromOpacity);
    }

    protected override void Update()
    {
        // Stopping freezes the sprite where it stands, as it does for the interface pulse.
        if (!enableAnimating) return;
        if (!starting)
        {
            t += Time.DeltaTime;
            if (t < delayStart) return;
            t = 0;
            starting = true;
            return;
        }

        if (t < Duration)
        {
            t += Time.DeltaTime;
            SetOpacity(Motion.Lerp(fromOpacity, toOpacity, Motion.Fraction(t, Duration)));
        }

        if (t >= Duration && repeating)
        {
            t = 0;
            (fromOpacity, toOpacity) = (toOpacity, fromOpacity);
        }
    }

    public void StopAction() => enableAnimating = false;

    private void SetOpacity(float opacity)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(opacity);
    }
}

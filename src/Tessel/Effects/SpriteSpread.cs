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

    public SpriteRenderer? image;

    private Tween? _pulse;

    public bool EnableAnimating
    {
        get => enableAnimating;
        set => enableAnimating = value;
    }

    protected override void Start()
    {
        image ??= GetComponent<SpriteRenderer>();
        SetOpacity(fromOpacity);
        _pulse = Tween.Run(Duration, k => SetOpacity(Motion.Lerp(fromOpacity, toOpacity, k)))
            .After(delayStart)
            .Repeat(repeating ? Tween.Forever : 0, () => (fromOpacity, toOpacity) = (toOpacity, fromOpacity));
    }

    // Stepped from the update, not run as a routine: hiding the square pauses the pulse rather than ending it.
    protected override void Update()
    {
        // Stopping freezes the sprite where it stands, as it does for the interface pulse.
        if (enableAnimating) _pulse?.MoveNext();
    }

    public void StopAction() => enableAnimating = false;

    private void SetOpacity(float opacity)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(opacity);
    }
}

using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// Pulses an interface element's scale and opacity: after <see cref="delayStart"/> from the
/// "from" values to the "to" values over <see cref="Duration"/>, back and forth when
/// <see cref="repeating"/>. <see cref="StopAction"/> freezes it.
/// </summary>
public sealed class UISpread : Component
{
    public float Duration = 0.6f;
    public float delayStart;
    public float fromScale = 1f;
    public float toScale = 1f;
    public float fromOpacity = 1f;
    public float toOpacity = 1f;
    public bool repeating;

    public Graphic? image;

    public bool enableAnimating = true;

    public Vector3 frSc;
    public Vector3 toSc;

    private Tween? _pulse;

    /// <summary>True once the last pass has reached its end.</summary>
    public bool DoneAnimate => _pulse?.Finished ?? false;

    protected override void Start()
    {
        image ??= GetComponent<Graphic>();
        Begin();
    }

    /// <summary>Starts the pulse afresh from the "from" values.</summary>
    public void Reset()
    {
        enableAnimating = true;
        Begin();
    }

    private void Begin()
    {
        if (!enableAnimating) return;
        SetOpacity(fromOpacity);
        frSc = Vector3.One * fromScale;
        toSc = Vector3.One * toScale;
        Transform.LocalScale = frSc;
        _pulse = Tween.Run(Duration, Pass).After(delayStart).Repeat(repeating ? Tween.Forever : 0, Turn);
    }

    // Stepped from the update, not run as a routine: hiding the element pauses the pulse rather than ending it.
    protected override void Update()
    {
        if (enableAnimating) _pulse?.MoveNext();
    }

    private void Pass(float k)
    {
        Transform.LocalScale = Motion.Lerp(frSc, toSc, k);
        SetOpacity(Motion.Lerp(fromOpacity, toOpacity, k));
    }

    private void Turn()
    {
        (frSc, toSc) = (toSc, frSc);
        (fromOpacity, toOpacity) = (toOpacity, fromOpacity);
    }

    public void StopAction() => enableAnimating = false;

    private void SetOpacity(float opacity)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(opacity);
    }
}

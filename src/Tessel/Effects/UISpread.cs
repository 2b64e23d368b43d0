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
    public float t;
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
    public bool starting;

    /// <summary>True once the current pass has reached its end.</summary>
    public bool DoneAnimate => t >= Duration;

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
        t = 0;
        starting = false;
        SetOpacity(fromOpacity);
        frSc = Vector3.One * fromScale;
        toSc = Vector3.One * toScale;
        Transform.LocalScale = frSc;
    }

    protected override void Update()
    {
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
            var k = Motion.Fraction(t, Duration);
            Transform.LocalScale = Motion.Lerp(frSc, toSc, k);
            SetOpacity(Motion.Lerp(fromOpacity, toOpacity, k));
        }

        if (t >= Duration && repeating)
        {
            t = 0;
            (frSc, toSc) = (toSc, frSc);
            (fromOpacity, toOpacity) = (toOpacity, fromOpacity);
        }
    }

    public void StopAction() => enableAnimating = false;

    private void SetOpacity(float opacity)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(opacity);
    }
}

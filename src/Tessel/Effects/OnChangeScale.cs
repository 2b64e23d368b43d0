using System.Collections;
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>A one-shot pop: its object eases out to <see cref="to"/> and back to <see cref="from"/>.</summary>
public sealed class OnChangeScale : Component
{
    /// <summary>Seconds of each half of the pop.</summary>
    public float duration;

    /// <summary>How much bigger the pop is than the resting scale.</summary>
    public float f = 1f;

    public Vector3 from;
    public Vector3 to;

    /// <summary>The pop running now, if any.</summary>
    public Routine? scale;

    public bool running;

    protected override void Awake()
    {
        from = Transform.LocalScale;
        to = from * f;
        running = false;
    }

    protected override void OnEnable() => Transform.LocalScale = from;

    /// <summary>Starts a pop, cutting short one that runs.</summary>
    public void OnChange()
    {
        StopRoutine(scale);
        scale = StartRoutine(Pop());
    }

    private IEnumerator Pop()
    {
        running = true;
        yield return EaseTo(to);
        yield return EaseTo(from);
        Transform.LocalScale = from;
        running = false;
    }

    // Each step starts from where the last one left the scale, so the motion eases out.
    private Tween EaseTo(Vector3 target) =>
        Tween.Run(duration, k => Transform.LocalScale = Motion.Lerp(Transform.LocalScale, target, k)).PastEnd();
}

using System.Collections;
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// Wobbles its object about the screen axis: out to <see cref="fromAngle"/>, across to
/// <see cref="toAngle"/> and back to rest, then waits <see cref="delay"/>, for ever.
/// </summary>
public sealed class UIShaker : Component
{
    public float preDelay;
    public float duration;
    public float delay;
    public float fromAngle;
    public float toAngle;

    public float preDelayOrigin;
    public float durationOrigin;
    public float delayOrigin;
    public float fromAngleOrigin;
    public float toAngleOrigin;

    /// <summary>Whether wobbles run; a paused shaker keeps waiting <see cref="delay"/>.</summary>
    public bool running = true;

    protected override void OnEnable() => Transform.LocalEulerAngles = Vector3.Zero;

    protected override void Start()
    {
        if (duration == 0) return;
        preDelayOrigin = preDelay;
        durationOrigin = duration;
        delayOrigin = delay;
        fromAngleOrigin = fromAngle;
        toAngleOrigin = toAngle;
    }

    public void StartShakeNow()
    {
        Transform.LocalEulerAngles = Vector3.Zero;
        StartRoutine(Shake());
    }

    private IEnumerator Shake()
    {
        if (preDelay > 0) yield return Wait.Seconds(preDelay);
        while (true)
        {
            if (running) yield return Wobble();
            yield return Wait.Seconds(delay);
        }
    }

    private IEnumerator Wobble()
    {
        yield return Motion.SwingZ(Transform, 0, fromAngle, 0.25f * duration);
        yield return Motion.SwingZ(Transform, fromAngle, toAngle, 0.5f * duration);
        yield return Motion.SwingZ(Transform, toAngle, 0, 0.25f * duration);
    }

    /// <summary>Lets the wobble in progress finish, then starts no more.</summary>
    public void Pause() => running = false;

    public void Resume() => running = true;

    /// <summary>Back-to-back wobbles of the given length and angles.</summary>
    public void ShakeVibrate(float duration, float fromAngle, float toAngle)
    {
        this.duration = duration;
        this.fromAngle = fromAngle;
        this.toAngle = toAngle;
        delay = 0;
    }

    /// <summary>Puts back the values the shaker started with (only when it started with a delay).</summary>
    public void Reset()
    {
        if (delayOrigin == 0) return;
        preDelay = preDelayOrigin;
        duration = durationOrigin;
        delay = delayOrigin;
        fromAngle = fromAngleOrigin;
        toAngle = toAngleOrigin;
        running = true;
    }
}

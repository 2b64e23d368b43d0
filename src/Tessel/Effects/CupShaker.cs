/*
 * Each enabling straightens the three icons and starts an endless cycle, which launches one swing
 * per icon at set delays without waiting for any swing to finish.
 */
using System.Collections;
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>Swings three icons in turn, for ever; each swing runs on its own, so swings may overlap.</summary>
public sealed class CupShaker : Component
{
    public RectTransform? rect1;
    public RectTransform? rect2;
    public RectTransform? rect3;

    public float delayBetweenCup;
    public float delayNextShake;
    public float delayStart;
    public float duration;
    public float fromAngle;
    public float toAngle;

    protected override void OnEnable() => Shake();

    /// <summary>Starts the cycle; does nothing unless all three icons are set.</summary>
    public void Shake()
    {
        if (rect1 is null || rect2 is null || rect3 is null) return;
        rect1.LocalEulerAngles = rect2.LocalEulerAngles = rect3.LocalEulerAngles = Vector3.Zero;
        StartRoutine(Cycle(rect1, rect2, rect3));
    }

    private IEnumerator Cycle(RectTransform a, RectTransform b, RectTransform c)
    {
        yield return Wait.Seconds(delayStart);
        while (true)
        {
            StartRoutine(Swing(a));
            yield return Wait.Seconds(delayBetweenCup);
            StartRoutine(Swing(b));
            yield return Wait.Seconds(delayBetweenCup);
            StartRoutine(Swing(c));
            // Counted from the start of the third swing, so a round lasts 2 * delayBetweenCup +
            // delayNextShake; keep that at least 3 * duration, or two swings turn the same icon at
            // once.
            yield return Wait.Seconds(delayNextShake);
        }
    }

    private IEnumerator Swing(Transform icon)
    {
        // The four legs take 0.5 + 1 + 1 + 0.5 = 3 durations, 0.6 s for a duration of 0.2; each
        // starts at the angle where the last one ended.
        yield return Motion.SwingZ(icon, 0, fromAngle, 0.5f * duration);
        yield return Motion.SwingZ(icon, fromAngle, toAngle, duration);
        yield return Motion.SwingZ(icon, toAngle, fromAngle, duration);
        yield return Motion.SwingZ(icon, fromAngle, 0, 0.5f * duration);
    }
}

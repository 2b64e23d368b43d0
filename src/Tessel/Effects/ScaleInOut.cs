using System.Collections;
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>An endless pulse of its object's scale between (1, 1, 1) and <see cref="to"/>.</summary>
public sealed class ScaleInOut : Component
{
    public Vector3 to = Vector3.One;

    /// <summary>Seconds of each half of the pulse.</summary>
    public float duration;

    /// <summary>Whether its object is shown.</summary>
    public bool iSActive => GameObject.ActiveSelf;

    public void StartAnim() => StartRoutine(Pulse());

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return Grow(Vector3.One, to);
            yield return null;
            yield return Grow(to, Vector3.One);
        }
    }

    private Tween Grow(Vector3 from, Vector3 target) =>
        Tween.Run(duration, k => Transform.LocalScale = Motion.Lerp(from, target, k)).PastEnd();

    public void SetActive(bool value) => GameObject.SetActive(value);
}

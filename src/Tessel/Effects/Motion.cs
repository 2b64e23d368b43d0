using System.Collections;
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>The arithmetic and the one frame-stepped swing the motion components share.</summary>
internal static class Motion
{
    public static float Clamp01(float k) => float.IsNaN(k) ? 1f : Math.Clamp(k, 0f, 1f);

    /// <summary>elapsed / duration clamped; a zero duration counts as already done.</summary>
    public static float Fraction(float elapsed, float duration) => duration > 0 ? Clamp01(elapsed / duration) : 1f;

    public static float Lerp(float a, float b, float k) => a + (b - a) * k;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float k) => a + (b - a) * k;

    /// <summary>
    /// Turns <paramref name="target"/> about the screen axis from one angle to another over
    /// <paramref name="length"/> seconds of game time, one step a frame, ending exactly on <paramref name="to"/>
    /// (a zero length does nothing).
    /// </summary>
    public static IEnumerator SwingZ(Transform target, float from, float to, float length)
    {
        var elapsed = 0f;
        while (elapsed < length)
        {
            elapsed += Time.DeltaTime;
            target.LocalEulerAngles = new Vector3(0, 0, Lerp(from, to, Fraction(elapsed, length)));
            yield return null;
        }
    }
}

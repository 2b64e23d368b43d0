using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>The arithmetic and the one swing the motion components share.</summary>
internal static class Motion
{
    public static float Lerp(float a, float b, float k) => a + (b - a) * k;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float k) => a + (b - a) * k;

    /// <summary>
    /// Turns <paramref name="target"/> about the screen axis from one angle to another over
    /// <paramref name="length"/> seconds of game time, ending exactly on <paramref name="to"/>
    /// (at once for a zero length).
    /// </summary>
    public static Tween SwingZ(Transform target, float from, float to, float length) =>
        Tween.Run(length, k => target.LocalEulerAngles = new Vector3(0, 0, Lerp(from, to, k)));
}

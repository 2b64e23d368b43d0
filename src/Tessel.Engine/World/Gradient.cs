namespace Tessel.Engine;

/// <summary>A colour that changes along 0..1: colour keys and alpha keys, blended straight between keys.</summary>
public sealed class Gradient
{
    public Gradient(IReadOnlyList<(float time, Color color)> colorKeys, IReadOnlyList<(float time, float alpha)>? alphaKeys = null)
    {
        ColorKeys = colorKeys.OrderBy(k => k.time).ToArray();
        AlphaKeys = (alphaKeys ?? [(0f, 1f)]).OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<(float time, Color color)> ColorKeys { get; }

    public IReadOnlyList<(float time, float alpha)> AlphaKeys { get; }

    /// <summary>A gradient of one colour that fades from <paramref name="startAlpha"/> to <paramref name="endAlpha"/>.</summary>
    public static Gradient Fade(Color color, float startAlpha = 1f, float endAlpha = 0f) =>
        new([(0f, color), (1f, color)], [(0f, startAlpha), (1f, endAlpha)]);

    /// <summary>The colour at <paramref name="t"/> (clamped to 0..1).</summary>
    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var c = Sample(ColorKeys, t, static (a, b, k) => Color.Lerp(a, b, k));
        var alpha = Sample(AlphaKeys, t, static (a, b, k) => a + (b - a) * k);
        return c with { A = alpha };
    }

    private static T Sample<T>(IReadOnlyList<(float time, T value)> keys, float t, Func<T, T, float, T> lerp)
    {
        if (t <= keys[0].time) return keys[0].value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return lerp(v0, v1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return keys[^1].value;
    }
}

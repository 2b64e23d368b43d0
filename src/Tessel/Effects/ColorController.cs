/*
 * Fades one global gray factor up or down over durationGray through a single routine, while
 * GrayOff drops the effect at once.
 */
using System.Collections;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>A screen-wide gray switch through the global shader keyword and float the sprite shader reads.</summary>
public sealed class ColorController : Component
{
    public const string Keyword = "GRAYSCALE_ON";
    public const string FactorName = "_GrayScaleFactor";

    public float durationGray = 0.5f;
    public float maxGray = 1f;

    public void GrayOn() => StartRoutine(Fade(toGray: true));

    public void GrayOffAnim() => StartRoutine(Fade(toGray: false));

    public void GrayOff()
    {
        Shader.DisableKeyword(Keyword);
        Shader.SetGlobalFloat(FactorName, 0);
    }

    private IEnumerator Fade(bool toGray)
    {
        Shader.EnableKeyword(Keyword);
        // With maxGray 1, k = 0.25 gives 0.25 going to gray and 0.75 coming back.
        yield return Tween.Run(durationGray, k => Shader.SetGlobalFloat(FactorName, toGray ? k * maxGray : maxGray * (1 - k)));

        // Full gray needs the keyword left on; the way back ends in GrayOff, which disables it.
        if (toGray) Shader.SetGlobalFloat(FactorName, maxGray);
        else GrayOff();
    }
}

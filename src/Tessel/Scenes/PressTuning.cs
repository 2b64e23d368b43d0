using System.Numerics;
using Tessel.Effects;

namespace Tessel.Scenes;

/// <summary>The press of every interface button of the play screens: in to 90 % in 0.05 s, back in 0.1 s.</summary>
internal static class PressTuning
{
    public static void Set(OnClickCanvasButton button)
    {
        button.scaleZoom = new Vector3(0.9f, 0.9f, 1f);
        button.timeZoomOut = 0.05f;
        button.timeZoomIn = 0.1f;
    }
}

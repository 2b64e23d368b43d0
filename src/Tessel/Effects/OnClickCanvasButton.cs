using System.Collections;
using System.Numerics;
using Tessel.Audio;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// The press of an interface button on real time: it shrinks to <see cref="scaleZoom"/>, fires
/// its <see cref="onClick"/> actions with the click sound, and springs back. A tap while the
/// press runs is ignored.
/// </summary>
public sealed class OnClickCanvasButton : Component, IPointerClickHandler
{
    /// <summary>The actions bound to the button, run in order once the button is pressed in.</summary>
    public List<Action> onClick = new();

    public Vector3 scaleZoom = new(0.9f, 0.9f, 1f);

    /// <summary>Seconds of the press-in; the actions fire at its end.</summary>
    public float timeZoomOut = 0.05f;

    /// <summary>Seconds of the release.</summary>
    public float timeZoomIn = 0.1f;

    public bool running;

    public bool resetScale = true;

    public bool playSound = true;

    public bool resetScalePause = true;

    public void OnPointerClick(PointerEvent e)
    {
        if (!running) StartRoutine(Press());
    }

    private IEnumerator Press()
    {
        running = true;
        // The press shows full size on the frame of the click, and fires on the frame it is fully in.
        yield return Tween.Run(timeZoomOut, k => Transform.LocalScale = Motion.Lerp(Vector3.One, scaleZoom, k)).Realtime().FromZero().EndInSameFrame();
        foreach (var action in onClick.ToArray()) action();
        if (playSound && MainAudio.main is { } audio) audio.PlaySound(TypeAudio.SoundClick);
        yield return Tween.Run(timeZoomIn, k => Transform.LocalScale = Motion.Lerp(scaleZoom, Vector3.One, k)).Realtime().FromZero().EndInSameFrame();
        Transform.LocalScale = Vector3.One;
        running = false;
    }

    /// <summary>Stops a press in progress where it stands.</summary>
    public void StopAllIE()
    {
        if (!running) return;
        StopAllRoutines();
        running = false;
    }

    protected override void OnEnable()
    {
        running = false;
        if (resetScale) Transform.LocalScale = Vector3.One;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!resetScalePause) return;
        running = false;
        Transform.LocalScale = Vector3.One;
    }
}

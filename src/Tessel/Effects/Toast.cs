using System.Collections;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>A short message that fades in over the screen, stays a moment and fades out.</summary>
public sealed class Toast : Component
{
    public Label label = null!;
    public CanvasGroup group = null!;
    public float fade = 0.2f;
    public float hold = 1.6f;

    private Routine? _showing;

    /// <summary>The message shown now, or null.</summary>
    public string? Current { get; private set; }

    protected override void Awake()
    {
        group.Alpha = 0;
        group.BlocksRaycasts = false;
    }

    public void Show(string text)
    {
        label.Text = text;
        Current = text;
        StopRoutine(_showing);
        _showing = StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        // Each fade shows its start on the frame it begins and its end on the frame its time is up.
        yield return Tween.Run(fade, k => group.Alpha = k).Realtime().FromZero().EndInSameFrame();
        yield return Wait.Realtime(hold);
        yield return Tween.Run(fade, k => group.Alpha = 1 - k).Realtime().FromZero().EndInSameFrame();
        Current = null;
    }
}

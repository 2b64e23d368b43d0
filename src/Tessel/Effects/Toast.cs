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
        for (var t = 0f; t < fade; t += Time.UnscaledDeltaTime)
        {
            group.Alpha = t / fade;
            yield return null;
        }

        group.Alpha = 1;
        yield return Wait.Realtime(hold);
        for (var t = 0f; t < fade; t += Time.UnscaledDeltaTime)
        {
            group.Alpha = 1 - t / fade;
            yield return null;
        }

        group.Alpha = 0;
        Current = null;
    }
}

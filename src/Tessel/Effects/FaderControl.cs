using System.Collections;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// Fades panels in and out and cross-fades one panel into another on game time, and covers the
/// whole screen with <see cref="image"/> on real time, so a restart can happen unseen.
/// Every operation starts its own routine and returns at once.
/// </summary>
public sealed class FaderControl : Component
{
    /// <summary>Called by a fade at its stated moment.</summary>
    public delegate void Callback0();

    /// <summary>The full-screen cover of <see cref="Fade"/>; shown only while it runs.</summary>
    public Image? image;

    /// <summary>Each half of <see cref="Fade"/>, in seconds.</summary>
    public float durationFade = 0.3f;

    /// <summary>Kept with the scene's values; no fade uses it.</summary>
    public float durationFadeOut = 0.3f;

    /// <summary>Length of every panel fade and cross-fade, in seconds.</summary>
    public float durationSwich = 0.3f;

    /// <summary>Cross-fades group1 into group2; <paramref name="fn"/> runs as it begins.</summary>
    public void SwichPanel(CanvasGroup group1, CanvasGroup group2, Callback0? fn) =>
        StartRoutine(Swich(group1, group2, fn, atEnd: false));

    /// <summary>Cross-fades group1 into group2; <paramref name="fn"/> runs at the end, before group1 is hidden.</summary>
    public void SwichPanelFix(CanvasGroup group1, CanvasGroup group2, Callback0? fn) =>
        StartRoutine(Swich(group1, group2, fn, atEnd: true));

    public void FadeInPanel(CanvasGroup group, Callback0? fn) => StartRoutine(FadeIn(group, fn, atEnd: false));

    public void FadeInPanelFix(CanvasGroup group, Callback0? fn) => StartRoutine(FadeIn(group, fn, atEnd: true));

    public void FadeOutPanel(CanvasGroup group, Callback0? fn) => StartRoutine(FadeOut(group, fn, atEnd: false));

    public void FadeOutPanelFix(CanvasGroup group, Callback0? fn) => StartRoutine(FadeOut(group, fn, atEnd: true));

    /// <summary>Covers the screen, calls <paramref name="fn"/> while it is fully covered, uncovers it.</summary>
    public void Fade(Callback0? fn) => StartRoutine(Cover(fn));

    /// <summary>Shows or hides the cover.</summary>
    public void SetActive(bool value) => image?.GameObject.SetActive(value);

    public void Reset() => SetActive(false);

    private IEnumerator Swich(CanvasGroup group1, CanvasGroup group2, Callback0? fn, bool atEnd)
    {
        group1.Alpha = 1;
        group2.Alpha = 0;
        group2.GameObject.SetActive(true);
        if (!atEnd) fn?.Invoke();
        yield return Tween.Run(durationSwich, k =>
        {
            group1.Alpha = 1 - k;
            group2.Alpha = k;
        }).PastEnd();

        if (atEnd) fn?.Invoke();
        group1.GameObject.SetActive(false);
        group1.Alpha = 1;
    }

    private IEnumerator FadeIn(CanvasGroup group, Callback0? fn, bool atEnd)
    {
        group.Alpha = 0;
        group.GameObject.SetActive(true);
        if (!atEnd) fn?.Invoke();
        yield return Tween.Run(durationSwich, k => group.Alpha = k).PastEnd();

        if (atEnd) fn?.Invoke();
        group.Alpha = 1;
    }

    private IEnumerator FadeOut(CanvasGroup group, Callback0? fn, bool atEnd)
    {
        group.Alpha = 1;
        if (!atEnd) fn?.Invoke();
        yield return Tween.Run(durationSwich, k => group.Alpha = 1 - k).PastEnd();

        if (atEnd) fn?.Invoke();
        group.GameObject.SetActive(false);
        group.Alpha = 1;
    }

    private IEnumerator Cover(Callback0? fn)
    {
        SetActive(true);
        SetAlpha(0);
        yield return Tween.Run(durationFade, SetAlpha).Realtime().PastEnd();
        SetAlpha(1);
        fn?.Invoke();
        yield return Tween.Run(durationFade, k => SetAlpha(1 - k)).Realtime().PastEnd();

        SetAlpha(0);
        SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(alpha);
    }
}

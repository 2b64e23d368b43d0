/*
 * Checks when FaderControl runs its callbacks, which clock its fades follow and what it leaves
 * visible. Open builds a canvas with a cover image and two panel groups, of which only the first
 * is shown, and sets both durations to 0.25 s. Each test starts one operation and then steps the
 * host, because the fades advance with the frames. The cover fade runs on real time, the panel
 * fades on game time.
 */
using Tessel.Effects;
using Tessel.Engine;

namespace Tessel.Tests.Effects;

public sealed class FaderControlTests
{
    private static (HeadlessHost host, FaderControl fader, CanvasGroup first, CanvasGroup second) Open()
    {
        FaderControl fader = null!;
        CanvasGroup first = null!, second = null!;
        var host = EffectsScene.Open(_ =>
        {
            var root = GameObject.CreateUI("canvas");
            root.AddComponent<Canvas>();
            fader = root.AddComponent<FaderControl>();
            fader.durationSwich = 0.25f;
            fader.durationFade = 0.25f;
            var cover = GameObject.CreateUI("cover", root.Transform);
            fader.image = cover.AddComponent<Image>();
            cover.SetActive(false);
            first = GameObject.CreateUI("first", root.Transform).AddComponent<CanvasGroup>();
            second = GameObject.CreateUI("second", root.Transform).AddComponent<CanvasGroup>();
            second.GameObject.SetActive(false);
        });
        // One frame passes before the fader is handed out, so the components have been through a
        // first update.
        host.Frame();
        return (host, fader, first, second);
    }

    /// <summary>
    /// The flag says whether the callback comes at the end, which is the case for the names ending
    /// in Fix.
    /// </summary>
    public static TheoryData<string, bool> Operations => new()
    {
        { "SwichPanel", false }, { "SwichPanelFix", true },
        { "FadeInPanel", false }, { "FadeInPanelFix", true },
        { "FadeOutPanel", false }, { "FadeOutPanelFix", true },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Callback_comes_before_the_first_step_or_after_the_last(string operation, bool atEnd)
    {
        var (host, fader, first, second) = Open();
        // How far the fade has come (0 before the first step, 1 or past it after the last) and
        // whether the group it hides was still shown, when the callback ran.
        (float progress, bool outgoingShown)? seen = null;
        // Each operation is measured on the group it changes, with 0 as the start: a fade-out
        // counts down from alpha 1, and a switch is read from the incoming group. A fade-in reads
        // first, which Open leaves shown, so progress 0 at the callback means its alpha was
        // already set to 0.
        Func<float> progress = operation.StartsWith("FadeOut") ? () => 1 - first.Alpha
            : operation.StartsWith("FadeIn") ? () => first.Alpha : () => second.Alpha;
        // The values are captured inside the callback because later steps change them.
        FaderControl.Callback0 fn = () => seen = (progress(), first.GameObject.ActiveSelf);

        switch (operation)
        {
            case "SwichPanel": fader.SwichPanel(first, second, fn); break;
            case "SwichPanelFix": fader.SwichPanelFix(first, second, fn); break;
            case "FadeInPanel": fader.FadeInPanel(first, fn); break;
            case "FadeInPanelFix": fader.FadeInPanelFix(first, fn); break;
            case "FadeOutPanel": fader.FadeOutPanel(first, fn); break;
            case "FadeOutPanelFix": fader.FadeOutPanelFix(first, fn); break;
        }

        // No frame has run since the call, so an early callback must have come from within the
        // call itself.
        Assert.Equal(!atEnd, seen is not null);
        host.Seconds(0.5);
        Assert.NotNull(seen);
        if (atEnd) Assert.True(seen.Value.progress >= 1f);
        else Assert.Equal(0f, seen.Value.progress);
        // For the late callbacks this means the outgoing group is switched off only after the
        // callback returns.
        Assert.True(seen.Value.outgoingShown);

        var hidesFirst = !operation.StartsWith("FadeIn");
        Assert.Equal(!hidesFirst, first.GameObject.ActiveSelf);
        // Holds for a faded-out group too: its alpha is put back to 1 once it is hidden, so it is
        // not left transparent.
        Assert.Equal(1f, first.Alpha);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Cover_fade_runs_on_real_time_whatever_the_time_scale(float timeScale)
    {
        var (host, fader, _, _) = Open();
        Time.TimeScale = timeScale;
        // Stays at -1 if the callback never runs, which cannot be mistaken for a frame count.
        var coveredAtFrame = -1L;
        var start = Time.FrameCount;
        fader.Fade(() => coveredAtFrame = Time.FrameCount - start);
        Assert.True(fader.image!.GameObject.ActiveSelf);

        // One real second, enough for covering and uncovering at 0.25 s each. On scaled time a
        // scale of 0.25 would stretch each to a full second, and 0 would stop it.
        host.Frames(60);

        // Steps run while elapsed <= 0.25 s of real time: the 16th frame finds the cover complete.
        Assert.Equal(16, coveredAtFrame);
        Assert.False(fader.image.GameObject.ActiveSelf);
        Assert.Equal(0f, fader.image.Color.A);
    }

    [Fact]
    public void Panel_fades_stand_still_while_game_time_is_stopped()
    {
        var (host, fader, first, _) = Open();
        Time.TimeScale = 0;
        host.Frame();
        fader.FadeOutPanel(first, null);
        host.Frames(60);
        Assert.Equal(1f, first.Alpha);
        Assert.True(first.GameObject.ActiveSelf);

        Time.TimeScale = 1;
        // 20 frames are about 0.33 s, past the 0.25 s fade, so the fade that stood still goes on
        // to its end.
        host.Frames(20);
        Assert.False(first.GameObject.ActiveSelf);
    }
}

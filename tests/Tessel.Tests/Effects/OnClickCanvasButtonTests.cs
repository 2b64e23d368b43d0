/*
 * Checks how OnClickCanvasButton answers a tap: it shrinks for timeZoomOut seconds, then plays the
 * click sound and runs its action, and springs back. Open builds a canvas with one button and a
 * MainAudio with one clip, and logs the frame number of each action in fired. Taps go in through
 * EffectsScene.Tap, which takes two frames, and running tells whether a press is still under way.
 */
using System.Numerics;
using Tessel.Audio;
using Tessel.Effects;
using Tessel.Engine;

namespace Tessel.Tests.Effects;

public sealed class OnClickCanvasButtonTests
{
    // The canvas fits 1080 x 1920 exactly, so a centred button sits at the screen's centre.
    private static readonly Vector2 Centre = new(540, 960);

    private static (HeadlessHost host, OnClickCanvasButton button, MainAudio audio, List<long> fired) Open(float timeZoomOut)
    {
        var fired = new List<long>();
        OnClickCanvasButton button = null!;
        MainAudio audio = null!;
        var host = EffectsScene.Open(_ =>
        {
            var root = GameObject.CreateUI("canvas");
            root.AddComponent<Canvas>();
            var obj = GameObject.CreateUI("button", root.Transform);
            obj.AddComponent<Image>();
            button = obj.AddComponent<OnClickCanvasButton>();
            button.timeZoomOut = timeZoomOut;
            button.onClick.Add(() => fired.Add(Time.FrameCount));
            audio = new GameObject("audio").AddComponent<MainAudio>();
            audio.listInputAudio = [new InputAudio(TypeAudio.SoundClick, new AudioClip("click", new float[100], 1000), 1f)];
        });
        host.Frame();
        return (host, button, audio, fired);
    }

    /// <summary>
    /// At 60 frames a second 0.05 s is 3 frames; with 0 the action has to run in the frame of the
    /// click itself.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 3)]
    [InlineData(0f, 0)]
    public void Action_and_click_sound_fire_once_the_button_is_pressed_in(float timeZoomOut, int framesAfterTap)
    {
        var (host, button, audio, fired) = Open(timeZoomOut);
        EffectsScene.Tap(host, Centre);
        // Read after Tap, so this is the frame of the release, from which the delay is counted.
        var tapFrame = Time.FrameCount;
        Assert.True(button.running);

        host.Frames(framesAfterTap);
        Assert.Equal([tapFrame + framesAfterTap], fired);
        Assert.Equal("click", audio.listSources.Single(s => s.IsPlaying).Clip!.Name);

        host.Seconds(0.2);
        Assert.False(button.running);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Second_tap_during_the_press_is_ignored()
    {
        var (host, button, _, fired) = Open(0.05f);
        EffectsScene.Tap(host, Centre);
        // This release comes two frames after the first click, inside the three-frame press, so it
        // must be dropped, not queued.
        EffectsScene.Tap(host, Centre);
        host.Seconds(0.3);
        Assert.Single(fired);

        // Once the button has sprung back it must take taps again, which shows that the lock is
        // released.
        EffectsScene.Tap(host, Centre);
        host.Seconds(0.3);
        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void Press_shrinks_toward_the_zoom_scale_and_springs_back()
    {
        var (host, button, _, _) = Open(0.05f);
        var smallest = 1f;
        EffectsScene.Tap(host, Centre);
        for (var i = 0; i < 12; i++)
        {
            // The low point lasts only briefly, so the scale is sampled on each of the 12 frames,
            // 0.2 s in all.
            host.Frame();
            smallest = MathF.Min(smallest, button.Transform.LocalScale.X);
        }

        Assert.InRange(smallest, 0.9f, 0.95f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }
}

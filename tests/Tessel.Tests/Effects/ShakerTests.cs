/*
 * Checks two shakers: whether UIShaker.Reset brings back its starting values, and whether
 * CupShaker moves its icons when one is missing. Both set the fields while the scene is built and
 * then run frames, since the components pick up those values as they start.
 */
using System.Numerics;
using Tessel.Effects;
using Tessel.Engine;

namespace Tessel.Tests.Effects;

public sealed class ShakerTests
{
    [Theory]
    [InlineData(0.4f, 1f, true)]
    [InlineData(0.4f, 0f, false)] // copies made, but a zero delay copy keeps Reset from acting
    [InlineData(0f, 1f, false)]   // no copies at all
    public void Reset_puts_back_the_starting_values_only_when_they_were_copied_with_a_delay(
        float duration, float delay, bool restores)
    {
        UIShaker shaker = null!;
        var host = EffectsScene.Open(_ =>
        {
            shaker = GameObject.CreateUI("star").AddComponent<UIShaker>();
            (shaker.preDelay, shaker.duration, shaker.delay, shaker.fromAngle, shaker.toAngle) = (0.1f, duration, delay, 10f, -10f);
        });
        host.Frame();
        // The copies are made at the start and only for a non-zero duration, so with 0 the copy
        // keeps its default of 0.
        Assert.Equal(duration == 0 ? 0f : 10f, shaker.fromAngleOrigin);

        // Overwrites duration and both angles and sets the delay to 0, so each compared value
        // differs from its start unless Reset acts.
        shaker.ShakeVibrate(0.2f, 30f, -30f);
        shaker.Pause();
        shaker.Reset();

        var now = (shaker.duration, shaker.delay, shaker.fromAngle, shaker.toAngle, shaker.running);
        Assert.Equal(restores ? (duration, delay, 10f, -10f, true) : (0.2f, 0f, 30f, -30f, false), now);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cup_shaker_swings_only_with_all_three_icons(int missing)
    {
        var icons = new RectTransform[3];
        var host = EffectsScene.Open(_ =>
        {
            for (var i = 0; i < 3; i++)
            {
                icons[i] = GameObject.CreateUI($"cup{i}").RectTransform!;
                // A start of 5 degrees tells an icon left alone from one that was turned back to
                // 0.
                icons[i].LocalEulerAngles = new Vector3(0, 0, 5);
            }

            var cups = new GameObject("cups").AddComponent<CupShaker>();
            (cups.delayBetweenCup, cups.delayNextShake, cups.duration, cups.fromAngle, cups.toAngle) = (0.1f, 0.5f, 0.2f, 15f, -15f);
            cups.rect1 = missing == 1 ? null : icons[0];
            cups.rect2 = missing == 2 ? null : icons[1];
            cups.rect3 = missing == 3 ? null : icons[2];
        });

        var angles = new HashSet<float>();
        for (var i = 0; i < 120; i++)
        {
            host.Frame();
            foreach (var icon in icons) angles.Add(icon.LocalEulerAngles.Z);
        }

        // Angles are gathered over 120 frames, or 2 s, from all three icons. With one missing the
        // set must hold only 5, so the two assigned icons stay still as well.
        if (missing == 0) Assert.Contains(angles, a => a is > 5 and <= 15);
        else Assert.Equal([5f], angles);
    }
}

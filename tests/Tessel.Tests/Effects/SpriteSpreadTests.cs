/*
 * Checks the opacity swing of SpriteSpread by sampling the sprite's alpha on each of 180 frames
 * and counting arrivals at either bound. With repeating on it goes back and forth; with it off it
 * makes one pass and stays at the top.
 */
using Tessel.Effects;
using Tessel.Engine;

namespace Tessel.Tests.Effects;

public sealed class SpriteSpreadTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opacity_swings_between_its_bounds_or_stops_at_the_far_one(bool repeating)
    {
        SpriteRenderer sprite = null!;
        var host = EffectsScene.Open(_ =>
        {
            var obj = new GameObject("square");
            sprite = obj.AddComponent<SpriteRenderer>();
            obj.AddComponent<SpriteSpread>().repeating = repeating;
        });

        // 0.2 s of delay, then passes of 0.4 s between 0.1 and 0.28.
        var reachedTop = 0;
        var reachedBottom = 0;
        var previous = float.NaN;
        // 180 frames are 3 s: after the delay 2.8 s remain, room for seven passes of 0.4 s, so
        // three arrivals at each end leave some slack.
        for (var i = 0; i < 180; i++)
        {
            host.Frame();
            var a = sprite.Color.A;
            Assert.InRange(a, 0.1f - 1e-6f, 0.28f + 1e-6f);
            if (a != previous && MathF.Abs(a - 0.28f) < 1e-6f) reachedTop++;
            // Comparing with the previous value counts a held bound once. The first frame always
            // differs from NaN, so i > 0 keeps the opening 0.1 from counting as a return.
            if (a != previous && MathF.Abs(a - 0.1f) < 1e-6f && i > 0) reachedBottom++;
            previous = a;
        }

        if (repeating)
        {
            Assert.True(reachedTop >= 3);
            Assert.True(reachedBottom >= 3);
        }
        else
        {
            Assert.Equal((1, 0), (reachedTop, reachedBottom));
            Assert.Equal(0.28f, sprite.Color.A, 1e-6f);
        }
    }
}

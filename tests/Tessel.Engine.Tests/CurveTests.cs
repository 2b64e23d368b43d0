/*
 * Checks how Curve evaluates between and beyond its keys, and that GameRandom repeats its numbers
 * for a seed and keeps to its bounds.
 */
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_linear_curve_is_a_straight_line_held_at_its_ends(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void Flat_tangents_ease_in_and_out()
    {
        var c = Curve.EaseInOut(0, 0, 1, 1);
        // The ease is symmetric, so it meets the straight line at the middle, lies below it near
        // the start and above it near the end.
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        Assert.True(c.Evaluate(0.9f) > 0.9f);
    }

    [Fact]
    public void Seeded_random_numbers_repeat_and_stay_in_range()
    {
        _ = new HeadlessHost();
        GameRandom.Seed(7);
        var a = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 5)).ToArray();
        GameRandom.Seed(7);
        var b = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 5)).ToArray();
        Assert.Equal(a, b);
        // The upper bound is exclusive, so Range(0, 5) gives 0 to 4, yet the empty range 3 to 3
        // gives 3.
        Assert.All(a, v => Assert.InRange(v, 0, 4));
        Assert.Equal(3, GameRandom.Range(3, 3));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(GameRandom.Value(), 0f, 1f));
    }
}

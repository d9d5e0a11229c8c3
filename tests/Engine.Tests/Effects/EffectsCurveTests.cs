/*
 * Checks how keyed curves and gradients are sampled: linearly between neighbouring keys, and held
 * at the end values outside them. Each test builds its curve from literal keys and compares
 * samples to five decimals.
 */
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class EffectsCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(2f, 0.5f)]
    public void A_float_curve_is_linear_between_keys_and_flat_outside(float t, float expected)
    {
        // Keys given out of order: the curve sorts them.
        var curve = new FloatCurve([new Keyframe(1f, 0.5f), new Keyframe(0f, 0f), new Keyframe(0.5f, 1f)]);
        // Once sorted, the keys rise from 0 to 1 at t = 0.5, then fall to 0.5, so t = 0.75 gives
        // (1 + 0.5) / 2 = 0.75.
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_step()
    {
        var step = new FloatCurve([new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)]);
        Assert.Equal(0f, step.Evaluate(0.49f), 5);
        Assert.Equal(1f, step.Evaluate(0.51f), 5);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.25f, 0.75f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(0.75f, 0.25f, 0.5f)]
    [InlineData(1.5f, 0f, 1f)]
    public void A_gradient_blends_colour_and_alpha_on_their_own_keys(float t, float grey, float alpha)
    {
        // Alpha has a middle key that colour lacks: at t = 0.25 grey is 0.75 while alpha is
        // already halfway down, at 0.5.
        var g = new Gradient(
            [new GradientColorKey(0f, Color.White), new GradientColorKey(1f, Color.Black)],
            [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(0.5f, 0f), new GradientAlphaKey(1f, 1f)]);
        var c = g.Evaluate(t);
        Assert.Equal(grey, c.R, 5);
        Assert.Equal(grey, c.B, 5);
        Assert.Equal(alpha, c.A, 5);
    }
}

/*
 * Pins the sign rules, thresholds and clamps of MathExt, with +z as forward, +x as right and y as
 * height. Two helpers use opposite signs: SignedHorizontalAngle is positive toward the left, while
 * RotateHeading turns right for a positive heading, so an angle from the first must be negated
 * before it goes into the second. SmoothDamp keeps its state in the rate passed by ref, which a
 * caller has to carry from one step to the next.
 */
using System.Numerics;

namespace Brinewatch.Game.Tests;

public class MathExtTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 3f, 3f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 0f)] // a zero vector has no angle
    [InlineData(1e-8f, 0f, 0f, 0f, 1e-8f, 0f, 0f)] // lengths' product 1e-16 is below 1e-15
    [InlineData(1e-7f, 0f, 0f, 0f, 1e-7f, 0f, 90f)] // 1e-14 is not
    public void Unsigned_angle_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, MathExt.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 0.01f);
    }

    [Theory]
    [InlineData(-1f, 0f, 90f)] // b to the left of a forward a: positive
    [InlineData(1f, 0f, -90f)] // to the right: negative
    [InlineData(0f, 1f, 0f)] // straight ahead counts as positive
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, -1f, 135f)]
    public void Signed_angle_is_positive_toward_the_left(float bx, float bz, float expected)
    {
        // Straight behind gives +180, not -180, and (-1, -1) lies 90 + 45 = 135 degrees round to
        // the left.
        Assert.Equal(expected, MathExt.SignedHorizontalAngle(Vector3.UnitZ, new Vector3(bx, 0f, bz)), 0.01f);
    }

    [Theory]
    [InlineData(90f, 1f, 0f)] // +z turns to +x
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void Positive_heading_turns_forward_to_the_right(float heading, float x, float z)
    {
        var turned = MathExt.RotateHeading(new Vector3(0f, 2f, 1f), heading);
        Assert.Equal(x, turned.X, 1e-5f);
        // The turn is about the vertical axis only, so the height is compared with no tolerance.
        Assert.Equal(2f, turned.Y);
        Assert.Equal(z, turned.Z, 1e-5f);
    }

    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(2e-5f, 0f, 1f, 0f)]
    [InlineData(1e-5f, 0f, 0f, 0f)] // not above the threshold: zero
    [InlineData(0f, 0f, 0f, 0f)]
    public void Normalise_gives_zero_for_tiny_vectors(float x, float z, float ex, float ez)
    {
        // (3, 4) has length 5, giving 0.6 and 0.8.
        var n = MathExt.Normalise(new Vector3(x, 0f, z));
        Assert.Equal(ex, n.X, 1e-5f);
        Assert.Equal(ez, n.Z, 1e-5f);
    }

    [Theory]
    [InlineData(-0.5f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(1.5f, 6f)]
    public void Lerp_clamps_its_fraction(float t, float expected)
    {
        Assert.Equal(expected, MathExt.Lerp(2f, 6f, t));
        Assert.Equal(new Vector3(expected, 0f, -expected), MathExt.Lerp(new Vector3(2f, 0f, -2f), new Vector3(6f, 0f, -6f), t));
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0.35f, 0.02f, 0.0590609f, 5.8261914f)]
    [InlineData(3f, -2f, -1f, 0.5f, 0.1f, 2.6251609f, -5.7646933f)]
    public void Smooth_damp_takes_one_critically_damped_step(float current, float target, float rate, float time, float dt,
        float expected, float expectedRate)
    {
        float r = rate;
        // First row: w = 2 / 0.35 = 5.714 and w * dt = 0.1143, so the decay 1 / (1 + 0.1143 + 0.48
        // * 0.1143² + 0.235 * 0.1143³) is 0.89214 and the result 10 - 11.1429 * 0.89214 = 0.059. A
        // true exponential would give 0.0605 and miss the tolerance.
        Assert.Equal(expected, MathExt.SmoothDamp(current, target, ref r, time, dt), 1e-4f);
        Assert.Equal(expectedRate, r, 1e-4f);

        // The vector form does the same on each axis.
        var vr = new Vector3(rate, 0f, -rate);
        var v = MathExt.SmoothDamp(new Vector3(current, 0f, -current), new Vector3(target, 0f, -target), ref vr, time, dt);
        Assert.Equal(expected, v.X, 1e-4f);
        Assert.Equal(-expected, v.Z, 1e-4f);
        Assert.Equal(expectedRate, vr.X, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 1f, 100f)]
    [InlineData(5f, -1f, -300f)]
    public void Smooth_damp_never_passes_the_target(float current, float target, float rate)
    {
        float r = rate;
        // Unclamped, the first row would land near 5.76, well past 1. The step stops on the target
        // and clears the rate, so the next one starts at rest.
        Assert.Equal(target, MathExt.SmoothDamp(current, target, ref r, 0.35f, 0.1f));
        Assert.Equal(0f, r);

        var vr = new Vector3(0f, rate, 0f);
        var v = MathExt.SmoothDamp(new Vector3(0f, current, 0f), new Vector3(0f, target, 0f), ref vr, 0.35f, 0.1f);
        Assert.Equal(new Vector3(0f, target, 0f), v);
        Assert.Equal(Vector3.Zero, vr);
    }

    [Fact]
    public void Smooth_damp_limits_the_change_to_speed_times_smoothing_time()
    {
        float r = 0f;
        float free = 0f;
        float limited = MathExt.SmoothDamp(0f, 100f, ref r, 0.5f, 0.02f, maxSpeed: 2f);
        // The distance left is cut to 2 * 0.5 = 1 before the step, which then covers about 0.003.
        // The free step covers about 0.295, a hundred times more.
        Assert.InRange(limited, 0.0001f, 1f);
        Assert.True(MathExt.SmoothDamp(0f, 100f, ref free, 0.5f, 0.02f) > 10f * limited);

        var vr = Vector3.Zero;
        var v = MathExt.SmoothDamp(Vector3.Zero, new Vector3(60f, 0f, 80f), ref vr, 0.5f, 0.02f, maxSpeed: 2f);
        // Limited in length, not per axis: the direction is kept.
        Assert.Equal(limited, v.Length(), 1e-4f);
        Assert.Equal(0.75f, v.X / v.Z, 1e-4f);
    }
}

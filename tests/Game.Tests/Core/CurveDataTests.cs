/*
 * Checks CurveData.GetValue, which reads a whole-number y for a whole-number x from points joined
 * by straight segments. The end segments go on past the curve, fractions are cut towards zero, and
 * malformed curves raise an ArgumentException.
 */
namespace Brinewatch.Game.Tests;

public class CurveDataTests
{
    /// <summary>
    /// Rises 10 per x up to 5 and 2 per x after it, so 7 gives 50 + 2 × 2 = 54.
    /// </summary>
    private static readonly CurvePoint[] _rising = [new(1, 10), new(5, 50), new(10, 60)];

    [Theory]
    [InlineData(3, 30)]
    [InlineData(5, 50)] // a point's own x gives its y
    [InlineData(7, 54)]
    [InlineData(10, 60)]
    [InlineData(12, 64)] // past the end: the last segment goes on
    [InlineData(0, 0)] // before the start: the first segment goes on
    [InlineData(-2, -20)]
    public void Values_follow_the_segments_and_extrapolate_at_both_ends(int param, int expected)
    {
        Assert.Equal(expected, CurveData.GetValue(_rising, param));
    }

    [Theory]
    [InlineData(3, -2)] // -2.7 truncates toward zero, not down
    [InlineData(7, -6)] // -6.3
    [InlineData(-3, 2)] // 2.7
    public void Fractions_truncate_toward_zero(int param, int expected)
    {
        // Falls 0.9 per x: 3 gives -2.7, where rounding to nearest or down would give -3.
        CurvePoint[] falling = [new(0, 0), new(10, -9)];
        Assert.Equal(expected, CurveData.GetValue(falling, param));
    }

    public static TheoryData<CurvePoint[], string> Broken => new()
    {
        { [], "at least 2 points" },
        { [new(1, 10)], "at least 2 points" },
        { [new(1, 10), new(1, 20)], "strictly increasing" },
        { [new(1, 10), new(5, 20), new(3, 30)], "strictly increasing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_curves_are_refused(CurvePoint[] points, string reason)
    {
        // In the last case 2 lies in the sound segment from 1 to 5, so the refusal shows that the
        // whole curve is checked.
        var e = Assert.Throws<ArgumentException>(() => CurveData.GetValue(points, 2));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_development_component_logs_the_value()
    {
        var world = new Brinewatch.Engine.World();
        var sink = new Brinewatch.Engine.CapturingLogSink();
        world.Log.AddSink(sink);
        var tester = new Brinewatch.Engine.GameObject(world, "curve").AddComponent<TestCurveData>();
        tester.Curve = _rising;
        tester.Param = 7;
        tester.Test();
        Assert.Equal(["54"], sink.Entries.Select(e => e.Message));
    }
}

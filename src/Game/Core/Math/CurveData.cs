namespace Brinewatch.Game;

/// <summary>One point of an integer curve.</summary>
public readonly record struct CurvePoint(int X, int Y);

/// <summary>Piecewise-linear lookup of an integer curve, extrapolated beyond both ends.</summary>
public static class CurveData
{
    /// <summary>
    /// The curve's value at <paramref name="param"/>, truncated toward zero. Needs at least two
    /// points with strictly increasing x.
    /// </summary>
    public static int GetValue(IReadOnlyList<CurvePoint> dataPoints, int param)
    {
        ArgumentNullException.ThrowIfNull(dataPoints);
        int n = dataPoints.Count;
        if (n < 2) throw new ArgumentException($"A curve needs at least 2 points, this one has {n}", nameof(dataPoints));
        for (int i = 1; i < n; i++)
        {
            if (dataPoints[i].X <= dataPoints[i - 1].X)
                throw new ArgumentException(
                    $"Curve points need strictly increasing x: point {i} has x {dataPoints[i].X} after {dataPoints[i - 1].X}",
                    nameof(dataPoints));
        }

        int segment = n - 1;
        for (int i = 1; i < n; i++)
        {
            if (dataPoints[i].X >= param)
            {
                segment = i;
                break;
            }
        }
        var p0 = dataPoints[segment - 1];
        var p1 = dataPoints[segment];
        float slope = (float)(p1.Y - p0.Y) / (p1.X - p0.X);
        float value = slope * param + (p0.Y - slope * p0.X);
        return (int)value;
    }
}

using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Development aid: prints a curve's value at a parameter, to check a wave curve by hand.</summary>
public sealed class TestCurveData : Behaviour
{
    /// <summary>The curve to look up.</summary>
    public CurvePoint[] Curve = [];

    /// <summary>The parameter to look it up at.</summary>
    public int Param;

    /// <summary>Writes the curve's value at <see cref="Param"/> to the log.</summary>
    public void Test() => Log.Info(CurveData.GetValue(Curve, Param).ToString(CultureInfo.InvariantCulture));
}

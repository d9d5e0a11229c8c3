/*
 * Checks six noise functions through one set of properties: repeatable per seed, different between
 * seeds, within -1 to 1, varied and smooth. Sample maps a name to a function, and Grid supplies
 * the points at which they are evaluated. A second test covers the zeros of gradient noise at
 * integer coordinates.
 */
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class ModelKitNoiseTests
{
    /// <summary>
    /// The two-dimensional kinds ignore z, so one grid serves all six.
    /// </summary>
    private static float Sample(string kind, float x, float y, float z, int seed) => kind switch
    {
        "perlin2" => Noise.Perlin2(x, y, seed),
        "perlin3" => Noise.Perlin3(x, y, z, seed),
        "value2" => Noise.Value2(x, y, seed),
        "value3" => Noise.Value3(x, y, z, seed),
        "fractal2" => Noise.Fractal2(x, y, seed),
        "fractal3" => Noise.Fractal3(x, y, z, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Yields 576 points with fractional steps, so that most fall between lattice points, where
    /// gradient noise is not forced to zero; x and z also cover negative values.
    /// </summary>
    private static IEnumerable<(float X, float Y, float Z)> Grid()
    {
        for (int i = 0; i < 24; i++)
            for (int j = 0; j < 24; j++)
                yield return (i * 0.37f - 4.1f, j * 0.29f + 7.3f, (i + j) * 0.23f - 2.2f);
    }

    [Theory]
    [InlineData("perlin2")]
    [InlineData("perlin3")]
    [InlineData("value2")]
    [InlineData("value3")]
    [InlineData("fractal2")]
    [InlineData("fractal3")]
    public void Noise_is_deterministic_per_seed_in_range_varied_and_smooth(string kind)
    {
        var a = Grid().Select(p => Sample(kind, p.X, p.Y, p.Z, 12)).ToArray();
        var again = Grid().Select(p => Sample(kind, p.X, p.Y, p.Z, 12)).ToArray();
        var other = Grid().Select(p => Sample(kind, p.X, p.Y, p.Z, 13)).ToArray();
        Assert.Equal(a, again);
        // More than 288 of the 576 samples must differ noticeably; chance matches are tolerated.
        Assert.True(a.Zip(other).Count(v => MathF.Abs(v.First - v.Second) > 1e-3f) > a.Length / 2, "another seed should give another field");
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
        Assert.True(a.Max() - a.Min() > 0.5f, $"{kind} barely varies: {a.Min()}..{a.Max()}");
        // A change below 0.03 over a step of 0.001 limits the slope along x to about 30 per unit.
        foreach (var (x, y, z) in Grid())
            Assert.True(MathF.Abs(Sample(kind, x + 1e-3f, y, z, 12) - Sample(kind, x, y, z, 12)) < 0.03f, $"{kind} jumps at {x}, {y}, {z}");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, -7, 12)]
    [InlineData(-40, 5, -1)]
    public void Gradient_noise_is_zero_on_the_lattice(int x, int y, int z)
    {
        Assert.Equal(0f, Noise.Perlin2(x, y, 99), 6);
        Assert.Equal(0f, Noise.Perlin3(x, y, z, 99), 6);
    }
}

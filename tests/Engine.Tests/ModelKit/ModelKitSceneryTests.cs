/*
 * Tests the generated scenery, namely palms, rocks, islands and clouds, for size, repeatability,
 * colouring and placement, and checks the computed island waterline against the built mesh. The
 * waterline test builds an island from the same radius and seed that it passes to
 * Scenery.IslandWaterline, then probes the sand on both sides of each reported radius with
 * BeachHeight.At. Sea level is y = 0 throughout.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class ModelKitSceneryTests
{
    private static MeshBuilder Make(string kind, int seed) => kind switch
    {
        "palm" => new MeshBuilder().AddPalmTree(Vector3.Zero, seed, 4f),
        "rock" => new MeshBuilder().AddRock(Vector3.Zero, 1.5f, seed),
        "island" => new MeshBuilder().AddIsland(Vector3.Zero, 12f, seed),
        "cloud" => new MeshBuilder().AddCloud(Vector3.Zero, 10f, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("palm")]
    [InlineData("rock")]
    [InlineData("island")]
    [InlineData("cloud")]
    public void Composites_are_modest_in_size_and_the_same_for_the_same_seed(string kind)
    {
        var a = Make(kind, 4);
        var b = Make(kind, 4);
        // A neighbouring seed has to move at least some vertex, which shows that the seed really
        // reaches the shape.
        var c = Make(kind, 5);
        Assert.InRange(a.TriangleCount, 80, 1200);
        Assert.Equal(a.Positions.ToArray(), b.Positions.ToArray());
        Assert.Equal(a.Colors.ToArray(), b.Colors.ToArray());
        Assert.NotEqual(a.Positions.ToArray(), c.Positions.ToArray());
        var mesh = a.Build(kind);
        foreach (var n in mesh.Normals.ToArray()) Assert.Equal(1f, n.Length(), 4);
    }

    [Theory]
    [InlineData(1, 8f)]
    [InlineData(2, 12f)]
    [InlineData(3, 20f)]
    public void An_island_has_a_sand_rim_under_the_waterline_and_grass_on_its_plateau(int seed, float radius)
    {
        // The centre is off the origin in x and z only, so the heights can still be compared with
        // sea level.
        var island = new MeshBuilder().AddIsland(new Vector3(50, 0, -20), radius, seed);
        var (min, max) = island.Bounds();
        // Half the larger horizontal extent, which does not depend on the centre. For radius 12 it
        // must lie between 9.6 and 15.6.
        float reach = MathF.Max(max.X - min.X, max.Z - min.Z) / 2f;
        Assert.InRange(reach, radius * 0.8f, radius * 1.3f);
        Assert.True(min.Y < 0f && max.Y > radius * 0.1f, $"heights {min.Y}..{max.Y}");

        var grassy = new[] { Palette.Grass, Palette.DarkGrass };
        int grassFaces = 0;
        for (int t = 0; t < island.TriangleCount; t++)
        {
            var centre = island.FaceCenter(t);
            // Reads the first corner's colour as the colour of the whole face.
            var color = island.Colors[3 * t];
            if (centre.Y < 0f) Assert.Equal(Palette.Sand, color);
            if (grassy.Contains(color))
            {
                grassFaces++;
                Assert.True(centre.Y > 0f);
            }
        }
        Assert.True(grassFaces > island.TriangleCount / 4, $"{grassFaces} grass faces of {island.TriangleCount}");
    }

    [Fact]
    public void A_palm_stands_on_its_base_and_a_rock_rests_flat_on_it()
    {
        var palm = new MeshBuilder().AddPalmTree(new Vector3(2, 1, 3), 9, 5f).Bounds();
        // Height is measured from the base at y = 1, so a palm of nominal height 5 may reach 4 to
        // 6.5 above it.
        Assert.InRange(palm.Max.Y - 1f, 5f * 0.8f, 5f * 1.3f);
        Assert.InRange(palm.Min.Y, 0.9f, 1.01f);

        var rock = new MeshBuilder().AddRock(new Vector3(0, 2, 0), 1f, 3);
        Assert.Equal(2f, rock.Bounds().Min.Y, 4);
        // Counts faces that point almost straight down. The lowest point alone would also pass for
        // a rock balancing on one corner.
        int flat = Enumerable.Range(0, rock.TriangleCount).Count(t => rock.FaceNormal(t).Y < -0.999f);
        Assert.True(flat > 0, "a rock needs a flat bottom to sit on");
    }
}

public class IslandWaterlineTests
{
    [Theory]
    [InlineData(1, 8f)]
    [InlineData(3, 11f)]
    [InlineData(1101, 26f)]
    [InlineData(2203, 18f)]
    public void The_waterline_lies_where_the_built_beach_goes_under_the_still_sea(int seed, float radius)
    {
        var radii = new float[32];
        float slope = Scenery.IslandWaterline(radius, seed, radii);
        var island = new MeshBuilder().AddIsland(Vector3.Zero, radius, seed).Build("island");

        const float step = 0.08f;
        float rise = 0f;
        for (int i = 0; i < radii.Length; i++)
        {
            // Headings start at +z and turn towards +x, since x takes the sine: index 8 of 32
            // points along +x. The radii must be read with this same convention.
            float heading = i * MathF.Tau / radii.Length;
            var direction = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
            float inside = BeachHeight.At(island, direction * (radii[i] - step));
            // Beyond the mesh the height is negative infinity, which also counts as under water.
            float outside = BeachHeight.At(island, direction * (radii[i] + step));
            Assert.True(inside > 0f, $"heading {i}: the sand {step} inside the waterline at {radii[i]} is under water ({inside})");
            Assert.True(outside < 0f, $"heading {i}: the sand {step} outside the waterline at {radii[i]} is dry ({outside})");
            // The sand is at height 0 on the waterline, so the height found 0.08 inside it,
            // divided by 0.08, is the local slope. Dividing by the number of headings turns the
            // sum into an average.
            rise += inside / step / radii.Length;
        }
        // The slope says how far up the sand a wave reaches: it is the beach's own, near the waterline.
        Assert.InRange(slope, rise * 0.8f, rise * 1.25f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void An_island_without_a_size_has_no_waterline(float radius)
    {
        var radii = new float[32];
        // Filled with a non-zero value first, so the test notices if the method returns 0 without
        // clearing the radii.
        Array.Fill(radii, 7f);
        Assert.Equal(0f, Scenery.IslandWaterline(radius, 4, radii));
        Assert.All(radii, r => Assert.Equal(0f, r));
    }
}

/// <summary>Height of a mesh's top surface straight above or below a point of the sea.</summary>
internal static class BeachHeight
{
    /// <summary>The highest face over (x, z), or negative infinity where no face is.</summary>
    public static float At(Mesh mesh, Vector2 p, Func<int, bool>? face = null)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        // Stays at negative infinity if no face covers the point, so callers can compare the
        // result without a special case.
        float best = float.NegativeInfinity;
        for (int t = 0; t < indices.Length / 3; t++)
        {
            if (face is not null && !face(t)) continue;
            var a = positions[indices[3 * t]];
            var b = positions[indices[3 * t + 1]];
            var c = positions[indices[3 * t + 2]];
            float area = Cross(b.X - a.X, b.Z - a.Z, c.X - a.X, c.Z - a.Z);
            // Upright faces (the skirt) have no top to stand on.
            if (MathF.Abs(area) < 1e-6f) continue;
            // Barycentric weights of a and b, with p.Y holding z. Dividing by the signed area
            // cancels the winding, so faces turned either way count. For a (0, 0), b (1, 0), c (0,
            // 1) and p (0.25, 0.25) the area term is 1 and the weights are 0.5, 0.25 and 0.25.
            float u = Cross(b.X - p.X, b.Z - p.Y, c.X - p.X, c.Z - p.Y) / area;
            float v = Cross(c.X - p.X, c.Z - p.Y, a.X - p.X, a.Z - p.Y) / area;
            float w = 1f - u - v;
            // The small tolerance keeps a point on an edge shared by two faces from being missed
            // by both through rounding.
            if (u < -1e-5f || v < -1e-5f || w < -1e-5f) continue;
            best = MathF.Max(best, a.Y * u + b.Y * v + c.Y * w);
        }
        return best;
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by two vectors in the xz plane.
    /// </summary>
    private static float Cross(float ax, float az, float bx, float bz) => ax * bz - az * bx;
}

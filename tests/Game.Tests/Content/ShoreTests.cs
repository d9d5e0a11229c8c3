/*
 * Loads the levels and the menu and compares the coast distances stored on the water material with
 * the sand of the island meshes. Each island is matched to its shore slot by its centre. The test
 * then goes round the sampled headings and asks SandHeight for the beach just inside and just
 * outside the stored coast, where it has to pass from above the sea to below it.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

/// <summary>The sea of every real scene knows where each of its islands' beaches goes under water.</summary>
public class ShoreTests
{
    [Theory]
    [InlineData("Level_1")]
    [InlineData("Level_2")]
    [InlineData("Level_3")]
    [InlineData(LevelManager.MenuSceneName)]
    public void Each_island_gives_the_sea_the_waterline_of_the_beach_it_is_built_with(string scene)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(scene);
        host.Step();

        var renderers = host.FindAll<MeshRenderer>();
        var sea = Assert.Single(renderers, r => r.SharedMaterial?.Shader == ShaderKind.Water).SharedMaterial!;
        var islands = renderers.Where(r => r.Mesh?.Name.StartsWith("island ", StringComparison.Ordinal) == true).ToList();
        Assert.NotEmpty(islands);
        // A slot is in use when its radius is above zero. Equal counts mean that no island lacks a
        // slot and no slot is left without an island.
        int shores = Enumerable.Range(0, SceneryModels.MaxShores).Count(i => sea.GetFloat($"_Shore{i}Radius") > 0f);
        Assert.Equal(islands.Count, shores);

        const float step = 0.1f;
        foreach (var island in islands)
        {
            var transform = island.Transform;
            // The sea reads the waterline round the island's centre, unturned and unscaled.
            Assert.Equal(Quaternion.Identity, transform.Rotation);
            Assert.Equal(Vector3.One, transform.LocalScale);
            var centre = transform.Position;
            // Looks the slot up by position, so the order in which islands were given to the sea
            // does not matter. Single fails if two used slots share a centre.
            int shore = Enumerable.Range(0, SceneryModels.MaxShores).Single(i => sea.GetFloat($"_Shore{i}Radius") > 0f
                && MathF.Abs(sea.GetFloat($"_Shore{i}X") - centre.X) < 1e-3f && MathF.Abs(sea.GetFloat($"_Shore{i}Z") - centre.Z) < 1e-3f);

            var mesh = island.Mesh!;
            // Only the beach: a rock on the shore is no sand to wash over.
            var colors = mesh.Colors.ToArray();
            var indices = mesh.Indices.ToArray();
            // A face takes the colour of its first corner, so the test relies on sand faces
            // starting with a sand vertex.
            bool Sand(int face) => colors[indices[3 * face]] == Palette.Sand;
            float farthest = 0f;
            for (int j = 0; j < SceneryModels.ShoreSamples; j++)
            {
                // Heading 0 points along +Z and grows towards +X: a quarter turn gives (1, 0). The
                // Y of these plane vectors holds the world's z.
                float heading = j * MathF.Tau / SceneryModels.ShoreSamples;
                var direction = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
                float coast = sea.GetFloat(SceneryModels.CoastProperty(shore, j));
                farthest = MathF.Max(farthest, coast);
                float inside = SandHeight(mesh, direction * (coast - step), Sand);
                float outside = SandHeight(mesh, direction * (coast + step), Sand);
                // Where no sand lies, the height is negative infinity. That fails the inside check
                // but counts as under water on the outside.
                Assert.True(inside > 0f && outside < 0f,
                    $"{island.GameObject.Name} heading {j}: the sand at {coast} ± {step} is {inside} / {outside}, not crossing the sea");
            }
            // The slot's radius has to be the largest of its coast distances, not an average.
            Assert.Equal(farthest, sea.GetFloat($"_Shore{shore}Radius"), 4);
            Assert.InRange(sea.GetFloat($"_Shore{shore}Slope"), 0.2f, 1.5f);
        }
        Assert.Empty(host.Errors);
    }

    // The highest of the chosen faces over a point, or negative infinity.
    private static float SandHeight(Mesh mesh, Vector2 p, Func<int, bool> face)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        float best = float.NegativeInfinity;
        for (int t = 0; t < indices.Length / 3; t++)
        {
            if (!face(t)) continue;
            var a = positions[indices[3 * t]];
            var b = positions[indices[3 * t + 1]];
            var c = positions[indices[3 * t + 2]];
            // Twice the signed area of the face seen from above. A face that is vertical or has no
            // area gives about zero and is skipped before the divisions below.
            float area = Cross(b.X - a.X, b.Z - a.Z, c.X - a.X, c.Z - a.Z);
            if (MathF.Abs(area) < 1e-6f) continue;
            // u and v are the weights of corners a and b, and c gets the rest. Dividing by the
            // signed area makes the winding irrelevant. For a (0, 0), b (2, 0), c (0, 2) and the
            // point (1, 0), the area is 4 and u and v are both 0.5, so the height is midway
            // between a and b.
            float u = Cross(b.X - p.X, b.Z - p.Y, c.X - p.X, c.Z - p.Y) / area;
            float v = Cross(c.X - p.X, c.Z - p.Y, a.X - p.X, a.Z - p.Y) / area;
            // The small slack keeps a point on an edge shared by two faces from being missed by
            // both through rounding.
            if (u < -1e-5f || v < -1e-5f || 1f - u - v < -1e-5f) continue;
            best = MathF.Max(best, a.Y * u + b.Y * v + c.Y * (1f - u - v));
        }
        return best;
    }

    private static float Cross(float ax, float az, float bx, float bz) => ax * bz - az * bx;
}

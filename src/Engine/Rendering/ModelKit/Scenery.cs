using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Composite low-poly models of the islands' world, built from <see cref="Shapes"/>: palm trees, rocks,
/// islands and clouds. Each is seeded, so the same seed always gives the same model, and each stays
/// at a few hundred triangles. Sea level is y = 0.
/// </summary>
public static class Scenery
{
    /// <summary>
    /// Adds a palm tree standing on <paramref name="basePosition"/>: a curved, ringed trunk leaning a
    /// seeded way, drooping two-sided fronds and a few coconuts.
    /// </summary>
    public static MeshBuilder AddPalmTree(this MeshBuilder builder, Vector3 basePosition, int seed, float height = 4f,
        Color? trunkColor = null, Color? leafColor = null)
    {
        var random = new GameRandom(seed);
        var trunk = trunkColor ?? Palette.Wood;
        var trunkRing = Palette.Shade(trunk, 0.8f);
        var leaf = leafColor ?? Palette.Grass;

        float heading = random.Range(0f, MathF.Tau);
        var leanDirection = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        float lean = height * random.Range(0.15f, 0.35f);
        Vector3 Spine(float s) => basePosition + leanDirection * (lean * s * s) + Vector3.UnitY * (height * s);

        const int trunkSegments = 5;
        float baseRadius = height * 0.06f, topRadius = height * 0.035f;
        for (int i = 0; i < trunkSegments; i++)
        {
            float s0 = (float)i / trunkSegments, s1 = (float)(i + 1) / trunkSegments;
            var p0 = Spine(s0);
            var axis = Spine(s1) - p0;
            builder.PushTransform(p0, Shapes.FromToRotation(Vector3.UnitY, axis));
            // A little longer than the gap so the joints stay closed where the trunk bends.
            builder.AddCylinder(Vector3.Zero, float.Lerp(baseRadius, topRadius, s0), axis.Length() * 1.04f, 6,
                i % 2 == 0 ? trunk : trunkRing, float.Lerp(baseRadius, topRadius, s1), caps: i == trunkSegments - 1);
            builder.PopTransform();
        }

        var top = Spine(1f);
        int fronds = random.Range(6, 9);
        for (int k = 0; k < fronds; k++)
        {
            float angle = k * MathF.Tau / fronds + random.Range(-0.25f, 0.25f);
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            float length = height * random.Range(0.45f, 0.6f);
            var front = Color.Lerp(leaf, Palette.Shade(leaf, 1.15f), random.Value);
            AddFrond(builder, top, direction, length, length * 0.25f, length * random.Range(0.5f, 0.8f), length * 0.2f, front, Palette.Shade(front, 0.7f));
        }

        float nut = height * 0.035f;
        for (int i = 0; i < 3; i++)
        {
            float a = heading + i * MathF.Tau / 3f;
            builder.AddIcosphere(top + new Vector3(MathF.Sin(a) * nut * 1.6f, -nut * 1.5f, MathF.Cos(a) * nut * 1.6f), nut, 0, Palette.DarkWood);
        }
        return builder;
    }

    private static void AddFrond(MeshBuilder builder, Vector3 root, Vector3 direction, float length, float lift, float droop, float width, Color front, Color back)
    {
        const int steps = 4;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        Span<Vector3> spine = stackalloc Vector3[steps + 1];
        Span<Vector3> left = stackalloc Vector3[steps + 1];
        Span<Vector3> right = stackalloc Vector3[steps + 1];
        for (int j = 0; j <= steps; j++)
        {
            float s = (float)j / steps;
            spine[j] = root + direction * (length * s) + Vector3.UnitY * (lift * MathF.Sin(MathF.PI * s) - droop * s * s);
            float w = width * MathF.Sin(MathF.PI * s);
            // The edges hang below the midrib: a folded leaf reads better than a flat one from any side.
            var drop = new Vector3(0f, -0.35f * w, 0f);
            left[j] = spine[j] - side * w + drop;
            right[j] = spine[j] + side * w + drop;
        }
        for (int j = 0; j < steps; j++)
        {
            DoubleSidedQuad(builder, spine[j], left[j], left[j + 1], spine[j + 1], front, back);
            DoubleSidedQuad(builder, spine[j], spine[j + 1], right[j + 1], right[j], front, back);
        }
    }

    private static void DoubleSidedQuad(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color front, Color back)
    {
        builder.AddQuad(a, b, c, d, front);
        builder.AddQuad(a, d, c, b, back);
    }

    /// <summary>Adds a rock resting on <paramref name="basePosition"/>: a noise-displaced, squashed icosphere with a flat bottom, lighter on top.</summary>
    public static MeshBuilder AddRock(this MeshBuilder builder, Vector3 basePosition, float radius, int seed, Color? color = null)
    {
        var random = new GameRandom(seed);
        var top = color ?? Palette.Rock;
        var rock = new MeshBuilder().AddIcosphere(Vector3.Zero, radius, 1, top);
        rock.DisplaceByNoise(seed, radius * 0.35f, 1.3f / MathF.Max(radius, 1e-3f), Vector3.Zero);
        rock.TransformAll(Matrix4x4.CreateScale(random.Range(0.9f, 1.3f), random.Range(0.55f, 0.8f), random.Range(0.8f, 1.1f))
            * Matrix4x4.CreateRotationY(random.Range(0f, MathF.Tau)));
        float floor = -radius * 0.3f;
        rock.Displace(p => p.Y < floor ? new Vector3(0f, floor - p.Y, 0f) : Vector3.Zero);
        rock.ColorByFacing(top, Palette.Shade(top, 0.78f), Palette.Shade(top, 0.6f), 0.55f);
        return builder.Add(rock, Matrix4x4.CreateTranslation(basePosition - new Vector3(0f, floor, 0f)));
    }

    // Rings from the centre out to the waterline, denser near the shore where the shape changes most, and
    // their heights as fractions of the island's height. The still sea meets the beach between the last two.
    private static ReadOnlySpan<float> IslandRings => [0f, 0.28f, 0.5f, 0.66f, 0.78f, 0.87f, 0.94f, 1f];
    private static ReadOnlySpan<float> IslandHeights => [1f, 0.95f, 0.82f, 0.62f, 0.38f, 0.14f, 0.06f, -0.12f];

    /// <summary>
    /// Adds an island centred on <paramref name="center"/> (at sea level): a noise-shaped disc whose
    /// coastline wobbles by seed, with a sand rim sloping under the water, a grass plateau with darker
    /// patches and rock on the steep faces, and a skirt that hides the underside.
    /// </summary>
    public static MeshBuilder AddIsland(this MeshBuilder builder, Vector3 center, float radius, int seed, float height = 0f,
        int segments = 28, Color? sand = null, Color? grass = null, Color? darkGrass = null, Color? rock = null)
    {
        if (height <= 0f) height = radius * 0.18f;
        segments = Math.Max(8, segments);
        var sandColor = sand ?? Palette.Sand;
        var grassColor = grass ?? Palette.Grass;
        var darkColor = darkGrass ?? Palette.DarkGrass;
        var rockColor = rock ?? Palette.Rock;

        int ringCount = IslandRings.Length;
        var grid = IslandGrid(center, radius, seed, height, segments);

        var island = new MeshBuilder();
        for (int j = 0; j < segments; j++)
        {
            int jn = (j + 1) % segments;
            // The centre ring is one point repeated, so its band is a fan.
            for (int k = 0; k + 1 < ringCount; k++)
                island.AddQuad(grid[k, j], grid[k + 1, j], grid[k + 1, jn], grid[k, jn], grassColor);
            var hi0 = grid[ringCount - 1, j];
            var hi1 = grid[ringCount - 1, jn];
            var lo0 = new Vector3(hi0.X, center.Y - height * 0.8f, hi0.Z);
            var lo1 = new Vector3(hi1.X, center.Y - height * 0.8f, hi1.Z);
            island.AddQuad(lo0, lo1, hi1, hi0, sandColor);
        }

        float sandLine = center.Y + height * 0.22f;
        island.Recolor((c, n, _) =>
        {
            if (c.Y < sandLine) return sandColor;
            if (n.Y < 0.6f) return rockColor;
            return Noise.Value2(c.X / radius * 3f, c.Z / radius * 3f, seed + 11) > 0.25f ? darkColor : grassColor;
        });
        return builder.Add(island);
    }

    /// <summary>
    /// Where the still sea (y = 0) meets the beach of the island <see cref="AddIsland"/> builds with the same
    /// arguments at the origin: the distance from the centre at <c>radii.Length</c> evenly spaced headings,
    /// the first straight along +z and turning toward +x (a heading of h degrees looks along
    /// (sin h, 0, cos h)). The water shader draws the shallows and the surf along this line. Returns the mean
    /// slope of the beach where it crosses the waterline (rise per unit run), which says how far up the sand a
    /// wave of a given height reaches.
    /// </summary>
    public static float IslandWaterline(float radius, int seed, Span<float> radii, float height = 0f, int segments = 28)
    {
        if (!(radius > 0f))
        {
            radii.Clear();
            return 0f;
        }
        if (height <= 0f) height = radius * 0.18f;
        segments = Math.Max(8, segments);
        var grid = IslandGrid(Vector3.Zero, radius, seed, height, segments);
        int outer = IslandRings.Length - 1;
        // Each band quad between the last two rings is split along (inner j, outer j+1), so the waterline runs
        // through the crossing on every spoke and on every diagonal: a star-shaped polygon round the centre.
        var line = new Vector2[segments * 2];
        float slope = 0f;
        for (int j = 0; j < segments; j++)
        {
            int jn = (j + 1) % segments;
            line[2 * j] = Crossing(grid[outer - 1, j], grid[outer, j]);
            line[2 * j + 1] = Crossing(grid[outer - 1, j], grid[outer, jn]);
            var inner = grid[outer - 1, j];
            var rim = grid[outer, j];
            slope += (inner.Y - rim.Y) / new Vector2(rim.X - inner.X, rim.Z - inner.Z).Length() / segments;
        }

        for (int i = 0; i < radii.Length; i++)
        {
            float heading = i * MathF.Tau / radii.Length;
            var direction = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
            float best = 0f;
            for (int e = 0; e < line.Length; e++)
            {
                float t = RayHit(direction, line[e], line[(e + 1) % line.Length]);
                if (t > best) best = t;
            }
            radii[i] = best;
        }
        return slope;

        static Vector2 Crossing(Vector3 inner, Vector3 outer)
        {
            float t = inner.Y / (inner.Y - outer.Y);
            return new Vector2(inner.X + (outer.X - inner.X) * t, inner.Z + (outer.Z - inner.Z) * t);
        }
    }

    // Distance along a ray from the origin to the segment a-b, or 0 when it misses.
    private static float RayHit(Vector2 direction, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        float denominator = direction.X * edge.Y - direction.Y * edge.X;
        if (MathF.Abs(denominator) < 1e-9f) return 0f;
        float t = (a.X * edge.Y - a.Y * edge.X) / denominator;
        float s = (a.X * direction.Y - a.Y * direction.X) / denominator;
        return s is >= -1e-5f and <= 1f + 1e-5f && t > 0f ? t : 0f;
    }

    private static Vector3[,] IslandGrid(Vector3 center, float radius, int seed, float height, int segments)
    {
        var rings = IslandRings;
        var heights = IslandHeights;
        int ringCount = rings.Length;
        var grid = new Vector3[ringCount, segments];
        for (int j = 0; j < segments; j++)
        {
            float angle = j * MathF.Tau / segments;
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            // Noise sampled round a circle closes the coastline without a seam.
            float coast = radius * (1f + 0.22f * Noise.Fractal2(cos * 1.4f + 10f, sin * 1.4f + 10f, seed, 3));
            for (int k = 0; k < ringCount; k++)
            {
                float rho = rings[k] * coast;
                float x = sin * rho, z = cos * rho;
                float inland = Math.Clamp((0.85f - rings[k]) / 0.3f, 0f, 1f);
                float bumps = height * 0.18f * inland * Noise.Fractal2(x / radius * 2.2f + 3.7f, z / radius * 2.2f - 1.3f, seed + 7, 3);
                grid[k, j] = center + new Vector3(x, height * heights[k] + bumps, z);
            }
        }
        return grid;
    }

    /// <summary>Adds a cloud of merged, gently displaced puffs, white with a shaded underside and a flattened base.</summary>
    public static MeshBuilder AddCloud(this MeshBuilder builder, Vector3 center, float size, int seed, Color? color = null)
    {
        var random = new GameRandom(seed);
        var white = color ?? Palette.CloudWhite;
        var cloud = new MeshBuilder();
        int puffs = random.Range(3, 6);
        for (int i = 0; i < puffs; i++)
        {
            float along = puffs == 1 ? 0f : (float)i / (puffs - 1) - 0.5f;
            float x = along * size + random.Range(-0.08f, 0.08f) * size;
            // Puffs are biggest in the middle, which gives the heap its silhouette.
            float r = size * random.Range(0.26f, 0.36f) * (1f - 0.5f * MathF.Abs(along));
            var c = new Vector3(x, r * 0.25f + random.Range(0f, 0.06f) * size, random.Range(-0.12f, 0.12f) * size);
            cloud.AddIcosphere(c, r, 1, white);
        }
        cloud.DisplaceByNoise(seed, size * 0.04f, 2.5f / MathF.Max(size, 1e-3f), Vector3.Zero);
        float floor = -size * 0.06f;
        cloud.Displace(p => p.Y < floor ? new Vector3(0f, floor - p.Y, 0f) : Vector3.Zero);
        cloud.ColorByFacing(white, white, color is null ? Palette.CloudShade : Palette.Shade(white, 0.88f), 0.35f);
        return builder.Add(cloud, Matrix4x4.CreateTranslation(center));
    }
}

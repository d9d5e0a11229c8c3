using System.Numerics;

namespace Brinewatch.Desktop;

/// <summary>
/// The signed distance from the nearest still waterline (seaward positive) and that shore's beach slope, baked
/// on a grid over the shores once, so the water shader reads one texel where it would otherwise measure every
/// shore at every pixel. Outside the grid the sea is far from land, where the shading no longer depends on
/// the distance; the shader's clamped reads give it the border's value, at least <see cref="MinMargin"/>.
/// </summary>
internal sealed class ShoreField
{
    /// <summary>Distance reported with no shore at all.</summary>
    public const float Far = 10000f;

    /// <summary>Least distance from every waterline to the edge of the grid.</summary>
    public const float MinMargin = 64f;

    public const int MaxSide = 1024;

    /// <summary>Finest spacing of the grid's texels, in metres.</summary>
    public const float FinestTexel = 0.25f;

    private ShoreField(int width, int height, Vector4 rect, Half[] texels)
    {
        Width = width;
        Height = height;
        Rect = rect;
        Texels = texels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>x, z of the grid's first texel edge, then one over its width and depth in metres.</summary>
    public Vector4 Rect { get; }

    /// <summary>Three halves a texel (distance, slope, 0), row by row along +z.</summary>
    public Half[] Texels { get; }

    /// <summary>Bakes the field of <paramref name="count"/> shores; margin is how far past them the shading still changes.</summary>
    public static ShoreField Bake(ReadOnlySpan<Vector4> shores, ReadOnlySpan<Vector4> coasts, int count, float margin)
    {
        if (count <= 0) return new ShoreField(1, 1, new Vector4(0f, 0f, 1f, 1f), [(Half)Far, (Half)0.5f, Half.Zero]);
        margin = MathF.Max(margin, MinMargin);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var s = shores[i];
            minX = MathF.Min(minX, s.X - s.Z - margin);
            maxX = MathF.Max(maxX, s.X + s.Z + margin);
            minZ = MathF.Min(minZ, s.Y - s.Z - margin);
            maxZ = MathF.Max(maxZ, s.Y + s.Z + margin);
        }
        float sizeX = maxX - minX, sizeZ = maxZ - minZ;
        float texel = MathF.Max(FinestTexel, MathF.Max(sizeX, sizeZ) / MaxSide);
        int width = Math.Clamp((int)MathF.Ceiling(sizeX / texel), 2, MaxSide);
        int height = Math.Clamp((int)MathF.Ceiling(sizeZ / texel), 2, MaxSide);
        sizeX = width * texel;
        sizeZ = height * texel;
        var texels = new Half[width * height * 3];
        var shoreArray = shores[..count].ToArray();
        var coastArray = coasts[..(count * MaterialState.CoastVectors)].ToArray();
        Parallel.For(0, height, z =>
        {
            float pz = minZ + (z + 0.5f) * texel;
            for (int x = 0; x < width; x++)
            {
                float px = minX + (x + 0.5f) * texel;
                float d = Distance(shoreArray, coastArray, count, new Vector2(px, pz), out float slope);
                int at = (z * width + x) * 3;
                texels[at] = (Half)d;
                texels[at + 1] = (Half)slope;
            }
        });
        return new ShoreField(width, height, new Vector4(minX, minZ, 1f / sizeX, 1f / sizeZ), texels);
    }

    /// <summary>
    /// Signed distance from the nearest still waterline, seaward positive, and that shore's slope. Round shores
    /// first, which is all the far sea needs; the waterline itself (read along the heading from the centre,
    /// close to the true distance on these gentle coasts) only near one, blended in between 8 and 12 metres.
    /// </summary>
    public static float Distance(ReadOnlySpan<Vector4> shores, ReadOnlySpan<Vector4> coasts, int count, Vector2 p, out float slope)
    {
        float best = Far;
        int nearest = 0;
        for (int i = 0; i < count; i++)
        {
            float far = Vector2.Distance(p, new Vector2(shores[i].X, shores[i].Y)) - shores[i].Z;
            if (far < best)
            {
                best = far;
                nearest = i;
            }
        }
        slope = count > 0 ? shores[nearest].W : 0.5f;
        float plain = SmoothStep(8f, 12f, best);
        if (count == 0 || plain >= 1f) return best;
        var d = p - new Vector2(shores[nearest].X, shores[nearest].Y);
        float turn = MathF.Atan2(d.X, d.Y + 1e-6f) / MathF.Tau + 1f;
        float f = (turn - MathF.Floor(turn)) * SceneryCoast;
        int k = (int)f;
        float coast = Lerp(Coast(coasts, nearest, k), Coast(coasts, nearest, k + 1), f - k);
        return Lerp(d.Length() - coast, best, plain);
    }

    private const int SceneryCoast = Brinewatch.Game.SceneryModels.ShoreSamples;

    private static float Coast(ReadOnlySpan<Vector4> coasts, int shore, int k)
    {
        k &= SceneryCoast - 1;
        return coasts[shore * MaterialState.CoastVectors + (k >> 2)][k & 3];
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

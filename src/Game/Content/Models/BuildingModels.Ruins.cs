using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class BuildingModels
{
    private static readonly Color Char = Color.FromHex("#2A2420");
    private static readonly Color Scorch = Color.FromHex("#3A322B");

    /// <summary>
    /// The ruin of a healthy model: everything above a jagged break line is gone, what stands is charred
    /// toward its broken top, and a scorched patch, a rubble heap, stones and burnt beams fill the
    /// footprint. Nothing reaches outside the healthy model's bounds.
    /// </summary>
    private static MeshBuilder Ruins(MeshBuilder whole, int seed)
    {
        var (min, max) = whole.Bounds();
        float height = MathF.Max(0.6f, max.Y - min.Y);
        var ruins = new MeshBuilder();
        var p = whole.Positions;
        var c = whole.Colors;
        for (int i = 0; i + 2 < p.Length; i += 3)
        {
            float c0 = Break(p[i]), c1 = Break(p[i + 1]), c2 = Break(p[i + 2]);
            // Faces wholly above the break fell in; the others are cut down to it.
            if (p[i].Y > c0 && p[i + 1].Y > c1 && p[i + 2].Y > c2) continue;
            var a = Below(p[i], c0);
            var b = Below(p[i + 1], c1);
            var d = Below(p[i + 2], c2);
            ruins.AddTriangle(a, b, d, Charred(c[i], a.Y), Charred(c[i + 1], b.Y), Charred(c[i + 2], d.Y));
        }

        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Z + max.Z) * 0.5f);
        float hx = (max.X - min.X) * 0.5f, hz = (max.Z - min.Z) * 0.5f;
        float inner = MathF.Min(hx, hz);
        ruins.AddRing(centre + new Vector3(0f, 0.04f, 0f), 0f, inner * 0.95f, 12, Scorch);

        var heap = Palette.Shade(Color.Lerp(Stone, Char, 0.45f), 0.8f);
        ruins.PushTransform(Matrix4x4.CreateScale(inner * 0.6f, MathF.Min(1.1f, height * 0.2f), inner * 0.6f) * Matrix4x4.CreateTranslation(centre));
        ruins.AddIcosphere(Vector3.Zero, 1f, 1, heap);
        ruins.PopTransform();

        int stones = Math.Clamp((int)(hx * hz * 1.2f), 8, 26);
        for (int i = 0; i < stones; i++)
        {
            float size = 0.25f + 0.35f * Rand(seed, i, 1);
            // Inset by the stone's size: a tilted box stays inside the footprint.
            float x = centre.X + (Rand(seed, i, 2) * 2f - 1f) * MathF.Max(0f, hx - size);
            float z = centre.Z + (Rand(seed, i, 3) * 2f - 1f) * MathF.Max(0f, hz - size);
            var rotation = Rotations.Euler(25f * (Rand(seed, i, 4) - 0.5f), 360f * Rand(seed, i, 5), 25f * (Rand(seed, i, 6) - 0.5f));
            var color = Palette.Shade(Color.Lerp(Sample(whole, seed, i + 1), Char, 0.25f), 0.55f + 0.2f * Rand(seed, i, 7));
            ruins.PushTransform(new Vector3(x, size * 0.4f, z), rotation);
            ruins.AddBox(Vector3.Zero, new Vector3(size, size * 0.7f, size * 0.85f), color);
            ruins.PopTransform();
        }

        float beam = inner * 1.3f;
        for (int i = 0; i < 3; i++)
        {
            float yaw = 360f * Rand(seed, i, 8);
            float x = centre.X + (Rand(seed, i, 9) * 2f - 1f) * MathF.Max(0f, hx - beam * 0.5f);
            float z = centre.Z + (Rand(seed, i, 10) * 2f - 1f) * MathF.Max(0f, hz - beam * 0.5f);
            ruins.PushTransform(new Vector3(x, 0.25f + 0.15f * i, z), Rotations.Euler(12f * (Rand(seed, i, 11) - 0.5f), yaw, 18f * (Rand(seed, i, 12) - 0.5f)));
            ruins.AddBox(Vector3.Zero, new Vector3(0.2f, 0.2f, beam), Char);
            ruins.PopTransform();
        }
        ruins.Displace(static v => v.Y < 0f ? new Vector3(0f, -v.Y, 0f) : Vector3.Zero);
        return ruins;

        float Break(Vector3 v) => MathF.Max(0.35f, height * (0.3f + 0.2f * Noise.Value2(v.X * 2.6f + 0.3f, v.Z * 2.6f + 0.7f, seed)));

        Vector3 Below(Vector3 v, float cut) => v.Y > cut ? v with { Y = cut } : v;

        // Burnt darker toward the broken top, where the fire was.
        Color Charred(Color color, float y) => Palette.Shade(Color.Lerp(color, Char, Math.Clamp(0.4f + 0.9f * y / height, 0f, 0.85f)), 0.8f);
    }

    /// <summary>The colour of a triangle picked at random: rubble takes the colours of what fell.</summary>
    private static Color Sample(MeshBuilder whole, int seed, int i)
    {
        int count = whole.TriangleCount;
        if (count == 0) return Stone;
        int t = (int)(Rand(seed, i, 13) * (count - 1));
        return whole.Colors[t * 3];
    }

    private static float Rand(int seed, int i, int k) => (Noise.Hash(i, k, 0, seed) & 0xFFFFFF) / 16777215f;
}

using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Primitive solids added to a <see cref="MeshBuilder"/> (through its current transform), each with its
/// colour. Every closed shape faces outward. Angles around the y axis start at +z and turn toward +x,
/// like a heading.
/// </summary>
public static class Shapes
{
    /// <summary>Most subdivisions of an icosphere (20 × 4⁴ = 5,120 triangles).</summary>
    public const int MaxIcosphereSubdivisions = 4;

    /// <summary>Adds a box centred on <paramref name="center"/> with the given edge lengths (12 triangles).</summary>
    public static MeshBuilder AddBox(this MeshBuilder builder, Vector3 center, Vector3 size, Color color)
    {
        var x = new Vector3(size.X * 0.5f, 0f, 0f);
        var y = new Vector3(0f, size.Y * 0.5f, 0f);
        var z = new Vector3(0f, 0f, size.Z * 0.5f);
        // Each face: its outward half-axis, then two in-face half-axes u, v with u × v along the outward axis.
        Face(builder, center, x, y, z, color);
        Face(builder, center, -x, z, y, color);
        Face(builder, center, y, z, x, color);
        Face(builder, center, -y, x, z, color);
        Face(builder, center, z, x, y, color);
        Face(builder, center, -z, y, x, color);
        return builder;
    }

    private static void Face(MeshBuilder b, Vector3 center, Vector3 n, Vector3 u, Vector3 v, Color color)
    {
        var c = center + n;
        b.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, color);
    }

    /// <summary>
    /// Revolves a profile around the y axis. Profile points are (radius, height), listed from the bottom
    /// up so the surface faces away from the axis; a point on the axis (radius 0) closes that end.
    /// Open ends are capped when asked. One colour per profile segment (the caps take their neighbour's).
    /// </summary>
    public static MeshBuilder AddLathe(this MeshBuilder builder, ReadOnlySpan<Vector2> profile, int segments,
        ReadOnlySpan<Color> segmentColors, bool capBottom = true, bool capTop = true)
    {
        if (profile.Length < 2) throw new ArgumentException("A lathe profile needs at least two points", nameof(profile));
        if (segmentColors.Length != profile.Length - 1)
            throw new ArgumentException($"A profile of {profile.Length} points needs {profile.Length - 1} colours, got {segmentColors.Length}", nameof(segmentColors));
        segments = Math.Max(3, segments);
        Span<Vector2> ring = segments <= 256 ? stackalloc Vector2[segments + 1] : new Vector2[segments + 1];
        for (int j = 0; j <= segments; j++)
        {
            float a = (j % segments) * MathF.Tau / segments;
            ring[j] = new Vector2(MathF.Sin(a), MathF.Cos(a));
        }

        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var lo = profile[i];
            var hi = profile[i + 1];
            for (int j = 0; j < segments; j++)
            {
                builder.AddQuad(At(ring[j], lo), At(ring[j + 1], lo), At(ring[j + 1], hi), At(ring[j], hi), segmentColors[i]);
            }
        }

        var first = profile[0];
        if (capBottom && first.X > 0f)
        {
            var c = new Vector3(0f, first.Y, 0f);
            for (int j = 0; j < segments; j++) builder.AddTriangle(c, At(ring[j + 1], first), At(ring[j], first), segmentColors[0]);
        }
        var last = profile[^1];
        if (capTop && last.X > 0f)
        {
            var c = new Vector3(0f, last.Y, 0f);
            for (int j = 0; j < segments; j++) builder.AddTriangle(c, At(ring[j], last), At(ring[j + 1], last), segmentColors[^1]);
        }
        return builder;
    }

    /// <summary>Revolves a profile of (radius, height) points around the y axis in one colour.</summary>
    public static MeshBuilder AddLathe(this MeshBuilder builder, ReadOnlySpan<Vector2> profile, int segments, Color color,
        bool capBottom = true, bool capTop = true)
    {
        Span<Color> colors = profile.Length <= 257 ? stackalloc Color[Math.Max(profile.Length - 1, 0)] : new Color[profile.Length - 1];
        colors.Fill(color);
        return builder.AddLathe(profile, segments, colors, capBottom, capTop);
    }

    private static Vector3 At(Vector2 dir, Vector2 radiusHeight) => new(dir.X * radiusHeight.X, radiusHeight.Y, dir.Y * radiusHeight.X);

    /// <summary>
    /// Adds an upright cylinder standing on <paramref name="baseCenter"/>; a different top radius makes a
    /// truncated cone (a tapering trunk or tower). 4 × segments triangles with caps.
    /// </summary>
    public static MeshBuilder AddCylinder(this MeshBuilder builder, Vector3 baseCenter, float radius, float height, int segments,
        Color color, float? topRadius = null, bool caps = true)
    {
        builder.PushTransform(Matrix4x4.CreateTranslation(baseCenter));
        builder.AddLathe([new Vector2(radius, 0f), new Vector2(topRadius ?? radius, height)], segments, color, caps, caps);
        return builder.PopTransform();
    }

    /// <summary>Adds an upright cone standing on <paramref name="baseCenter"/> (2 × segments triangles with its base).</summary>
    public static MeshBuilder AddCone(this MeshBuilder builder, Vector3 baseCenter, float radius, float height, int segments,
        Color color, bool cap = true)
    {
        builder.PushTransform(Matrix4x4.CreateTranslation(baseCenter));
        builder.AddLathe([new Vector2(radius, 0f), new Vector2(0f, height)], segments, color, cap, false);
        return builder.PopTransform();
    }

    /// <summary>Adds a latitude–longitude sphere: 2 × segments × (rings − 1) triangles.</summary>
    public static MeshBuilder AddUvSphere(this MeshBuilder builder, Vector3 center, float radius, int segments, int rings, Color color)
    {
        rings = Math.Max(2, rings);
        Span<Vector2> profile = rings <= 256 ? stackalloc Vector2[rings + 1] : new Vector2[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float phi = MathF.PI * k / rings;
            // Exact zeros at the poles so the pole triangles close cleanly.
            float r = k == 0 || k == rings ? 0f : radius * MathF.Sin(phi);
            profile[k] = new Vector2(r, -radius * MathF.Cos(phi));
        }
        builder.PushTransform(Matrix4x4.CreateTranslation(center));
        builder.AddLathe(profile, segments, color, false, false);
        return builder.PopTransform();
    }

    /// <summary>Adds a geodesic sphere: an icosahedron split <paramref name="subdivisions"/> times (20 × 4ⁿ triangles).</summary>
    public static MeshBuilder AddIcosphere(this MeshBuilder builder, Vector3 center, float radius, int subdivisions, Color color)
    {
        foreach (var (a, b, c) in UnitIcosphere(Math.Clamp(subdivisions, 0, MaxIcosphereSubdivisions)))
            builder.AddTriangle(center + a * radius, center + b * radius, center + c * radius, color);
        return builder;
    }

    private static List<(Vector3, Vector3, Vector3)> UnitIcosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var tris = new List<(Vector3, Vector3, Vector3)>(20 << (2 * subdivisions));
        for (int i = 0; i < faces.Length; i += 3)
        {
            var a = Vector3.Normalize(v[faces[i]]);
            var b = Vector3.Normalize(v[faces[i + 1]]);
            var c = Vector3.Normalize(v[faces[i + 2]]);
            // The table's winding is for the other handedness; orient each base face outward once, splits keep it.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0f) (b, c) = (c, b);
            tris.Add((a, b, c));
        }
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>(tris.Count * 4);
            foreach (var (a, b, c) in tris)
            {
                var ab = Vector3.Normalize(a + b);
                var bc = Vector3.Normalize(b + c);
                var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca));
                next.Add((ab, b, bc));
                next.Add((ca, bc, c));
                next.Add((ab, bc, ca));
            }
            tris = next;
        }
        return tris;
    }

    /// <summary>
    /// Extrudes a simple polygon (convex or concave; points (x, z), either winding) upward from
    /// <paramref name="bottom"/> to <paramref name="top"/>, with ear-clipped caps when asked.
    /// </summary>
    public static MeshBuilder AddExtrusion(this MeshBuilder builder, ReadOnlySpan<Vector2> outline, float bottom, float top,
        Color color, bool caps = true)
    {
        if (outline.Length < 3) throw new ArgumentException("An outline needs at least three points", nameof(outline));
        // Work anticlockwise seen from above; then the walls face out when each edge is walked backwards.
        var pts = outline.ToArray();
        if (Polygon.SignedArea(pts) < 0f) Array.Reverse(pts);
        int n = pts.Length;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % n];
            builder.AddQuad(new Vector3(q.X, bottom, q.Y), new Vector3(p.X, bottom, p.Y), new Vector3(p.X, top, p.Y), new Vector3(q.X, top, q.Y), color);
        }
        if (!caps) return builder;
        var tris = Polygon.Triangulate(pts);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = pts[tris[i]];
            var b = pts[tris[i + 1]];
            var c = pts[tris[i + 2]];
            // Anticlockwise from above is clockwise from below: the bottom as is, the top reversed.
            builder.AddTriangle(new Vector3(a.X, bottom, a.Y), new Vector3(b.X, bottom, b.Y), new Vector3(c.X, bottom, c.Y), color);
            builder.AddTriangle(new Vector3(a.X, top, a.Y), new Vector3(c.X, top, c.Y), new Vector3(b.X, top, b.Y), color);
        }
        return builder;
    }

    /// <summary>Adds a flat ring facing up (an inner radius of 0 makes a disc), e.g. a construction site marker.</summary>
    public static MeshBuilder AddRing(this MeshBuilder builder, Vector3 center, float innerRadius, float outerRadius, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        for (int j = 0; j < segments; j++)
        {
            float a0 = j * MathF.Tau / segments, a1 = (j + 1) % segments * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            builder.AddQuad(center + d0 * innerRadius, center + d0 * outerRadius, center + d1 * outerRadius, center + d1 * innerRadius, color);
        }
        return builder;
    }

    /// <summary>
    /// Moves every vertex so far by 3D noise: along the direction from <paramref name="radialCenter"/> when
    /// given (rocks, clouds), else up and down (terrain). The same seed gives the same shape.
    /// </summary>
    public static MeshBuilder DisplaceByNoise(this MeshBuilder builder, int seed, float amplitude, float frequency, Vector3? radialCenter = null, int octaves = 2)
    {
        if (radialCenter is { } centre)
        {
            return builder.Displace(p =>
            {
                var d = p - centre;
                float len = d.Length();
                if (len < 1e-6f) return Vector3.Zero;
                return d / len * (amplitude * Noise.Fractal3(p.X * frequency, p.Y * frequency, p.Z * frequency, seed, octaves));
            });
        }
        return builder.Displace(p => new Vector3(0f, amplitude * Noise.Fractal3(p.X * frequency, p.Y * frequency, p.Z * frequency, seed, octaves), 0f));
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/> by the shortest arc.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>
/// Small flat-shaded meshes for the built-in scenes (boxes, prisms, quads, the sea grid), wound clockwise seen
/// from outside as the engine expects.
/// </summary>
internal static class DemoMeshes
{
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Color> Colors = new();

        /// <summary>A triangle clockwise seen from its front.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
        {
            Positions.Add(a); Positions.Add(b); Positions.Add(c);
            Colors.Add(color); Colors.Add(color); Colors.Add(color);
        }

        /// <summary>A quad with corners clockwise seen from its front.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
        {
            Triangle(a, b, c, color);
            Triangle(a, c, d, color);
        }

        public Mesh Build(string name)
        {
            var indices = new int[Positions.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = i;
            return new Mesh(name, Positions.ToArray(), indices, colors: Colors.ToArray());
        }
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(string name, Vector3 size, Color color, Color? top = null)
    {
        var h = size * 0.5f;
        var b = new Builder();
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        var t = top ?? color;
        // Seen from outside each face: clockwise in these left-handed axes.
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), t);        // top (+y)
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color); // bottom (-y)
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // front (-z)
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);     // back (+z)
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // right (+x)
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color); // left (-x)
        return b.Build(name);
    }

    /// <summary>A prism from y = 0 to <paramref name="height"/> with a top of another radius (a frustum of a cone).</summary>
    public static Mesh Prism(string name, int sides, float bottomRadius, float topRadius, float height, Color side, Color top, float jitter = 0f, int seed = 1)
    {
        var b = new Builder();
        var bottomRing = new Vector3[sides];
        var topRing = new Vector3[sides];
        var random = new GameRandom(seed);
        for (int i = 0; i < sides; i++)
        {
            // Going round this way is clockwise seen from above in left-handed axes.
            float a = i * MathF.Tau / sides;
            float wobble = 1f + (jitter > 0f ? random.Range(-jitter, jitter) : 0f);
            var (sin, cos) = MathF.SinCos(a);
            bottomRing[i] = new Vector3(sin * bottomRadius * wobble, 0f, cos * bottomRadius * wobble);
            topRing[i] = new Vector3(sin * topRadius * wobble, height, cos * topRadius * wobble);
        }
        var centre = new Vector3(0f, height, 0f);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            b.Triangle(centre, topRing[i], topRing[j], top);
            b.Quad(bottomRing[j], topRing[j], topRing[i], bottomRing[i], side);
        }
        return b.Build(name);
    }

    /// <summary>A one-sided quad in the xy plane facing -z (towards a camera looking along +z).</summary>
    public static Mesh QuadFacingBack(string name, float width, float height, Color color)
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new Vector3(-w, -h, 0f), new Vector3(-w, h, 0f), new Vector3(w, h, 0f), new Vector3(w, -h, 0f), color);
        return b.Build(name);
    }

    /// <summary>
    /// A flat square grid for the sea, fine near the middle and coarser outwards so a big sea stays cheap;
    /// the water shader moves its vertices.
    /// </summary>
    public static Mesh SeaGrid(string name, float halfSize, int cellsPerSide, float fineHalfSize)
    {
        var coords = new float[cellsPerSide + 1];
        int half = cellsPerSide / 2;
        float fineStep = fineHalfSize / (half * 0.6f);
        for (int i = 0; i <= cellsPerSide; i++)
        {
            float u = (i - half) / (float)half; // -1..1
            float a = MathF.Abs(u);
            // Even steps out to 60 % of the cells, then growing to reach the edge.
            float d = a <= 0.6f ? a * half * fineStep : fineHalfSize + (halfSize - fineHalfSize) * MathF.Pow((a - 0.6f) / 0.4f, 2f);
            coords[i] = MathF.CopySign(d, u);
        }
        var b = new Builder();
        var white = Color.White;
        for (int z = 0; z < cellsPerSide; z++)
            for (int x = 0; x < cellsPerSide; x++)
            {
                var p00 = new Vector3(coords[x], 0f, coords[z]);
                var p10 = new Vector3(coords[x + 1], 0f, coords[z]);
                var p01 = new Vector3(coords[x], 0f, coords[z + 1]);
                var p11 = new Vector3(coords[x + 1], 0f, coords[z + 1]);
                b.Quad(p00, p01, p11, p10, white);
            }
        return b.Build(name);
    }
}

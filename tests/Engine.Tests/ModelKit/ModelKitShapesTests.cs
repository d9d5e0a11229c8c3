/*
 * Tests the mesh builder's primitives and the polygon code behind extrusions: triangle counts,
 * bounds, outward winding, merging, triangulation, colouring and the skipping of empty triangles.
 * Solid and Outlines supply named cases with known geometry, and the theories check each against
 * properties that can be worked out by hand. The tests rely on built meshes that share no
 * vertices, so the corners of face t sit at 3t, 3t + 1 and 3t + 2.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class ModelKitShapesTests
{
    private static readonly Color Paint = Color.FromHex("#8B5A2B");

    // Closed convex solids: name → (builder, a point inside, expected triangles, expected bounds).
    private static (MeshBuilder Builder, Vector3 Inside, int Triangles, Vector3 Min, Vector3 Max) Solid(string name) => name switch
    {
        "box" => (new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6), Paint), new Vector3(1, 2, 3), 12, new Vector3(0, 0, 0), new Vector3(2, 4, 6)),
        "cylinder" => (new MeshBuilder().AddCylinder(new Vector3(0, 1, 0), 2f, 3f, 12, Paint), new Vector3(0, 2.5f, 0), 48, new Vector3(-2, 1, -2), new Vector3(2, 4, 2)),
        "tapered cylinder" => (new MeshBuilder().AddCylinder(Vector3.Zero, 2f, 4f, 8, Paint, topRadius: 1f), new Vector3(0, 2, 0), 32, new Vector3(-2, 0, -2), new Vector3(2, 4, 2)),
        "cone" => (new MeshBuilder().AddCone(Vector3.Zero, 1f, 2f, 16, Paint), new Vector3(0, 0.5f, 0), 32, new Vector3(-1, 0, -1), new Vector3(1, 2, 1)),
        "uv sphere" => (new MeshBuilder().AddUvSphere(new Vector3(5, 0, 0), 2f, 12, 8, Paint), new Vector3(5, 0, 0), 2 * 12 * 7, new Vector3(3, -2, -2), new Vector3(7, 2, 2)),
        "icosphere" => (new MeshBuilder().AddIcosphere(Vector3.Zero, 1.5f, 0, Paint), Vector3.Zero, 20, new Vector3(-1.5f * 0.8507f, -1.5f * 0.8507f, -1.5f * 0.8507f), new Vector3(1.5f * 0.8507f, 1.5f * 0.8507f, 1.5f * 0.8507f)),
        "icosphere x2" => (new MeshBuilder().AddIcosphere(Vector3.Zero, 1f, 2, Paint), Vector3.Zero, 320, new Vector3(-1, -1, -1), new Vector3(1, 1, 1)),
        "lathe" => (new MeshBuilder().AddLathe([new Vector2(1, 0), new Vector2(1.5f, 1), new Vector2(0.5f, 2)], 4, Paint), new Vector3(0, 1, 0), 4 * 2 * 2 + 4 + 4, new Vector3(-1.5f, 0, -1.5f), new Vector3(1.5f, 2, 1.5f)),
        "hexagonal prism" => (new MeshBuilder().AddExtrusion(Hexagon(1f), -1f, 2f, Paint), new Vector3(0, 0.5f, 0), 6 * 2 + 2 * 4, new Vector3(-1, -1, -0.8660254f), new Vector3(1, 2, 0.8660254f)),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// The first corner lies on the x axis, so the hexagon spans ±r in x but only ±0.866r in z,
    /// which is what the prism's expected bounds state.
    /// </summary>
    private static Vector2[] Hexagon(float r) =>
        Enumerable.Range(0, 6).Select(i => new Vector2(r * MathF.Cos(i * MathF.PI / 3f), r * MathF.Sin(i * MathF.PI / 3f))).ToArray();

    /// <summary>
    /// Only names travel through the theory data; Solid builds the geometry inside the test. Each
    /// name here needs a matching arm there, or the case throws.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "cylinder", "tapered cylinder", "cone", "uv sphere", "icosphere", "icosphere x2", "lathe", "hexagonal prism" };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Primitives_have_the_expected_triangle_count_and_bounds(string name)
    {
        // The counts follow from the construction. A 12-sided cylinder has 24 wall triangles and
        // two caps of 12, making 48. A 12 × 8 sphere has six bands of 24 and two pole bands of 12,
        // making 168. Each icosphere subdivision multiplies the 20 faces by four, so two give 320.
        var (builder, _, triangles, min, max) = Solid(name);
        var mesh = builder.Build(name);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(triangles * 3, mesh.VertexCount);
        // The undivided icosphere has no vertex on an axis, hence its bounds at 0.8507 of the
        // radius; after subdivision, edge midpoints pushed out to the sphere reach the full
        // radius.
        Assert.True(Vector3.Distance(min, mesh.BoundsMin) < 1e-3f, $"{name}: min {mesh.BoundsMin}, expected {min}");
        Assert.True(Vector3.Distance(max, mesh.BoundsMax) < 1e-3f, $"{name}: max {mesh.BoundsMax}, expected {max}");
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_closed_convex_solid_faces_outward(string name)
    {
        var (builder, inside, _, _, _) = Solid(name);
        var mesh = builder.Build(name);
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var centre = (p[3 * t] + p[3 * t + 1] + p[3 * t + 2]) / 3f;
            // In a convex solid an interior point lies behind the plane of each face, so the
            // vector from it to a face centre has a positive component along an outward normal.
            // This would not hold for a concave shape, which is why the L is checked differently.
            Assert.True(Vector3.Dot(n[3 * t], centre - inside) > 0f, $"{name}: face {t} at {centre} has normal {n[3 * t]}");
            // Flat shading: the three corners of a face share its normal.
            Assert.Equal(n[3 * t], n[3 * t + 1]);
            Assert.Equal(n[3 * t], n[3 * t + 2]);
        }
    }

    [Fact]
    public void A_box_top_faces_up_and_the_builder_normals_agree_with_the_mesh_winding_rule()
    {
        var built = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Paint).Build("box");
        // The same triangles handed to Mesh without normals: it derives them from the winding alone.
        var derived = new Mesh("box", built.Positions, built.Indices);
        int tops = 0;
        for (int v = 0; v < built.VertexCount; v++)
        {
            Assert.True(Vector3.Distance(built.Normals[v], derived.Normals[v]) < 1e-5f);
            // Integer division finds the face that owns vertex v.
            int t = v / 3;
            // The unit box reaches from -0.5 to 0.5, so only faces with all three corners above
            // 0.4 belong to the top. A wall triangle has at least one corner at the bottom.
            bool top = built.Positions[3 * t].Y > 0.4f && built.Positions[3 * t + 1].Y > 0.4f && built.Positions[3 * t + 2].Y > 0.4f;
            if (!top) continue;
            tops++;
            Assert.True(Vector3.Distance(Vector3.UnitY, built.Normals[v]) < 1e-5f);
        }
        // The top is two triangles of three corners each; the count also proves that the check
        // above was reached.
        Assert.Equal(6, tops);
    }

    [Fact]
    public void Merging_keeps_triangle_counts_and_moves_and_mirrors_through_the_transform()
    {
        var part = new MeshBuilder().AddCylinder(Vector3.Zero, 1f, 2f, 8, Paint);
        var whole = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Paint);
        // Taken before the merges, because it also marks where the first merged copy begins in the
        // vertex list.
        int before = whole.TriangleCount;
        whole.Add(part, Matrix4x4.CreateTranslation(10, 0, 0));
        // A mirror flips winding; the builder swaps it back so faces still point out.
        whole.Add(part, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0));
        Assert.Equal(before + 2 * part.TriangleCount, whole.TriangleCount);

        var mesh = whole.Build("merged");
        var (min, max) = (mesh.BoundsMin, mesh.BoundsMax);
        // The copies at x = ±10 with radius 1 set the x and z limits and the cylinder's height of
        // 2 sets the top, while the bottom at -0.5 comes from the box.
        Assert.True(Vector3.Distance(new Vector3(-11, -0.5f, -1), min) < 1e-4f, min.ToString());
        Assert.True(Vector3.Distance(new Vector3(11, 2, 1), max) < 1e-4f, max.ToString());
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var c = (mesh.Positions[3 * t] + mesh.Positions[3 * t + 1] + mesh.Positions[3 * t + 2]) / 3f;
            // The merged mesh is not convex, so each face is tested against the centre of its own
            // part. The copies cover 9 to 11 on either side and the box ±0.5, so a limit of 5
            // separates them.
            var inside = c.X > 5f ? new Vector3(10, 1, 0) : c.X < -5f ? new Vector3(-10, 1, 0) : Vector3.Zero;
            Assert.True(Vector3.Dot(mesh.Normals[3 * t], c - inside) > 0f, $"face {t} at {c}");
        }

        // The same merge through the transform stack and through a built mesh.
        var stacked = new MeshBuilder().PushTransform(Matrix4x4.CreateTranslation(10, 0, 0)).AddCylinder(Vector3.Zero, 1f, 2f, 8, Paint).PopTransform();
        var viaMesh = new MeshBuilder().AddMesh(part.Build("part"), Matrix4x4.CreateTranslation(10, 0, 0));
        // Compares exact floats and vertex order: the first copy follows the box's 12 triangles,
        // so it starts at vertex 36.
        Assert.Equal(whole.Positions.Slice(before * 3, part.VertexCount).ToArray(), stacked.Positions.ToArray());
        Assert.Equal(stacked.Positions.ToArray(), viaMesh.Positions.ToArray());
        Assert.Throws<InvalidOperationException>(() => new MeshBuilder().PopTransform());
    }

    /// <summary>
    /// Beyond the plain square, these cover one notch, a deep notch, alternating spikes and a
    /// vertex in the middle of a straight edge, where a triangle can come out with no area.
    /// </summary>
    public static TheoryData<string, Vector2[]> Outlines => new()
    {
        { "square", [new(0, 0), new(2, 0), new(2, 2), new(0, 2)] },
        { "L", [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)] },
        { "U", [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "star", Enumerable.Range(0, 10).Select(i => (i % 2 == 0 ? 2f : 0.8f) * new Vector2(MathF.Sin(i * MathF.PI / 5f), MathF.Cos(i * MathF.PI / 5f))).ToArray() },
        { "collinear edge", [new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2)] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Ear_clipping_covers_the_polygon_exactly_in_its_own_winding(string name, Vector2[] outline)
    {
        // Both directions are tried, because the triangles have to follow the winding of the
        // outline they came from.
        foreach (var points in new[] { outline, outline.Reverse().ToArray() })
        {
            float area = Polygon.SignedArea(points);
            var tris = Polygon.Triangulate(points);
            // A simple polygon with n corners splits into n - 2 triangles, so the six-cornered L
            // gives 4 triangles and 12 indices.
            Assert.Equal((points.Length - 2) * 3, tris.Length);
            float sum = 0f;
            for (int i = 0; i < tris.Length; i += 3)
            {
                float a = Polygon.SignedArea([points[tris[i]], points[tris[i + 1]], points[tris[i + 2]]]);
                // Multiplying by the sign of the outline's area makes a matching triangle positive
                // in either direction. The slight negative allowance admits triangles of zero
                // area.
                Assert.True(a * MathF.Sign(area) >= -1e-6f, $"{name}: triangle {i / 3} runs against the outline");
                sum += a;
            }
            // With signs kept, a missing or surplus triangle shifts the total away from the
            // outline's area.
            Assert.Equal(area, sum, 4);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Extruding_a_concave_L_gives_caps_of_its_area_and_walls_facing_out(bool clockwise)
    {
        Vector2[] l = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        // The same shape in the other direction must still give outward walls and correct caps.
        if (clockwise) Array.Reverse(l);
        var mesh = new MeshBuilder().AddExtrusion(l, 0f, 0.5f, Paint).Build("L");
        // Six edges give two wall triangles each, and each of the two caps takes four.
        Assert.Equal(6 * 2 + 2 * 4, mesh.TriangleCount);

        float topArea = 0f, bottomArea = 0f;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[3 * t];
            var b = mesh.Positions[3 * t + 1];
            var c = mesh.Positions[3 * t + 2];
            var n = mesh.Normals[3 * t];
            float area = Vector3.Cross(b - a, c - a).Length() / 2f;
            if (n.Y > 0.99f) topArea += area;
            else if (n.Y < -0.99f) bottomArea += area;
            else
            {
                // A wall: a step along its normal leaves the outline, a step against it enters.
                var centre = (a + b + c) / 3f;
                // The outline's second coordinate becomes z in the mesh. The step of 0.01 is far
                // smaller than the arms of the L, so it cannot cross to another wall.
                var outside = new Vector2(centre.X + n.X * 0.01f, centre.Z + n.Z * 0.01f);
                var inside = new Vector2(centre.X - n.X * 0.01f, centre.Z - n.Z * 0.01f);
                Assert.False(Contains(l, outside), $"wall {t} at {centre} faces in");
                Assert.True(Contains(l, inside), $"wall {t} at {centre} faces out of nothing");
            }
        }
        // The L is a 2 × 1 bar plus a 1 × 1 block, an area of 3 for each cap.
        Assert.Equal(3f, topArea, 4);
        Assert.Equal(3f, bottomArea, 4);
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray from p towards +x, and an odd number means
    /// inside. It works for concave outlines in either winding. In the L, (0.5, 1.5) crosses just
    /// the edge at x = 1 and is inside, while (1.5, 1.5) crosses none.
    /// </summary>
    private static bool Contains(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first comparison is true only if the edge's ends lie on different sides of p.Y.
            // That rules out level edges, and with them a division by zero, and counts a corner
            // shared by two edges once.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    [Fact]
    public void A_ring_lies_flat_facing_up_with_the_area_between_its_radii()
    {
        // The exact area between radii 1 and 2 is 3π. With 64 segments the polygons cover about
        // 99.8 percent of it, within the 1 percent allowed below.
        var mesh = new MeshBuilder().AddRing(new Vector3(0, 0.1f, 0), 1f, 2f, 64, Paint).Build("ring");
        float area = 0f;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Assert.True(mesh.Normals[3 * t].Y > 0.999f);
            var a = mesh.Positions[3 * t];
            area += Vector3.Cross(mesh.Positions[3 * t + 1] - a, mesh.Positions[3 * t + 2] - a).Length() / 2f;
        }
        // A 64-gon ring falls a little short of the true circles.
        Assert.InRange(area, MathF.PI * 3f * 0.99f, MathF.PI * 3f);
        // Equal lowest and highest points show that the ring has no thickness.
        Assert.Equal(0.1f, mesh.BoundsMin.Y, 5);
        Assert.Equal(0.1f, mesh.BoundsMax.Y, 5);
    }

    [Fact]
    public void Faces_are_coloured_by_direction_and_by_height_band()
    {
        Color up = Color.FromHex("#6A9A3A"), side = Color.FromHex("#7D7A75"), down = Color.FromHex("#5E5A55");
        // The box spans y = 0 to 2, which the height bands further down depend on.
        var box = new MeshBuilder().AddBox(new Vector3(0, 1, 0), new Vector3(2, 2, 2), Paint).ColorByFacing(up, side, down);
        for (int t = 0; t < box.TriangleCount; t++)
        {
            float ny = box.FaceNormal(t).Y;
            var expected = ny > 0.5f ? up : ny < -0.5f ? down : side;
            Assert.Equal(expected, box.Colors[3 * t]);
            Assert.Equal(expected, box.Colors[3 * t + 2]);
        }

        // Recolours the same box. Each band's number is its upper limit, and the first band that
        // reaches the face centre wins. The bottom lies at 0, wall centres at 2/3 and 4/3, and the
        // top at 2, so all three bands are used.
        box.ColorByHeight([new ColorBand(0.5f, down), new ColorBand(1.5f, side), new ColorBand(9f, up)]);
        for (int t = 0; t < box.TriangleCount; t++)
        {
            float y = box.FaceCenter(t).Y;
            var expected = y <= 0.5f ? down : y <= 1.5f ? side : up;
            Assert.Equal(expected, box.Colors[3 * t]);
        }
    }

    [Fact]
    public void Triangles_without_area_are_skipped()
    {
        var b = new MeshBuilder();
        // Three points on one line, then a repeated corner: neither spans an area, so neither may
        // be stored.
        b.AddTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2f, Paint);
        b.AddTriangle(Vector3.Zero, Vector3.Zero, Vector3.UnitZ, Paint);
        // The corner order matters: z crossed with x gives +y, so this triangle faces up.
        b.AddTriangle(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Paint);
        Assert.Equal(1, b.TriangleCount);
        Assert.Equal(Vector3.UnitY, b.FaceNormal(0));
    }
}

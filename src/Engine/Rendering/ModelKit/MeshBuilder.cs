using System.Numerics;
using System.Runtime.InteropServices;

namespace Brinewatch.Engine;

/// <summary>A height band for <see cref="MeshBuilder.ColorByHeight"/>: faces whose centre is at or below <paramref name="MaxHeight"/>.</summary>
public readonly record struct ColorBand(float MaxHeight, Color Color);

/// <summary>
/// Accumulates flat-shaded triangles with vertex colours and builds an immutable <see cref="Mesh"/>.
/// Every triangle owns its three vertices, so each face gets its own normal: the low-poly look.
/// Front faces are wound clockwise seen from outside; the normal is Cross(b − a, c − a).
/// Points pass through the current transform (see <see cref="PushTransform(Matrix4x4)"/>) as they are added.
/// </summary>
public sealed class MeshBuilder
{
    // Below this the cross product is taken as zero: the triangle has no area and no direction.
    private const float DegenerateCrossSquared = 1e-14f;

    private readonly List<Vector3> _positions = new();
    private readonly List<Color> _colors = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private bool _mirrors;

    /// <summary>Number of vertices (three per triangle).</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _positions.Count / 3;

    /// <summary>The transform applied to points as they are added (row vectors: p × M).</summary>
    public Matrix4x4 CurrentTransform => _matrix;

    /// <summary>Vertex positions so far, three per triangle.</summary>
    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(_positions);

    /// <summary>Vertex colours so far.</summary>
    public ReadOnlySpan<Color> Colors => CollectionsMarshal.AsSpan(_colors);

    /// <summary>Applies <paramref name="local"/> inside the current transform until the matching <see cref="PopTransform"/>.</summary>
    public MeshBuilder PushTransform(Matrix4x4 local)
    {
        _stack.Push(_matrix);
        SetMatrix(local * _matrix);
        return this;
    }

    /// <summary>Pushes a translation, rotation and scale (scaled first, then turned, then moved).</summary>
    public MeshBuilder PushTransform(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        PushTransform(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    /// <summary>Pushes a translation and rotation.</summary>
    public MeshBuilder PushTransform(Vector3 translation, Quaternion rotation) =>
        PushTransform(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    /// <summary>Restores the transform before the last push.</summary>
    public MeshBuilder PopTransform()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("PopTransform without a matching PushTransform");
        SetMatrix(_stack.Pop());
        return this;
    }

    private void SetMatrix(Matrix4x4 m)
    {
        _matrix = m;
        // A mirroring transform turns clockwise into anticlockwise; the winding is swapped to keep faces outward.
        _mirrors = m.GetDeterminant() < 0f;
    }

    /// <summary>Adds a triangle of one colour, wound clockwise seen from its front. A triangle without area is skipped.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color) => AddTriangle(a, b, c, color, color, color);

    /// <summary>Adds a triangle with a colour per corner.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color colorA, Color colorB, Color colorC)
    {
        a = Vector3.Transform(a, _matrix);
        b = Vector3.Transform(b, _matrix);
        c = Vector3.Transform(c, _matrix);
        if (_mirrors)
        {
            (b, c) = (c, b);
            (colorB, colorC) = (colorC, colorB);
        }
        if (Vector3.Cross(b - a, c - a).LengthSquared() < DegenerateCrossSquared) return this;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _colors.Add(colorA);
        _colors.Add(colorB);
        _colors.Add(colorC);
        return this;
    }

    /// <summary>Adds a quad a-b-c-d, clockwise seen from its front, as two triangles (a, b, c) and (a, c, d).</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color);
        return AddTriangle(a, c, d, color);
    }

    /// <summary>Adds a triangle seen from both sides (leaves, flags, sails).</summary>
    public MeshBuilder AddDoubleSidedTriangle(Vector3 a, Vector3 b, Vector3 c, Color front, Color back)
    {
        AddTriangle(a, b, c, front);
        return AddTriangle(a, c, b, back);
    }

    /// <summary>Adds another builder's triangles through <paramref name="transform"/> (inside the current transform).</summary>
    public MeshBuilder Add(MeshBuilder other, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) throw new ArgumentException("A builder cannot be added to itself", nameof(other));
        PushTransform(transform);
        var p = other.Positions;
        var c = other.Colors;
        for (int i = 0; i + 2 < p.Length; i += 3) AddTriangle(p[i], p[i + 1], p[i + 2], c[i], c[i + 1], c[i + 2]);
        return PopTransform();
    }

    /// <summary>Adds another builder's triangles as they are (inside the current transform).</summary>
    public MeshBuilder Add(MeshBuilder other) => Add(other, Matrix4x4.Identity);

    /// <summary>Adds a mesh's triangles flat-shaded (shared vertices are split) through <paramref name="transform"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        PushTransform(transform);
        var p = mesh.Positions;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            AddTriangle(p[idx[i]], p[idx[i + 1]], p[idx[i + 2]], c[idx[i]], c[idx[i + 1]], c[idx[i + 2]]);
        return PopTransform();
    }

    /// <summary>Moves every vertex added so far by an offset computed from its position (shared corners move together).</summary>
    public MeshBuilder Displace(Func<Vector3, Vector3> offset)
    {
        ArgumentNullException.ThrowIfNull(offset);
        var p = CollectionsMarshal.AsSpan(_positions);
        for (int i = 0; i < p.Length; i++) p[i] += offset(p[i]);
        return this;
    }

    /// <summary>Transforms every vertex added so far (a mirroring matrix keeps faces outward).</summary>
    public MeshBuilder TransformAll(Matrix4x4 transform)
    {
        var p = CollectionsMarshal.AsSpan(_positions);
        var c = CollectionsMarshal.AsSpan(_colors);
        bool mirrors = transform.GetDeterminant() < 0f;
        for (int i = 0; i < p.Length; i++) p[i] = Vector3.Transform(p[i], transform);
        if (mirrors)
        {
            for (int i = 0; i + 2 < p.Length; i += 3)
            {
                (p[i + 1], p[i + 2]) = (p[i + 2], p[i + 1]);
                (c[i + 1], c[i + 2]) = (c[i + 2], c[i + 1]);
            }
        }
        return this;
    }

    /// <summary>The unit normal of a triangle from its winding (up for a triangle without area).</summary>
    public Vector3 FaceNormal(int triangle)
    {
        var p = Positions;
        var a = p[triangle * 3];
        var n = Vector3.Cross(p[triangle * 3 + 1] - a, p[triangle * 3 + 2] - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    /// <summary>The centre of a triangle.</summary>
    public Vector3 FaceCenter(int triangle)
    {
        var p = Positions;
        return (p[triangle * 3] + p[triangle * 3 + 1] + p[triangle * 3 + 2]) / 3f;
    }

    /// <summary>Gives each face the colour a rule picks from its centre, normal and current (first corner) colour.</summary>
    public MeshBuilder Recolor(Func<Vector3, Vector3, Color, Color> rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        var c = CollectionsMarshal.AsSpan(_colors);
        for (int t = 0; t < TriangleCount; t++)
        {
            var color = rule(FaceCenter(t), FaceNormal(t), c[t * 3]);
            c[t * 3] = c[t * 3 + 1] = c[t * 3 + 2] = color;
        }
        return this;
    }

    /// <summary>Gives every face one colour.</summary>
    public MeshBuilder Recolor(Color color)
    {
        CollectionsMarshal.AsSpan(_colors).Fill(color);
        return this;
    }

    /// <summary>Colours faces by the height of their centre: the first band at or above it, else the last band.</summary>
    public MeshBuilder ColorByHeight(ReadOnlySpan<ColorBand> bands)
    {
        if (bands.IsEmpty) return this;
        var c = CollectionsMarshal.AsSpan(_colors);
        for (int t = 0; t < TriangleCount; t++)
        {
            float y = FaceCenter(t).Y;
            var color = bands[^1].Color;
            foreach (var band in bands)
            {
                if (y > band.MaxHeight) continue;
                color = band.Color;
                break;
            }
            c[t * 3] = c[t * 3 + 1] = c[t * 3 + 2] = color;
        }
        return this;
    }

    /// <summary>Colours faces by where they face: up when the normal's y is above <paramref name="threshold"/>, down when below its negative, else side.</summary>
    public MeshBuilder ColorByFacing(Color up, Color side, Color down, float threshold = 0.5f)
    {
        var c = CollectionsMarshal.AsSpan(_colors);
        for (int t = 0; t < TriangleCount; t++)
        {
            float ny = FaceNormal(t).Y;
            var color = ny > threshold ? up : ny < -threshold ? down : side;
            c[t * 3] = c[t * 3 + 1] = c[t * 3 + 2] = color;
        }
        return this;
    }

    /// <summary>Smallest and largest corners of the triangles so far (zero when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var p = Positions;
        if (p.IsEmpty) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>Forgets every triangle and the transform stack.</summary>
    public void Clear()
    {
        _positions.Clear();
        _colors.Clear();
        _stack.Clear();
        SetMatrix(Matrix4x4.Identity);
    }

    /// <summary>An immutable mesh of the triangles so far, each with its face normal.</summary>
    public Mesh Build(string name)
    {
        var positions = Positions;
        var normals = new Vector3[positions.Length];
        for (int t = 0; t < TriangleCount; t++)
        {
            var n = FaceNormal(t);
            normals[t * 3] = normals[t * 3 + 1] = normals[t * 3 + 2] = n;
        }
        var indices = new int[positions.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        return new Mesh(name, positions, indices, normals, Colors);
    }
}

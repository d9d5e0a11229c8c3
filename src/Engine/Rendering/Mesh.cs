using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// An immutable triangle mesh on the CPU: positions, normals, vertex colours and optional texture
/// coordinates, with an id the renderer keys its GPU copy on (uploaded once, never per frame).
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Color[] _colors;
    private readonly Vector2[] _uvs;
    private readonly int[] _indices;

    /// <summary>A mesh from arrays (copied). Colours default to white, normals to flat face normals.</summary>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices,
        ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Color> colors = default, ReadOnlySpan<Vector2> uvs = default)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is outside {positions.Length} vertices", nameof(indices));
        if (!normals.IsEmpty && normals.Length != positions.Length) throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {positions.Length} vertices", nameof(normals));
        if (!colors.IsEmpty && colors.Length != positions.Length) throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {positions.Length} vertices", nameof(colors));
        if (!uvs.IsEmpty && uvs.Length != positions.Length) throw new ArgumentException($"Mesh '{name}': {uvs.Length} uvs for {positions.Length} vertices", nameof(uvs));

        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        _positions = positions.ToArray();
        _indices = indices.ToArray();
        _normals = normals.IsEmpty ? ComputeNormals(_positions, _indices) : normals.ToArray();
        _colors = colors.IsEmpty ? Enumerable.Repeat(Color.White, _positions.Length).ToArray() : colors.ToArray();
        _uvs = uvs.IsEmpty ? new Vector2[_positions.Length] : uvs.ToArray();

        if (_positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
        }
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in _positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
    }

    /// <summary>Unique id, the key of the renderer's GPU copy.</summary>
    public int Id { get; }

    /// <summary>Name for diagnostics.</summary>
    public string Name { get; }

    /// <summary>Vertex positions in local space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Vertex normals.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Vertex colours (sRGB).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>Texture coordinates (zero when the mesh has none).</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Triangle indices, three per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Smallest corner of the local bounding box.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Largest corner of the local bounding box.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>Radius of a sphere around the local origin that holds every vertex.</summary>
    public float BoundingRadius => MathF.Max(BoundsMin.Length(), BoundsMax.Length());

    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            // Clockwise triangles seen from outside face out in these left-handed axes.
            var n = Vector3.Cross(b - a, c - a);
            normals[indices[i]] += n;
            normals[indices[i + 1]] += n;
            normals[indices[i + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float l = normals[i].Length();
            normals[i] = l > 1e-12f ? normals[i] / l : Vector3.UnitY;
        }
        return normals;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

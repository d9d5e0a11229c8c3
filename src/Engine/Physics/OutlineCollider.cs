using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// An upright prism over a star-shaped outline: the outline is a ring of corners around <see cref="Center"/>,
/// one per bearing at even steps (bearing 0 along the object's forward, then turning toward its right), each
/// at its own distance. It suits land that rises from a plane, such as an island's shore: the prism stands
/// from <see cref="Bottom"/> to <see cref="Top"/> in local height and follows only the object's turn about the
/// vertical axis (tilt is ignored). Radii scale with the larger horizontal scale, heights with the vertical.
/// Fewer than three corners make a collider that touches nothing.
/// </summary>
public sealed class OutlineCollider : Collider
{
    private Vector3 _center;
    private float[] _radii = [];
    private float _bottom = -1f;
    private float _top = 1f;
    private Vector2[] _corners = [];
    private Vector2[] _normals = [];

    /// <summary>Centre of the outline in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Local height of the prism's floor (default −1).</summary>
    public float Bottom
    {
        get => _bottom;
        set { _bottom = float.IsFinite(value) ? value : 0f; ShapeChanged(); }
    }

    /// <summary>Local height of the prism's roof (default 1; never below the floor).</summary>
    public float Top
    {
        get => _top;
        set { _top = float.IsFinite(value) ? value : 0f; ShapeChanged(); }
    }

    /// <summary>Distance of each corner from the centre, corner i at bearing i × 360° ÷ count; a copy is kept, bad values count as 0.</summary>
    public float[] Radii
    {
        get => (float[])_radii.Clone();
        set
        {
            var radii = value is null ? [] : (float[])value.Clone();
            for (int i = 0; i < radii.Length; i++) radii[i] = float.IsFinite(radii[i]) ? MathF.Max(0f, radii[i]) : 0f;
            _radii = radii;
            ShapeChanged();
        }
    }

    /// <summary>The outline's distance from the centre at a bearing in degrees (local, unscaled), along the straight edge between corners.</summary>
    public float RadiusAt(float bearingDegrees)
    {
        int n = _radii.Length;
        if (n < 3 || !float.IsFinite(bearingDegrees)) return 0f;
        float step = MathF.Tau / n;
        float a = bearingDegrees * Rotations.Deg2Rad;
        a -= MathF.Floor(a / MathF.Tau) * MathF.Tau;
        int i = Math.Min((int)(a / step), n - 1);
        var p = Corner(i, _radii[i], step);
        var q = Corner((i + 1) % n, _radii[(i + 1) % n], step);
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        // Where the ray from the centre at this bearing crosses the edge p–q.
        var e = q - p;
        float den = dir.X * e.Y - dir.Y * e.X;
        if (MathF.Abs(den) < 1e-12f) return MathF.Max(p.Length(), q.Length());
        return (p.X * e.Y - p.Y * e.X) / den;
    }

    /// <summary>Distance on the horizontal plane from the point to the outline at its current pose: positive outside, negative inside.</summary>
    public float HorizontalDistance(Vector3 point)
    {
        RefreshShape();
        return OutlineQueries.SignedDistance(in Shape, new Vector2(point.X, point.Z));
    }

    private static Vector2 Corner(int i, float radius, float step) => new(MathF.Sin(i * step) * radius, MathF.Cos(i * step) * radius);

    /// <summary>
    /// The farthest reach of a triangle mesh (<paramref name="positions"/> indexed three per triangle by
    /// <paramref name="indices"/>) from its local origin at each of <paramref name="bearings"/> even bearings,
    /// looking only at the part of it between the heights <paramref name="low"/> and <paramref name="high"/>:
    /// the outline that a body moving in that band meets. Bearings where the band holds nothing get 0.
    /// </summary>
    public static float[] Profile(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, int bearings, float low, float high)
    {
        bearings = Math.Max(3, bearings);
        var radii = new float[bearings];
        if (!(high >= low)) return radii;
        float step = MathF.Tau / bearings;
        Span<Vector3> a = stackalloc Vector3[8];
        Span<Vector3> b = stackalloc Vector3[8];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            a[0] = positions[indices[t]];
            a[1] = positions[indices[t + 1]];
            a[2] = positions[indices[t + 2]];
            int count = ClipHeight(a, 3, b, low, above: true);
            count = ClipHeight(b, count, a, high, above: false);
            for (int k = 0; k < count; k++)
            {
                var p = a[k];
                var q = a[(k + 1) % count];
                // Sampled finely enough that no bearing between two samples is skipped.
                float length = MathF.Sqrt((q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z));
                float reach = MathF.Max(MathF.Sqrt(p.X * p.X + p.Z * p.Z), MathF.Sqrt(q.X * q.X + q.Z * q.Z));
                int samples = 1 + (int)MathF.Min(4096f, length / MathF.Max(1e-3f, reach * step * 0.25f));
                for (int s = 0; s <= samples; s++)
                {
                    var x = Vector3.Lerp(p, q, s / (float)samples);
                    float r = MathF.Sqrt(x.X * x.X + x.Z * x.Z);
                    if (r < 1e-6f) continue;
                    float bearing = MathF.Atan2(x.X, x.Z);
                    int i = (int)MathF.Round(bearing / step);
                    i = ((i % bearings) + bearings) % bearings;
                    if (r > radii[i]) radii[i] = r;
                }
            }
        }
        return radii;
    }

    // One pass of polygon clipping against a horizontal plane: keeps the part above it (or below).
    private static int ClipHeight(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, float height, bool above)
    {
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = above ? p.Y - height : height - p.Y;
            float dq = above ? q.Y - height : height - q.Y;
            if (dp >= 0f) output[written++] = p;
            if ((dp >= 0f) != (dq >= 0f)) output[written++] = Vector3.Lerp(p, q, dp / (dp - dq));
        }
        return written;
    }

    private protected override WorldShape ComputeShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        float horizontal = MathF.Max(scale.X, scale.Z);
        var forward = transform.Forward;
        var axisZ = new Vector3(forward.X, 0f, forward.Z);
        float length = axisZ.Length();
        axisZ = length > 1e-6f ? axisZ / length : Vector3.UnitZ;
        // Right of the heading: a heading h has forward (sin h, 0, cos h) and right (cos h, 0, −sin h).
        var axisX = new Vector3(axisZ.Z, 0f, -axisZ.X);
        var center = transform.TransformPoint(_center);
        float bottom = center.Y + _bottom * scale.Y;
        float top = MathF.Max(bottom, center.Y + _top * scale.Y);

        int n = _radii.Length < 3 ? 0 : _radii.Length;
        if (_corners.Length != n)
        {
            _corners = new Vector2[n];
            _normals = new Vector2[n];
        }
        float step = n == 0 ? 0f : MathF.Tau / n;
        float reach = 0f;
        var c = new Vector2(center.X, center.Z);
        for (int i = 0; i < n; i++)
        {
            float r = _radii[i] * horizontal;
            var world = axisX * (MathF.Sin(i * step) * r) + axisZ * (MathF.Cos(i * step) * r);
            _corners[i] = c + new Vector2(world.X, world.Z);
            reach = MathF.Max(reach, r);
        }
        for (int i = 0; i < n; i++)
        {
            var p = _corners[i];
            var e = _corners[(i + 1) % n] - p;
            var normal = new Vector2(e.Y, -e.X);
            float len = normal.Length();
            if (len < 1e-9f) { _normals[i] = Vector2.Zero; continue; }
            normal /= len;
            // Outward is away from the centre, whichever way the corners run.
            if (Vector2.Dot(normal, p + e * 0.5f - c) < 0f) normal = -normal;
            _normals[i] = normal;
        }
        return WorldShape.Outline(center, axisX, axisZ, _corners, _normals, bottom, top, reach);
    }
}

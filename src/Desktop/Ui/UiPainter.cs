using System.Numerics;
using Brinewatch.Engine;
using Color = Brinewatch.Engine.Color;

namespace Brinewatch.Desktop;

/// <summary>
/// Fills and strokes vector shapes as triangles written to <see cref="Target"/>, with a one-pixel fading
/// fringe on the outer edges so shapes look smooth without multisampling. Shapes are given in a local space
/// mapped to window pixels by <see cref="Transform"/>; fills can be cut by up to four wedges of clip
/// half-planes (the fill amount of an image). Works from fixed scratch buffers: once the target has grown
/// to a shape's size, drawing allocates nothing.
/// </summary>
internal sealed class UiPainter
{
    public const int MaxPoints = 512;
    private const float Fringe = 1f;

    private readonly Vector2[] _shape = new Vector2[MaxPoints];
    private readonly bool[] _shapeAa = new bool[MaxPoints];
    private readonly Vector2[] _clipA = new Vector2[MaxPoints + 16];
    private readonly bool[] _clipAaA = new bool[MaxPoints + 16];
    private readonly Vector2[] _clipB = new Vector2[MaxPoints + 16];
    private readonly bool[] _clipAaB = new bool[MaxPoints + 16];
    private readonly Vector2[] _window = new Vector2[MaxPoints + 16];
    private readonly Vector2[] _outer = new Vector2[MaxPoints + 16];
    private readonly Vector2[] _inner = new Vector2[MaxPoints + 16];
    private readonly Vector2[] _normals = new Vector2[MaxPoints + 16];

    // Wedges of clip planes: each plane keeps the points p with dot(n, p) <= d.
    private readonly Vector3[] _planes = new Vector3[8];
    private readonly int[] _wedgePlaneCount = new int[4];
    private int _wedges;

    private Matrix3x2 _transform = Matrix3x2.Identity;
    private float _pixelsPerUnit = 1f;
    private UiMesh _target = new();
    private UiVertex[] _out = [];
    private int _at, _end;
    private uint _color;

    /// <summary>Where the triangles go.</summary>
    public UiMesh Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Local space to window pixels (top-left origin, y down).</summary>
    public Matrix3x2 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            float det = MathF.Abs(value.M11 * value.M22 - value.M12 * value.M21);
            _pixelsPerUnit = MathF.Sqrt(det);
        }
    }

    /// <summary>Window pixels per local unit (the geometric mean of the two axes).</summary>
    public float PixelsPerUnit => _pixelsPerUnit;

    /// <summary>The shape buffer callers may fill before <see cref="FillShape"/>.</summary>
    public Span<Vector2> ShapeBuffer => _shape;

    // ---- clipping by the fill amount ----------------------------------------------------------

    /// <summary>No cut: shapes are drawn whole.</summary>
    public void ClearFill() => _wedges = 0;

    /// <summary>Keeps the part of shapes where dot(normal, p) &lt;= offset (a linear fill).</summary>
    public void SetLinearFill(Vector2 normal, float offset)
    {
        _wedges = 1;
        _wedgePlaneCount[0] = 1;
        _planes[0] = new Vector3(normal, offset);
    }

    /// <summary>
    /// Keeps the part of shapes inside the angular interval [from, from + sweep] (radians, counter-clockwise
    /// in local space, sweep up to 2π) around a centre.
    /// </summary>
    public void SetRadialFill(Vector2 centre, float from, float sweep)
    {
        sweep = Math.Clamp(sweep, 0f, MathF.Tau);
        int pieces = Math.Max(1, (int)MathF.Ceiling(sweep / (MathF.PI * 0.5f) - 1e-4f));
        _wedges = pieces;
        float step = sweep / pieces;
        for (int w = 0; w < pieces; w++)
        {
            float a = from + step * w, b = a + step;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var v = new Vector2(MathF.Cos(b), MathF.Sin(b));
            // Left of the ray at a, right of the ray at b.
            var n1 = new Vector2(u.Y, -u.X);
            var n2 = new Vector2(-v.Y, v.X);
            _planes[w * 2] = new Vector3(n1, Vector2.Dot(n1, centre));
            _planes[w * 2 + 1] = new Vector3(n2, Vector2.Dot(n2, centre));
            _wedgePlaneCount[w] = 2;
        }
    }

    /// <summary>True when a fill cut is active.</summary>
    public bool HasFill => _wedges > 0;

    // ---- shape builders (local space) ------------------------------------------------------

    /// <summary>Segments for an arc of the given radius (local units) and angle, fine enough for a quarter-pixel error.</summary>
    public int SegmentsFor(float radius, float angle)
    {
        float px = MathF.Max(0.5f, radius * _pixelsPerUnit);
        float step = 2f * MathF.Acos(MathF.Max(-1f, 1f - 0.25f / px));
        if (!(step > 0.05f)) step = 0.05f;
        return Math.Clamp((int)MathF.Ceiling(MathF.Abs(angle) / step), 2, 96);
    }

    /// <summary>Writes the rectangle's corners (counter-clockwise from lower-left).</summary>
    public static int RectPoints(in UiRect r, Span<Vector2> dst)
    {
        dst[0] = new Vector2(r.X, r.Y);
        dst[1] = new Vector2(r.XMax, r.Y);
        dst[2] = new Vector2(r.XMax, r.YMax);
        dst[3] = new Vector2(r.X, r.YMax);
        return 4;
    }

    /// <summary>Writes a rounded rectangle's outline, counter-clockwise.</summary>
    public int RoundedRectPoints(in UiRect r, float radius, Span<Vector2> dst)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius * _pixelsPerUnit < 0.5f) return RectPoints(r, dst);
        int n = Math.Min(SegmentsFor(radius, MathF.PI * 0.5f), dst.Length / 4 - 1);
        int count = 0;
        count = Corner(dst, count, new Vector2(r.XMax - radius, r.Y + radius), radius, -MathF.PI * 0.5f, n);
        count = Corner(dst, count, new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f, n);
        count = Corner(dst, count, new Vector2(r.X + radius, r.YMax - radius), radius, MathF.PI * 0.5f, n);
        count = Corner(dst, count, new Vector2(r.X + radius, r.Y + radius), radius, MathF.PI, n);
        return count;
    }

    private static int Corner(Span<Vector2> dst, int at, Vector2 centre, float radius, float start, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            float a = start + MathF.PI * 0.5f * i / n;
            dst[at++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return at;
    }

    /// <summary>Writes an ellipse's outline, counter-clockwise.</summary>
    public int EllipsePoints(Vector2 centre, Vector2 radii, Span<Vector2> dst)
    {
        int n = Math.Min(SegmentsFor(MathF.Max(radii.X, radii.Y), MathF.Tau), dst.Length);
        n = Math.Max(n, 8);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            dst[i] = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return n;
    }

    // ---- fills -----------------------------------------------------------------------------

    /// <summary>Fills the first <paramref name="count"/> points of <see cref="ShapeBuffer"/> as a convex polygon.</summary>
    public void FillShape(int count, Color color) => FillConvex(_shape.AsSpan(0, count), color, uint.MaxValue);

    /// <summary>Fills a convex polygon in local space; bit i of <paramref name="smoothEdges"/> smooths edge i (from point i to i+1; edges from 32 on always are).</summary>
    public void FillConvex(ReadOnlySpan<Vector2> points, Color color, uint smoothEdges = uint.MaxValue)
    {
        int n = Math.Min(points.Length, MaxPoints);
        if (n < 3 || color.A <= 0f) return;
        if (_wedges == 0)
        {
            for (int i = 0; i < n; i++)
            {
                _window[i] = Vector2.Transform(points[i], _transform);
                _clipAaA[i] = i >= 32 || (smoothEdges & (1u << i)) != 0;
            }
            EmitConvex(_window, _clipAaA, n, color);
            return;
        }
        for (int w = 0; w < _wedges; w++)
        {
            for (int i = 0; i < n; i++)
            {
                _clipA[i] = points[i];
                _clipAaA[i] = i >= 32 || (smoothEdges & (1u << i)) != 0;
            }
            int m = n;
            var src = _clipA; var srcAa = _clipAaA; var dst = _clipB; var dstAa = _clipAaB;
            for (int p = 0; p < _wedgePlaneCount[w] && m >= 3; p++)
            {
                m = ClipByPlane(src, srcAa, m, _planes[w * 2 + p], dst, dstAa);
                (src, dst) = (dst, src);
                (srcAa, dstAa) = (dstAa, srcAa);
            }
            if (m < 3) continue;
            for (int i = 0; i < m; i++) _window[i] = Vector2.Transform(src[i], _transform);
            EmitConvex(_window, srcAa, m, color);
        }
    }

    // Sutherland–Hodgman against one half-plane; a point's flag belongs to the edge starting at it, and
    // edges along the cut are not smoothed (they meet the next wedge or end the fill).
    private static int ClipByPlane(Vector2[] src, bool[] srcAa, int n, Vector3 plane, Vector2[] dst, bool[] dstAa)
    {
        var normal = new Vector2(plane.X, plane.Y);
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            int prev = i == 0 ? n - 1 : i - 1;
            var s = src[prev];
            var e = src[i];
            float ds = Vector2.Dot(normal, s) - plane.Z;
            float de = Vector2.Dot(normal, e) - plane.Z;
            bool inS = ds <= 0f, inE = de <= 0f;
            if (inE)
            {
                if (!inS && m < dst.Length)
                {
                    dst[m] = Vector2.Lerp(s, e, ds / (ds - de));
                    dstAa[m++] = srcAa[prev];
                }
                if (m < dst.Length)
                {
                    dst[m] = e;
                    dstAa[m++] = srcAa[i];
                }
            }
            else if (inS && m < dst.Length)
            {
                dst[m] = Vector2.Lerp(s, e, ds / (ds - de));
                dstAa[m++] = false;
            }
        }
        return m;
    }

    /// <summary>Fills a convex polygon already in window pixels, smoothing the flagged edges.</summary>
    private void EmitConvex(Vector2[] w, bool[] aa, int n, Color color)
    {
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p0 = w[i];
            var p1 = w[i == n - 1 ? 0 : i + 1];
            area += p0.X * p1.Y - p1.X * p0.Y;
        }
        if (MathF.Abs(area) < 1e-3f) return;
        float side = area > 0f ? 1f : -1f;

        int smooth = 0;
        for (int i = 0; i < n; i++)
        {
            var d = w[i == n - 1 ? 0 : i + 1] - w[i];
            float len = d.Length();
            _normals[i] = len > 1e-6f ? new Vector2(d.Y, -d.X) * (side / len) : Vector2.Zero;
            if (aa[i]) smooth++;
        }
        for (int i = 0; i < n; i++)
        {
            int prev = i == 0 ? n - 1 : i - 1;
            var np = aa[prev] ? _normals[prev] : _normals[i];
            var nn = aa[i] ? _normals[i] : _normals[prev];
            _outer[i] = w[i] + Miter(np, nn) * Fringe;
        }

        var (r, g, b, alpha) = color.ToBytes();
        uint solid = UiBatch.Pack(r, g, b, alpha), clear = UiBatch.Pack(r, g, b, 0);
        Open(3 * (n - 2) + 6 * smooth);
        _color = solid;
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(w[0]);
            Vertex(w[i]);
            Vertex(w[i + 1]);
        }
        for (int i = 0; i < n; i++)
        {
            if (!aa[i]) continue;
            int next = i == n - 1 ? 0 : i + 1;
            _color = solid;
            Vertex(w[i]);
            Vertex(w[next]);
            _color = clear;
            Vertex(_outer[next]);
            _color = solid;
            Vertex(w[i]);
            _color = clear;
            Vertex(_outer[next]);
            Vertex(_outer[i]);
        }
        Close();
    }

    private static Vector2 Miter(Vector2 a, Vector2 b)
    {
        var sum = a + b;
        float len = sum.Length();
        if (len < 1e-4f) return a;
        var dir = sum / len;
        float cos = Vector2.Dot(dir, a);
        return dir / MathF.Max(cos, 0.35f);
    }

    // Room for a shape's vertices in the target, written in order by Vertex and checked by Close.
    private void Open(int vertices)
    {
        _at = _target.Append(vertices);
        _end = _at + vertices;
        _out = _target.Items;
    }

    private void Close() => _target.Trim(_end - _at);

    private void Vertex(Vector2 p) => _out[_at++] = new UiVertex(p.X, p.Y, _color);

    // ---- strokes ---------------------------------------------------------------------------

    /// <summary>Strokes a polyline given in local space with a width in local units (closed or with flat ends).</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float width, Color color, bool closed)
    {
        int n = Math.Min(points.Length, MaxPoints);
        if (n < 2 || color.A <= 0f) return;
        for (int i = 0; i < n; i++) _window[i] = Vector2.Transform(points[i], _transform);
        float half = MathF.Max(0.5f, width * _pixelsPerUnit * 0.5f);
        // Strokes thinner than a pixel fade instead of shimmering.
        float alphaScale = width * _pixelsPerUnit < 1f ? MathF.Max(0.25f, width * _pixelsPerUnit) : 1f;
        StrokeWindow(n, half, color with { A = color.A * alphaScale }, closed);
    }

    private void StrokeWindow(int n, float half, Color color, bool closed)
    {
        var w = _window;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var d = w[(i + 1) % n] - w[i];
            float len = d.Length();
            _normals[i] = len > 1e-6f ? new Vector2(-d.Y, d.X) / len : (i > 0 ? _normals[i - 1] : Vector2.UnitY);
        }
        for (int i = 0; i < n; i++)
        {
            Vector2 m;
            if (closed) m = Miter(_normals[(i + n - 1) % n], _normals[i % n]);
            else if (i == 0) m = _normals[0];
            else if (i == n - 1) m = _normals[n - 2];
            else m = Miter(_normals[i - 1], _normals[i]);
            _outer[i] = m;
        }

        var (r, g, b, a) = color.ToBytes();
        uint solid = UiBatch.Pack(r, g, b, a), clear = UiBatch.Pack(r, g, b, 0);
        Open(segments * 18);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            var p0 = w[i];
            var p1 = w[j];
            var m0 = _outer[i];
            var m1 = _outer[j];
            var o0 = p0 + m0 * half; var o1 = p1 + m1 * half;
            var i0 = p0 - m0 * half; var i1 = p1 - m1 * half;
            var fo0 = p0 + m0 * (half + Fringe); var fo1 = p1 + m1 * (half + Fringe);
            var fi0 = p0 - m0 * (half + Fringe); var fi1 = p1 - m1 * (half + Fringe);
            _color = solid;
            Quad(o0, o1, i1, i0);
            StripFade(o0, o1, fo1, fo0, solid, clear);
            StripFade(i0, i1, fi1, fi0, solid, clear);
        }
        Close();
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Vertex(a); Vertex(b); Vertex(c);
        Vertex(a); Vertex(c); Vertex(d);
    }

    // Solid along a-b, transparent along c-d.
    private void StripFade(Vector2 a, Vector2 b, Vector2 c, Vector2 d, uint solid, uint clear)
    {
        _color = solid; Vertex(a); Vertex(b);
        _color = clear; Vertex(c);
        _color = solid; Vertex(a);
        _color = clear; Vertex(c); Vertex(d);
    }

    // ---- conveniences for icons (local space) ----------------------------------------------

    /// <summary>Fills an ellipse.</summary>
    public void FillEllipse(Vector2 centre, Vector2 radii, Color color)
    {
        int n = EllipsePoints(centre, radii, _shape);
        FillConvex(_shape.AsSpan(0, n), color);
    }

    /// <summary>Fills a circle.</summary>
    public void FillCircle(Vector2 centre, float radius, Color color) => FillEllipse(centre, new Vector2(radius, radius), color);

    /// <summary>Fills a rounded rectangle.</summary>
    public void FillRoundedRect(in UiRect rect, float radius, Color color)
    {
        int n = RoundedRectPoints(rect, radius, _shape);
        FillConvex(_shape.AsSpan(0, n), color);
    }

    /// <summary>Fills a polygon of up to eight points (convex).</summary>
    public void FillPolygon(Color color, Vector2 a, Vector2 b, Vector2 c, Vector2? d = null, Vector2? e = null, Vector2? f = null)
    {
        Span<Vector2> p = stackalloc Vector2[6];
        int n = 0;
        p[n++] = a; p[n++] = b; p[n++] = c;
        if (d is { } dd) p[n++] = dd;
        if (e is { } ee) p[n++] = ee;
        if (f is { } ff) p[n++] = ff;
        FillConvex(p[..n], color);
    }

    /// <summary>A straight stroke, optionally with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color, bool roundEnds = true)
    {
        Span<Vector2> p = [a, b];
        Stroke(p, width, color, closed: false);
        if (roundEnds)
        {
            FillCircle(a, width * 0.5f, color);
            FillCircle(b, width * 0.5f, color);
        }
    }

    /// <summary>A circular arc stroke from angle <paramref name="from"/> to <paramref name="to"/> (radians, counter-clockwise).</summary>
    public void Arc(Vector2 centre, float radius, float width, float from, float to, Color color, bool roundEnds = false)
    {
        int n = Math.Min(SegmentsFor(radius, to - from), MaxPoints - 1);
        for (int i = 0; i <= n; i++)
        {
            float a = from + (to - from) * i / n;
            _shape[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        bool full = MathF.Abs(to - from) >= MathF.Tau - 1e-3f;
        Stroke(_shape.AsSpan(0, full ? n : n + 1), width, color, closed: full);
        if (roundEnds && !full)
        {
            var a0 = centre + new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
            var a1 = centre + new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius;
            FillCircle(a0, width * 0.5f, color);
            FillCircle(a1, width * 0.5f, color);
        }
    }

    /// <summary>A rectangle of the given half extents turned so its length runs along <paramref name="axis"/> (unit).</summary>
    public void FillOrientedRect(Vector2 centre, Vector2 axis, float halfLength, float halfWidth, Color color)
    {
        var across = new Vector2(-axis.Y, axis.X);
        FillPolygon(color,
            centre - axis * halfLength - across * halfWidth,
            centre + axis * halfLength - across * halfWidth,
            centre + axis * halfLength + across * halfWidth,
            centre - axis * halfLength + across * halfWidth);
    }
}

using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Contacts, rays and closest points for outline prisms. The prism is cut into wedges, each the triangle from
/// the centre to one edge of the outline; a convex shape touches the prism where its footprint on the
/// horizontal plane overlaps a wedge (exact separating-axis tests) within the prism's heights. It is pushed
/// out across the outer edges only, the way that takes least, so a shape never leaves through the inside of
/// the land.
/// </summary>
internal static class OutlineQueries
{
    private const float Epsilon = 1e-9f;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    /// <summary>The footprint of a convex shape on the horizontal plane: its core points and a rounding radius.</summary>
    private static int Footprint(in WorldShape s, Span<Vector2> points, out float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                points[0] = Flat(s.Center);
                radius = s.Radius;
                return 1;
            case ShapeKind.Capsule:
                points[0] = Flat(s.P0);
                points[1] = Flat(s.P1);
                radius = s.Radius;
                return 2;
            default:
            {
                radius = 0f;
                var h = s.HalfExtents;
                int k = 0;
                for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                    points[k++] = Flat(s.Center + s.AxisX * (h.X * x) + s.AxisY * (h.Y * y) + s.AxisZ * (h.Z * z));
                return 8;
            }
        }
    }

    private static void Project(ReadOnlySpan<Vector2> points, float radius, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector2.Dot(points[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
        min -= radius;
        max += radius;
    }

    private static bool Separated(ReadOnlySpan<Vector2> points, float radius, Vector2 c, Vector2 a, Vector2 b, Vector2 axis)
    {
        float len2 = axis.LengthSquared();
        if (len2 < Epsilon) return false;
        axis /= MathF.Sqrt(len2);
        Project(points, radius, axis, out float min, out float max);
        float p = Vector2.Dot(c, axis), q = Vector2.Dot(a, axis), r = Vector2.Dot(b, axis);
        return MathF.Max(p, MathF.Max(q, r)) < min || MathF.Min(p, MathF.Min(q, r)) > max;
    }

    private static Vector2 ClosestOnCore(ReadOnlySpan<Vector2> core, Vector2 p)
    {
        if (core.Length == 1) return core[0];
        var ab = core[1] - core[0];
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return core[0];
        return core[0] + ab * Math.Clamp(Vector2.Dot(p - core[0], ab) / len2, 0f, 1f);
    }

    /// <summary>Contact of a convex shape with an outline prism; the normal pushes the shape out.</summary>
    public static bool Collide(in WorldShape s, in WorldShape o, out ContactResult contact)
    {
        contact = default;
        var corners = o.Corners;
        var normals = o.EdgeNormals;
        if (s.Kind == ShapeKind.Outline || corners is null || normals is null || corners.Length < 3) return false;
        if (s.Max.Y < o.Bottom || s.Min.Y > o.Top) return false;

        Span<Vector2> points = stackalloc Vector2[8];
        int count = Footprint(in s, points, out float radius);
        ReadOnlySpan<Vector2> footprint = points[..count];
        Vector2 lo = Flat(s.Min), hi = Flat(s.Max);
        var c = Flat(o.Center);

        float best = float.PositiveInfinity;
        Vector2 bestNormal = default, bestPoint = default;
        int n = corners.Length;
        for (int i = 0; i < n; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % n];
            var outward = normals[i];
            if (outward == Vector2.Zero) continue;
            // Cheap box test before the exact one.
            if (MathF.Max(c.X, MathF.Max(a.X, b.X)) < lo.X || MathF.Min(c.X, MathF.Min(a.X, b.X)) > hi.X
                || MathF.Max(c.Y, MathF.Max(a.Y, b.Y)) < lo.Y || MathF.Min(c.Y, MathF.Min(a.Y, b.Y)) > hi.Y) continue;
            if (!Overlaps(in s, footprint, radius, c, a, b, outward)) continue;

            // How far the shape must move across this wedge's outer edge to clear it.
            float min = float.PositiveInfinity;
            Vector2 deepest = default;
            for (int k = 0; k < footprint.Length; k++)
            {
                float d = Vector2.Dot(footprint[k], outward);
                if (d < min) { min = d; deepest = footprint[k]; }
            }
            float depth = Vector2.Dot(a, outward) - (min - radius);
            if (depth >= best) continue;
            best = depth;
            bestNormal = outward;
            bestPoint = deepest - outward * radius;
        }
        if (float.IsPositiveInfinity(best)) return false;

        float y = Math.Clamp(s.Center.Y, o.Bottom, o.Top);
        float up = o.Top - s.Min.Y, down = s.Max.Y - o.Bottom;
        if (up < best && up <= down)
        {
            contact.Normal = Vector3.UnitY;
            contact.Depth = MathF.Max(0f, up);
            contact.Point = new Vector3(bestPoint.X, o.Top - contact.Depth * 0.5f, bestPoint.Y);
            return true;
        }
        if (down < best)
        {
            contact.Normal = -Vector3.UnitY;
            contact.Depth = MathF.Max(0f, down);
            contact.Point = new Vector3(bestPoint.X, o.Bottom + contact.Depth * 0.5f, bestPoint.Y);
            return true;
        }
        contact.Normal = new Vector3(bestNormal.X, 0f, bestNormal.Y);
        contact.Depth = MathF.Max(0f, best);
        var point = bestPoint + bestNormal * (contact.Depth * 0.5f);
        contact.Point = new Vector3(point.X, y, point.Y);
        return true;
    }

    // Separating axes in the plane: the wedge's three edge normals, the footprint's own edge normals, and for
    // round shapes the way from each wedge corner to the nearest point of the core.
    private static bool Overlaps(in WorldShape s, ReadOnlySpan<Vector2> footprint, float radius, Vector2 c, Vector2 a, Vector2 b, Vector2 outward)
    {
        if (Separated(footprint, radius, c, a, b, outward)) return false;
        if (Separated(footprint, radius, c, a, b, Perp(a - c))) return false;
        if (Separated(footprint, radius, c, a, b, Perp(b - c))) return false;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                // The footprint of a box is bounded by the shadows of its edges, which run along its axes.
                if (Separated(footprint, 0f, c, a, b, Perp(Flat(s.AxisX)))) return false;
                if (Separated(footprint, 0f, c, a, b, Perp(Flat(s.AxisY)))) return false;
                if (Separated(footprint, 0f, c, a, b, Perp(Flat(s.AxisZ)))) return false;
                return true;
            default:
                if (footprint.Length == 2 && Separated(footprint, radius, c, a, b, Perp(footprint[1] - footprint[0]))) return false;
                if (Separated(footprint, radius, c, a, b, c - ClosestOnCore(footprint, c))) return false;
                if (Separated(footprint, radius, c, a, b, a - ClosestOnCore(footprint, a))) return false;
                if (Separated(footprint, radius, c, a, b, b - ClosestOnCore(footprint, b))) return false;
                return true;
        }
    }

    /// <summary>True when the point's horizontal position lies within the outline (heights not considered).</summary>
    public static bool InsideOutline(in WorldShape o, Vector2 p)
    {
        var corners = o.Corners;
        var normals = o.EdgeNormals;
        if (corners is null || normals is null || corners.Length < 3) return false;
        int n = corners.Length;
        var d = p - Flat(o.Center);
        float bearing = MathF.Atan2(Vector2.Dot(d, Flat(o.AxisX)), Vector2.Dot(d, Flat(o.AxisZ)));
        if (bearing < 0f) bearing += MathF.Tau;
        int i = Math.Min((int)(bearing / (MathF.Tau / n)), n - 1);
        if (normals[i] == Vector2.Zero) return false;
        return Vector2.Dot(p - corners[i], normals[i]) <= 0f;
    }

    public static Vector3 ClosestPoint(in WorldShape o, Vector3 p)
    {
        var corners = o.Corners;
        if (corners is null || corners.Length < 3) return o.Center;
        var flat = Flat(p);
        float y = Math.Clamp(p.Y, o.Bottom, o.Top);
        if (InsideOutline(in o, flat)) return new Vector3(p.X, y, p.Z);
        var nearest = NearestOnOutline(corners, flat);
        return new Vector3(nearest.X, y, nearest.Y);
    }

    /// <summary>Horizontal distance from the point to the outline: positive outside, negative inside.</summary>
    public static float SignedDistance(in WorldShape o, Vector2 p)
    {
        var corners = o.Corners;
        if (corners is null || corners.Length < 3) return float.PositiveInfinity;
        float d = Vector2.Distance(p, NearestOnOutline(corners, p));
        return InsideOutline(in o, p) ? -d : d;
    }

    private static Vector2 NearestOnOutline(Vector2[] corners, Vector2 flat)
    {
        float best = float.PositiveInfinity;
        Vector2 nearest = flat;
        int n = corners.Length;
        for (int i = 0; i < n; i++)
        {
            var a = corners[i];
            var ab = corners[(i + 1) % n] - a;
            float len2 = ab.LengthSquared();
            var q = len2 < Epsilon ? a : a + ab * Math.Clamp(Vector2.Dot(flat - a, ab) / len2, 0f, 1f);
            float d2 = Vector2.DistanceSquared(flat, q);
            if (d2 < best) { best = d2; nearest = q; }
        }
        return nearest;
    }

    /// <summary>First entry of a ray into the prism; a ray that starts inside does not hit it.</summary>
    public static bool Raycast(in WorldShape o, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var corners = o.Corners;
        var normals = o.EdgeNormals;
        if (corners is null || normals is null || corners.Length < 3) return false;
        var flatOrigin = Flat(origin);
        if (origin.Y >= o.Bottom && origin.Y <= o.Top && InsideOutline(in o, flatOrigin)) return false;

        float best = float.PositiveInfinity;
        var flatDir = Flat(dir);
        if (flatDir.LengthSquared() > Epsilon)
        {
            int n = corners.Length;
            for (int i = 0; i < n; i++)
            {
                var outward = normals[i];
                // Only walls the ray meets from outside.
                if (outward == Vector2.Zero || Vector2.Dot(flatDir, outward) >= 0f) continue;
                var a = corners[i];
                var e = corners[(i + 1) % n] - a;
                float den = flatDir.X * e.Y - flatDir.Y * e.X;
                if (MathF.Abs(den) < Epsilon) continue;
                var w = a - flatOrigin;
                float along = (w.X * e.Y - w.Y * e.X) / den;
                float u = (w.X * flatDir.Y - w.Y * flatDir.X) / den;
                if (along < 0f || u < 0f || u > 1f || along >= best) continue;
                float y = origin.Y + dir.Y * along;
                if (y < o.Bottom || y > o.Top) continue;
                best = along;
                normal = new Vector3(outward.X, 0f, outward.Y);
            }
        }
        if (dir.Y < 0f && origin.Y > o.Top) Cap(in o, origin, dir, o.Top, Vector3.UnitY, ref best, ref normal);
        if (dir.Y > 0f && origin.Y < o.Bottom) Cap(in o, origin, dir, o.Bottom, -Vector3.UnitY, ref best, ref normal);
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    private static void Cap(in WorldShape o, Vector3 origin, Vector3 dir, float height, Vector3 capNormal, ref float best, ref Vector3 normal)
    {
        float along = (height - origin.Y) / dir.Y;
        if (along < 0f || along >= best) return;
        var hit = origin + dir * along;
        if (!InsideOutline(in o, Flat(hit))) return;
        best = along;
        normal = capNormal;
    }
}

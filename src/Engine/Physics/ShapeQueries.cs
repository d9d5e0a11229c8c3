/*
 * Answers closest-point, sphere-overlap and ray queries against one WorldShape at a time, picking
 * the formula by its Kind. Spheres and capsules are treated as a point or segment grown by Radius,
 * boxes are solved in their own frame, and outlines are handed to OutlineQueries. Raycast lets a
 * per-kind helper find the entry with no length limit and applies maxDistance last, while
 * RayHitsAabb works from bare bounds and builds the limit in. No state is kept, and ray directions
 * must be unit length because the ray parameter is read as a distance.
 */
using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>Closest points and ray tests against single world shapes.</summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Projects p onto the line and clamps to the ends: with a = (0,0,0), b = (4,0,0), p = (6,3,0),
    /// t is 24 / 16 = 1.5, clamped to 1, giving b.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // Avoids dividing by almost zero; a capsule with equal ends then behaves as a sphere.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// A point inside the box is left alone by the clamp, so it comes back as itself apart from
    /// rounding.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToBox(p);
        return box.FromBox(Vector3.Clamp(l, -box.HalfExtents, box.HalfExtents));
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return ClosestPointOnBox(in s, p);
            case ShapeKind.Outline:
                return OutlineQueries.ClosestPoint(in s, p);
            default:
            {
                Vector3 core = s.Kind == ShapeKind.Sphere ? s.Center : ClosestPointOnSegment(s.P0, s.P1, p);
                Vector3 d = p - core;
                float len2 = d.LengthSquared();
                // An inside point is its own closest point. This also catches p lying on the core,
                // so the division below never sees zero.
                if (len2 <= s.Radius * s.Radius) return p;
                return core + d * (s.Radius / MathF.Sqrt(len2));
            }
        }
    }

    /// <summary>True when the sphere touches or overlaps the shape.</summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                float r = s.Radius + radius;
                return Vector3.DistanceSquared(center, s.Center) <= r * r;
            }
            case ShapeKind.Capsule:
            {
                float r = s.Radius + radius;
                return Vector3.DistanceSquared(center, ClosestPointOnSegment(s.P0, s.P1, center)) <= r * r;
            }
            case ShapeKind.Outline:
                return OutlineQueries.Collide(WorldShape.Sphere(center, radius), in s, out _);
            default:
                return Vector3.DistanceSquared(center, ClosestPointOnBox(in s, center)) <= radius * radius;
        }
    }

    /// <summary>True when the ray from the origin along the unit direction meets the axis-aligned box within maxDistance.</summary>
    public static bool RayHitsAabb(Vector3 origin, Vector3 dir, float maxDistance, Vector3 min, Vector3 max)
    {
        // Starting at 0 rather than negative infinity makes a box that contains the origin count
        // as met, unlike in Raycast.
        float enter = 0f, exit = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i], lo = min[i], hi = max[i];
            // A ray parallel to this pair of faces never crosses them, so it stays between them or
            // misses for good.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) enter = t1;
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        return true;
    }

    /// <summary>
    /// The first entry of a ray (unit direction) into the shape within maxDistance. A ray that starts
    /// inside the shape does not hit it, so a cast from within a volume sees what lies beyond.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // The negated comparison also rejects a NaN maxDistance.
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(origin, dir, s.Center, s.Radius, out distance)) return false;
                normal = SafeNormal(origin + dir * distance - s.Center);
                break;
            case ShapeKind.Capsule:
                if (!RayCapsule(origin, dir, s.P0, s.P1, s.Radius, out distance)) return false;
                var hit = origin + dir * distance;
                normal = SafeNormal(hit - ClosestPointOnSegment(s.P0, s.P1, hit));
                break;
            case ShapeKind.Outline:
                if (!OutlineQueries.Raycast(in s, origin, dir, out distance, out normal)) return false;
                break;
            default:
                if (!RayBox(in s, origin, dir, out distance, out normal)) return false;
                break;
        }
        // When this is false for being too far, distance and normal are already filled in, so go
        // by the return value.
        return distance <= maxDistance;
    }

    private static Vector3 SafeNormal(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        // From outside, a ray heading away from the centre cannot hit.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry: starting 5 from the centre, head-on, with radius 2, b =
        // -5, cc = 21, disc = 4 and t = 3.
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, out float t)
    {
        t = float.PositiveInfinity;
        // Tested against the whole capsule, since a ray starting mid-cylinder would otherwise
        // report entering an end sphere from within.
        if (Vector3.DistanceSquared(o, ClosestPointOnSegment(p0, p1, o)) <= r * r) return false;
        // The capsule is the union of the side of a finite cylinder and two end spheres; entering the
        // union is entering the first of them.
        Vector3 axis = p1 - p0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            Vector3 u = axis / len;
            Vector3 w = o - p0;
            // Dropping the parts along the axis leaves a ray against a circle. dp is not unit
            // length, so a stays in the quadratic.
            Vector3 dp = d - u * Vector3.Dot(d, u);
            Vector3 wp = w - u * Vector3.Dot(w, u);
            float a = dp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(wp, dp);
                float c = wp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float ts = (-b - MathF.Sqrt(disc)) / a;
                    float along = Vector3.Dot(w + d * ts, u);
                    // The quadratic describes an endless cylinder; only hits between the two ends
                    // lie on the capsule.
                    if (ts >= 0f && along >= 0f && along <= len) t = ts;
                }
            }
        }
        if (RaySphere(o, d, p0, r, out float t0) && t0 < t) t = t0;
        if (RaySphere(o, d, p1, r, out float t1) && t1 < t) t = t1;
        return t < float.PositiveInfinity;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Vector3 o = box.ToBox(origin);
        // Rotated only, so its length is kept and t remains a world distance.
        Vector3 d = new(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        Vector3 e = box.HalfExtents;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float ei = i == 0 ? e.X : i == 1 ? e.Y : e.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float inv = 1f / di;
            float near = (-ei - oi) * inv;
            float far = (ei - oi) * inv;
            float sign = -1f;
            // Travelling towards negative, the ray enters by the positive face: oi = 5, di = -1,
            // ei = 1 gives 6 and 4, swapped so that it enters at 4 with sign +1.
            if (near > far) { (near, far) = (far, near); sign = 1f; }
            // On a tie, as at an exact edge, the earlier axis supplies the normal.
            if (near > enter) { enter = near; enterAxis = i; enterSign = sign; }
            if (far < exit) exit = far;
            if (enter > exit) return false;
        }
        // Starting inside (or on the far side) is no hit.
        if (enterAxis < 0 || enter < 0f) return false;
        t = enter;
        normal = box.Axis(enterAxis) * enterSign;
        return true;
    }
}

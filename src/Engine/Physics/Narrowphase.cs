/*
 * Tests one pair of world-space shapes for contact and, when they touch, gives a normal, a depth
 * and a point. Collide puts the pair in kind order and hands it to Ordered, which picks the
 * routine for that pairing and passes outlines on to OutlineQueries. Round shapes reduce to two
 * spheres at their closest points, while boxes are tested in their own frame or by comparing
 * overlaps along candidate axes. The routines share no mutable state and keep one convention: the
 * normal points from the second shape toward the first, and surfaces that just touch count as a
 * contact of depth zero.
 */
using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>One contact between two shapes: the normal points from B toward A (the way to push A out).</summary>
internal struct ContactResult
{
    public Vector3 Normal;
    /// <summary>Penetration depth, zero or more while touching.</summary>
    public float Depth;
    /// <summary>A representative point midway through the overlap.</summary>
    public Vector3 Point;
}

/// <summary>Exact contact tests between spheres, capsules, oriented boxes and outline prisms.</summary>
internal static class Narrowphase
{
    /// <summary>
    /// Lengths at or below this count as zero, so a direction is replaced by a fallback instead of
    /// being divided by almost nothing.
    /// </summary>
    private const float Epsilon = 1e-6f;
    // A box axis this close to perpendicular to the normal counts as lying in the contact face.
    private const float FeatureTolerance = 0.02f;
    // Edge axes must beat face axes clearly, so resting boxes keep a stable face normal.
    private const float EdgeBias = 0.95f;

    public static bool Collide(in WorldShape a, in WorldShape b, out ContactResult contact)
    {
        if (a.Kind <= b.Kind) return Ordered(in a, in b, out contact);
        if (!Ordered(in b, in a, out contact)) return false;
        // Ordered took b as its first shape, so its normal points from a to b and has to be turned
        // round. Depth and point do not depend on the order.
        contact.Normal = -contact.Normal;
        return true;
    }

    /// <summary>
    /// Expects a.Kind &lt;= b.Kind. The default branches lean on that order: beside a sphere or
    /// capsule, whatever is left for b is treated as a box, so a new shape kind needs its own case
    /// here.
    /// </summary>
    private static bool Ordered(in WorldShape a, in WorldShape b, out ContactResult c)
    {
        // Outlines sort last, so an outline is always b here.
        if (b.Kind == ShapeKind.Outline) return OutlineQueries.Collide(in a, in b, out c);
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        return Spheres(a.Center, a.Radius, b.Center, b.Radius, Vector3.UnitY, out c);
                    case ShapeKind.Capsule:
                        var q = ShapeQueries.ClosestPointOnSegment(b.P0, b.P1, a.Center);
                        // The capsule acts as a sphere at the point of its segment nearest the
                        // sphere's centre. If that centre lies on the segment, the push goes
                        // sideways out of the capsule.
                        return Spheres(a.Center, a.Radius, q, b.Radius, Perpendicular(b.P1 - b.P0), out c);
                    default:
                        return SphereBox(a.Center, a.Radius, in b, out c);
                }
            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Capsule) return CapsuleCapsule(in a, in b, out c);
                return CapsuleBox(in a, in b, out c);
            default:
                return BoxBox(in a, in b, out c);
        }
    }

    /// <summary>
    /// Example: radii 1 and 0.5 with centres 1.2 apart give depth 1.5 - 1.2 = 0.3 and a point 0.5 -
    /// 0.15 = 0.35 from cb. The fallback must be a unit vector, since it becomes the normal when
    /// the centres coincide.
    /// </summary>
    private static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, Vector3 fallback, out ContactResult c)
    {
        c = default;
        Vector3 d = ca - cb;
        float dist2 = d.LengthSquared();
        float rs = ra + rb;
        if (dist2 > rs * rs) return false;
        float dist = MathF.Sqrt(dist2);
        Vector3 n = dist > Epsilon ? d / dist : fallback;
        c.Normal = n;
        c.Depth = rs - dist;
        c.Point = cb + n * (rb - c.Depth * 0.5f);
        return true;
    }

    private static Vector3 Perpendicular(Vector3 v)
    {
        // Crossing with Y fails for a near-vertical vector, so X takes over within about 26
        // degrees of vertical. A zero vector ends up with UnitY.
        Vector3 p = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f * v.Length() ? Vector3.UnitY : Vector3.UnitX);
        float len = p.Length();
        return len > Epsilon ? p / len : Vector3.UnitY;
    }

    private static bool SphereBox(Vector3 center, float radius, in WorldShape box, out ContactResult c)
    {
        c = default;
        Vector3 l = box.ToBox(center);
        Vector3 e = box.HalfExtents;
        Vector3 q = Vector3.Clamp(l, -e, e);
        // Clamping moves the point only when the centre is outside the box. A centre exactly on a
        // face goes to the inside branch and gets that face's normal, with a gap of zero.
        if (q != l)
        {
            Vector3 qw = box.FromBox(q);
            Vector3 d = center - qw;
            float dist2 = d.LengthSquared();
            if (dist2 > radius * radius) return false;
            float dist = MathF.Sqrt(dist2);
            c.Normal = dist > Epsilon ? d / dist : box.AxisY;
            c.Depth = radius - dist;
            c.Point = qw - c.Normal * (c.Depth * 0.5f);
            return true;
        }
        // The centre is inside: leave through the nearest face.
        int axis = 0;
        // Example: half extents (1, 2, 3) and centre (0.5, 1.8, 0) give gaps 0.5, 0.2 and 3, so
        // the sphere leaves through +Y with depth radius + 0.2. Ties keep the earlier axis.
        float gap = e.X - MathF.Abs(l.X);
        float gy = e.Y - MathF.Abs(l.Y), gz = e.Z - MathF.Abs(l.Z);
        if (gy < gap) { axis = 1; gap = gy; }
        if (gz < gap) { axis = 2; gap = gz; }
        float side = l[axis] >= 0f ? 1f : -1f;
        c.Normal = box.Axis(axis) * side;
        c.Depth = radius + gap;
        // Along the normal the overlap runs from -radius to +gap around the centre, so its middle
        // is half of gap - radius.
        c.Point = center + c.Normal * ((gap - radius) * 0.5f);
        return true;
    }

    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b, out ContactResult c)
    {
        ClosestPointsOnSegments(a.P0, a.P1, b.P0, b.P1, out Vector3 pa, out Vector3 pb);
        // Used only if the two segments meet. The cross product is perpendicular to both, so it
        // parts them directly; parallel segments have none and take any perpendicular of a.
        Vector3 fallback = Vector3.Cross(a.P1 - a.P0, b.P1 - b.P0);
        if (fallback.LengthSquared() < 1e-12f) fallback = Perpendicular(a.P1 - a.P0);
        else
        {
            fallback = Vector3.Normalize(fallback);
            // The cross product's sign is arbitrary, so it is turned toward a's side to keep the
            // B-to-A convention.
            if (Vector3.Dot(fallback, a.Center - b.Center) < 0f) fallback = -fallback;
        }
        return Spheres(pa, a.Radius, pb, b.Radius, fallback, out c);
    }

    /// <summary>Closest points of two segments; for parallel overlapping segments, the middle of the overlap.</summary>
    internal static void ClosestPointsOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shorter than about 1e-6 are handled as points, because the formulas below
        // divide by the squared lengths a and e.
        if (a <= 1e-12f && e <= 1e-12f) { s = 0f; t = 0f; }
        else if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float cc = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-cc / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom equals a * e times the squared sine of the angle between the segments, so
                // scaling the limit by a * e makes the parallel test independent of their lengths.
                if (denom <= 1e-6f * a * e)
                {
                    // Parallel: take the middle of the stretch where the two run side by side.
                    float u0 = Vector3.Dot(p2 - p1, d1) / a, u1 = Vector3.Dot(q2 - p1, d1) / a;
                    // u0 and u1 are the second segment's ends measured along the first. Example: 0
                    // to 10 against 4 to 14 gives 0.4 and 1.4, cut to 0.4 and 1, so s = 0.7 and
                    // both points land at 7.
                    float lo = MathF.Max(0f, MathF.Min(u0, u1)), hi = MathF.Min(1f, MathF.Max(u0, u1));
                    s = lo <= hi ? (lo + hi) * 0.5f : (MathF.Max(u0, u1) < 0f ? 0f : 1f);
                    t = Math.Clamp((b * s + f) / e, 0f, 1f);
                    // With no shared stretch s was only a guess at the nearer end, so it is solved
                    // again for the t just found.
                    if (lo > hi) s = Math.Clamp((b * t - cc) / a, 0f, 1f);
                }
                else
                {
                    s = Math.Clamp((b * f - cc * e) / denom, 0f, 1f);
                    t = (b * s + f) / e;
                    // Once t is held at an end of the second segment, the old s no longer fits, so
                    // that end is projected onto the first segment again.
                    if (t < 0f) { t = 0f; s = Math.Clamp(-cc / a, 0f, 1f); }
                    else if (t > 1f) { t = 1f; s = Math.Clamp((b - cc) / a, 0f, 1f); }
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Expects p in the box's frame. Only the excess beyond each face counts, so a point inside or
    /// on the box gives zero.
    /// </summary>
    private static float OutsideSquared(Vector3 p, Vector3 e)
    {
        Vector3 o = Vector3.Max(Vector3.Abs(p) - e, Vector3.Zero);
        return o.LengthSquared();
    }

    private static bool CapsuleBox(in WorldShape cap, in WorldShape box, out ContactResult c)
    {
        c = default;
        Vector3 a = box.ToBox(cap.P0);
        Vector3 d = box.ToBox(cap.P1) - a;
        Vector3 e = box.HalfExtents;

        // The squared distance from the segment to the box is a convex piecewise quadratic in the
        // segment parameter; its pieces break where the segment crosses a face plane.
        Span<float> breaks = stackalloc float[8];
        // Eight slots are enough: the two ends plus at most two face crossings on each of three
        // axes.
        int count = 0;
        breaks[count++] = 0f;
        breaks[count++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            // A segment running along a pair of faces never crosses them, and dividing by di would
            // blow up.
            if (MathF.Abs(di) < 1e-9f) continue;
            float t0 = (e[i] - a[i]) / di, t1 = (-e[i] - a[i]) / di;
            if (t0 > 0f && t0 < 1f) breaks[count++] = t0;
            if (t1 > 0f && t1 < 1f) breaks[count++] = t1;
        }
        // Insertion sort, so that neighbouring entries bound one piece each. Equal values only
        // make an empty piece, which does no harm.
        for (int i = 1; i < count; i++)
        {
            float v = breaks[i];
            int j = i - 1;
            while (j >= 0 && breaks[j] > v) { breaks[j + 1] = breaks[j]; j--; }
            breaks[j + 1] = v;
        }
        float bestT = 0f, best = float.PositiveInfinity;
        for (int k = 0; k + 1 < count; k++)
        {
            float lo = breaks[k], hi = breaks[k + 1];
            // No face plane is crossed inside a piece, so its middle tells which faces the whole
            // piece lies beyond.
            float mid = (lo + hi) * 0.5f;
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                float p = a[i] + mid * d[i];
                float alpha;
                if (p > e[i]) alpha = a[i] - e[i];
                else if (p < -e[i]) alpha = a[i] + e[i];
                else continue;
                num += alpha * d[i];
                den += d[i] * d[i];
            }
            // Minimises the summed squares of alpha + t * d[i]. Example: half extents 1, a = (1,
            // 3, 0), d = (2, -2, 0) give num = -4, den = 8 and t = 0.5, the point (2, 2, 0). When
            // den is zero the distance is constant over the piece, so lo serves as well as any
            // other value.
            float t = den > 1e-12f ? Math.Clamp(-num / den, lo, hi) : lo;
            float dist2 = OutsideSquared(a + d * t, e);
            if (dist2 < best) { best = dist2; bestT = t; }
        }

        float radius = cap.Radius;
        // The segment stays clear of the box, so the closest pair gives a reliable direction.
        // Nearer than about 1e-5 that direction would be mostly rounding noise, and the axis
        // search below takes over.
        if (best > 1e-10f)
        {
            if (best > radius * radius) return false;
            float dist = MathF.Sqrt(best);
            Vector3 pl = a + d * bestT;
            Vector3 ql = Vector3.Clamp(pl, -e, e);
            Vector3 nl = (pl - ql) / dist;
            c.Normal = box.AxisX * nl.X + box.AxisY * nl.Y + box.AxisZ * nl.Z;
            c.Depth = radius - dist;
            c.Point = box.FromBox(ql) - c.Normal * (c.Depth * 0.5f);
            return true;
        }

        // The segment itself reaches into the box: separate along the axis of least overlap among the
        // box's faces and the segment crossed with each box axis.
        Vector3 seg = cap.P1 - cap.P0;
        Vector3 toCap = cap.Center - box.Center;
        float segLen = seg.Length();
        // A capsule with no length gets a zero direction. Its cross products then vanish and are
        // skipped, leaving the three face axes.
        Vector3 dir = segLen > Epsilon ? seg / segLen : Vector3.Zero;
        float bestOverlap = float.PositiveInfinity;
        Vector3 bestAxis = box.AxisY;
        for (int k = 0; k < 6; k++)
        {
            Vector3 axis;
            if (k < 3) axis = box.Axis(k);
            else
            {
                axis = Vector3.Cross(dir, box.Axis(k - 3));
                float len = axis.Length();
                if (len < 1e-4f) continue;
                axis /= len;
            }
            float boxReach = e.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) + e.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) + e.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
            // Half the segment's projected length plus the radius, matching boxReach, which is
            // also measured from a centre.
            float capReach = MathF.Abs(Vector3.Dot(seg, axis)) * 0.5f + radius;
            float along = Vector3.Dot(toCap, axis);
            float overlap = boxReach + capReach - MathF.Abs(along);
            // Dividing by EdgeBias makes a cross axis look worse: against a face overlap of 0.10
            // it wins only below 0.095. Depth still records the unscaled overlap.
            float ranked = k < 3 ? overlap : overlap / EdgeBias;
            if (ranked < bestOverlap)
            {
                bestOverlap = ranked;
                bestAxis = along >= 0f ? axis : -axis;
                c.Depth = overlap;
            }
        }
        c.Normal = bestAxis;
        float s0 = Vector3.Dot(cap.P0, bestAxis), s1 = Vector3.Dot(cap.P1, bestAxis);
        // The normal points toward the capsule, so the end with the smaller projection is the
        // deeper one. When both are level neither end stands out, and the point found by the
        // distance search is used.
        Vector3 deepest = MathF.Abs(s0 - s1) < 1e-4f ? box.FromBox(a + d * bestT) : (s0 < s1 ? cap.P0 : cap.P1);
        c.Point = ShapeQueries.ClosestPointOnBox(in box, deepest);
        return true;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when some face normal or cross product of
    /// edges shows a gap, so one negative overlap ends the search. Otherwise the axis of least
    /// ranked overlap becomes the normal.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out ContactResult c)
    {
        c = default;
        Vector3 d = b.Center - a.Center;
        Vector3 ea = a.HalfExtents, eb = b.HalfExtents;
        float best = float.PositiveInfinity;
        float bestDepth = 0f;
        Vector3 bestAxis = Vector3.UnitY;
        int bestKind = -1; // 0..2 face of A, 3..5 face of B, 6 + 3i + j edge of A i with edge of B j

        for (int k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3) axis = a.Axis(k);
            else if (k < 6) axis = b.Axis(k - 3);
            else
            {
                axis = Vector3.Cross(a.Axis((k - 6) / 3), b.Axis((k - 6) % 3));
                float len = axis.Length();
                // Parallel edges give no axis the faces have not already tried.
                if (len < 1e-4f) continue;
                axis /= len;
            }
            float ra = ea.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + ea.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + ea.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
            float rb = eb.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + eb.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + eb.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
            float along = Vector3.Dot(d, axis);
            float overlap = ra + rb - MathF.Abs(along);
            if (overlap < 0f) return false;
            // The small constant keeps the bias working when overlaps are near zero, where scaling
            // alone would hardly separate an edge axis from a face axis.
            float ranked = k < 6 ? overlap : overlap / EdgeBias + 1e-4f;
            if (ranked < best)
            {
                best = ranked;
                bestDepth = overlap;
                // Point from B toward A.
                bestAxis = along > 0f ? -axis : axis;
                // Remembered because the contact point is built differently for a face of A, a
                // face of B or a pair of edges.
                bestKind = k;
            }
        }

        Vector3 n = bestAxis;
        c.Normal = n;
        c.Depth = bestDepth;
        if (bestKind < 3)
        {
            // A's face is the reference: B's feature deepest toward A, kept within A's face.
            Vector3 p = Support(in b, n);
            // B's deepest feature lies bestDepth beneath A's face, so half that distance back
            // along -n is the middle of the overlap.
            c.Point = ClampToFace(in a, bestKind, p) - n * (bestDepth * 0.5f);
        }
        else if (bestKind < 6)
        {
            Vector3 p = Support(in a, -n);
            // The mirror case: A's feature has sunk into B's face, and n leads back out of B.
            c.Point = ClampToFace(in b, bestKind - 3, p) + n * (bestDepth * 0.5f);
        }
        else
        {
            // Undoes the 6 + 3i + j numbering: kind 10 gives i = 1 and j = 1.
            int i = (bestKind - 6) / 3, j = (bestKind - 6) % 3;
            // Each box offers the edge facing the other one, so A looks along -n and B along n.
            Vector3 ca = EdgeCenter(in a, i, -n), cb = EdgeCenter(in b, j, n);
            Vector3 ha = a.Axis(i) * ea[i], hb = b.Axis(j) * eb[j];
            ClosestPointsOnSegments(ca - ha, ca + ha, cb - hb, cb + hb, out Vector3 pa, out Vector3 pb);
            c.Point = (pa + pb) * 0.5f;
        }
        return true;
    }

    /// <summary>The centre of the box's face, edge or corner that reaches furthest along the direction.</summary>
    private static Vector3 Support(in WorldShape box, Vector3 direction)
    {
        Vector3 p = box.Center;
        for (int k = 0; k < 3; k++)
        {
            Vector3 axis = box.Axis(k);
            float proj = Vector3.Dot(axis, direction);
            // An axis nearly perpendicular to the direction adds nothing, so a box lying flat
            // yields its face's centre instead of a corner that would flip with tiny rotations.
            // One such axis gives an edge's centre, none gives a corner.
            if (MathF.Abs(proj) > FeatureTolerance) p += axis * (MathF.Sign(proj) * box.HalfExtents[k]);
        }
        return p;
    }

    /// <summary>The centre of the box's edge along axis i that reaches furthest along the direction.</summary>
    private static Vector3 EdgeCenter(in WorldShape box, int i, Vector3 direction)
    {
        Vector3 p = box.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k == i) continue;
            Vector3 axis = box.Axis(k);
            float proj = Vector3.Dot(axis, direction);
            // Unlike Support there is no tolerance here: a projection of zero picks the positive
            // side, so the result lies on an actual edge and not in the middle of a face.
            p += axis * ((proj >= 0f ? 1f : -1f) * box.HalfExtents[k]);
        }
        return p;
    }

    /// <summary>The point brought within the face of the box across the given axis (the axis coordinate is kept).</summary>
    private static Vector3 ClampToFace(in WorldShape box, int axis, Vector3 p)
    {
        Vector3 l = box.ToBox(p);
        Vector3 e = box.HalfExtents;
        // A feature hanging over the side of the face is slid back to its border. Leaving l[axis]
        // alone preserves how deep the point sits, which the callers' half-depth step relies on.
        for (int k = 0; k < 3; k++)
            if (k != axis) l[k] = Math.Clamp(l[k], -e[k], e[k]);
        return box.FromBox(l);
    }
}

using System.Numerics;

namespace Brinewatch.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
    Outline,
}

/// <summary>A collider's shape in world space, refreshed when its transform or its settings change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Sphere and box centre; capsule segment midpoint.</summary>
    public Vector3 Center;
    /// <summary>Box axes (unit, world).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half size along its axes.</summary>
    public Vector3 HalfExtents;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule segment ends (equal for a capsule that is all caps).</summary>
    public Vector3 P0, P1;
    public Vector3 Min, Max;
    /// <summary>Outline corners on the horizontal plane (x, z), in bearing order; null for the other kinds.</summary>
    public Vector2[]? Corners;
    /// <summary>Outward unit normal of the edge from corner i to corner i + 1 (x, z); zero for an edge of no length.</summary>
    public Vector2[]? EdgeNormals;
    /// <summary>Outline prism floor and roof heights.</summary>
    public float Bottom, Top;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var reach = Vector3.Abs(ax) * halfExtents.X + Vector3.Abs(ay) * halfExtents.Y + Vector3.Abs(az) * halfExtents.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            HalfExtents = halfExtents,
            Min = center - reach,
            Max = center + reach,
        };
    }

    /// <summary>
    /// An upright prism over a star-shaped outline: <see cref="Center"/> is the outline's centre on the floor's
    /// plane, <see cref="AxisX"/> and <see cref="AxisZ"/> its horizontal frame, <see cref="Radius"/> its farthest
    /// corner. The arrays are the collider's own and are rewritten in place when it moves.
    /// </summary>
    public static WorldShape Outline(Vector3 center, Vector3 axisX, Vector3 axisZ, Vector2[] corners, Vector2[] normals, float bottom, float top, float reach)
    {
        return new WorldShape
        {
            Kind = ShapeKind.Outline,
            Center = center,
            AxisX = axisX,
            AxisY = Vector3.UnitY,
            AxisZ = axisZ,
            Corners = corners,
            EdgeNormals = normals,
            Bottom = bottom,
            Top = top,
            Radius = reach,
            P0 = center,
            P1 = center,
            Min = new Vector3(center.X - reach, bottom, center.Z - reach),
            Max = new Vector3(center.X + reach, top, center.Z + reach),
        };
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>A world point in the box's frame (relative to its centre).</summary>
    public readonly Vector3 ToBox(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>A point of the box's frame in world space.</summary>
    public readonly Vector3 FromBox(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}

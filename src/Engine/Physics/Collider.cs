using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// A shape that takes part in contacts and queries while it is enabled and its object is active.
/// It belongs to the body on its own object or the nearest ancestor (<see cref="AttachedRigidbody"/>);
/// without one it is static. A trigger reports overlaps but does not push.
/// </summary>
public abstract class Collider : Behaviour
{
    private float _bounciness;
    private Rigidbody? _body;
    private int _bodyStamp = -1;
    private int _bodyTransformVersion = -1;
    private int _shapeTransformVersion = -1;
    private bool _shapeDirty = true;

    internal WorldShape Shape;
    internal int Slot = -1;
    internal bool InBroadphase;
    /// <summary>Changes every time the collider goes live, so contact pairs of an earlier life end.</summary>
    internal int Serial;

    /// <summary>True for a trigger volume: overlaps are reported to OnTrigger hooks and nothing is pushed.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Share of the closing speed kept after a contact, 0 to 1 (default 0); the larger of the two colliders' values applies.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The body on this object or the nearest ancestor, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Slot >= 0) { ResolveBody(World.Physics.BodyStamp); return _body; }
            return GameObject.GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>The world-space box around the shape, at the transform's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(Shape.Min, Shape.Max);
        }
    }

    /// <summary>The point on or in the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        return ShapeQueries.ClosestPoint(in Shape, position);
    }

    /// <summary>Casts a ray against this collider alone (a ray starting inside it does not hit it).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        RefreshShape();
        hit = default;
        if (!ShapeQueries.Raycast(in Shape, ray.Origin, ray.Direction, maxDistance, out float distance, out Vector3 normal)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(distance), Normal = normal, Distance = distance, Collider = this };
        return true;
    }

    /// <summary>The shape in world space from the transform's current pose.</summary>
    private protected abstract WorldShape ComputeShape(Transform transform);

    /// <summary>Marks the world shape stale after a change of the collider's own settings.</summary>
    private protected void ShapeChanged() => _shapeDirty = true;

    internal void RefreshShape()
    {
        var t = Transform;
        int version = t.Version;
        if (!_shapeDirty && version == _shapeTransformVersion) return;
        Shape = ComputeShape(t);
        _shapeTransformVersion = version;
        _shapeDirty = false;
    }

    /// <summary>Finds the attached body again when bodies came or went, or the hierarchy may have changed.</summary>
    internal Rigidbody? ResolveBody(int stamp)
    {
        int version = Transform.Version;
        if (stamp == _bodyStamp && version == _bodyTransformVersion) return _body;
        _body = null;
        for (var t = Transform; t is not null && _body is null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Slot: >= 0 } rb) { _body = rb; break; }
        }
        _bodyStamp = stamp;
        _bodyTransformVersion = version;
        return _body;
    }

    internal override void EngineEnable()
    {
        _shapeDirty = true;
        _bodyStamp = -1;
        World.Physics.AddCollider(this);
    }

    internal override void EngineDisable() => World.Physics.RemoveCollider(this);

    internal override void EngineDestroy() => World.Physics.RemoveCollider(this);

    /// <summary>The largest absolute component.</summary>
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A sphere around <see cref="Center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius in local units (default 0.5, never negative).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ShapeChanged(); }
    }

    private protected override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Sphere(transform.TransformPoint(_center), _radius * MaxAbs(transform.LossyScale));
}

/// <summary>An oriented box around <see cref="Center"/>, sized by <see cref="Size"/> times the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Full size along the object's local axes (default 1, 1, 1; signs are ignored).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    private protected override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Box(transform.TransformPoint(_center), transform.Rotation, _size * 0.5f * Vector3.Abs(transform.LossyScale));
}

/// <summary>
/// A capsule (a segment with a radius) along a local axis. The height, caps included, scales with the
/// object's scale on that axis; the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius in local units (default 0.5, never negative).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ShapeChanged(); }
    }

    /// <summary>Full height including both caps, in local units (default 2); below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => _height;
        set { _height = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; ShapeChanged(); }
    }

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y (default), 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule runs along axis 0 (x), 1 (y) or 2 (z)");
            _direction = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape(Transform transform)
    {
        var s = Vector3.Abs(transform.LossyScale);
        float axisScale, radiusScale;
        Vector3 axis;
        switch (_direction)
        {
            case 0: axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); axis = Vector3.UnitX; break;
            case 2: axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); axis = Vector3.UnitY; break;
        }
        float radius = _radius * radiusScale;
        float half = MathF.Max(0f, _height * axisScale * 0.5f - radius);
        Vector3 center = transform.TransformPoint(_center);
        Vector3 dir = Vector3.Transform(axis, transform.Rotation) * half;
        return WorldShape.Capsule(center - dir, center + dir, radius);
    }
}

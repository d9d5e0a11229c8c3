using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step (divided by the mass).</summary>
    Force,
    /// <summary>An acceleration, applied over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>An impulse, applied at once (divided by the mass).</summary>
    Impulse,
    /// <summary>A change of velocity, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free on every axis.</summary>
    None = 0,
    /// <summary>No motion along world x.</summary>
    FreezePositionX = 1 << 1,
    /// <summary>No motion along world y.</summary>
    FreezePositionY = 1 << 2,
    /// <summary>No motion along world z.</summary>
    FreezePositionZ = 1 << 3,
    /// <summary>No turning about world x.</summary>
    FreezeRotationX = 1 << 4,
    /// <summary>No turning about world y.</summary>
    FreezeRotationY = 1 << 5,
    /// <summary>No turning about world z.</summary>
    FreezeRotationZ = 1 << 6,
    /// <summary>No motion at all.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No turning at all.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither motion nor turning.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body that the physics step moves: gravity, forces, drag and contact response. Colliders on the
/// same object or below it (up to the next body) belong to it. The body's pose is its transform's, so
/// code may also move the transform directly. Each step: v += (gravity + forces / mass) · dt, then
/// linear drag v ← v / (1 + Drag · dt) (stable for any drag: it slows, never reverses), angular drag
/// likewise, then the transform moves by v · dt and turns by the angular velocity. A kinematic body is
/// not integrated and not pushed by contacts; code moves it, and it still makes contacts.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _forceAccumulator;
    private Vector3 _accelerationAccumulator;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;

    internal int Slot = -1;
    internal Vector3 Correction;
    internal Vector3 KinematicVelocity;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Mass (default 1); values at or below zero are taken as a tiny positive mass.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 1e-7f ? value : 1e-7f;
    }

    /// <summary>Whether the world's gravity pulls the body (default true).</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Linear drag per second (default 0): each step the velocity is divided by 1 + Drag · dt.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag per second (default 0.05), applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>True when code moves the body: no gravity, no integration, no contact response, but contacts are still reported.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>The body's world position (its transform's); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The body's world rotation (its transform's); setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Adds a force, acceleration, impulse or velocity change; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _forceAccumulator += force; break;
            case ForceMode.Acceleration: _accelerationAccumulator += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode");
        }
    }

    /// <summary>Moves the body to the position at the next physics step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to the rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = rotation;
        _hasMoveRotation = true;
    }

    internal float InverseMass => IsKinematic ? 0f : 1f / _mass;

    /// <summary>The velocity that contacts see: a kinematic body's is what its last MovePosition implied.</summary>
    internal Vector3 ContactVelocity => IsKinematic ? KinematicVelocity : Velocity;

    internal override void EngineEnable() => World.Physics.AddBody(this);

    internal override void EngineDisable() => World.Physics.RemoveBody(this);

    internal override void EngineDestroy() => World.Physics.RemoveBody(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        var transform = Transform;
        Vector3 position = transform.Position;
        Quaternion rotation = transform.Rotation;
        bool moved = false;

        KinematicVelocity = Vector3.Zero;
        if (_hasMovePosition)
        {
            if (IsKinematic) KinematicVelocity = (_movePosition - position) / dt;
            position = _movePosition;
            _hasMovePosition = false;
            moved = true;
        }
        if (_hasMoveRotation)
        {
            rotation = _moveRotation;
            _hasMoveRotation = false;
            moved = true;
        }

        if (!IsKinematic)
        {
            Vector3 acceleration = _forceAccumulator / _mass + _accelerationAccumulator;
            if (UseGravity) acceleration += gravity;
            Vector3 v = Velocity + acceleration * dt;
            if (_drag > 0f) v /= 1f + _drag * dt;
            Vector3 w = AngularVelocity;
            if (_angularDrag > 0f) w /= 1f + _angularDrag * dt;

            var c = Constraints;
            if (c != RigidbodyConstraints.None)
            {
                v = FreezeLinear(v, c);
                w = FreezeAngular(w, c);
            }
            Velocity = v;
            AngularVelocity = w;

            if (v != Vector3.Zero)
            {
                position += v * dt;
                moved = true;
            }
            float speed = w.Length();
            if (speed > 1e-9f)
            {
                rotation = Rotations.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * rotation);
                moved = true;
            }
        }
        _forceAccumulator = Vector3.Zero;
        _accelerationAccumulator = Vector3.Zero;
        if (moved) transform.SetPositionAndRotation(position, rotation);
    }

    internal static Vector3 FreezeLinear(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    private static Vector3 FreezeAngular(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A ship sails itself: thrust, speed cap, turning and drag per physics step, with the transform moved
/// directly and the hull kept out of land. The body only reports contacts.
/// </summary>
internal sealed class ShipMotion
{
    private const float BodyDrag = 100f;
    // The hull is left this far into the land it rests against, so the contact holds from step to step.
    private const float LandSkin = 0.02f;
    // Longest move between two land checks, well under the narrowest hull and rock.
    private const float LandCheckStride = 0.5f;
    private const int LandPasses = 4;
    // Land never moves: the shores within this much of the hull are looked up again only once the ship has
    // gone half of it from where they were last found, not at every stride.
    private const float LandLookAhead = 12f;

    private readonly Ship _ship;
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private float _acceleration;
    private Vector3 _previousVelocity;
    private readonly Collider[] _landNearby = new Collider[16];
    private int _landCount;
    private Vector3 _landFoundAt;
    private bool _landFound;

    public ShipMotion(Ship ship) => _ship = ship;

    public Vector3 Velocity;

    public Vector3 NavigationDirection;

    public void Wire(Rigidbody? rigidbody, Collider? collider)
    {
        _rigidbody = rigidbody;
        _collider = collider;
    }

    public void Step(float dt, ShipContacts contacts, ShipRig rig)
    {
        var ship = _ship;
        if (ship.Health < 1) return;
        if (_rigidbody is not null)
        {
            _rigidbody.Drag = BodyDrag;
            _rigidbody.AngularDrag = BodyDrag;
        }

        var t = ship.Transform;
        var flatForward = t.Forward;
        float heading = MathF.Atan2(flatForward.X, flatForward.Z) * Rotations.Rad2Deg;
        var position = t.Position;
        position.Y = 0f;
        t.SetPositionAndRotation(position, Rotations.Euler(0f, heading, 0f));

        bool inCollision = contacts.IsInCollision;
        var collisionNormal = contacts.CollisionNormal;
        if (inCollision) _acceleration = 0f;
        bool enemy = ship.EnemyShipController is not null;
        var game = ship.Game;
        var kind = ship.Params;
        float s = enemy ? 1f : game.GetSailmakerBonus;
        var forward = t.Forward;
        var right = t.Right;

        float b = inCollision ? MathF.Abs(Vector3.Dot(collisionNormal, right)) : Vector3.Dot(forward, NavigationDirection);
        if (b > 0f)
        {
            float a = _acceleration + (s * kind.MaxAcceleration - _acceleration) * 0.1f;
            Velocity += forward * b * a;
        }
        else
        {
            _acceleration = 0f;
        }

        float m = s * kind.MaxSpeed;
        if (Velocity.LengthSquared() > m * m) Velocity = MathExt.Normalise(Velocity) * m;

        var special = game.Params;
        float g = Agility(Velocity.Length(), special.MinAgileVelocity, special.MaxAgileVelocity);

        if (NavigationDirection.LengthSquared() > 0.01f || inCollision)
        {
            var target = inCollision ? collisionNormal : NavigationDirection;
            // A blend toward dead astern only shortens the bow and never turns it: come about to starboard.
            float targetLength = target.Length();
            if (targetLength > 0f && Vector3.Dot(forward, target) < -0.9999f * targetLength) target = right * targetLength;
            float theta = MathExt.Angle(forward, target);
            float f = MathExt.Clamp01((s * kind.RotationSpeed + kind.RotationSpeed * g * special.AgileRotationSpeedRatio) / MathF.Max(theta, 1f) * 45f);
            var look = forward + (target - forward) * f;
            // Flat look keeps the up axis up; a blend through zero (dead astern at f = ½) keeps the old bow.
            look.Y = 0f;
            if (look.LengthSquared() > 1e-12f) t.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
        }

        Sail(dt);
        rig.Animate(t, NavigationDirection, Velocity, _previousVelocity, dt);
        _previousVelocity = Velocity;
        Velocity *= kind.DragRatio;
    }

    /// <summary>The low-speed turning boost share, 0..1; 0 when the speed scale is 0.</summary>
    public static float Agility(float speed, float minAgileVelocity, float maxAgileVelocity)
    {
        if (maxAgileVelocity <= 0f) return 0f;
        return MathExt.Clamp01(1f - (speed + minAgileVelocity) / maxAgileVelocity);
    }

    // The move of the step, in strides short enough that no hull passes through land between two checks.
    private void Sail(float dt)
    {
        var t = _ship.Transform;
        float distance = Velocity.Length() * dt;
        int strides = distance > LandCheckStride ? Math.Min(64, (int)MathF.Ceiling(distance / LandCheckStride)) : 1;
        float part = dt / strides;
        for (int i = 0; i < strides; i++)
        {
            t.Position += Velocity * part;
            KeepOutOfLand(t);
        }
    }

    // Land is solid: the body only reports contacts and never pushes a ship that moves itself, so the hull
    // is put back on the shore along the contact normal and loses the speed it had into the land.
    private void KeepOutOfLand(Transform t)
    {
        if (_collider is not { Enabled: true } hull || !hull.GameObject.ActiveInHierarchy) return;
        FindLandNearby(hull);
        for (int pass = 0; pass < LandPasses; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _landCount; i++)
            {
                var land = _landNearby[i];
                if (!land.Enabled || !land.GameObject.ActiveInHierarchy) continue;
                if (ShipContacts.IsCannonBall(land) || land.AttachedRigidbody is { IsKinematic: false }) continue;
                if (!PhysicsWorld.ComputePenetration(hull, land, out var normal, out float depth)) continue;
                // Ships stay on the sea plane, so only the level part of the way out counts; a steep normal
                // is leaned on no harder than twice, and further passes finish the job.
                normal.Y = 0f;
                float level = normal.Length();
                if (level < 1e-3f || depth <= LandSkin) continue;
                normal /= level;
                t.Position += normal * ((depth - LandSkin) / MathF.Max(level, 0.5f));
                float inward = Vector3.Dot(Velocity, normal);
                if (inward < 0f) Velocity -= normal * inward;
                moved = true;
            }
            if (!moved) return;
        }
    }

    private void FindLandNearby(Collider hull)
    {
        var bounds = hull.Bounds;
        var at = bounds.Center;
        float half = LandLookAhead * 0.5f;
        if (_landFound && Vector3.DistanceSquared(at, _landFoundAt) < half * half) return;
        Array.Clear(_landNearby);
        _landCount = _ship.World.Physics.OverlapSphere(at, bounds.Extents.Length() + LandLookAhead, _landNearby, 1 << Ship.ObstacleLayer);
        _landFoundAt = at;
        _landFound = true;
    }
}

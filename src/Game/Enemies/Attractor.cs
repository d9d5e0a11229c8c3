using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>What an attractor stands for in enemy steering and targeting.</summary>
public enum AttractorType
{
    /// <summary>A static obstacle placed in the level.</summary>
    Obstacle = 0,
    /// <summary>An enemy ship.</summary>
    EnemyShip = 1,
    /// <summary>The player's ship.</summary>
    Player = 2,
    /// <summary>The home base.</summary>
    Base = 3,
    /// <summary>A defence building.</summary>
    DefenseBuilding = 4,
}

/// <summary>
/// A point of interest for enemy steering and targeting: how fast the thing behind it moves, how much a
/// ship heading for it should brake, and how hard a ship too close is pushed away (in the sea plane).
/// </summary>
public sealed class Attractor : Behaviour
{
    private Ship? _ship;

    /// <summary>The transform whose world position is the attractor's position.</summary>
    public Transform? AttractorTransform;

    /// <summary>Kind of the attractor.</summary>
    public AttractorType AttractorType;

    /// <summary>Distance up to which braking is at full strength.</summary>
    public float NearBrakingRange;

    /// <summary>Width of the zone beyond the near range over which braking fades to zero.</summary>
    public float FarBrakingRange;

    /// <summary>Carried for the debug drawing only.</summary>
    public float NearBlockingRange;

    /// <summary>Carried for the debug drawing only.</summary>
    public float FarBlockingRange;

    /// <summary>Distance under which the attractor pushes a ship away.</summary>
    public float RepulsionRange;

    private Vector3 Position => SteeringPosition;

    /// <summary>Sets the five ranges from level data.</summary>
    public void SetRanges(AttractorRanges ranges)
    {
        NearBrakingRange = ranges.NearBrakingRange;
        FarBrakingRange = ranges.FarBrakingRange;
        NearBlockingRange = ranges.NearBlockingRange;
        FarBlockingRange = ranges.FarBlockingRange;
        RepulsionRange = ranges.RepulsionRange;
    }

    /// <summary>The velocity of the ship behind the attractor; zero for the first call and for non-ships.</summary>
    public Vector3 GetVelocity()
    {
        if (AttractorType is not (AttractorType.EnemyShip or AttractorType.Player)) return Vector3.Zero;
        // A hull gone back to the pool (sunk, or swapped at a refit) no longer stands behind the attractor.
        if (_ship is { IsAlive: true } ship && ship.GameObject.ActiveInHierarchy) return ship.Velocity;
        // Found on first use, and again after that; this call still answers zero.
        _ship = AttractorType == AttractorType.Player
            ? GetComponent<PlayerController>()?.ShipController?.Ship
            : GetComponent<IEnemyShipSource>()?.ShipController?.Ship;
        return Vector3.Zero;
    }

    /// <summary>The braking push for a ship that means to move along <paramref name="navigationVector"/>.</summary>
    public Vector3 BrakingVector(Ship ship, Vector3 navigationVector)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var from = Position - ship.Transform.Position;
        var intent = navigationVector + ship.Velocity;
        return Braking(from.X, from.Z, intent.X, intent.Z);
    }

    /// <summary>A unit push away from the attractor for a ship inside the repulsion range, else zero.</summary>
    public Vector3 RepulsionVector(Ship ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var from = Position - ship.Transform.Position;
        return Repulsion(from.X, from.Z);
    }

    /// <summary>
    /// Adds this attractor's braking and repulsion for a ship at <paramref name="shipPosition"/> whose
    /// navigation direction plus velocity is <paramref name="intent"/>: both vectors from one position read.
    /// </summary>
    public void AddSteering(Vector3 shipPosition, Vector3 intent, ref Vector3 braking, ref Vector3 repulsion)
    {
        var position = Position;
        float dx = position.X - shipPosition.X, dz = position.Z - shipPosition.Z;
        braking += Braking(dx, dz, intent.X, intent.Z);
        repulsion += Repulsion(dx, dz);
    }

    /// <summary>Forgets the ship found for the velocity, so a reused attractor looks its ship up again.</summary>
    public void ForgetShip() => _ship = null;

    // −normalize(d)·|v|·cos θ equals −d·(d·v)/|d|², so the cosine needs no angle and one root serves the distance.
    private Vector3 Braking(float dx, float dz, float vx, float vz) => Braking(dx, dz, vx, vz, NearBrakingRange, FarBrakingRange);

    private Vector3 Repulsion(float dx, float dz) => Repulsion(dx, dz, RepulsionRange);

    /// <summary>Squared distance beyond which an attractor with these ranges brakes nothing (with a hair of slack).</summary>
    internal static float BrakingReachSquared(float near, float far)
    {
        // Without a fading zone braking is all or nothing at the near range (and never NaN).
        float reach = far > 0f ? near + far : near;
        return reach > 0f ? reach * reach * 1.0001f : -1f;
    }

    /// <summary>Squared distance beyond which nothing is repelled (with a hair of slack).</summary>
    internal static float RepulsionReachSquared(float range) => range > 0f ? range * range * 1.0001f : -1f;

    /// <summary>Braking for a ship offset (−dx, −dz) from the attractor whose course plus velocity is (vx, vz).</summary>
    internal static Vector3 Braking(float dx, float dz, float vx, float vz, float near, float far)
    {
        float distSq = dx * dx + dz * dz;
        if (!(distSq <= BrakingReachSquared(near, far))) return Vector3.Zero;
        float dot = dx * vx + dz * vz;
        if (dot <= 0f) return Vector3.Zero;
        float dist = MathF.Sqrt(distSq);
        if (dist <= 1e-5f) return Vector3.Zero;
        float closeness = far > 0f ? MathExt.Clamp01(1f - (dist - near) / far) : dist <= near ? 1f : 0f;
        if (closeness <= 0f) return Vector3.Zero;
        float scale = dot / distSq * closeness * 0.25f;
        return new Vector3(-dx * scale, 0f, -dz * scale);
    }

    /// <summary>Repulsion for a ship offset (−dx, −dz) from the attractor: a unit push strictly inside the range.</summary>
    internal static Vector3 Repulsion(float dx, float dz, float range)
    {
        float distSq = dx * dx + dz * dz;
        if (!(distSq <= RepulsionReachSquared(range))) return Vector3.Zero;
        float dist = MathF.Sqrt(distSq);
        if (dist >= range || dist <= 1e-5f) return Vector3.Zero;
        return new Vector3(-dx / dist, 0f, -dz / dist);
    }

    /// <summary>The world position that steering and targeting use.</summary>
    public Vector3 SteeringPosition => (AttractorTransform is { IsAlive: true } t ? t : Transform).Position;
}

/// <summary>Something on an enemy ship's object that knows its ship controller (the enemy controller).</summary>
public interface IEnemyShipSource
{
    /// <summary>The controller of the ship it steers.</summary>
    ShipController? ShipController { get; }
}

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

    private Vector3 Position => (AttractorTransform ?? Transform).Position;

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
        if (_ship is { IsAlive: true }) return _ship.Velocity;
        // Found on first use; this call still answers zero.
        _ship = AttractorType == AttractorType.Player
            ? GetComponent<PlayerController>()?.ShipController?.Ship
            : GetComponent<IEnemyShipSource>()?.ShipController?.Ship;
        return Vector3.Zero;
    }

    /// <summary>The braking push for a ship that means to move along <paramref name="navigationVector"/>.</summary>
    public Vector3 BrakingVector(Ship ship, Vector3 navigationVector)
    {
        var v = Flat(navigationVector + ship.Velocity);
        var d = Flat(Position - ship.Transform.Position);
        float dist = d.Length();
        float facing = MathExt.Clamp01(MathF.Cos(MathExt.Angle(d, v) * Rotations.Deg2Rad));
        // Without a fading zone braking is all or nothing at the near range (and never NaN).
        float closeness = FarBrakingRange > 0f
            ? MathExt.Clamp01(1f - (dist - NearBrakingRange) / FarBrakingRange)
            : dist <= NearBrakingRange ? 1f : 0f;
        return -MathExt.Normalise(d) * (v.Length() * facing * closeness * 0.25f);
    }

    /// <summary>A unit push away from the attractor for a ship inside the repulsion range, else zero.</summary>
    public Vector3 RepulsionVector(Ship ship)
    {
        var d = Flat(Position - ship.Transform.Position);
        return d.Length() < RepulsionRange ? -MathExt.Normalise(d) : Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>Something on an enemy ship's object that knows its ship controller (the enemy controller).</summary>
public interface IEnemyShipSource
{
    /// <summary>The controller of the ship it steers.</summary>
    ShipController? ShipController { get; }
}

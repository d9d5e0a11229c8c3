using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Where enemy ships appear, and the pool every pooled entity comes from.</summary>
public sealed class SpawnManager : Singleton<SpawnManager>
{
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The level's entity pool (level data).</summary>
    public ObjectPooler? Pool { get; set; }

    /// <summary>Distance of spawn points from the world origin.</summary>
    public float SpawnRadius { get; set; } = 200f;

    /// <summary>Lower bound of the spawn bearing, degrees from +z toward +x.</summary>
    public float SpawnMinAngle { get; set; } = 45f;

    /// <summary>Upper bound of the spawn bearing; the defaults keep the sector round +z free.</summary>
    public float SpawnMaxAngle { get; set; } = 315f;

    /// <summary>A random point of the spawn ring, bearings of both bounds included.</summary>
    public Vector3 GetSpawnPosition() => GetSpawnPosition(Random.Range(SpawnMinAngle, SpawnMaxAngle));

    /// <summary>The point of the spawn ring at a bearing.</summary>
    public Vector3 GetSpawnPosition(float bearingDegrees)
    {
        float theta = bearingDegrees * Deg2Rad;
        return SpawnRadius * new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
    }

    /// <summary>Radius round a spawn point that must be free of ships and solid obstacles; 0 accepts every point.</summary>
    public float SpawnClearance { get; set; } = 10f;

    /// <summary>
    /// Whether a ship may appear there: no other ship and no rock within <see cref="SpawnClearance"/>, so a new
    /// ship never starts inside another. The wave generator puts a ship down anyway after enough refusals.
    /// </summary>
    public bool PositionAvailableToSpawn(Vector3 position)
    {
        if (!(SpawnClearance > 0f)) return true;
        return !World.Physics.CheckSphere(position, SpawnClearance, (1 << Ship.ShipLayer) | (1 << Ship.ObstacleLayer));
    }
}

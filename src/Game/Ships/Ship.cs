using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A pooled ship. So far only its tuning, its controller and putting it into play.</summary>
public class Ship : Entity
{
    /// <summary>The kind's tuning (level data).</summary>
    public ShipParams Params { get; set; } = new();

    /// <summary>Current velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The controller on the same object.</summary>
    public ShipController? ShipController => GetComponent<ShipController>();

    /// <inheritdoc />
    public override string EntityType => Params.Name;

    /// <summary>Puts the ship into play at the pose.</summary>
    public virtual void Activate(Vector3 position, Quaternion rotation, bool isEnemy)
    {
        Transform.SetPositionAndRotation(position, rotation);
        GameObject.SetActive(true);
    }

    /// <summary>Takes the ship out of play, back into the pool.</summary>
    public void ReturnToPool() => Revoke();
}

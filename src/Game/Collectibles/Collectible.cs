using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A floating object a ship of the right side draws in and picks up by sailing near it.</summary>
public abstract class Collectible : Entity
{
    /// <summary>The side of the ships that may collect it.</summary>
    public abstract bool Friendly { get; }

    /// <summary>Whether it can be collected right now.</summary>
    public abstract bool Activatable { get; }

    /// <summary>The effect of being collected by <paramref name="shipController"/>.</summary>
    public abstract void Collected(ShipController shipController);

    /// <summary>Puts the loot into play at the position, turned a random whole number of degrees.</summary>
    public virtual void Activate(Vector3 position, Quaternion rotation)
    {
        GameObject.SetActive(true);
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Takes it out of play, back into the pool.</summary>
    public void Remove() => Revoke();
}

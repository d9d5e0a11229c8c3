using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// An object handed out by the pool and taken back instead of being destroyed: ships, buildings,
/// enemy controllers, cannonballs, mines, pickups and one-shot sounds.
/// </summary>
public abstract class Entity : Behaviour
{
    /// <summary>True while handed out and in use; false while free in the pool.</summary>
    public bool Pooled;

    /// <summary>The pool key of this kind.</summary>
    public abstract string EntityType { get; }

    /// <summary>Takes the entity out of play and gives it back to the pool.</summary>
    protected virtual void Revoke()
    {
        Reset();
        GameObject.SetActive(false);
        Pooled = false;
    }

    /// <summary>Restores the starting state; the base does nothing.</summary>
    protected virtual void Reset()
    {
    }
}

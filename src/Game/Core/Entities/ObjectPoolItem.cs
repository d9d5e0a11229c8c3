using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>One row of the pool's configuration.</summary>
public sealed class ObjectPoolItem
{
    /// <summary>Copies made when the pool starts.</summary>
    public int AmountToPool;

    /// <summary>The entity template copied; its entity type is the row's key.</summary>
    public Template? EntityToPool;

    /// <summary>Whether a new copy may be made when none is free.</summary>
    public bool ShouldExpand;
}

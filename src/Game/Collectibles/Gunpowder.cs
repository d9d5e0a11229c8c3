using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Loot dropped by a sunk enemy.</summary>
public sealed class Gunpowder : Collectible
{
    /// <inheritdoc />
    public override string EntityType => PoolKeys.Gunpowder;

    /// <inheritdoc />
    public override bool Friendly => true;

    /// <inheritdoc />
    public override bool Activatable => true;

    /// <inheritdoc />
    public override void Collected(ShipController shipController) => Revoke();

    /// <summary>The pooled Gunpowder.</summary>
    public static Template CreateTemplate() => new(PoolKeys.Gunpowder, static w =>
    {
        var go = new GameObject(w, PoolKeys.Gunpowder);
        go.AddComponent<Gunpowder>();
        return go;
    });
}

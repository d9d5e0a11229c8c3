using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Loot dropped by a sunk enemy.</summary>
public sealed class TreasureChest : Collectible
{
    /// <inheritdoc />
    public override string EntityType => PoolKeys.TreasureChest;

    /// <inheritdoc />
    public override bool Friendly => true;

    /// <inheritdoc />
    public override bool Activatable => true;

    /// <inheritdoc />
    public override void Collected(ShipController shipController) => Revoke();

    /// <summary>The pooled TreasureChest.</summary>
    public static Template CreateTemplate() => new(PoolKeys.TreasureChest, static w =>
    {
        var go = new GameObject(w, PoolKeys.TreasureChest);
        go.AddComponent<TreasureChest>();
        return go;
    });
}

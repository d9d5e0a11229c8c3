using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Loot dropped by a sunk enemy.</summary>
public sealed class RepairBox : Collectible
{
    /// <inheritdoc />
    public override string EntityType => PoolKeys.RepairBox;

    /// <inheritdoc />
    public override bool Friendly => true;

    /// <inheritdoc />
    public override bool Activatable => true;

    /// <inheritdoc />
    public override void Collected(ShipController shipController) => Revoke();

    /// <summary>The pooled RepairBox.</summary>
    public static Template CreateTemplate() => new(PoolKeys.RepairBox, static w =>
    {
        var go = new GameObject(w, PoolKeys.RepairBox);
        go.AddComponent<RepairBox>();
        return go;
    });
}

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Hull repair dropped by a sunk enemy; it waits on the water until the player's ship is damaged.</summary>
public sealed class RepairBox : Collectible
{
    /// <summary>Reach within which the player's ship draws a crate in.</summary>
    public const float TriggerRadius = 7f;

    /// <inheritdoc />
    public override string EntityType => PoolKeys.RepairBox;

    /// <inheritdoc />
    public override bool Friendly => true;

    /// <summary>Only while the player's ship has something to repair.</summary>
    public override bool Activatable =>
        GameManager.Instance.PlayerController?.ShipController?.Ship is { RepairCostMax: > 0 };

    /// <summary>Repairs the collecting ship, with the Lighthouse multiples.</summary>
    public override void Collected(ShipController shipController)
    {
        ArgumentNullException.ThrowIfNull(shipController);
        var game = GameManager.Instance;
        int amount = game.Params.RepairBoxAmount;
        shipController.Repair(amount + amount * game.GetLighthouseBonus());
        PlaySfx(AudioManager.Instance.GetCollectRepairBoxSfx());
        PlayFx(LootModels.RepairSparkle);
        Revoke();
    }

    /// <summary>The pooled crate: planks, rope and a green cross.</summary>
    public static Template CreateTemplate() => new(PoolKeys.RepairBox, static w =>
        BuildRoot<RepairBox>(w, PoolKeys.RepairBox, TriggerRadius, 1.5f, 4f, LootModels.AddCrate, LootModels.CrateIdle()).GameObject);
}

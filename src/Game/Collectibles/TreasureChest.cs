using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Gold dropped by a sunk enemy; every sunk enemy leaves at least one.</summary>
public sealed class TreasureChest : Collectible
{
    /// <summary>Reach within which the player's ship draws a chest in.</summary>
    public const float TriggerRadius = 7f;

    /// <inheritdoc />
    public override string EntityType => PoolKeys.TreasureChest;

    /// <inheritdoc />
    public override bool Friendly => true;

    /// <inheritdoc />
    public override bool Activatable => true;

    /// <summary>Pays the chest's gold, with the Lighthouse multiples, and takes its marker off the display.</summary>
    public override void Collected(ShipController shipController)
    {
        var game = GameManager.Instance;
        int gold = game.Params.TreasureGold;
        game.AddGold(gold + gold * game.GetLighthouseBonus());
        PlaySfx(AudioManager.Instance.GetCollectGoldSfx());
        PlayFx(LootModels.GoldSparkle);
        RemoveMarker();
        Revoke();
    }

    private void RemoveMarker()
    {
        var markers = UIManager.Instance.TreasureUis;
        int i = markers.FindIndex(m => m.TreasureChest == this);
        if (i < 0) return;
        var marker = markers[i];
        markers.RemoveAt(i);
        World.Destroy(marker.GameObject);
    }

    /// <summary>The pooled chest: wood and gold bands, riding low and glinting.</summary>
    public static Template CreateTemplate() => new(PoolKeys.TreasureChest, static w =>
        BuildRoot<TreasureChest>(w, PoolKeys.TreasureChest, TriggerRadius, 1.5f, 4f, LootModels.AddChest, LootModels.ChestIdle()).GameObject);
}

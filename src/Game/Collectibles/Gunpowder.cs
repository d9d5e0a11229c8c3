using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>A keg dropped by a sunk enemy that makes mines; it waits while the mine slots are full.</summary>
public sealed class Gunpowder : Collectible
{
    /// <summary>Reach within which the player's ship draws a keg in.</summary>
    public const float TriggerRadius = 7f;

    /// <inheritdoc />
    public override string EntityType => PoolKeys.Gunpowder;

    /// <inheritdoc />
    public override bool Friendly => true;

    /// <summary>Only while the player holds fewer mines than the limit.</summary>
    public override bool Activatable => GameManager.Instance.AreFreeSlotsForMines();

    /// <summary>One mine and the Lighthouse multiples, added whole below the limit.</summary>
    public override void Collected(ShipController shipController)
    {
        TutorialManager.Instance.ShowMessage(TutorialMessageContext.Mines1);
        var game = GameManager.Instance;
        int lighthouse = game.GetLighthouseBonus();
        if (game.AreFreeSlotsForMines()) game.AddMines(1 + lighthouse);
        PlaySfx(AudioManager.Instance.GetCollectMineSfx());
        PlayFx(LootModels.PowderSparkle);
        Revoke();
    }

    /// <summary>The pooled keg: dark staves, iron hoops, a red band, rolling on the swell.</summary>
    public static Template CreateTemplate() => new(PoolKeys.Gunpowder, static w =>
        BuildRoot<Gunpowder>(w, PoolKeys.Gunpowder, TriggerRadius, 1.5f, 4f, LootModels.AddKeg, LootModels.KegIdle()).GameObject);
}

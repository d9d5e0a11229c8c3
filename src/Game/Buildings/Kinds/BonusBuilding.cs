namespace Brinewatch.Game;

/// <summary>A civil building that holds one bonus of the economy for as long as it stands.</summary>
public abstract class BonusBuilding : Building
{
    /// <summary>The bonus this kind holds.</summary>
    public abstract BuildingBonus Bonus { get; }

    /// <inheritdoc />
    public override bool CheckRequirements(ConstructionSite constructionSite) => CheckOrdinarySite(constructionSite);

    /// <inheritdoc />
    public override void Activate(ConstructionSite newConstructionSite)
    {
        base.Activate(newConstructionSite);
        GameManager.Instance.NotifyAddedBuildingBonus(Bonus);
    }

    protected override void Revoke()
    {
        base.Revoke();
        GameManager.Instance.NotifyRemovedBuildingBonus(Bonus);
    }
}

/// <summary>Pays gold at every interwave.</summary>
public sealed class TavernBuilding : BonusBuilding
{
    /// <inheritdoc />
    public override BuildingBonus Bonus => BuildingBonus.Tavern;
}

/// <summary>Adds mines at every interwave.</summary>
public sealed class MinemakerBuilding : BonusBuilding
{
    /// <inheritdoc />
    public override BuildingBonus Bonus => BuildingBonus.Minemaker;
}

/// <summary>Makes the player's ship faster and handier.</summary>
public sealed class SailmakerBuilding : BonusBuilding
{
    /// <inheritdoc />
    public override BuildingBonus Bonus => BuildingBonus.Sailmaker;
}

/// <summary>Raises the player's ship's maximum health.</summary>
public sealed class ShipwrightBuilding : BonusBuilding
{
    /// <inheritdoc />
    public override BuildingBonus Bonus => BuildingBonus.Shipwright;
}

/// <summary>Armours every building against enemy balls.</summary>
public sealed class StonemasonBuilding : BonusBuilding
{
    /// <inheritdoc />
    public override BuildingBonus Bonus => BuildingBonus.Stonemason;
}

/// <summary>Strengthens the shots of towers and of the player's broadsides.</summary>
public sealed class CannonFoundryBuilding : BonusBuilding
{
    /// <inheritdoc />
    public override BuildingBonus Bonus => BuildingBonus.CannonFoundry;
}

/// <summary>Multiplies what collected loot gives.</summary>
public sealed class LighthouseBuilding : BonusBuilding
{
    /// <inheritdoc />
    public override BuildingBonus Bonus => BuildingBonus.Lighthouse;
}

/// <summary>The pirate effigy: no bonus, only something more for the enemy to shoot at.</summary>
public sealed class PirateEffigeBuilding : Building
{
    /// <inheritdoc />
    public override bool CheckRequirements(ConstructionSite constructionSite) => CheckOrdinarySite(constructionSite);
}

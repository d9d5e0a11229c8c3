using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Puts the building class that goes with a kind's tuning on an object.</summary>
public static class BuildingKindFactory
{
    /// <summary>
    /// Adds the kind's class (a tower for a kind with tower tuning, the base, the effigy or a bonus
    /// kind by name; an unknown civil name stands as an effigy, holding nothing) and gives it the tuning.
    /// </summary>
    public static Building AddTo(GameObject gameObject, BuildingParams kind)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        ArgumentNullException.ThrowIfNull(kind);
        Building building;
        if (kind.Tower is { } tower)
        {
            var t = gameObject.AddComponent<TowerBuilding>();
            t.TowerParams = tower;
            building = t;
        }
        else if (kind.Name == BuildingKinds.Base) building = gameObject.AddComponent<BaseBuilding>();
        else if (BuildingKinds.TryGetBonus(kind.Name, out var bonus)) building = AddBonus(gameObject, bonus);
        else building = gameObject.AddComponent<PirateEffigeBuilding>();
        building.Params = kind;
        building.IsTower = kind.Tower is not null;
        return building;
    }

    private static Building AddBonus(GameObject gameObject, BuildingBonus bonus) => bonus switch
    {
        BuildingBonus.Tavern => gameObject.AddComponent<TavernBuilding>(),
        BuildingBonus.Minemaker => gameObject.AddComponent<MinemakerBuilding>(),
        BuildingBonus.Sailmaker => gameObject.AddComponent<SailmakerBuilding>(),
        BuildingBonus.Shipwright => gameObject.AddComponent<ShipwrightBuilding>(),
        BuildingBonus.Stonemason => gameObject.AddComponent<StonemasonBuilding>(),
        BuildingBonus.CannonFoundry => gameObject.AddComponent<CannonFoundryBuilding>(),
        BuildingBonus.Lighthouse => gameObject.AddComponent<LighthouseBuilding>(),
        _ => throw new ArgumentOutOfRangeException(nameof(bonus), bonus, "no building holds this bonus"),
    };
}

namespace Brinewatch.Game;

/// <summary>The bonus kinds of civil buildings; the index into <see cref="GameManager.BuildingBonusesCount"/>.</summary>
public enum BuildingBonus
{
    Tavern = 0,
    Minemaker = 1,
    Sailmaker = 2,
    Shipwright = 3,
    Stonemason = 4,
    CannonFoundry = 5,
    Lighthouse = 6,
    Count = 7,
}

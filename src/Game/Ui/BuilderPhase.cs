namespace Brinewatch.Game;

/// <summary>The phase of one build menu.</summary>
public enum BuilderPhase
{
    ChooseCard = 0,
    BuildChosenBuilding = 1,
    RemoveBuildings = 2,
    RepairBuildings = 3,
}

/// <summary>The phase of the ship menu.</summary>
public enum ShipUpgradePhase
{
    ChooseCard = 0,
    ConfirmCard = 1,
}

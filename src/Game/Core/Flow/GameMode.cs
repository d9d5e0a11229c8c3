namespace Brinewatch.Game;

/// <summary>The mode of a level run; changed only through <see cref="FlowManager.SetMode"/>.</summary>
public enum GameMode
{
    /// <summary>Sailing and fighting, also between waves outside the menus.</summary>
    PlayMode = 0,
    /// <summary>The build menu is open.</summary>
    BuilderMode = 1,
    /// <summary>The ship refit menu is open.</summary>
    ShipUpgradeMode = 2,
    /// <summary>A tutorial message holds the game with time stopped.</summary>
    TutorialMode = 3,
    /// <summary>Not a mode: switching to or from it does nothing.</summary>
    Count = 4,
}

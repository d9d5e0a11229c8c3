namespace Brinewatch.Game;

/// <summary>Which of a building's three looks is shown.</summary>
public enum BuildingViewMode
{
    /// <summary>Standing with health left.</summary>
    Healthy = 0,
    /// <summary>Brought down.</summary>
    Destroyed = 1,
    /// <summary>A placement sketch on a free site.</summary>
    PossibleToBuild = 2,
    /// <summary>None of the three; also the stored mode before the first request.</summary>
    Count = 3,
}

/// <summary>The build menu's highlight on a standing building.</summary>
public enum BuildingColorMode
{
    /// <summary>No highlight.</summary>
    None = 0,
    /// <summary>Pulses damaged buildings while the repair view is open.</summary>
    Repair = 1,
    /// <summary>Pulses every building while the demolish view is open.</summary>
    Remove = 2,
}

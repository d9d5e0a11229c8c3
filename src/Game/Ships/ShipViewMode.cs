namespace Brinewatch.Game;

/// <summary>How a ship is shown: in play, as the refit preview, or not at all.</summary>
public enum ShipViewMode
{
    /// <summary>In play: the normal model, damage effects and motion.</summary>
    Normal = 0,
    /// <summary>Refit preview: the preview model, no effects, no motion.</summary>
    PossibleToUpgrade = 1,
    /// <summary>Neither model, no effects, no motion.</summary>
    Invisible = 2,
    /// <summary>Number of modes; not a mode.</summary>
    Count = 3,
}

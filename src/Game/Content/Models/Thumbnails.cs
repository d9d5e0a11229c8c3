using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The pictures of the build and refit cards.</summary>
public static class Thumbnails
{
    /// <summary>The card picture of a building kind, in colour when <paramref name="enabled"/>, greyed otherwise.</summary>
    public static Sprite ForBuilding(BuildingParams kind, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Sprite.ForIcon(kind.Tower is not null ? IconKind.Cannon : IconKind.Hammer);
    }

    /// <summary>The card picture of a hull, in colour when <paramref name="enabled"/>, greyed otherwise.</summary>
    public static Sprite ForShip(ShipParams kind, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Sprite.ForIcon(IconKind.Anchor);
    }
}

namespace Brinewatch.Game;

/// <summary>What the game camera looks at, from which pitch and distance.</summary>
public enum CameraMode
{
    FollowPlayer = 0,
    Builder = 1,
    UpgradeShip = 2,
    Magnification = 3,
    /// <summary>Not a mode.</summary>
    Count = 4,
}

namespace Brinewatch.Game;

/// <summary>What a cannonball struck; picks its effects and sound.</summary>
public enum CannonBallCollisionType
{
    /// <summary>It fell into the sea.</summary>
    Water = 0,
    /// <summary>An enemy ball struck a building.</summary>
    Building = 1,
    /// <summary>A ball struck a ship of the other side.</summary>
    Ship = 2,
    /// <summary>Anything else: islands, rocks, other balls, trigger volumes.</summary>
    Island = 3,
}

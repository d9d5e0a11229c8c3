using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The player's control of the ship. So far the current ship, the input switch the flow toggles and
/// the ship swap of a refit.
/// </summary>
public sealed class PlayerController : Behaviour
{
    /// <summary>The current player ship's controller.</summary>
    public ShipController? ShipController { get; set; }

    /// <summary>The movement joystick.</summary>
    public Joystick? Joystick { get; set; }

    /// <summary>When false the joystick is ignored and the ship gets no navigation direction.</summary>
    public bool UpdateInput { get; set; } = true;

    /// <summary>Makes <paramref name="ship"/> the player's ship at the origin's pose; the old one goes back to the pool.</summary>
    public void SetShip(Ship ship, Transform originTransform)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(originTransform);
        // At a refit the origin is the old ship: read its pose before it is revoked.
        var position = originTransform.Position;
        var rotation = originTransform.Rotation;
        ShipController?.Ship?.ReturnToPool();
        ShipController = ship.ShipController;
        if (ShipController is not null) ShipController.Friendly = true;
        // Enemies steer by the player's attractor: it follows the ship, not the controller's start.
        if (GetComponent<Attractor>() is { } attractor) attractor.AttractorTransform = ship.Transform;
        ship.Activate(position, rotation, isEnemy: false);
    }

    /// <summary>Fires a broadside if it is charged; the wave no longer counts as fought without a shot.</summary>
    public void Shoot(ShotDirection direction)
    {
        ShipController?.Shoot(direction);
        AchievementsManager.Instance.Block(AchievementType.Landlubber);
    }

    /// <summary>Lays a mine if one is held and the charge is full.</summary>
    public void SetMine() => ShipController?.SetMine();
}

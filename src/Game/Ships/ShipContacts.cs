using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>What a ship's body touches: enemy hulls it rams, and obstacles it slides along and turns away from.</summary>
internal sealed class ShipContacts
{
    /// <summary>An obstacle contact lets go after this long even if the bodies still touch.</summary>
    public const float ResetDelay = 2f;

    private readonly Ship _ship;
    private bool _isInCollision;
    private Vector3 _collisionNormal;

    public ShipContacts(Ship ship) => _ship = ship;

    public bool IsInCollision => _isInCollision;

    public Vector3 CollisionNormal => _collisionNormal;

    /// <summary>Settles a new contact; true when it is an obstacle whose slide must be let go later.</summary>
    public bool Enter(Collision collision)
    {
        var ship = _ship;
        var other = collision.Collider;
        var otherShip = other.AttachedRigidbody?.GetComponent<Ship>() ?? other.GetComponent<Ship>();
        if (otherShip is not null)
        {
            // Ramming is settled by the player's side only, so each crash counts once.
            if (ship.EnemyShipController is null && otherShip.EnemyShipController is not null && !otherShip.Dying)
            {
                otherShip.ChangeHullValue(-ship.Params.CrashDamage);
                ship.ChangeHullValue(-otherShip.Params.CrashDamage);
                ship.Effects.PlayOnce(AudioManager.Instance.GetShipCollisionSfx());
            }
            return false;
        }
        if (other.GameObject.Layer != Ship.ObstacleLayer || IsCannonBall(other)) return false;
        _isInCollision = true;
        _collisionNormal = collision.GetContact(0).Normal;
        return true;
    }

    public void Clear()
    {
        _isInCollision = false;
        _collisionNormal = Vector3.Zero;
    }

    public static bool IsCannonBall(Collider other) =>
        other.AttachedRigidbody?.GetComponent<Entity>() is { EntityType: "CannonBall" } || other.GetComponent<Entity>() is { EntityType: "CannonBall" };
}

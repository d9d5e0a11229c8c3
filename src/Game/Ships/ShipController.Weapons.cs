using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public partial class ShipController
{
    /// <summary>Hull share under which the player is warned once.</summary>
    public const float LowHealthShare = 0.2f;

    /// <summary>Shake when the player's ship is hit.</summary>
    public const float PlayerHitShake = 0.75f;

    /// <summary>Shake when the player's own broadside hits an enemy.</summary>
    public const float PlayerShotShake = 0.25f;

    /// <summary>Fires a broadside at full elevation, with the CannonFoundry bonus; the player's shot.</summary>
    public void Shoot(ShotDirection direction) => Fire(direction, aimed: false, Vector3.Zero);

    /// <summary>Fires a broadside aimed at <paramref name="targetPosition"/>, without bonus; the enemy's shot.</summary>
    public void Shoot(ShotDirection direction, Vector3 targetPosition) => Fire(direction, aimed: true, targetPosition);

    private void Fire(ShotDirection direction, bool aimed, Vector3 targetPosition)
    {
        var ship = Ship ?? throw new InvalidOperationException("A ship controller needs a ship on its object");
        Transform[] anchors;
        switch (direction)
        {
            case ShotDirection.Right:
                if (!ship.IsReadyToShootRight) return;
                ship.ResetRightCannonChargeValue();
                anchors = ship.RightCannonAnchors;
                break;
            case ShotDirection.Left:
                if (!ship.IsReadyToShootLeft) return;
                ship.ResetLeftCannonChargeValue();
                anchors = ship.LeftCannonAnchors;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(direction), direction, "no such shot direction");
        }

        var game = GameManager.Instance;
        var kind = ship.Params;
        int damage = aimed ? kind.CannonDamage : (int)(kind.CannonDamage * game.GetCannonFoundryBonus);
        var startVelocity = ship.Velocity * game.Params.InheritVelocityFromShip;
        var pool = SpawnManager.Instance.Pool;
        foreach (var anchor in anchors)
        {
            if (pool?.GetEntity(PoolKeys.CannonBall) is not CannonBall ball) continue;
            float elevation = aimed
                ? Rotations.ToEuler(PhysicsMath.LimitedRotationToShoot(anchor.Position, targetPosition, kind.CannonHorizontalVelocity)).X
                : -kind.CannonMaxAngleDegree;
            anchor.LocalRotation = Rotations.Euler(elevation, anchor.LocalEulerAngles.Y, 0f);
            float muzzleSpeed = PhysicsMath.VelocityFromHorizontalVelocity(anchor, kind.CannonHorizontalVelocity);
            ball.Activate(anchor, muzzleSpeed, damage, Friendly, isPlayer: !aimed, startVelocity);
        }
        ship.ShootEffects(direction);
    }

    /// <summary>Lays a mine from the mine anchor when the charge is full and the player holds one.</summary>
    public void SetMine()
    {
        var ship = Ship;
        if (ship is null || ship.MineChargeValue < 1f) return;
        if (!GameManager.Instance.TrySpendMine()) return;
        if (SpawnManager.Instance.Pool?.GetEntity(PoolKeys.Mine) is Mine mine && ship.MineAnchor is { } anchor) mine.Activate(anchor);
        AchievementsManager.Instance.Increment(AchievementType.Minesweeper, 1);
        ship.ResetMineChargeValue();
        ship.MineEffects();
    }

    /// <summary>Takes hull points off; the player's ship warns once when it drops under a fifth.</summary>
    public void TakeDamage(int damageValue, bool byPlayer)
    {
        var ship = Ship ?? throw new InvalidOperationException("A ship controller needs a ship on its object");
        float before = ship.Health / (float)ship.HealthMaxFinal;
        int hullBefore = ship.Health;
        ship.ChangeHullValue(-damageValue);
        int lost = hullBefore - ship.Health;
        if (Friendly) RunStatistics.Current?.NoteDamageTaken(lost);
        else RunStatistics.Current?.NoteDamageDealt(lost);
        if (Friendly)
        {
            float after = ship.Health / (float)ship.HealthMaxFinal;
            if (before >= LowHealthShare && after < LowHealthShare) ShowLowHealthNotification();
            CameraManager.Instance.AddScreenShake(PlayerHitShake);
            RefreshInterwavePanel();
        }
        else if (byPlayer)
        {
            CameraManager.Instance.AddScreenShake(PlayerShotShake);
        }
    }

    /// <summary>Adds hull points, up to the maximum.</summary>
    public void Repair(int repairValue)
    {
        var ship = Ship ?? throw new InvalidOperationException("A ship controller needs a ship on its object");
        ship.ChangeHullValue(repairValue);
        RefreshInterwavePanel();
    }

    /// <summary>True when <paramref name="position"/> is within the kind's sight, in all three coordinates.</summary>
    public bool TargetInSight(Vector3 position) =>
        Vector3.Distance(Transform.Position, position) <= (Ship?.Params.VisibilityRange ?? 0f);

    /// <summary>How many low-health warnings this controller raised.</summary>
    public int LowHealthNotifications { get; private set; }

    private void ShowLowHealthNotification()
    {
        LowHealthNotifications++;
        NotificationManager.Instance.ShowLocalizedNotification(NotificationManager.NotificationType.Side, "LowHealth");
    }

    // The repair offer of the interwave panel follows the hull.
    private static void RefreshInterwavePanel() => FlowManager.Instance.InterwavePanelHandler?.RefreshView();
}

using System.Numerics;
using System.Text.Json.Serialization;

namespace Brinewatch.Game;

/// <summary>Tuning of one ship kind, shared by player and enemy ships. Read-only once loaded.</summary>
public sealed class ShipParams : IValidatedData
{
    /// <summary>The kind's name; also the ship's entity type and pool key.</summary>
    [JsonRequired]
    public string Name { get; init; } = string.Empty;

    /// <summary>Gold price in the refit menu; base of the repair unit cost.</summary>
    public int Cost { get; init; }

    /// <summary>Wave-strength points one enemy ship of this kind uses up.</summary>
    public int EnemyValue { get; init; }

    /// <summary>Hull points of the kind.</summary>
    public int Health { get; init; } = 100;

    /// <summary>Charge per second of each broadside; it fires at 1.</summary>
    public float CannonChargeSpeed { get; init; } = 1f;

    /// <summary>Damage of each cannonball.</summary>
    public int CannonDamage { get; init; } = 10;

    /// <summary>Horizontal launch speed of the ship's cannonballs.</summary>
    public float CannonHorizontalVelocity { get; init; } = 30f;

    /// <summary>Greatest cannon elevation above the horizon, in degrees.</summary>
    public float CannonMaxAngleDegree { get; init; } = 35f;

    /// <summary>Cannons per side, as shown on the help card.</summary>
    public int CannonNumber { get; init; } = 1;

    /// <summary>Mine-laying charge per second; a mine can be laid at 1.</summary>
    public float MineChargeSpeed { get; init; } = 1f;

    /// <summary>Damage dealt to the other ship in a collision.</summary>
    public int CrashDamage { get; init; } = 20;

    /// <summary>Speed limit.</summary>
    public float MaxSpeed { get; init; } = 5f;

    /// <summary>A tenth of it is the speed added per physics step at full thrust.</summary>
    public float MaxAcceleration { get; init; } = 5f;

    /// <summary>Velocity factor applied at the end of every physics step (1 = no drag).</summary>
    public float DragRatio { get; init; } = 1f;

    /// <summary>Turning-rate factor.</summary>
    public float RotationSpeed { get; init; } = 0.05f;

    /// <summary>Greatest distance at which the ship sees a target.</summary>
    public float VisibilityRange { get; init; } = 90f;

    /// <summary>Scale of the aim-aid shapes when this is the player's ship.</summary>
    public Vector3 ShootHelperSize { get; init; }

    /// <summary>Ground range at full elevation, whole-number part, for the help card.</summary>
    public float CannonRange() => MathF.Truncate(CannonRangeFormula.Range(CannonMaxAngleDegree, CannonHorizontalVelocity));

    /// <summary>Highest price: the shipped hulls cost up to 2400; gold sums stay far from overflowing.</summary>
    public const int MaxCost = 1_000_000;

    /// <summary>Highest wave-strength cost of one enemy: the shipped kinds cost up to 20.</summary>
    public const int MaxEnemyValue = 1000;

    /// <summary>Most hull points: the shipped kinds have up to 400; bonuses multiply it by up to 17.</summary>
    public const int MaxHealth = 100_000;

    /// <summary>Most damage one ball or crash does: the shipped kinds do up to 60; bonuses multiply it.</summary>
    public const int MaxDamage = 10_000;

    /// <summary>Fastest charge per second: ten shots a second is a volley every third frame.</summary>
    public const float MaxChargeSpeed = 10f;

    /// <summary>Fastest launch speed of a ball: the shipped guns fire at up to 67.5.</summary>
    public const float MaxBallSpeed = 200f;

    /// <summary>Longest gun range: a ball landing farther would come down off the sea.</summary>
    public const float MaxCannonRange = WorldBounds.SeaExtent;

    /// <summary>Most cannons per side: each is drawn on the hull; the shipped hulls carry up to 6.</summary>
    public const int MaxCannons = 16;

    /// <summary>Highest speed limit and acceleration: the shipped kinds sail at up to 7.</summary>
    public const float MaxSpeedLimit = 100f;

    /// <summary>Highest turning-rate factor: the shipped kinds turn at about 0.05.</summary>
    public const float MaxRotationSpeed = 1f;

    /// <summary>Largest aim-aid size per axis: the shipped aids reach about 48.</summary>
    public const float MaxShootHelperSize = 200f;

    void IValidatedData.Validate(DataChecks check)
    {
        check.Name(nameof(Name), Name);
        check.Bounded(nameof(Cost), Cost, 0, MaxCost);
        check.Bounded(nameof(EnemyValue), EnemyValue, 0, MaxEnemyValue);
        // Repair pricing divides the cost by the health.
        check.Bounded(nameof(Health), Health, 1, MaxHealth);
        check.Bounded(nameof(CannonChargeSpeed), CannonChargeSpeed, 0f, MaxChargeSpeed);
        check.Bounded(nameof(CannonDamage), CannonDamage, 0, MaxDamage);
        check.Bounded(nameof(CannonHorizontalVelocity), CannonHorizontalVelocity, 0f, MaxBallSpeed);
        check.Elevation(nameof(CannonMaxAngleDegree), CannonMaxAngleDegree);
        CheckRange(check, CannonMaxAngleDegree, CannonHorizontalVelocity);
        check.Bounded(nameof(CannonNumber), CannonNumber, 0, MaxCannons);
        check.Bounded(nameof(MineChargeSpeed), MineChargeSpeed, 0f, MaxChargeSpeed);
        check.Bounded(nameof(CrashDamage), CrashDamage, 0, MaxDamage);
        check.Bounded(nameof(MaxSpeed), MaxSpeed, 0f, MaxSpeedLimit);
        check.Bounded(nameof(MaxAcceleration), MaxAcceleration, 0f, MaxSpeedLimit);
        // Above 1 the "drag" would speed the ship up every step without bound.
        check.Between(nameof(DragRatio), DragRatio, 0f, 1f);
        check.Bounded(nameof(RotationSpeed), RotationSpeed, 0f, MaxRotationSpeed);
        check.Bounded(nameof(VisibilityRange), VisibilityRange, 0f, WorldBounds.SeaExtent);
        check.NotNegative(nameof(ShootHelperSize), ShootHelperSize);
        if (ShootHelperSize.X > MaxShootHelperSize || ShootHelperSize.Y > MaxShootHelperSize || ShootHelperSize.Z > MaxShootHelperSize)
            check.Fail(nameof(ShootHelperSize), ShootHelperSize, $"components must be at most {DataChecks.Format(MaxShootHelperSize)}");
    }

    /// <summary>The gun's range at full elevation must land on the sea; checked once both values are in bounds.</summary>
    internal static void CheckRange(DataChecks check, float angleDegree, float horizontalVelocity)
    {
        if (!(angleDegree >= 0f && angleDegree < 90f && horizontalVelocity >= 0f && horizontalVelocity <= MaxBallSpeed)) return;
        float range = CannonRangeFormula.Range(angleDegree, horizontalVelocity);
        if (range > MaxCannonRange)
            check.Fail(nameof(CannonHorizontalVelocity), horizontalVelocity,
                $"with CannonMaxAngleDegree {DataChecks.Format(angleDegree)} the range would be {DataChecks.Format(MathF.Round(range))}; balls must land within {DataChecks.Format(MaxCannonRange)}");
    }
}

/// <summary>The range formula of the help cards, written as the tuning tables give it.</summary>
internal static class CannonRangeFormula
{
    public static float Range(float angleDegree, float horizontalVelocity) =>
        MathF.Tan(angleDegree / 180f * MathF.PI) * 2f * horizontalVelocity * horizontalVelocity / PhysicsMath.G;
}

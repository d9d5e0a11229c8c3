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

    void IValidatedData.Validate(DataChecks check)
    {
        check.NotEmpty(nameof(Name), Name);
        check.AtLeast(nameof(Cost), Cost, 0);
        check.AtLeast(nameof(EnemyValue), EnemyValue, 0);
        // Repair pricing divides the cost by the health.
        check.AtLeast(nameof(Health), Health, 1);
        check.AtLeast(nameof(CannonChargeSpeed), CannonChargeSpeed, 0f);
        check.AtLeast(nameof(CannonDamage), CannonDamage, 0);
        check.AtLeast(nameof(CannonHorizontalVelocity), CannonHorizontalVelocity, 0f);
        check.Elevation(nameof(CannonMaxAngleDegree), CannonMaxAngleDegree);
        check.AtLeast(nameof(CannonNumber), CannonNumber, 0);
        check.AtLeast(nameof(MineChargeSpeed), MineChargeSpeed, 0f);
        check.AtLeast(nameof(CrashDamage), CrashDamage, 0);
        check.AtLeast(nameof(MaxSpeed), MaxSpeed, 0f);
        check.AtLeast(nameof(MaxAcceleration), MaxAcceleration, 0f);
        // Above 1 the "drag" would speed the ship up every step without bound.
        check.Between(nameof(DragRatio), DragRatio, 0f, 1f);
        check.AtLeast(nameof(RotationSpeed), RotationSpeed, 0f);
        check.AtLeast(nameof(VisibilityRange), VisibilityRange, 0f);
        check.NotNegative(nameof(ShootHelperSize), ShootHelperSize);
    }
}

/// <summary>The range formula of the help cards, written as the tuning tables give it.</summary>
internal static class CannonRangeFormula
{
    public static float Range(float angleDegree, float horizontalVelocity) =>
        MathF.Tan(angleDegree / 180f * MathF.PI) * 2f * horizontalVelocity * horizontalVelocity / PhysicsMath.G;
}

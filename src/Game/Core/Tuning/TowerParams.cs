namespace Brinewatch.Game;

/// <summary>Tuning of one defence-tower kind, beside its building tuning. Read-only once loaded.</summary>
public sealed class TowerParams : IValidatedData
{
    /// <summary>Charge per second; the tower fires at 1.</summary>
    public float CannonChargeSpeed { get; init; }

    /// <summary>Damage of each shot before the CannonFoundry bonus.</summary>
    public int CannonDamage { get; init; }

    /// <summary>Horizontal speed of the tower's cannonballs.</summary>
    public float CannonHorizontalVelocity { get; init; }

    /// <summary>Elevation that sets the tower's range, in degrees.</summary>
    public float CannonMaxAngleDegree { get; init; }

    /// <summary>Ground range, truncated; sizes the range indicator.</summary>
    public int CannonRange() => (int)CannonRangeFormula.Range(CannonMaxAngleDegree, CannonHorizontalVelocity);

    void IValidatedData.Validate(DataChecks check)
    {
        check.Bounded(nameof(CannonChargeSpeed), CannonChargeSpeed, 0f, ShipParams.MaxChargeSpeed);
        check.Bounded(nameof(CannonDamage), CannonDamage, 0, ShipParams.MaxDamage);
        check.Bounded(nameof(CannonHorizontalVelocity), CannonHorizontalVelocity, 0f, ShipParams.MaxBallSpeed);
        check.Elevation(nameof(CannonMaxAngleDegree), CannonMaxAngleDegree);
        // The range indicator is a ring of this radius round the tower.
        ShipParams.CheckRange(check, CannonMaxAngleDegree, CannonHorizontalVelocity);
    }
}

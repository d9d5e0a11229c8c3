namespace Brinewatch.Game;

/// <summary>Tuning of one level, held by the game manager. Read-only once loaded.</summary>
public sealed class SpecialParams : IValidatedData
{
    /// <summary>Not read by the game logic.</summary>
    public int ShipsNumber { get; init; }

    /// <summary>Not read by the game logic.</summary>
    public int CivilBuildingsNumber { get; init; }

    /// <summary>Not read by the game logic.</summary>
    public int TowerBuildingsNumber { get; init; }

    /// <summary>Gold per standing Tavern at every start of an interwave.</summary>
    public int TavernBonus { get; init; }

    /// <summary>Mines per standing Minemaker at every start of an interwave.</summary>
    public int MinemakerBonus { get; init; }

    /// <summary>k of the Sailmaker bonus 1 + k·√n.</summary>
    public float SailmakerBonus { get; init; }

    /// <summary>k of the Shipwright bonus 1 + k·n.</summary>
    public float ShipwrightBonus { get; init; }

    /// <summary>k of the Stonemason bonus 1 − k·√n.</summary>
    public float StonemasonBonus { get; init; }

    /// <summary>k of the CannonFoundry bonus 1 + k·n.</summary>
    public float CannonFoundryBonus { get; init; }

    /// <summary>k of the Lighthouse bonus: k·n extra loot multiples.</summary>
    public float LighthouseBonus { get; init; }

    /// <summary>Gold in one treasure chest.</summary>
    public int TreasureGold { get; init; }

    /// <summary>Damage a mine does to the ship that sets it off.</summary>
    public int MineDamage { get; init; }

    /// <summary>Hull points one repair box restores.</summary>
    public int RepairBoxAmount { get; init; }

    /// <summary>Wave-strength curve: x = wave number, y = strength, strictly increasing x.</summary>
    public IReadOnlyList<CurvePoint> WaveCurveData { get; init; } = [];

    /// <summary>Share of the remaining wave strength the next chosen enemy ship may cost.</summary>
    public float MaxEnemyPointsRatio { get; init; } = 0.75f;

    /// <summary>Height below which a falling cannonball hits the water.</summary>
    public float CannonballHitWaterHeight { get; init; }

    /// <summary>Height below which a cannonball is taken out of play.</summary>
    public float CannonballRevokeHeight { get; init; } = -10f;

    /// <summary>Weight of a treasure chest in a loot drop.</summary>
    public float TreasureChance { get; init; } = 0.45f;

    /// <summary>Weight of a repair box in a loot drop.</summary>
    public float RepairBoxChance { get; init; } = 0.45f;

    /// <summary>Weight of gunpowder in a loot drop.</summary>
    public float GunpowderChance { get; init; } = 0.1f;

    /// <summary>Squared distance from the origin at which the play-area warning shows.</summary>
    public float PlayAreaRadius { get; init; } = 30000f;

    /// <summary>Squared distance from the origin at which the player's ship sinks.</summary>
    public float GameOverRadius { get; init; } = 40000f;

    /// <summary>Share of the firing ship's velocity its cannonballs inherit.</summary>
    public float InheritVelocityFromShip { get; init; } = 1f;

    /// <summary>Speed offset of the low-speed turning boost.</summary>
    public float MinAgileVelocity { get; init; } = 1f;

    /// <summary>Speed scale of the low-speed turning boost (0 turns it off).</summary>
    public float MaxAgileVelocity { get; init; }

    /// <summary>Strength of the low-speed turning boost.</summary>
    public float AgileRotationSpeedRatio { get; init; } = 1f;

    void IValidatedData.Validate(DataChecks check)
    {
        check.AtLeast(nameof(ShipsNumber), ShipsNumber, 0);
        check.AtLeast(nameof(CivilBuildingsNumber), CivilBuildingsNumber, 0);
        check.AtLeast(nameof(TowerBuildingsNumber), TowerBuildingsNumber, 0);
        check.AtLeast(nameof(TavernBonus), TavernBonus, 0);
        check.AtLeast(nameof(MinemakerBonus), MinemakerBonus, 0);
        check.AtLeast(nameof(SailmakerBonus), SailmakerBonus, 0f);
        check.AtLeast(nameof(ShipwrightBonus), ShipwrightBonus, 0f);
        check.AtLeast(nameof(StonemasonBonus), StonemasonBonus, 0f);
        check.AtLeast(nameof(CannonFoundryBonus), CannonFoundryBonus, 0f);
        check.AtLeast(nameof(LighthouseBonus), LighthouseBonus, 0f);
        check.AtLeast(nameof(TreasureGold), TreasureGold, 0);
        check.AtLeast(nameof(MineDamage), MineDamage, 0);
        check.AtLeast(nameof(RepairBoxAmount), RepairBoxAmount, 0);
        CheckCurve(check);
        check.AtLeast(nameof(MaxEnemyPointsRatio), MaxEnemyPointsRatio, 0f);
        check.AtLeast(nameof(TreasureChance), TreasureChance, 0f);
        check.AtLeast(nameof(RepairBoxChance), RepairBoxChance, 0f);
        check.AtLeast(nameof(GunpowderChance), GunpowderChance, 0f);
        // A loot drop picks by weight: with all three at zero there is nothing to pick.
        if (TreasureChance == 0f && RepairBoxChance == 0f && GunpowderChance == 0f)
            check.Fail(nameof(GunpowderChance), 0f, "TreasureChance, RepairBoxChance and GunpowderChance must not all be 0");
        check.Above(nameof(PlayAreaRadius), PlayAreaRadius, 0f);
        check.Above(nameof(GameOverRadius), GameOverRadius, 0f);
        if (PlayAreaRadius > GameOverRadius)
            check.Fail(nameof(PlayAreaRadius), PlayAreaRadius, $"must not exceed GameOverRadius ({DataChecks.Format(GameOverRadius)})");
        check.AtLeast(nameof(InheritVelocityFromShip), InheritVelocityFromShip, 0f);
        check.AtLeast(nameof(MinAgileVelocity), MinAgileVelocity, 0f);
        check.AtLeast(nameof(MaxAgileVelocity), MaxAgileVelocity, 0f);
        check.AtLeast(nameof(AgileRotationSpeedRatio), AgileRotationSpeedRatio, 0f);
    }

    private void CheckCurve(DataChecks check)
    {
        var curve = WaveCurveData;
        if (curve.Count < 2)
        {
            check.Fail(nameof(WaveCurveData), curve.Count, "needs at least 2 points");
            return;
        }
        for (int i = 1; i < curve.Count; i++)
        {
            if (curve[i].X <= curve[i - 1].X)
                check.Fail(nameof(WaveCurveData), $"{nameof(WaveCurveData)}[{i}]", curve[i].X,
                    $"x must be greater than the previous point's x ({curve[i - 1].X})");
        }
    }
}

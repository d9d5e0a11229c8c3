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

    /// <summary>Highest value of the unread counts: they describe a level, nothing is made from them.</summary>
    public const int MaxDescriptiveCount = 1000;

    /// <summary>Most gold one building or chest gives: the levels give up to 120; loot multiples raise it 17-fold.</summary>
    public const int MaxGoldBonus = 10_000;

    /// <summary>Most mines one Minemaker gives per interwave: the levels give up to 2.</summary>
    public const int MaxMineBonus = 100;

    /// <summary>Largest k of a building bonus: with 16 sites a bonus of 1 already multiplies by 17.</summary>
    public const float MaxBonusFactor = 1f;

    /// <summary>Most damage a mine does or hull points a repair box restores: the levels use up to 90.</summary>
    public const int MaxAmount = 10_000;

    /// <summary>Most points of the wave curve: the levels use 5.</summary>
    public const int MaxCurvePoints = 64;

    /// <summary>Highest wave number a curve point may name.</summary>
    public const int MaxCurveWave = 1000;

    /// <summary>
    /// Greatest wave strength up to <see cref="WaveHorizon"/>: each point buys at most one ship, every one of
    /// them made and sailed; the levels reach about 2300 at wave 200.
    /// </summary>
    public const int MaxWaveStrength = 10_000;

    /// <summary>The wave up to which the curve (extrapolated past its last point) must stay within <see cref="MaxWaveStrength"/>.</summary>
    public const int WaveHorizon = 200;

    /// <summary>Highest or lowest cannonball height limit: balls fly a few units above the water.</summary>
    public const float MaxBallHeight = 100f;

    /// <summary>Largest loot weight: the levels use shares of 1.</summary>
    public const float MaxLootWeight = 100f;

    /// <summary>Largest share of the ship's velocity a ball takes: the levels use 1.</summary>
    public const float MaxInheritedVelocity = 2f;

    /// <summary>Largest speed offset or scale of the turning boost: the levels use up to 4.</summary>
    public const float MaxAgileSpeed = 100f;

    /// <summary>Strongest turning boost: the levels use 1.</summary>
    public const float MaxAgileRatio = 10f;

    void IValidatedData.Validate(DataChecks check)
    {
        check.Bounded(nameof(ShipsNumber), ShipsNumber, 0, MaxDescriptiveCount);
        check.Bounded(nameof(CivilBuildingsNumber), CivilBuildingsNumber, 0, MaxDescriptiveCount);
        check.Bounded(nameof(TowerBuildingsNumber), TowerBuildingsNumber, 0, MaxDescriptiveCount);
        check.Bounded(nameof(TavernBonus), TavernBonus, 0, MaxGoldBonus);
        check.Bounded(nameof(MinemakerBonus), MinemakerBonus, 0, MaxMineBonus);
        check.Bounded(nameof(SailmakerBonus), SailmakerBonus, 0f, MaxBonusFactor);
        check.Bounded(nameof(ShipwrightBonus), ShipwrightBonus, 0f, MaxBonusFactor);
        check.Bounded(nameof(StonemasonBonus), StonemasonBonus, 0f, MaxBonusFactor);
        check.Bounded(nameof(CannonFoundryBonus), CannonFoundryBonus, 0f, MaxBonusFactor);
        check.Bounded(nameof(LighthouseBonus), LighthouseBonus, 0f, MaxBonusFactor);
        check.Bounded(nameof(TreasureGold), TreasureGold, 0, MaxGoldBonus);
        check.Bounded(nameof(MineDamage), MineDamage, 0, MaxAmount);
        check.Bounded(nameof(RepairBoxAmount), RepairBoxAmount, 0, MaxAmount);
        CheckCurve(check);
        // Above 1 a ship could cost more than the strength left.
        check.Bounded(nameof(MaxEnemyPointsRatio), MaxEnemyPointsRatio, 0f, 1f);
        check.Bounded(nameof(CannonballHitWaterHeight), CannonballHitWaterHeight, -MaxBallHeight, MaxBallHeight);
        check.Bounded(nameof(CannonballRevokeHeight), CannonballRevokeHeight, -MaxBallHeight, MaxBallHeight);
        check.Bounded(nameof(TreasureChance), TreasureChance, 0f, MaxLootWeight);
        check.Bounded(nameof(RepairBoxChance), RepairBoxChance, 0f, MaxLootWeight);
        check.Bounded(nameof(GunpowderChance), GunpowderChance, 0f, MaxLootWeight);
        // A loot drop picks by weight: with all three at zero there is nothing to pick.
        if (TreasureChance == 0f && RepairBoxChance == 0f && GunpowderChance == 0f)
            check.Fail(nameof(GunpowderChance), 0f, "TreasureChance, RepairBoxChance and GunpowderChance must not all be 0");
        check.Above(nameof(PlayAreaRadius), PlayAreaRadius, 0f);
        check.Above(nameof(GameOverRadius), GameOverRadius, 0f);
        if (PlayAreaRadius > WorldBounds.MaxSquaredRadius)
            check.Fail(nameof(PlayAreaRadius), PlayAreaRadius, $"must be at most {DataChecks.Format(WorldBounds.MaxSquaredRadius)} (a squared distance: the sea reaches {DataChecks.Format(WorldBounds.SeaExtent)})");
        if (GameOverRadius > WorldBounds.MaxSquaredRadius)
            check.Fail(nameof(GameOverRadius), GameOverRadius, $"must be at most {DataChecks.Format(WorldBounds.MaxSquaredRadius)} (a squared distance: the sea reaches {DataChecks.Format(WorldBounds.SeaExtent)})");
        if (PlayAreaRadius > GameOverRadius)
            check.Fail(nameof(PlayAreaRadius), PlayAreaRadius, $"must not exceed GameOverRadius ({DataChecks.Format(GameOverRadius)})");
        check.Bounded(nameof(InheritVelocityFromShip), InheritVelocityFromShip, 0f, MaxInheritedVelocity);
        check.Bounded(nameof(MinAgileVelocity), MinAgileVelocity, 0f, MaxAgileSpeed);
        check.Bounded(nameof(MaxAgileVelocity), MaxAgileVelocity, 0f, MaxAgileSpeed);
        check.Bounded(nameof(AgileRotationSpeedRatio), AgileRotationSpeedRatio, 0f, MaxAgileRatio);
    }

    private void CheckCurve(DataChecks check)
    {
        var curve = WaveCurveData;
        if (curve.Count < 2)
        {
            check.Fail(nameof(WaveCurveData), curve.Count, "needs at least 2 points");
            return;
        }
        if (curve.Count > MaxCurvePoints)
        {
            check.AtMostItems(nameof(WaveCurveData), curve.Count, MaxCurvePoints);
            return;
        }
        bool ordered = true, bounded = true;
        for (int i = 0; i < curve.Count; i++)
        {
            var point = curve[i];
            if (point.X < 1 || point.X > MaxCurveWave)
            {
                bounded = false;
                check.Fail(nameof(WaveCurveData), $"{nameof(WaveCurveData)}[{i}]", point, $"x is a wave number from 1 to {MaxCurveWave}");
            }
            if (point.Y < 0 || point.Y > MaxWaveStrength)
            {
                bounded = false;
                check.Fail(nameof(WaveCurveData), $"{nameof(WaveCurveData)}[{i}]", point, $"y is a wave strength from 0 to {MaxWaveStrength}");
            }
            if (i > 0 && point.X <= curve[i - 1].X)
            {
                ordered = false;
                check.Fail(nameof(WaveCurveData), $"{nameof(WaveCurveData)}[{i}]", point.X,
                    $"x must be greater than the previous point's x ({curve[i - 1].X})");
            }
        }
        if (!ordered || !bounded) return;
        // Past its last point the curve goes on along its last slope; the strength reached there is what the waves cost.
        var last = curve[^1];
        if (last.X < WaveHorizon)
        {
            int atHorizon = CurveData.GetValue(curve, WaveHorizon);
            if (atHorizon > MaxWaveStrength)
                check.Fail(nameof(WaveCurveData), $"{nameof(WaveCurveData)}[{curve.Count - 1}]", last,
                    $"the curve's last slope reaches a strength of {atHorizon} at wave {WaveHorizon}; it must stay within {MaxWaveStrength}");
        }
    }
}

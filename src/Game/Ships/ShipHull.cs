namespace Brinewatch.Game;

/// <summary>
/// A ship's hull points, their cap and repair price. Every change of the points goes through
/// <see cref="Change"/>, so smoke, the health panel and the achievement block never miss one.
/// </summary>
internal sealed class ShipHull
{
    private readonly Ship _ship;
    private int _health;

    public ShipHull(Ship ship) => _ship = ship;

    /// <summary>The points, never above the cap even just after the cap fell.</summary>
    public int Health => ClampToMax();

    /// <summary>The kind's points; the player's ship has five times that with the Shipwright bonus.</summary>
    public int Max
    {
        get
        {
            var ship = _ship;
            if (ship.Controller is not { Friendly: true }) return ship.Params.Health;
            float bonus = ship.Game.GetShipwrightBonus;
            return (int)(ship.Params.Health * Ship.PlayerHealthMultiplier * bonus);
        }
    }

    public float Share => ClampToMax() / (float)Max;

    public int UnitRepairCost => Math.Max(1, _ship.Params.Cost / Max);

    public int RepairCostMax => UnitRepairCost * (Max - ClampToMax());

    public int RepairPrice(int gold) => Math.Min(gold, RepairCostMax);

    public int RepairValue(int gold) => RepairPrice(gold) / UnitRepairCost;

    public int LastHealthPanelSignal { get; private set; }

    /// <summary>Back to full without a signal: a ship made, activated or reset is not repaired.</summary>
    public void Fill() => _health = Max;

    public void Change(int changeValue)
    {
        _health = Math.Clamp(ClampToMax() + changeValue, 0, Max);
        _ship.UpdateEffects();
        if (_ship.EnemyShipController is not null) return;
        LastHealthPanelSignal = Math.Sign(changeValue);
        _ship.Ui.ShipHealthPanel?.AddBalance(LastHealthPanelSignal);
        if (changeValue < 0) AchievementsManager.Instance.Block(AchievementType.LuckyMan);
    }

    // The cap moves with the Shipwright count and nothing tells the hull: a Shipwright coming down
    // would leave more points than the cap (and a negative repair price) until the next change.
    private int ClampToMax()
    {
        int max = Max;
        if (_health > max) _health = Math.Max(0, max);
        return _health;
    }
}

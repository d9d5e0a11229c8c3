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

    public int Health => _health;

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

    public float Share => _health / (float)Max;

    public int UnitRepairCost => Math.Max(1, _ship.Params.Cost / Max);

    public int RepairCostMax => UnitRepairCost * (Max - _health);

    public int RepairPrice(int gold) => Math.Min(gold, RepairCostMax);

    public int RepairValue(int gold) => RepairPrice(gold) / UnitRepairCost;

    public int LastHealthPanelSignal { get; private set; }

    /// <summary>Back to full without a signal: a ship made, activated or reset is not repaired.</summary>
    public void Fill() => _health = Max;

    public void Change(int changeValue)
    {
        _health = Math.Clamp(_health + changeValue, 0, Max);
        _ship.UpdateEffects();
        if (_ship.EnemyShipController is not null) return;
        LastHealthPanelSignal = Math.Sign(changeValue);
        _ship.Ui.ShipHealthPanel?.AddBalance(LastHealthPanelSignal);
        if (changeValue < 0) AchievementsManager.Instance.Block(AchievementType.LuckyMan);
    }
}

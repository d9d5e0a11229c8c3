using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The gold counter. So far it keeps what it was told to show.</summary>
public sealed class GoldPanel : Behaviour
{
    /// <summary>The gold shown.</summary>
    public int Gold { get; private set; }

    /// <summary>The sum of the flash signals (+1 gain, −1 spend, 0 neither).</summary>
    public float Balance { get; private set; }

    /// <summary>How many flash signals came.</summary>
    public int BalanceSignals { get; private set; }

    /// <summary>Shows the gold.</summary>
    public void UpdateView(int gold) => Gold = gold;

    /// <summary>Flashes green for a positive value, red for a negative one.</summary>
    public void AddBalance(float value)
    {
        Balance += value;
        BalanceSignals++;
    }
}

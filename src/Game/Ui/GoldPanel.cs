using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The gold counter: the amount, with the coin and the bar flashing green on a gain and red on a spend.</summary>
public sealed class GoldPanel : Behaviour
{
    /// <summary>The amount's label.</summary>
    public Text? GoldText { get; set; }

    /// <summary>The coin at the head of the panel.</summary>
    public ImageExt? GoldHeadImage { get; set; }

    /// <summary>The bar the amount sits on.</summary>
    public ImageExt? GoldBarImage { get; set; }

    /// <summary>The gold shown.</summary>
    public int Gold { get; private set; }

    /// <summary>The sum of the flash signals received (+1 gain, −1 spend, 0 neither).</summary>
    public float Balance { get; private set; }

    /// <summary>How many flash signals came.</summary>
    public int BalanceSignals { get; private set; }

    /// <summary>Shows the gold in decimal.</summary>
    public void UpdateView(int gold)
    {
        Gold = gold;
        GoldText?.SetNumber(gold, null);
    }

    /// <summary>Flashes green for a positive value, red for a negative one.</summary>
    public void AddBalance(float value)
    {
        Balance += value;
        BalanceSignals++;
        GoldHeadImage?.AddBalance(value);
        GoldBarImage?.AddBalance(value);
    }
}

using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The statistics of one kind on the help screen. It fills its rows once, from whichever tunings it holds, in the
/// order ship, building, tower; rows of tunings it does not hold are left as they are.
/// </summary>
public sealed class HelpCard : Behaviour
{
    /// <summary>The kind's name, as the card buttons ask for it (level data).</summary>
    public string CardName { get; set; } = string.Empty;

    public ShipParams? ShipParams { get; set; }
    public BuildingParams? BuildingParams { get; set; }
    public TowerParams? TowerParams { get; set; }

    public Text? CostText { get; set; }
    public Text? HealthText { get; set; }
    public Text? DamageText { get; set; }
    public Text? CannonRangeText { get; set; }
    public Text? CannonSpeedText { get; set; }
    public Text? CannonNumberText { get; set; }
    public Text? SpeedText { get; set; }
    public Text? AgilityText { get; set; }

    /// <summary>Whether the card is the one of <paramref name="name"/>.</summary>
    public bool IsName(string name) => string.Equals(CardName, name, StringComparison.Ordinal);

    protected override void Awake()
    {
        if (ShipParams is { } ship)
        {
            CostText?.SetNumber(ship.Cost);
            HealthText?.SetNumber(ship.Health);
            DamageText?.SetNumber(ship.CannonDamage);
            CannonRangeText?.SetText(Figure(ship.CannonRange()));
            CannonNumberText?.SetNumber(ship.CannonNumber);
            SpeedText?.SetText(Figure(ship.MaxSpeed));
            AgilityText?.SetNumber((int)(ship.RotationSpeed * 1000f));
        }
        if (BuildingParams is { } building)
        {
            CostText?.SetNumber(building.Cost);
            HealthText?.SetNumber(building.Health);
        }
        if (TowerParams is { } tower)
        {
            DamageText?.SetNumber(tower.CannonDamage);
            CannonRangeText?.SetNumber(tower.CannonRange());
            CannonSpeedText?.SetNumber((int)(tower.CannonChargeSpeed * 2f));
        }
    }

    /// <summary>A float as the help rows show it: the general format, the same in every language.</summary>
    public static string Figure(float value) => value.ToString(CultureInfo.InvariantCulture);
}

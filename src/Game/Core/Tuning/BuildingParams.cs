using System.Text.Json.Serialization;

namespace Brinewatch.Game;

/// <summary>Tuning of one building kind, the home base included. Read-only once loaded.</summary>
public sealed class BuildingParams : IValidatedData
{
    /// <summary>The kind's name; also the building's entity type and pool key.</summary>
    [JsonRequired]
    public string Name { get; init; } = string.Empty;

    /// <summary>Gold price to put the building up.</summary>
    public int Cost { get; init; }

    /// <summary>Full health.</summary>
    public int Health { get; init; }

    /// <summary>The tower tuning that goes with a defence tower's building kind; absent for other kinds.</summary>
    public TowerParams? Tower { get; init; }

    void IValidatedData.Validate(DataChecks check)
    {
        check.Name(nameof(Name), Name);
        check.Bounded(nameof(Cost), Cost, 0, ShipParams.MaxCost);
        // A building with no health falls at once, and repair pricing divides by it.
        check.Bounded(nameof(Health), Health, 1, ShipParams.MaxHealth);
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A building standing on a construction site: its tuning, its current health, whether it is a tower,
/// and putting it up on a site as a target.
/// </summary>
public class Building : Entity
{
    private BuildingParams _params = new();
    private ConstructionSite? _constructionSite;

    /// <summary>The kind's tuning (level data); setting it restores full health.</summary>
    public BuildingParams Params
    {
        get => _params;
        set
        {
            _params = value ?? throw new ArgumentNullException(nameof(value));
            Health = _params.Health;
        }
    }

    /// <summary>Defence towers count for Strategist, everything else for CityBuilder (level data).</summary>
    public bool IsTower { get; set; }

    /// <summary>Current health.</summary>
    public int Health { get; set; }

    /// <summary>The site the building stands on.</summary>
    public ConstructionSite? ConstructionSite => _constructionSite;

    /// <inheritdoc />
    public override string EntityType => _params.Name;

    /// <summary>Puts the building up on a free site.</summary>
    public virtual void Activate(ConstructionSite newConstructionSite)
    {
        ArgumentNullException.ThrowIfNull(newConstructionSite);
        _constructionSite = newConstructionSite;
        newConstructionSite.Occupied = true;
        FlowManager.Instance.CheckIfAllSlotsTaken();
        GameObject.SetActive(true);
        Transform.SetPositionAndRotation(newConstructionSite.Transform.Position, Quaternion.Identity);
        var attractor = GetComponent<Attractor>();
        if (attractor is not null) EnemyManager.Instance.NotifyTargetAdded(attractor);
        GameManager.Instance.NotifyAddedBuilding(this);
    }

    protected override void Reset() => Health = _params.Health;
}

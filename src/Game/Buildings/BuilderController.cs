using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Places buildings: the chosen kind, its sketch, the possible sites, paying and building, and the
/// home base put up free on every base-only site when the level starts.
/// </summary>
public sealed class BuilderController : Behaviour
{
    /// <summary>The chosen name when nothing is chosen.</summary>
    public const string NoName = "";

    private const string BaseEntityType = "Base";

    private Building[] _buildingSketches = [];
    private Island[] _islands = [];
    private string _chosenBuildingName = NoName;
    private Building? _buildingSketch;
    private ConstructionSite? _chosenConstructionSite;

    /// <summary>One inactive sketch per placeable kind, matched by tuning name (level data).</summary>
    public Building[] BuildingSketches
    {
        get => _buildingSketches;
        set => _buildingSketches = value ?? [];
    }

    /// <summary>Every island of the level (level data).</summary>
    public Island[] Islands
    {
        get => _islands;
        set => _islands = value ?? [];
    }

    /// <summary>Target of the builder camera (level data).</summary>
    public GameObject? CameraAnchor { get; set; }

    /// <summary>The chosen kind, or <see cref="NoName"/>.</summary>
    public string ChosenBuildingName => _chosenBuildingName;

    /// <summary>The sketch of the last chosen kind.</summary>
    public Building? BuildingSketch => _buildingSketch;

    /// <summary>The site the sketch stands on.</summary>
    public ConstructionSite? ChosenConstructionSite => _chosenConstructionSite;

    /// <summary>The transform the builder camera looks at.</summary>
    public Transform? GetBuilderAnchorTransform() => CameraAnchor?.Transform;

    /// <summary>Puts the base on every base-only site, free and without asking the requirements.</summary>
    public void PutStartingBase()
    {
        foreach (var island in _islands)
        {
            foreach (var site in island.GetConstructionSites(true)) BuildNewConstruction(site, BaseEntityType);
        }
    }

    /// <summary>Chooses a kind; choosing the chosen one again clears the choice.</summary>
    public void SetBuilding(string buildingName)
    {
        _chosenBuildingName = string.Equals(buildingName, _chosenBuildingName, StringComparison.Ordinal) ? NoName : buildingName;
        UpdateBuildingVisibility();
    }

    /// <summary>Pays and builds on the chosen site; with too little gold the sketch stays.</summary>
    public void BuildChosenBuilding()
    {
        if (_chosenConstructionSite is null || _buildingSketch is null) return;
        if (PayToBuildConstruction(_chosenConstructionSite, _buildingSketch.EntityType)) CancelBuilding();
    }

    /// <summary>Drops the chosen site and kind and returns the build menu to its cards.</summary>
    public void CancelBuilding()
    {
        _chosenConstructionSite = null;
        FlowManager.Instance.BuyPanelHandler?.ActiveBuilderHandler?.ShowView(BuilderPhase.ChooseCard, false);
        SetBuilding(NoName);
    }

    /// <summary>Shows the ordinary sites of every island.</summary>
    public void ShowPossibleSites()
    {
        foreach (var island in _islands) island.ShowConstructionSites(false);
    }

    /// <summary>Hides every site of every island.</summary>
    public void HidePossibleSites()
    {
        foreach (var island in _islands) island.HideConstructionSites();
    }

    private bool PayToBuildConstruction(ConstructionSite site, string buildingEntityType)
    {
        if (!GameManager.Instance.TrySpendGold(_buildingSketch!.Params.Cost)) return false;
        BuildNewConstruction(site, buildingEntityType);
        return true;
    }

    private static void BuildNewConstruction(ConstructionSite site, string buildingEntityType)
    {
        if (site.Occupied) return;
        if (SpawnManager.Instance.Pool?.GetEntity(buildingEntityType) is Building building) building.Activate(site);
    }

    private void UpdateBuildingVisibility()
    {
        if (_buildingSketch is not null)
        {
            _buildingSketch.GameObject.SetActive(false);
            CameraManager.Instance.CameraMode = CameraMode.Builder;
        }
        if (_chosenBuildingName == NoName)
        {
            HidePossibleSites();
            return;
        }
        _buildingSketch = FindSketch(_chosenBuildingName);
        ShowPossibleSites();
    }

    private Building FindSketch(string buildingName)
    {
        foreach (var sketch in _buildingSketches)
            if (string.Equals(sketch.Params.Name, buildingName, StringComparison.Ordinal)) return sketch;
        throw new InvalidOperationException($"No building sketch named '{buildingName}'");
    }
}

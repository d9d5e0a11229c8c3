using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Places buildings: the chosen kind, its sketch, the possible sites, paying and building, and the
/// home base put up free on every base-only site when the level starts. While a kind is being placed, every
/// free site it may use also has an unseen button over it, so the keyboard and gamepad reach the sites as
/// they reach any control (Tab, the pad's cross, Enter or A); the focused site shows a light ring.
/// </summary>
public sealed class BuilderController : Behaviour
{
    /// <summary>The chosen name when nothing is chosen.</summary>
    public const string NoName = "";

    private const string BaseEntityType = "Base";

    /// <summary>The collision layer of standing buildings, named "Building": repair and remove taps look for it.</summary>
    public const int BuildingLayer = 16;

    /// <summary>How far a tap reaches into the scene.</summary>
    public const float TapRayLength = 100f;

    /// <summary>While a site is chosen, taps on sites this close in both x and z are ignored.</summary>
    public const float IgnoredSiteRange = 7f;

    private Building[] _buildingSketches = [];
    private Island[] _islands = [];
    private string _chosenBuildingName = NoName;
    private Building? _buildingSketch;
    private ConstructionSite? _chosenConstructionSite;
    private WorldPointButtons<ConstructionSite> _siteButtons = null!;

    /// <summary>Name of the keyboard's button over a free site.</summary>
    public const string SiteButtonName = "Site Button";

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
        // A kind chosen from the keyboard or pad (the focus was on its card) hands the focus to a free site.
        _focusFirstSite = _chosenBuildingName != NoName && World.Ui.Navigation.Focused is not null;
        UpdateBuildingVisibility();
    }

    private bool _focusFirstSite;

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

    // The rings and marks that go with placing live beside the builder.
    protected override void Awake()
    {
        if (GetComponent<PlacementFeedback>() is null) GameObject.AddComponent<PlacementFeedback>();
        _siteButtons = new WorldPointButtons<ConstructionSite>(GameObject, SiteButtonName, ChooseWithKeys);
    }

    protected override void Update()
    {
        if (_chosenBuildingName != NoName) UpdateBuildingDraft();
    }

    // After the camera moved: the site buttons sit where the sites are seen.
    protected override void LateUpdate()
    {
        bool placing = _chosenBuildingName != NoName && _buildingSketch is not null
            && FlowManager.Instance.GameMode == GameMode.BuilderMode && Time.TimeScale > 0f;
        if (!placing && _siteButtons.IsEmpty) return;
        var camera = placing ? EdgeArrow.GameCamera() : null;
        _siteButtons.Begin();
        if (camera is not null)
        {
            foreach (var island in _islands)
            {
                foreach (var site in island.ConstructionSites)
                {
                    if (site.GameObject.ActiveInHierarchy && !site.Occupied && site != _chosenConstructionSite && _buildingSketch!.CheckRequirements(site))
                        _siteButtons.Offer(site, site.Transform.Position, camera);
                }
            }
        }
        _siteButtons.End();
        if (_focusFirstSite && _siteButtons.First() is { } first)
        {
            _focusFirstSite = false;
            World.Ui.Navigation.SetFocusSoon(first);
        }
    }

    /// <summary>The keyboard's button over <paramref name="site"/>, once the site has been offered (null before).</summary>
    public Button? SiteButtonOf(ConstructionSite site) => _siteButtons.Of(site);

    // As a tap on the site; the focus goes on to the build panel's confirm, so Enter again builds.
    private void ChooseWithKeys(ConstructionSite site)
    {
        TapSite(site);
        if (_buildingSketch?.BuildPanelHandler?.ConfirmButton is { } confirm) World.Ui.Navigation.SetFocusSoon(confirm);
    }

    private void UpdateBuildingDraft()
    {
        if (!PointerWentDown(out var screen)) return;
        var camera = Camera.Main(World);
        if (camera is null) return;
        int mask = World.Physics.NameToLayer("Default") is var layer and >= 0 ? 1 << layer : 0;
        if (!World.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, TapRayLength, mask)) return;
        TapSite(hit.Collider?.GetComponent<ConstructionSite>());
    }

    /// <summary>What a tap does on <paramref name="site"/> (null: on anything else) while a kind is chosen.</summary>
    public void TapSite(ConstructionSite? site)
    {
        if (_chosenBuildingName == NoName) return;
        if (_chosenConstructionSite is not null)
        {
            if (site is null) return;
            if (IgnoreDistance(_chosenConstructionSite.Transform.Position, site.Transform.Position, IgnoredSiteRange, IgnoredSiteRange)) return;
        }
        ChooseConstructionSite(site);
    }

    // The first touch, else the left mouse button, on the frame it goes down.
    private bool PointerWentDown(out Vector2 screen)
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            screen = touch.Position;
            if (touch.Phase == TouchPhase.Began) return true;
        }
        screen = Input.MousePosition;
        return Input.GetMouseButtonDown(0);
    }

    /// <summary>Whether two points lie within the ranges of each other in world x and z, bounds included.</summary>
    public static bool IgnoreDistance(Vector3 a, Vector3 b, float horizontalRange, float verticalRange) =>
        MathF.Abs(a.X - b.X) <= horizontalRange && MathF.Abs(a.Z - b.Z) <= verticalRange;

    private void ChooseConstructionSite(ConstructionSite? site)
    {
        if (site is null || site.Occupied)
        {
            CancelBuilding();
            return;
        }
        var sketch = _buildingSketch;
        if (sketch is null) return;
        if ((site != _chosenConstructionSite || sketch.GetViewMode() != BuildingViewMode.PossibleToBuild) && sketch.CheckRequirements(site))
            DrawBuildingSketch(site);
    }

    private void DrawBuildingSketch(ConstructionSite site)
    {
        var sketch = _buildingSketch!;
        sketch.GameObject.SetActive(true);
        sketch.Transform.Position = site.Transform.Position;
        sketch.SetViewMode(BuildingViewMode.PossibleToBuild);
        sketch.ShowBuildView(true);
        _chosenConstructionSite = site;
        // A tower is placed for its reach: the close-up takes in the range circle on the water.
        float reach = sketch is TowerBuilding tower ? tower.TowerParams.CannonRange() : 0f;
        FlowManager.Instance.SetMagnificationCameraMode(sketch.Transform, reach);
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
        if (SpawnManager.Instance.Pool?.GetEntity(buildingEntityType) is not Building building) return;
        // Repair and remove taps find standing buildings on their own layer; build taps never meet them.
        building.GameObject.Layer = BuildingLayer;
        building.Activate(site);
    }

    private void UpdateBuildingVisibility()
    {
        if (_buildingSketch is not null)
        {
            _buildingSketch.ShowBuildView(false);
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

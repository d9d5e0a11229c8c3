using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// What the builder view tells the player before a building goes up: the reach of the towers already
/// standing (the one under the pointer, or all of them while the ranges key (or the pad's Y) is held or a tower
/// is being placed), and a crossed circle on every free site the chosen kind may not use. It only shows
/// things; no rule of building depends on it.
/// </summary>
public sealed class PlacementFeedback : Behaviour
{
    /// <summary>Held in the builder view, shows the range of every standing tower.</summary>
    public const Key ShowRangesKey = Key.R;

    /// <summary>Held in the builder view, shows the ranges from the gamepad.</summary>
    public const GamepadButton ShowRangesButton = GamepadButton.North;

    private Key _rangesKey = ShowRangesKey;

    /// <summary>Name of a standing tower's range circle.</summary>
    public const string RingName = "Tower Range";

    /// <summary>Name of the mark laid on a site the chosen kind may not use.</summary>
    public const string MarkName = "Forbidden Mark";

    // As the sketch's circle: on the water, above the wave crests.
    private const float RingHeight = 0.45f;

    // Just over the site's own ring, so the two never fight for the same depth.
    private const float MarkHeight = 0.12f;

    /// <summary>Standing towers' circles: brass, so the green circle of the sketch being placed reads apart.</summary>
    public static readonly Material RingMaterial = new("Standing tower range", ShaderKind.UnlitTransparent, UiStyle.Gold);

    private readonly Dictionary<TowerBuilding, GameObject> _rings = new();
    private readonly Dictionary<ConstructionSite, GameObject> _marks = new();
    private readonly HashSet<TowerBuilding> _shown = new();
    private BuilderController? _builder;
    private FlowManager? _flow;

    /// <summary>The standing tower under the pointer in the builder view, or null.</summary>
    public TowerBuilding? HoveredTower { get; private set; }

    /// <summary>Standing towers whose circle shows now.</summary>
    public int RingsShown => _shown.Count;

    /// <summary>Whether the circle of <paramref name="tower"/> shows now.</summary>
    public bool IsRingShown(TowerBuilding tower) => _shown.Contains(tower) && _rings.TryGetValue(tower, out var ring) && ring.ActiveSelf;

    /// <summary>The circle made for <paramref name="tower"/>, once it has been shown.</summary>
    public GameObject? RingOf(TowerBuilding tower) => _rings.GetValueOrDefault(tower);

    /// <summary>Whether <paramref name="site"/> carries the not-here mark now (a hidden site shows nothing).</summary>
    public bool IsMarked(ConstructionSite site) =>
        _marks.TryGetValue(site, out var mark) && mark.IsAlive && mark.ActiveInHierarchy;

    protected override void Awake()
    {
        _builder = GetComponent<BuilderController>();
        _rangesKey = KeyBindings.Of(World, GameAction.ShowRanges);
    }

    protected override void Start() => _flow = World.FindObjectOfType<FlowManager>();

    // After the builder has taken this frame's tap and the camera has moved.
    protected override void LateUpdate()
    {
        bool building = _flow is { } flow && flow.GameMode == GameMode.BuilderMode;
        var sketch = building && _builder is { } b && b.ChosenBuildingName != BuilderController.NoName ? b.BuildingSketch : null;
        HoveredTower = building ? TowerUnderPointer() : null;
        bool all = building && ((_rangesKey != Key.None && Input.GetKey(_rangesKey)) || Input.GetButton(ShowRangesButton) || sketch is TowerBuilding);
        ShowRings(all);
        MarkSites(sketch);
    }

    private void ShowRings(bool all)
    {
        _shown.Clear();
        var buildings = GameManager.Instance.Buildings;
        for (int i = 0; i < buildings.Count; i++)
        {
            if (buildings[i] is not TowerBuilding tower || tower.IsSketch || !tower.GameObject.ActiveInHierarchy) continue;
            if (all || tower == HoveredTower) _shown.Add(tower);
        }
        foreach (var (tower, ring) in _rings)
        {
            if (!_shown.Contains(tower) && ring.ActiveSelf) ring.SetActive(false);
        }
        foreach (var tower in _shown) PlaceRing(tower);
    }

    private void PlaceRing(TowerBuilding tower)
    {
        if (!_rings.TryGetValue(tower, out var ring) || !ring.IsAlive)
        {
            ring = new GameObject(World, RingName, Transform);
            ring.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            var renderer = ring.AddComponent<MeshRenderer>();
            renderer.Mesh = BuildingModels.RangeRing;
            renderer.SharedMaterial = RingMaterial;
            _rings[tower] = ring;
        }
        // A pooled tower may come back on another site or with other tuning: placed afresh each time.
        var at = tower.Transform.Position;
        float r = tower.TowerParams.CannonRange();
        ring.Transform.Position = new Vector3(at.X, RingHeight, at.Z);
        ring.Transform.LocalScale = new Vector3(r, r, 1f);
        if (!ring.ActiveSelf) ring.SetActive(true);
    }

    private void MarkSites(Building? sketch)
    {
        if (_builder is null) return;
        foreach (var island in _builder.Islands)
        {
            foreach (var site in island.ConstructionSites)
            {
                bool forbidden = sketch is not null && site.GameObject.ActiveSelf && !site.Occupied && !sketch.CheckRequirements(site);
                if (forbidden) Mark(site);
                else if (_marks.TryGetValue(site, out var mark) && mark.IsAlive && mark.ActiveSelf) mark.SetActive(false);
            }
        }
    }

    private void Mark(ConstructionSite site)
    {
        if (!_marks.TryGetValue(site, out var mark) || !mark.IsAlive)
        {
            // On the site itself: it hides with the site and sits wherever the site is.
            mark = new GameObject(World, MarkName, site.Transform);
            mark.Transform.LocalPosition = new Vector3(0f, MarkHeight, 0f);
            var renderer = mark.AddComponent<MeshRenderer>();
            renderer.Mesh = SiteModels.ForbiddenMark;
            renderer.SharedMaterial = SiteModels.ForbiddenMaterial;
            _marks[site] = mark;
        }
        if (!mark.ActiveSelf) mark.SetActive(true);
    }

    private TowerBuilding? TowerUnderPointer()
    {
        // A finger has no hover; only a mouse pointing at a tower shows its reach.
        if (Input.TouchCount > 0) return null;
        // Over a card or a panel the pointer points at the interface, not at what lies behind it.
        if (World.Ui.IsPointerOverUi(Input.MousePosition)) return null;
        var camera = Camera.Main(World);
        if (camera is null) return null;
        int layer = World.Physics.NameToLayer("Building");
        if (layer < 0) return null;
        if (!World.Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit, BuilderController.TapRayLength, 1 << layer)) return null;
        return hit.Collider?.GetComponentInParent<TowerBuilding>();
    }
}

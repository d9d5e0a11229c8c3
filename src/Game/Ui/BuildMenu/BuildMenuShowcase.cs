using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Level 1 with its buy panel opened by itself, for looking at the build menus in a real window: one scene per
/// view ("BuildMenuDefense", "BuildMenuCivil", "BuildMenuShip", "BuildMenuFix", "BuildMenuDemolish",
/// "BuildMenuHelp", "BuildMenuPlacing", "BuildMenuPlacingTower", "BuildMenuPlacingTowerShort"). The tutorial is skipped, no wave sails in, the player has some gold
/// (enough for the cheaper cards only) and a tavern and a watchtower stand, the tavern damaged.
/// </summary>
public static class BuildMenuShowcase
{
    /// <summary>The start of every scene name.</summary>
    public const string Prefix = "BuildMenu";

    /// <summary>Registers one scene per view.</summary>
    public static void Register(SceneManager scenes, GameData data)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Levels.Count == 0) return;
        var level = data.Levels[0];
        foreach (var view in Enum.GetValues<BuildMenuView>())
        {
            var captured = view;
            scenes.Register(Prefix + view, _ =>
            {
                LevelScene.Build(data, level);
                new GameObject("Build Menu Showcase").AddComponent<BuildMenuOpener>().View = captured;
            });
        }
    }
}

/// <summary>What a build-menu showcase shows.</summary>
public enum BuildMenuView
{
    Defense,
    Civil,
    Ship,
    Fix,
    Demolish,
    Help,
    Placing,
    PlacingTower,
    PlacingTowerShort,
}

/// <summary>Opens the buy panel on one view once the level has settled.</summary>
public sealed class BuildMenuOpener : Behaviour
{
    private const int SettleFrames = 3;
    private const int Gold = 300;
    private int _frames;

    /// <summary>The view to open.</summary>
    public BuildMenuView View { get; set; }

    protected override void Awake()
    {
        foreach (var key in PrefKeys.TutorialKeys) World.Platform.Preferences.SetInt(key, 0);
    }

    protected override void Start()
    {
        if (World.FindObjectOfType<WaveGenerator>() is { } waves) waves.Enabled = false;
    }

    protected override void Update()
    {
        if (++_frames != SettleFrames) return;
        PutUp("Tavern", 60);
        PutUp("Watchtower", 0);
        var flow = FlowManager.Instance;
        GameManager.Instance.SetGold(Gold);
        if (flow.BuyPanelHandler is not { } buy) return;
        flow.InterwavePanelHandler?.HideView();
        flow.SetMode(GameMode.BuilderMode, false);
        buy.GameObject.SetActive(true);
        switch (View)
        {
            case BuildMenuView.Defense:
                break;
            case BuildMenuView.Civil:
                buy.CivilBuildingButton?.Click();
                break;
            case BuildMenuView.Ship:
                buy.ShipButton?.Click();
                break;
            case BuildMenuView.Fix:
                buy.FixButton?.Click();
                break;
            case BuildMenuView.Demolish:
                buy.DemolishButton?.Click();
                break;
            case BuildMenuView.Help:
                buy.CivilBuildingButton?.Click();
                if (buy.CivilBuilderHandler?.BuildingCards is [var first, ..]) first.HelpButton?.Click();
                break;
            case BuildMenuView.Placing:
                buy.CivilBuildingButton?.Click();
                if (buy.CivilBuilderHandler?.BuildingCards is [var cheapest, ..]) cheapest.CardButton?.Click();
                break;
            case BuildMenuView.PlacingTower:
            case BuildMenuView.PlacingTowerShort:
                buy.DefenseBuildingButton?.Click();
                if (buy.DefenseBuilderHandler?.BuildingCards is [var tower, ..]) tower.CardButton?.Click();
                // The sketch on the home island's first free site, as a tap there would put it.
                if (FlowManager.Instance.BuilderController is { } builder)
                {
                    var free = builder.Islands.SelectMany(i => i.GetConstructionSites(false)).FirstOrDefault(s => !s.Occupied);
                    if (free is not null) builder.TapSite(free);
                }
                // The gold gone while placing: no free site takes the tower now, and each says so.
                if (View == BuildMenuView.PlacingTowerShort) GameManager.Instance.SetGold(0);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(View), View, null);
        }
    }

    // On the first free ordinary site, as the builder would put it up.
    private static void PutUp(string kind, int damage)
    {
        var builder = FlowManager.Instance.BuilderController;
        if (builder is null) return;
        foreach (var island in builder.Islands)
        {
            foreach (var site in island.GetConstructionSites(false))
            {
                if (site.Occupied) continue;
                if (SpawnManager.Instance.Pool?.GetEntity(kind) is not Building building) return;
                building.GameObject.Layer = BuilderController.BuildingLayer;
                building.Activate(site);
                if (damage > 0) building.TakeDamage(damage, false);
                return;
            }
        }
    }
}

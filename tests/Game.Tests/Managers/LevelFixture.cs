/*
 * Builds a small playable level through the real LevelBuilder so that manager tests run on known
 * data. The constructor puts the fakes into the world's platform, registers a scene whose factory
 * builds the level, loads that scene and steps one frame. The factory keeps the resulting
 * LevelContext in a field, and the properties for managers, panels, player and island read from
 * it. The nested Catalog supplies the templates and ship kinds the level data refers to by name,
 * so names in the pool rows, the level data and the Catalog must match.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Managers;

/// <summary>
/// A small level built by the level builder, step for step as a shipped level, from data of its own: one
/// island with a base-only site and two ordinary sites, test buildings and ships in the pool, and the player
/// starting on a "Gunboat White".
/// </summary>
internal sealed class LevelFixture
{
    public const string SceneName = "ManagersLevel";
    public const int FrigateCost = 150;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FakeApplication Application { get; } = new();
    public FakeGameServices Services { get; } = new();
    public FakeAnalytics Analytics { get; } = new();

    /// <summary>
    /// Set by the scene factory, so it is null until the scene has been built. Building the scene
    /// again replaces it, and the properties that read through it then answer for the new level; a
    /// manager a test stored earlier still belongs to the old one.
    /// </summary>
    private LevelContext _made = null!;

    public LevelFixture(SpecialParams? special = null, string? storedHighScores = null)
    {
        // The fixed seed makes random choices in the level repeat from run to run.
        Host = new HeadlessHost(seed: 7);
        // The fakes and the stored scores go in before the scene loads, so that whatever the
        // managers do while starting already meets them.
        World.Platform.Application = Application;
        World.Platform.GameServices = Services;
        World.Platform.Analytics = Analytics;
        // Null leaves the preference unset, which is not the same as storing an empty string.
        if (storedHighScores is not null) World.Platform.Preferences.SetString(PrefKeys.Highscores, storedHighScores);
        // Made once outside the factory, so a reload of the scene builds from the same LevelData
        // object, while the Catalog is new for each build.
        var level = Level(special ?? new SpecialParams());
        Host.RegisterScene(SceneName, _ => _made = new LevelBuilder(new Catalog(), level).Build());
        Host.LoadScene(SceneName);
        // The pool fills, the managers start and the player takes the starting ship before the first frame.
        Host.Step();
    }

    public GameManager Game => _made.Game;
    public FlowManager Flow => _made.Flow;
    public CameraManager Camera => _made.Camera;
    public ObjectPooler Pool => _made.Pool;
    public UIManager Ui => _made.Ui;
    public PlayerController Player => _made.Player;
    public BuilderController Builder => _made.Builder;
    public ShipUpgradeController Refit => _made.Refit;
    public BuyPanelHandler BuyPanel => _made.BuyPanel;
    public BuilderHandler Civil => _made.CivilMenu;
    public BuilderHandler Defense => _made.DefenseMenu;
    public ShipUpgradeHandler ShipMenu => _made.ShipMenu;
    public InterwavePanelHandler Interwave => _made.Interwave;
    public PauseHandler Pause => _made.Pause;
    public Island Island => _made.Islands[0];
    public GameObject NotificationParent => _made.Notifications.NotificationParent!;

    /// <summary>Everything of the play interface that game over hides.</summary>
    public GameObject[] GameOverHidden =>
    [
        Ui.GoldPanel!.GameObject, Ui.EnemiesNumberPanel!.GameObject, Ui.WaveNumberPanel!.GameObject, Ui.StartWavePanel!.GameObject,
        Ui.BeyondBorderTimerPanel!, Ui.ShipHealthPanel!.GameObject, Ui.BaseHealthPanel!.GameObject, Ui.MovementJoystick!,
        Ui.EquipmentJoystick!, Ui.IslandUI!.GameObject, Ui.SpawnableContenerCanvas!, Interwave.GameObject,
        BuyPanel.GameObject, Pause.GameObject, NotificationParent,
    ];

    /// <summary>
    /// Looked up on each read, so it follows the player to another ship. Throws while the player
    /// has no ship controller or ship.
    /// </summary>
    public Ship PlayerShip => Player.ShipController!.Ship!;

    public ConstructionSite[] Sites => Island.ConstructionSites;

    /// <summary>Service calls of one kind, e.g. "UnlockAchievement(Builder)".</summary>
    public int ServiceCalls(string call) => Services.Calls.Count(c => c == call);

    /// <summary>
    /// Each key needs an arm in Catalog.PoolTemplate, or asking for its template throws. "Base" has
    /// the amount 0 but may expand, so the pool starts without one.
    /// </summary>
    private static readonly PoolItemData[] PoolRows =
    [
        Row("Base", 0),
        Row("Tavern", 1),
        Row("Tower", 1),
        Row("Gunboat White", 1),
        Row("Frigate", 1),
        Row(PoolKeys.TreasureChest, 1),
        Row(PoolKeys.RepairBox, 1),
        Row(PoolKeys.Gunpowder, 1),
    ];

    /// <summary>
    /// ShouldExpand is on for every row, so a test may need more of a kind than the amount given
    /// here.
    /// </summary>
    private static PoolItemData Row(string key, int amount) => new() { EntityToPool = key, AmountToPool = amount, ShouldExpand = true };

    /// <summary>
    /// "Tavern" is the only building sketch and "Frigate" the only ship sketch; "Tower" and "Base"
    /// are in the pool without being listed as sketches.
    /// </summary>
    private static LevelData Level(SpecialParams special) => new()
    {
        LevelId = 1,
        LevelLeaderboardId = SceneName,
        Params = special,
        Player = new PlayerStartData { StartingShip = "Gunboat White", Position = new Vector3(5f, 0f, -5f) },
        Islands =
        [
            new IslandData
            {
                Name = "Island",
                Position = new Vector3(0f, 0f, 30f),
                Radius = 14f,
                Seed = 3,
                ConstructionSites =
                [
                    new ConstructionSiteData { Position = new Vector3(0f, 0f, 0f), BaseOnly = true },
                    new ConstructionSiteData { Position = new Vector3(-7f, 0f, -3f) },
                    new ConstructionSiteData { Position = new Vector3(7f, 0f, -3f) },
                ],
            },
        ],
        BuildingSketches = ["Tavern"],
        ShipSketches = ["Frigate"],
        Pool = PoolRows,
        Camera = new CameraParams { BuilderCameraAnchor = new Vector3(0f, 0f, 30f) },
    };

    /// <summary>
    /// The lambda runs once per instance, so each building gets a BuildingParams of its own and a
    /// change to one does not reach the others. The tower flag is set on the building after the
    /// factory has added it, as it is not among the parameters passed in.
    /// </summary>
    private static Template BuildingTemplate(string name, int cost, int health, bool tower = false) => new(name, w =>
    {
        var go = new GameObject(w, name);
        var building = BuildingKindFactory.AddTo(go, new BuildingParams { Name = name, Cost = cost, Health = health });
        building.IsTower = tower;
        return go;
    });

    /// <summary>
    /// Ship gets its Params before ShipController is added, so the controller never joins an object
    /// whose ship has no kind.
    /// </summary>
    private static Template ShipTemplate(string name, int cost) => new(name, w =>
    {
        var go = new GameObject(w, name);
        go.AddComponent<Ship>().Params = ShipKind(name, cost);
        go.AddComponent<ShipController>();
        return go;
    });

    /// <summary>
    /// Returns a new object on each call: the kind on a pooled ship and the kind the catalog hands
    /// out are equal in name and cost but are separate objects.
    /// </summary>
    private static ShipParams ShipKind(string name, int cost) => new() { Name = name, Cost = cost };

    // Bare test buildings and ships; the collectibles are the game's own. Every achievement's identifier is its name.
    private sealed class Catalog : ILevelCatalog
    {
        /// <summary>
        /// Built from the enum, so a new achievement type gets its row without a change here.
        /// </summary>
        public AchievementRow[] Achievements() => Enum.GetValues<AchievementType>()
            .Select(t => new AchievementRow { AchievementType = t, AchievementID = t.ToString() })
            .ToArray();

        /// <summary>
        /// Costs and health are round numbers for tests to calculate with: a Tavern costs 100, a
        /// Tower 200. An unknown key throws, so a misspelt name in the level data shows up instead
        /// of giving an empty template.
        /// </summary>
        public Template PoolTemplate(string key) => key switch
        {
            "Base" => BuildingTemplate("Base", 0, 500),
            "Tavern" => BuildingTemplate("Tavern", 100, 100),
            "Tower" => BuildingTemplate("Tower", 200, 100, tower: true),
            "Gunboat White" => ShipTemplate("Gunboat White", 0),
            "Frigate" => ShipTemplate("Frigate", FrigateCost),
            PoolKeys.TreasureChest => TreasureChest.CreateTemplate(),
            PoolKeys.RepairBox => RepairBox.CreateTemplate(),
            PoolKeys.Gunpowder => Gunpowder.CreateTemplate(),
            _ => throw new KeyNotFoundException(key),
        };

        /// <summary>
        /// A sketch uses the same template as the finished building, so an unknown name throws here
        /// too.
        /// </summary>
        public Template BuildingSketch(string name) => PoolTemplate(name);

        /// <summary>
        /// The price must agree with the one in PoolTemplate, which is why both use FrigateCost.
        /// Unlike PoolTemplate, an unknown name does not throw but gives a ship that costs 0. The
        /// call names LevelFixture because this method hides the outer one of the same name.
        /// </summary>
        public ShipParams ShipKind(string name) => LevelFixture.ShipKind(name, name == "Frigate" ? FrigateCost : 0);

        // The test level shows its text keys.
        public void InstallStrings(World world) { }
    }
}

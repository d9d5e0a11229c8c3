using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Managers;

/// <summary>
/// A small level wired as level data would: one island with a base-only site and two ordinary
/// sites, the pool, every manager, the panels the flow drives, and the player's "Gunboat White".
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

    public GameManager Game { get; private set; } = null!;
    public FlowManager Flow { get; private set; } = null!;
    public CameraManager Camera { get; private set; } = null!;
    public ObjectPooler Pool { get; private set; } = null!;
    public UIManager Ui { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public BuilderController Builder { get; private set; } = null!;
    public ShipUpgradeController Refit { get; private set; } = null!;
    public BuyPanelHandler BuyPanel { get; private set; } = null!;
    public BuilderHandler Civil { get; private set; } = null!;
    public BuilderHandler Defense { get; private set; } = null!;
    public ShipUpgradeHandler ShipMenu { get; private set; } = null!;
    public InterwavePanelHandler Interwave { get; private set; } = null!;
    public PauseHandler Pause { get; private set; } = null!;
    public Island Island { get; private set; } = null!;
    public GameObject NotificationParent { get; private set; } = null!;
    public GameObject[] GameOverHidden { get; private set; } = [];

    public LevelFixture(SpecialParams? special = null, string? storedHighScores = null, bool withPlayerShip = true)
    {
        Host = new HeadlessHost(seed: 7);
        World.Platform.Application = Application;
        World.Platform.GameServices = Services;
        World.Platform.Analytics = Analytics;
        if (storedHighScores is not null) World.Platform.Preferences.SetString(PrefKeys.Highscores, storedHighScores);
        Host.RegisterScene(SceneName, _ => Build(special ?? new SpecialParams()));
        Host.LoadScene(SceneName);
        // The pool fills and the managers start before the first frame.
        Host.Step();
        if (withPlayerShip) Player.SetShip((Ship)Pool.GetEntity("Gunboat White")!, Player.Transform);
    }

    public Ship PlayerShip => Player.ShipController!.Ship!;

    public ConstructionSite[] Sites => Island.ConstructionSites;

    /// <summary>Service calls of one kind, e.g. "UnlockAchievement(Builder)".</summary>
    public int ServiceCalls(string call) => Services.Calls.Count(c => c == call);

    public static Template BuildingTemplate(string name, int cost, int health, bool tower = false) => new(name, w =>
    {
        var go = new GameObject(w, name);
        var building = BuildingKindFactory.AddTo(go, new BuildingParams { Name = name, Cost = cost, Health = health });
        building.IsTower = tower;
        return go;
    });

    private static Template ShipTemplate(string name, int cost) => new(name, w =>
    {
        var go = new GameObject(w, name);
        go.AddComponent<Ship>().Params = new ShipParams { Name = name, Cost = cost };
        go.AddComponent<ShipController>();
        return go;
    });

    private static ObjectPoolItem Row(Template template, int amount) =>
        new() { EntityToPool = template, AmountToPool = amount, ShouldExpand = true };

    private static GameObject Child(GameObject parent, string name) => new(name, parent.Transform);

    private void Build(SpecialParams special)
    {
        var achievements = new GameObject("Achievements").AddComponent<AchievementsManager>();
        achievements.Achievements = Enum.GetValues<AchievementType>()
            .Select(t => new AchievementRow { AchievementType = t, AchievementID = t.ToString() })
            .ToArray();

        Pool = new GameObject("Pool").AddComponent<ObjectPooler>();
        Pool.DynamicParentObject = new GameObject("Dynamic");
        Pool.ItemsToPool =
        [
            Row(BuildingTemplate("Base", 0, 500), 0),
            Row(BuildingTemplate("Tavern", 100, 100), 1),
            Row(BuildingTemplate("Tower", 200, 100, tower: true), 1),
            Row(ShipTemplate("Gunboat White", 0), 1),
            Row(ShipTemplate("Frigate", FrigateCost), 1),
            Row(TreasureChest.CreateTemplate(), 1),
            Row(RepairBox.CreateTemplate(), 1),
            Row(Gunpowder.CreateTemplate(), 1),
        ];
        new GameObject("Spawn").AddComponent<SpawnManager>().Pool = Pool;

        var islandObject = new GameObject("Island");
        Island = islandObject.AddComponent<Island>();
        var sites = new ConstructionSite[3];
        for (int i = 0; i < sites.Length; i++)
        {
            var site = Child(islandObject, $"Site {i}");
            site.Transform.Position = new Vector3(20f * i, 0f, 10f);
            sites[i] = site.AddComponent<ConstructionSite>();
            sites[i].BaseOnly = i == 0;
        }
        Island.ConstructionSites = sites;

        var builderObject = new GameObject("Builder");
        Builder = builderObject.AddComponent<BuilderController>();
        Builder.Islands = [Island];
        Builder.CameraAnchor = Child(builderObject, "Camera Anchor");
        Builder.CameraAnchor.Transform.Position = new Vector3(0f, 0f, 30f);
        var sketch = Child(builderObject, "Tavern Sketch");
        BuildingKindFactory.AddTo(sketch, new BuildingParams { Name = "Tavern", Cost = 100, Health = 100 });
        sketch.SetActive(false);
        Builder.BuildingSketches = [sketch.GetComponent<Building>()!];

        var refitObject = new GameObject("Refit");
        Refit = refitObject.AddComponent<ShipUpgradeController>();
        var shipSketch = Child(refitObject, "Frigate Sketch");
        shipSketch.AddComponent<Ship>().Params = new ShipParams { Name = "Frigate", Cost = FrigateCost };
        shipSketch.SetActive(false);
        Refit.ShipSketches = [shipSketch.GetComponent<Ship>()!];

        var canvas = UiFactory.CreateCanvas(World.Current, "Canvas");
        var joystick = UiFactory.CreateJoystick(canvas.RectTransform, "Movement Joystick");

        var buyObject = new GameObject("Buy Panel");
        Civil = BuilderMenu("Civil");
        Defense = BuilderMenu("Defense");
        var shipMenuObject = new GameObject("Ship Menu");
        ShipMenu = shipMenuObject.AddComponent<ShipUpgradeHandler>();
        ShipMenu.CardsScrollRect = Child(shipMenuObject, "Cards");
        ShipMenu.ShipUpgradePanel = Child(shipMenuObject, "Confirm");
        BuyPanel = buyObject.AddComponent<BuyPanelHandler>();
        BuyPanel.CivilBuilderHandler = Civil;
        BuyPanel.DefenseBuilderHandler = Defense;
        BuyPanel.ShipUpgradeHandler = ShipMenu;

        Interwave = new GameObject("Interwave").AddComponent<InterwavePanelHandler>();
        var pauseObject = new GameObject("Pause");
        Pause = pauseObject.AddComponent<PauseHandler>();
        Pause.PauseButton = Child(pauseObject, "Pause Button");
        Pause.ResumeButton = Child(pauseObject, "Resume");
        Pause.SettingsButton = Child(pauseObject, "Settings");
        Pause.QuitButton = Child(pauseObject, "Quit");
        Pause.DimBackround = Child(pauseObject, "Dim");
        Pause.SettingsInGamePanel = Child(pauseObject, "Settings View");

        var hud = new GameObject("HUD");
        Ui = hud.AddComponent<UIManager>();
        Ui.GoldPanel = Child(hud, "Gold").AddComponent<GoldPanel>();
        Ui.EnemiesNumberPanel = Child(hud, "Enemies").AddComponent<EnemiesNumberPanel>();
        Ui.WaveNumberPanel = Child(hud, "Wave").AddComponent<WaveNumberPanel>();
        Ui.StartWavePanel = Child(hud, "Start Wave").AddComponent<StartWavePanel>();
        Ui.BeyondBorderTimerPanel = Child(hud, "Beyond Border");
        Ui.ShipHealthPanel = Child(hud, "Ship Health").AddComponent<ShipHealthPanel>();
        Ui.BaseHealthPanel = Child(hud, "Base Health").AddComponent<BaseHealthPanel>();
        Ui.MovementJoystick = joystick.GameObject;
        Ui.EquipmentJoystick = Child(hud, "Equipment");
        Ui.IslandUI = Child(hud, "Island Arrow").AddComponent<IslandUI>();
        Ui.SpawnableContenerCanvas = Child(hud, "Markers");
        Ui.DeathPanel = Child(hud, "Death").AddComponent<DeathPanel>();
        var notifications = new GameObject("Notifications").AddComponent<NotificationManager>();
        NotificationParent = notifications.NotificationParent = Child(notifications.GameObject, "Parent");

        GameOverHidden =
        [
            Ui.GoldPanel.GameObject, Ui.EnemiesNumberPanel.GameObject, Ui.WaveNumberPanel.GameObject, Ui.StartWavePanel.GameObject,
            Ui.BeyondBorderTimerPanel, Ui.ShipHealthPanel.GameObject, Ui.BaseHealthPanel.GameObject, Ui.MovementJoystick,
            Ui.EquipmentJoystick, Ui.IslandUI.GameObject, Ui.SpawnableContenerCanvas, Interwave.GameObject,
            buyObject, pauseObject, NotificationParent,
        ];

        var playerObject = new GameObject("Player");
        playerObject.Transform.Position = new Vector3(5f, 0f, -5f);
        Player = playerObject.AddComponent<PlayerController>();

        Game = new GameObject("Game").AddComponent<GameManager>();
        Game.Params = special;
        Game.PlayerController = Player;
        Game.Joystick = joystick;

        Flow = new GameObject("Flow").AddComponent<FlowManager>();
        Flow.BuilderController = Builder;
        Flow.ShipUpgradeController = Refit;
        Flow.PauseHandler = Pause;
        Flow.BuyPanelHandler = BuyPanel;
        Flow.InterwavePanelHandler = Interwave;
        // Awake sees only the objects made before it: the camera asks the flow for the builder anchor.
        var cameraObject = new GameObject("Camera Rig");
        Camera = cameraObject.AddComponent<CameraManager>();
        Camera.Camera = Child(cameraObject, "Main Camera").AddComponent<Camera>();
        new GameObject("Cheats").AddComponent<CheatManager>();
        new GameObject("Music").AddComponent<MusicManager>();
    }

    private static BuilderHandler BuilderMenu(string name)
    {
        var go = new GameObject(name + " Menu");
        var menu = go.AddComponent<BuilderHandler>();
        menu.CardsScrollRect = Child(go, "Cards");
        menu.BackButton = Child(go, "Back");
        return menu;
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Builds a level into the scene being loaded, in named steps, each making its objects whole:
/// <list type="number">
/// <item><see cref="Look"/>: sun, sea with the islands' shores, clouds.</item>
/// <item><see cref="Pool"/>: the object pool and the spawn ring.</item>
/// <item><see cref="IslandsAndSites"/>: islands with their construction sites, rocks in open water.</item>
/// <item><see cref="Enemies"/>: the enemy manager with what enemy ships steer around.</item>
/// <item><see cref="Interface"/>: canvas and joystick, the menus, the pause screen, the HUD, the messages.</item>
/// <item><see cref="Player"/>: the player's controller and aiming aids.</item>
/// <item><see cref="Managers"/>: gold and buildings, builder and refit, the game flow and the rest.</item>
/// <item><see cref="CameraRig"/>: the camera manager, its camera and the ears.</item>
/// <item><see cref="Audio"/>: music, sounds and effects.</item>
/// <item><see cref="Waves"/>: the wave generator.</item>
/// </list>
/// The objects of a level wake, and then run every frame, in the order they were made, so the order of the
/// steps is also the frame order: the enemy manager runs before the interface, the interface's Awake and Start
/// before the player's, and the wave generator after everything else.
/// </summary>
public sealed partial class LevelBuilder
{
    private readonly ILevelCatalog _catalog;
    private readonly LevelData _level;
    private readonly World _world;
    private readonly LevelContext _made;
    // What enemy ships steer around, islands first; the enemy manager takes them on.
    private readonly List<Attractor> _steerAround = new();
    private bool _built;

    /// <summary>A builder of <paramref name="level"/> into the scene being loaded.</summary>
    public LevelBuilder(ILevelCatalog catalog, LevelData level)
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _level = level ?? throw new ArgumentNullException(nameof(level));
        _world = World.Current;
        _made = new LevelContext(_world, level);
    }

    /// <summary>Runs every step in order and hands back what was made. A builder builds one level.</summary>
    public LevelContext Build()
    {
        if (_built) throw new InvalidOperationException("This level has been built already");
        _built = true;
        Look();
        Pool();
        IslandsAndSites();
        Enemies();
        Interface();
        Player();
        Managers();
        CameraRig();
        Audio();
        Waves();
        return _made;
    }

    private static GameObject Child(GameObject parent, string name) => new(name, parent.Transform);

    // ---- look ----------------------------------------------------------------------------------

    private void Look()
    {
        // The sun comes from behind the camera's fixed heading.
        SceneryModels.Daylight(_world, 90f, 520f, _level.Camera.HorizontalAngle + 20f);
        DynamicResolution.ForTarget(_world, 30);
        var sea = SceneryModels.Sea(_world, 1100f, 120, 220f);
        for (int i = 0; i < _level.Islands.Count; i++)
        {
            var island = _level.Islands[i];
            SceneryModels.AddIslandShore(sea, i, island.Position, island.Radius, island.Seed);
        }

        var clouds = new GameObject("Clouds").AddComponent<CloudPlacer>();
        clouds.CloudTemplate = SceneryModels.CloudTemplate();
        clouds.CloudCount = 16;
        clouds.LayerCount = 2;
        clouds.LayerDistance = 60;
        clouds.CloudRadius = 260;
        clouds.CloudHeight = 40;
        clouds.Place();
    }

    // ---- pool ----------------------------------------------------------------------------------

    private void Pool()
    {
        var pool = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        pool.DynamicParentObject = new GameObject("Dynamic");
        var rows = new List<ObjectPoolItem>(_level.Pool.Count);
        foreach (var row in _level.Pool)
        {
            rows.Add(new ObjectPoolItem
            {
                EntityToPool = _catalog.PoolTemplate(row.EntityToPool),
                AmountToPool = row.AmountToPool,
                ShouldExpand = row.ShouldExpand,
            });
        }
        pool.ItemsToPool = rows;

        var spawn = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawn.Pool = pool;
        spawn.SpawnRadius = _level.Spawn.SpawnRadius;
        spawn.SpawnMinAngle = _level.Spawn.SpawnMinAngle;
        spawn.SpawnMaxAngle = _level.Spawn.SpawnMaxAngle;
        spawn.SpawnClearance = _level.Spawn.SpawnClearance;
        _made.Pool = pool;
        _made.Spawn = spawn;
    }

    // ---- islands and sites ---------------------------------------------------------------------

    private void IslandsAndSites()
    {
        GroundLayers(_world.Physics);
        var islands = new Island[_level.Islands.Count];
        for (int i = 0; i < islands.Length; i++)
        {
            islands[i] = BuildIsland(_level.Islands[i]);
            if (_level.Islands[i].Attractor is { } ranges) _steerAround.Add(ObstacleAttractor(islands[i].GameObject, ranges));
        }
        _world.Physics.SetLayerName(Ship.ObstacleLayer, "Obstacle");
        _world.Physics.SetLayerName(Ship.ShipLayer, "Ship");
        _world.Physics.SetLayerName(BuilderController.BuildingLayer, "Building");
        foreach (var obstacle in _level.Obstacles)
        {
            var rock = new GameObject("Obstacle");
            rock.Transform.Position = obstacle.Position;
            var r = rock.AddComponent<MeshRenderer>();
            r.Mesh = new MeshBuilder().AddRock(Vector3.Zero, obstacle.Radius, obstacle.Seed).Build("obstacle");
            r.SharedMaterial = SharedMaterials.Lit;
            Solid(rock, r.Mesh);
            Ground(rock, Vector3.Zero, obstacle.Radius);
            _steerAround.Add(ObstacleAttractor(rock, obstacle.Attractor));
        }
        _made.Islands = islands;
    }

    private Island BuildIsland(IslandData data)
    {
        var go = new GameObject(data.Name);
        go.Transform.Position = data.Position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = SceneryModels.Island(data.Radius, data.Seed, data.Palms, data.Rocks, PalmFreeSpots(data));
        renderer.SharedMaterial = SharedMaterials.Lit;
        var island = go.AddComponent<Island>();
        Solid(go, renderer.Mesh);
        GroundDome(go, data.Radius * 0.92f, SceneryModels.PlateauHeight(data.Radius));
        var free = SiteModels.Material(SiteModels.FreeInside, SiteModels.FreeOutside);
        var sites = new ConstructionSite[data.ConstructionSites.Count];
        float plateau = SceneryModels.PlateauHeight(data.Radius);
        for (int i = 0; i < sites.Length; i++)
        {
            var siteData = data.ConstructionSites[i];
            var site = new GameObject(_world, $"{data.Name} Site {i}", go.Transform);
            var at = data.SiteWorldPosition(siteData);
            site.Transform.SetPositionAndRotation(new Vector3(at.X, data.Position.Y + plateau, at.Z), Rotations.Euler(0f, siteData.Rotation, 0f));
            var ring = site.AddComponent<MeshRenderer>();
            ring.Mesh = SiteRing;
            ring.SharedMaterial = free;
            // Build taps find sites on the "Default" layer; hidden sites are inactive, so no tap meets them.
            var pad = site.AddComponent<BoxCollider>();
            pad.Center = new Vector3(0f, 0.1f, 0f);
            pad.Size = new Vector3(5.2f, 0.4f, 5.2f);
            sites[i] = site.AddComponent<ConstructionSite>();
            sites[i].BaseOnly = siteData.BaseOnly;
        }
        island.ConstructionSites = sites;
        return island;
    }

    private static readonly Mesh SiteRing = SiteModels.Ring(2.6f);

    // Where no palm may grow: each site (x, z on the island) with room for what stands on it, the base's larger.
    private static Vector3[] PalmFreeSpots(IslandData data)
    {
        var spots = new Vector3[data.ConstructionSites.Count];
        for (int i = 0; i < spots.Length; i++)
        {
            var site = data.ConstructionSites[i];
            spots[i] = new Vector3(site.Position.X, site.Position.Z, site.BaseOnly ? 9.5f : 7.5f);
        }
        return spots;
    }

    // A static solid on the obstacle layer shaped by the land's own mesh: its outline is the farthest reach of
    // the land between the sea and the top of the tallest hull, so ships meet the beach where it shows.
    private static void Solid(GameObject owner, Mesh land)
    {
        owner.Layer = Ship.ObstacleLayer;
        var shore = owner.AddComponent<OutlineCollider>();
        shore.Bottom = MathF.Min(land.BoundsMin.Y, -1f);
        shore.Top = MathF.Max(land.BoundsMax.Y, HullBand);
        shore.Radii = OutlineCollider.Profile(land.Positions, land.Indices, ShoreBearings, 0f, HullBand);
    }

    // Sea level to the deck of the tallest hull, and corners enough that the outline follows every cove.
    private const float HullBand = 2.6f;
    private const int ShoreBearings = 96;

    // The ships' sphere of an island reaches far above its plateau and would swallow every ball aimed at a
    // building, so balls meet the land through a shape of their own instead.
    private static void GroundLayers(PhysicsWorld physics)
    {
        physics.SetLayerName(LevelScene.GroundLayer, "Ground");
        physics.IgnoreLayerCollision(CannonBall.CannonBallLayer, Ship.ObstacleLayer);
        for (int layer = 0; layer < 32; layer++)
            if (layer != CannonBall.CannonBallLayer) physics.IgnoreLayerCollision(LevelScene.GroundLayer, layer);
    }

    private static void Ground(GameObject owner, Vector3 center, float radius)
    {
        var ground = new GameObject(owner.World, "Ground", owner.Transform) { Layer = LevelScene.GroundLayer };
        ground.Transform.LocalPosition = center;
        ground.AddComponent<SphereCollider>().Radius = radius;
    }

    // A low dome: the cap of a large sphere that meets the sea at the shore radius and tops out at the
    // plateau, so the buildings' walls stand clear above it.
    private static void GroundDome(GameObject island, float shoreRadius, float plateau)
    {
        float drop = (shoreRadius * shoreRadius - plateau * plateau) / (2f * plateau);
        Ground(island, new Vector3(0f, -drop, 0f), plateau + drop);
    }

    private static Attractor ObstacleAttractor(GameObject owner, AttractorRanges ranges)
    {
        var attractor = owner.AddComponent<Attractor>();
        attractor.AttractorType = AttractorType.Obstacle;
        attractor.SetRanges(ranges);
        return attractor;
    }

    // ---- enemies -------------------------------------------------------------------------------

    // The first of the level to run each frame: it opens the interwave before the HUD draws.
    private void Enemies()
    {
        var enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        enemies.Attractors.AddRange(_steerAround);
        _made.Enemies = enemies;
    }

    // ---- player --------------------------------------------------------------------------------

    private void Player()
    {
        var start = _level.Player;
        var playerObject = new GameObject("PlayerController");
        playerObject.Transform.SetPositionAndRotation(start.Position, Rotations.Euler(0f, start.Heading, 0f));
        var player = playerObject.AddComponent<PlayerController>();
        player.Joystick = _made.Joystick;
        player.StartingShip = start.StartingShip;
        var attractor = playerObject.AddComponent<Attractor>();
        attractor.AttractorType = AttractorType.Player;
        attractor.SetRanges(start.Attractor);
        if (start.ListedAsAttractor) _made.Enemies.Attractors.Add(attractor);
        if (start.ListedAsTarget) _made.Enemies.Targets.Add(attractor);
        player.LeftAid = Aid("Left Aid", _made.Ui.ShootLeftButton);
        player.RightAid = Aid("Right Aid", _made.Ui.ShootRightButton);

        // The desktop's own keys, kept with the controller as the level's bindings.
        player.UpKeyCode = Key.W;
        player.UpKeyCodeAlt = Key.Up;
        player.DownKeyCode = Key.S;
        player.DownKeyCodeAlt = Key.Down;
        player.LeftKeyCode = Key.A;
        player.LeftKeyCodeAlt = Key.Left;
        player.RightKeyCode = Key.D;
        player.RightKeyCodeAlt = Key.Right;
        player.ShootLeftKeyCode = KeyBindings.Of(World.Current, GameAction.ShootLeft);
        player.ShootLeftKeyCodeAlt = Key.J;
        player.ShootRightKeyCode = KeyBindings.Of(World.Current, GameAction.ShootRight);
        player.ShootRightKeyCodeAlt = Key.L;
        player.MineKeyCode = KeyBindings.Of(World.Current, GameAction.LayMine);
        player.MineKeyCodeAlt = Key.K;
        _made.Player = player;
    }

    private ShootHelper Aid(string name, Button? shootButton)
    {
        var go = new GameObject(_world, name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = AimAidModels.Band;
        renderer.SharedMaterial = AimAidModels.Material(AimAidModels.PlayerColor);
        var marker = new GameObject(_world, AimAidModels.MarkerName, go.Transform);
        marker.AddComponent<MeshRenderer>().Mesh = AimAidModels.Marker;
        var aid = go.AddComponent<ShootHelper>();
        aid.LandingMarker = marker.Transform;
        aid.HelperColor = AimAidModels.PlayerColor;
        aid.ButtonColor = AimAidModels.PlayerColor;
        aid.ShootButton = shootButton;
        return aid;
    }

    // ---- managers ------------------------------------------------------------------------------

    // After the interface and the player: the game manager's Awake and the flow's push their first values to
    // the HUD, and the flow's puts up the base.
    private void Managers()
    {
        new GameObject("AchievementsManager").AddComponent<AchievementsManager>().Achievements = _catalog.Achievements();
        new GameObject("RunStatistics").AddComponent<RunStatistics>();

        var game = new GameObject("GameManager").AddComponent<GameManager>();
        game.Params = _level.Params;
        game.PlayerController = _made.Player;
        game.LevelLeaderboardId = _level.LevelLeaderboardId;
        game.Joystick = _made.Joystick;
        game.MineLimit = MineLimit;
        _made.Game = game;
        ShowFirstValues(_made.Ui, game, _made.Enemies);

        var builderObject = new GameObject("BuilderController");
        var builder = builderObject.AddComponent<BuilderController>();
        builder.Islands = _made.Islands;
        builder.CameraAnchor = Child(builderObject, "Builder Camera Anchor");
        builder.CameraAnchor.Transform.Position = _level.Camera.BuilderCameraAnchor;
        var buildings = new Building[_level.BuildingSketches.Count];
        for (int i = 0; i < buildings.Length; i++) buildings[i] = BuildingSketch(builderObject, _level.BuildingSketches[i]);
        builder.BuildingSketches = buildings;
        _made.Builder = builder;

        var refitObject = new GameObject("ShipUpgradeController");
        var refit = refitObject.AddComponent<ShipUpgradeController>();
        var ships = new Ship[_level.ShipSketches.Count];
        for (int i = 0; i < ships.Length; i++) ships[i] = ShipSketch(refitObject, _level.ShipSketches[i]);
        refit.ShipSketches = ships;
        _made.Refit = refit;
        Cards(buildings, ships);

        var flow = new GameObject("FlowManager").AddComponent<FlowManager>();
        flow.BuilderController = builder;
        flow.ShipUpgradeController = refit;
        flow.PauseHandler = _made.Pause;
        flow.BuyPanelHandler = _made.BuyPanel;
        flow.InterwavePanelHandler = _made.Interwave;
        flow.HelpHandler = _made.Help;
        _made.Flow = flow;

        new GameObject("LevelManager").AddComponent<LevelManager>().LevelId = _level.LevelId;
        new GameObject("CheatManager").AddComponent<CheatManager>();
        var tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        var messages = new List<TutorialMessage>(_level.TutorialMessages.Count);
        foreach (var data in _level.TutorialMessages)
            if (TutorialMessage.From(data) is { } message) messages.Add(message);
        tutorial.TutorialMessages = messages;
        new GameObject("ServicesManager").AddComponent<ServicesManager>().GameId = _catalog.AdvertisingGameId;
    }

    private Building BuildingSketch(GameObject parent, string name)
    {
        var go = _catalog.BuildingSketch(name).Instantiate(parent.World, parent.Transform);
        go.Name = name + " Sketch";
        // A sketch is only a look: balls and taps pass through it.
        foreach (var collider in go.GetComponentsInChildren<Collider>(true)) collider.Enabled = false;
        var sketch = go.GetComponent<Building>()!;
        // No smoke, no puff, and a tower sketch never fires.
        sketch.IsSketch = true;
        go.SetActive(false);
        return sketch;
    }

    private Ship ShipSketch(GameObject parent, string name)
    {
        var kind = _catalog.ShipKind(name);
        var sketch = ShipModels.BuildPreview(_world, ShipLooks.For(kind), parent.Transform);
        sketch.Name = name + " Sketch";
        var ship = sketch.AddComponent<Ship>();
        ship.Params = kind;
        sketch.SetActive(false);
        return ship;
    }

    // ---- camera rig ----------------------------------------------------------------------------

    // After the flow: the camera's Awake asks it for the builder's anchor.
    private void CameraRig()
    {
        var rig = new GameObject("CameraManager");
        var cameraManager = rig.AddComponent<CameraManager>();
        var cameraObject = Child(rig, "Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 1500f;
        cameraManager.Camera = camera;
        var ears = Child(rig, "Ears");
        ears.AddComponent<AudioListener>();
        cameraManager.Ears = ears.Transform;
        var c = _level.Camera;
        cameraManager.HorizontalAngle = c.HorizontalAngle;
        cameraManager.FollowPlayerVerticalAngle = c.FollowPlayerVerticalAngle;
        cameraManager.BuilderVerticalAngle = c.BuilderVerticalAngle;
        cameraManager.MagnificationVerticalAngle = c.MagnificationVerticalAngle;
        cameraManager.UpgradeShipVerticalAngle = c.UpgradeShipVerticalAngle;
        cameraManager.FollowPlayerCameraForwardDistance = c.FollowPlayerCameraForwardDistance;
        cameraManager.BuilderCameraForwardDistance = c.BuilderCameraForwardDistance;
        cameraManager.MagnificationCameraForwardDistance = c.MagnificationCameraForwardDistance;
        cameraManager.UpgradeShipCameraForwardDistance = c.UpgradeShipCameraForwardDistance;
        cameraManager.BuilderCameraRadiusMaxRange = c.BuilderCameraRadiusMaxRange;
        cameraManager.BuilderCameraForwardDistanceRange = c.BuilderCameraForwardDistanceRange;
        cameraManager.UpgradeShipCameraUpOffset = c.UpgradeShipCameraUpOffset;
        // The follow view is the gunnery view: its zoom limits and the lens keep the landing marker in sight.
        cameraManager.FollowPlayerCameraForwardDistanceRange = c.FollowPlayerCameraForwardDistanceRange;
        cameraManager.FieldOfView = c.FieldOfView;
        _made.Camera = cameraManager;
    }

    // ---- audio ---------------------------------------------------------------------------------

    private const int OneShotCopies = 16;

    private void Audio()
    {
        var music = new GameObject("MusicManager").AddComponent<MusicManager>();
        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        // Made once per process; after the menu's head start this only waits for what is still under way.
        GameSounds.WarmLevel();
        GameSounds.Fill(audio);
        GameSounds.FillLevelMusic(music);
        // A wave's hits and splashes come from copies made now, not from ones built mid-fight.
        FxManager.CreateDefault(_world).Prewarm(OneShotCopies);
    }

    // ---- waves ---------------------------------------------------------------------------------

    // Last of the level to run each frame, so a ship it sends out is first seen by everyone the frame after.
    // Its ship kinds are the pool's own templates: a wave asks the pool for exactly the kinds the level lists.
    private void Waves()
    {
        var generator = new GameObject("WaveGenerator").AddComponent<WaveGenerator>();
        var types = new List<Ship>(_level.EnemyShips.Count);
        foreach (var name in _level.EnemyShips)
        {
            var row = _made.Pool.ItemsToPool.Find(item => item.EntityToPool?.Name == name);
            if (row?.EntityToPool?.Peek<Ship>(_world) is { } type) types.Add(type);
        }
        generator.EnemyShips = types;
        _made.Enemies.WaveGenerator = generator;
    }
}

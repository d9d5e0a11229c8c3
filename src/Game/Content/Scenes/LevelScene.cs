/*
 * Assembles a playable level in code and supplies the templates its pool copies. RegisterAll
 * leaves a callback for each level; when one runs, Build creates the objects, gathers them in a
 * LevelContext and passes that to the Wire methods. Ships meet land through outline colliders on
 * the obstacle layer, while cannonballs meet it through spheres on the ground layer. The building
 * and ship templates prepare meshes, looks and clips once, then build a new object tree for each
 * instance. ShipLooks supplies the sizes from which a ship's collider and sinking animation are
 * worked out.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Builds a level scene from its data: the sea and sky, the islands with their construction sites, the
/// pool with its rows, every manager, the panels the game flow drives, the camera rig, the player's
/// controller and the builder's camera anchor.
/// </summary>
public static partial class LevelScene
{
    /// <summary>Registers "Level_N" for every level of the data.</summary>
    public static void RegisterAll(SceneManager scenes, GameData data)
    {
        // Nothing is built here. Each callback keeps its own level and runs Build when the scene
        // manager loads that scene, so a level's objects are made anew on each load.
        foreach (var level in data.Levels)
        {
            var captured = level;
            scenes.Register(LevelManager.LevelScenePrefix + level.LevelId, scene => Build(data, captured));
        }
    }

    private static GameObject Child(GameObject parent, string name) => new(name, parent.Transform);

    /// <summary>Builds the level into the scene being loaded.</summary>
    public static void Build(GameData data, LevelData level)
    {
        var world = World.Current;
        // The sea material is needed early: the island loop below adds each shore to it.
        Look(world, level, out var sea);
        GroundLayers(world.Physics);

        var achievements = new GameObject("AchievementsManager").AddComponent<AchievementsManager>();
        achievements.Achievements = data.Achievements.Select(a => a.ToRow()).ToArray();

        var pool = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        pool.DynamicParentObject = new GameObject("Dynamic");
        // ToList runs the query at once, so the templates are resolved while the level is built
        // and not at the first spawn.
        pool.ItemsToPool = level.Pool.Select(row => new ObjectPoolItem
        {
            EntityToPool = TemplateFor(data, row.EntityToPool),
            AmountToPool = row.AmountToPool,
            ShouldExpand = row.ShouldExpand,
        }).ToList();
        var spawn = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawn.Pool = pool;
        spawn.SpawnRadius = level.Spawn.SpawnRadius;
        spawn.SpawnMinAngle = level.Spawn.SpawnMinAngle;
        spawn.SpawnMaxAngle = level.Spawn.SpawnMaxAngle;

        var islands = new Island[level.Islands.Count];
        for (int i = 0; i < islands.Length; i++)
        {
            islands[i] = BuildIsland(world, level.Islands[i]);
            // The shore gets the same position, radius and seed as the island's mesh, so the sea
            // and the land describe the same coast.
            SceneryModels.AddIslandShore(sea, i, level.Islands[i].Position, level.Islands[i].Radius, level.Islands[i].Seed);
        }
        world.Physics.SetLayerName(Ship.ObstacleLayer, "Obstacle");
        world.Physics.SetLayerName(Ship.ShipLayer, "Ship");
        var enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        // An island without attractor ranges in the data is not listed. This needs a loop of its
        // own because the EnemyManager is created after the islands.
        for (int i = 0; i < islands.Length; i++)
            if (level.Islands[i].Attractor is { } ranges) enemies.Attractors.Add(ObstacleAttractor(islands[i].GameObject, ranges));
        foreach (var obstacle in level.Obstacles)
        {
            var rock = new GameObject("Obstacle");
            rock.Transform.Position = obstacle.Position;
            var r = rock.AddComponent<MeshRenderer>();
            // The rock is modelled around its own origin, so the outline and the ground sphere
            // share its centre. A rock has no plateau to keep clear, and a plain sphere of its
            // radius serves as ground where an island gets a dome.
            r.Mesh = new MeshBuilder().AddRock(Vector3.Zero, obstacle.Radius, obstacle.Seed).Build("obstacle");
            r.SharedMaterial = SharedMaterials.Lit;
            Solid(rock, r.Mesh);
            Ground(rock, Vector3.Zero, obstacle.Radius);
            enemies.Attractors.Add(ObstacleAttractor(rock, obstacle.Attractor));
        }

        var builderObject = new GameObject("BuilderController");
        var builder = builderObject.AddComponent<BuilderController>();
        builder.Islands = islands;
        builder.CameraAnchor = Child(builderObject, "Builder Camera Anchor");
        builder.CameraAnchor.Transform.Position = level.Camera.BuilderCameraAnchor;
        // A building sketch is a switched-off instance of the real building template, and the
        // array keeps the order of the level's list.
        builder.BuildingSketches = level.BuildingSketches.Select(name => Sketch(builderObject, data.Building(name))).ToArray();

        var refitObject = new GameObject("ShipUpgradeController");
        var refit = refitObject.AddComponent<ShipUpgradeController>();
        // A ship sketch is lighter than a pooled ship: the preview model plus a Ship that carries
        // its Params. It does not pass through ShipTemplate, so no body, collider, animator or
        // wiring is added to it here.
        refit.ShipSketches = level.ShipSketches.Select(name =>
        {
            var kind = data.Ship(name);
            var sketch = ShipModels.BuildPreview(World.Current, ShipLooks.For(kind), refitObject.Transform);
            sketch.Name = name + " Sketch";
            var ship = sketch.AddComponent<Ship>();
            ship.Params = kind;
            sketch.SetActive(false);
            return ship;
        }).ToArray();

        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        var root = canvas.RectTransform;
        root.Stretch();
        var joystick = UiFactory.CreateJoystick(root, "Movement Joystick", 180f);
        joystick.RectTransform.Place(Vector2.Zero, new Vector2(150f, 150f), new Vector2(180f, 180f));

        // The buy panel holds references to the three menus, but they are root objects of their
        // own; moving or hiding the panel's object does not carry them along.
        var buyObject = new GameObject("BuyPanel");
        var civil = BuilderMenu("Civil Menu");
        var defense = BuilderMenu("Defense Menu");
        var shipMenuObject = new GameObject("Ship Menu");
        var shipMenu = shipMenuObject.AddComponent<ShipUpgradeHandler>();
        shipMenu.CardsScrollRect = Child(shipMenuObject, "Cards");
        shipMenu.ShipUpgradePanel = Child(shipMenuObject, "Confirm");
        var buy = buyObject.AddComponent<BuyPanelHandler>();
        buy.CivilBuilderHandler = civil;
        buy.DefenseBuilderHandler = defense;
        buy.ShipUpgradeHandler = shipMenu;

        var interwave = new GameObject("InterwavePanel").AddComponent<InterwavePanelHandler>();
        var pauseObject = new GameObject("Pause");
        var pause = pauseObject.AddComponent<PauseHandler>();
        pause.PauseButton = Child(pauseObject, "Pause Button");
        pause.ResumeButton = Child(pauseObject, "Resume");
        pause.SettingsButton = Child(pauseObject, "Settings");
        pause.QuitButton = Child(pauseObject, "Quit");
        pause.DimBackround = Child(pauseObject, "Dim");
        pause.SettingsInGamePanel = Child(pauseObject, "Settings View");

        var hud = new GameObject("UIManager");
        var ui = hud.AddComponent<UIManager>();
        ui.GoldPanel = Child(hud, "Gold").AddComponent<GoldPanel>();
        ui.EnemiesNumberPanel = Child(hud, "Enemies").AddComponent<EnemiesNumberPanel>();
        ui.WaveNumberPanel = Child(hud, "Wave").AddComponent<WaveNumberPanel>();
        ui.StartWavePanel = Child(hud, "Start Wave").AddComponent<StartWavePanel>();
        ui.BeyondBorderTimerPanel = Child(hud, "Beyond Border");
        ui.ShipHealthPanel = Child(hud, "Ship Health").AddComponent<ShipHealthPanel>();
        ui.BaseHealthPanel = Child(hud, "Base Health").AddComponent<BaseHealthPanel>();
        // The movement joystick comes from the canvas, unlike the other entries here, which are
        // children of the UIManager object.
        ui.MovementJoystick = joystick.GameObject;
        ui.EquipmentJoystick = Child(hud, "Equipment");
        ui.IslandUI = Child(hud, "Island Arrow").AddComponent<IslandUI>();
        ui.GameOverPanel = Child(hud, "Game Over").AddComponent<GameOverPanel>();
        ui.SpawnableContenerCanvas = Child(hud, "Markers");
        ui.DeathPanel = Child(hud, "Death").AddComponent<DeathPanel>();
        var notifications = new GameObject("NotificationManager").AddComponent<NotificationManager>();
        notifications.NotificationParent = Child(notifications.GameObject, "Notifications");

        var playerObject = new GameObject("PlayerController");
        playerObject.Transform.SetPositionAndRotation(level.Player.Position, Rotations.Euler(0f, level.Player.Heading, 0f));
        var player = playerObject.AddComponent<PlayerController>();
        player.Joystick = joystick;
        var playerAttractor = playerObject.AddComponent<Attractor>();
        playerAttractor.AttractorType = AttractorType.Player;
        playerAttractor.SetRanges(level.Player.Attractor);
        // The data decides separately whether the player is listed as attractor and as target, so
        // it can be in both lists, one or neither. The Attractor component is added in each case.
        if (level.Player.ListedAsAttractor) enemies.Attractors.Add(playerAttractor);
        if (level.Player.ListedAsTarget) enemies.Targets.Add(playerAttractor);

        var game = new GameObject("GameManager").AddComponent<GameManager>();
        game.Params = level.Params;
        game.PlayerController = player;
        game.LevelLeaderboardId = level.LevelLeaderboardId;
        // Player, interface and game manager all receive the same joystick, so a change made
        // through one of them is seen by the other two.
        game.Joystick = joystick;

        var flow = new GameObject("FlowManager").AddComponent<FlowManager>();
        flow.BuilderController = builder;
        flow.ShipUpgradeController = refit;
        flow.PauseHandler = pause;
        flow.BuyPanelHandler = buy;
        flow.InterwavePanelHandler = interwave;
        flow.HelpHandler = new GameObject("Help").AddComponent<HelpHandler>();

        var rig = new GameObject("CameraManager");
        var cameraManager = rig.AddComponent<CameraManager>();
        var cameraObject = Child(rig, "Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 1500f;
        cameraManager.Camera = camera;
        // The listener sits on its own child of the rig and not on the camera, which lets the
        // manager place hearing and view apart.
        var ears = Child(rig, "Ears");
        ears.AddComponent<AudioListener>();
        cameraManager.Ears = ears.Transform;
        var c = level.Camera;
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

        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        levelManager.LevelId = level.LevelId;
        new GameObject("CheatManager").AddComponent<CheatManager>();
        new GameObject("MusicManager").AddComponent<MusicManager>();
        new GameObject("AudioManager").AddComponent<AudioManager>();
        FxManager.CreateDefault(world);
        // Must exist before WireNotifications runs. That step looks for a TutorialManager among
        // the scene's roots and makes one when it finds none, so creating this one later would
        // leave two.
        new GameObject("TutorialManager").AddComponent<TutorialManager>();
        new GameObject("ServicesManager").AddComponent<ServicesManager>();

        // Built after the objects it carries, since the Wire steps work on them through it.
        // WireHud goes before WirePlayer, which takes the fire buttons from the interface.
        var context = new LevelContext(world, data, level, canvas, ui, player, game, flow, enemies, spawn, pool, cameraManager, islands);
        WireHud(context);
        WirePlayer(context);
        WireAudio(context);
        WireEnemies(context);
        WireNotifications(context);
        WirePause(context);

        var clouds = new GameObject("Clouds").AddComponent<CloudPlacer>();
        clouds.CloudTemplate = SceneryModels.CloudTemplate();
        clouds.CloudCount = 16;
        clouds.LayerCount = 2;
        clouds.LayerDistance = 60;
        clouds.CloudRadius = 260;
        clouds.CloudHeight = 40;
        // Place comes after the settings above because it is called just once here; a setting
        // changed afterwards would need another call.
        clouds.Place();

        BuilderHandler BuilderMenu(string name)
        {
            var go = new GameObject(name);
            var menu = go.AddComponent<BuilderHandler>();
            menu.CardsScrollRect = Child(go, "Cards");
            menu.BackButton = Child(go, "Back");
            return menu;
        }
    }

    // A static solid on the obstacle layer shaped by the land's own mesh: its outline is the farthest reach of
    // the land between the sea and the top of the tallest hull, so ships meet the beach where it shows.
    private static void Solid(GameObject owner, Mesh land)
    {
        owner.Layer = Ship.ObstacleLayer;
        var shore = owner.AddComponent<OutlineCollider>();
        // The collider takes in the land's full height and at least the range from -1 to the hull
        // band. A low rock reaching from -0.4 to 1.8 gets a collider from -1 to 2.6, while a tall
        // island keeps its own summit as the top.
        shore.Bottom = MathF.Min(land.BoundsMin.Y, -1f);
        shore.Top = MathF.Max(land.BoundsMax.Y, HullBand);
        shore.Radii = OutlineCollider.Profile(land.Positions, land.Indices, ShoreBearings, 0f, HullBand);
    }

    // Sea level to the deck of the tallest hull, and corners enough that the outline follows every cove.
    private const float HullBand = 2.6f;
    /// <summary>
    /// Spread evenly round a circle, 96 bearings lie 3.75 degrees apart; on land of radius 20 that
    /// is a corner about every 1.3 units.
    /// </summary>
    private const int ShoreBearings = 96;

    /// <summary>Layer of the ground cannonballs strike: it meets nothing but the balls.</summary>
    public const int GroundLayer = 15;

    // The ships' sphere of an island reaches far above its plateau and would swallow every ball aimed at a
    // building, so balls meet the land through a shape of their own instead.
    private static void GroundLayers(PhysicsWorld physics)
    {
        physics.SetLayerName(GroundLayer, "Ground");
        // Without this pair a ball would also strike the outline colliders that are meant for
        // ships.
        physics.IgnoreLayerCollision(CannonBall.CannonBallLayer, Ship.ObstacleLayer);
        // Runs over all 32 layers and spares just the cannonballs' own. The ground layer itself is
        // included, so ground spheres do not collide with each other either.
        for (int layer = 0; layer < 32; layer++)
            if (layer != CannonBall.CannonBallLayer) physics.IgnoreLayerCollision(GroundLayer, layer);
    }

    private static void Ground(GameObject owner, Vector3 center, float radius)
    {
        // The sphere goes on a child because an object has one layer: the owner stays on the
        // obstacle layer for ships while the child is on the ground layer for balls. The centre is
        // local to the owner, so the child follows its position.
        var ground = new GameObject(owner.World, "Ground", owner.Transform) { Layer = GroundLayer };
        ground.Transform.LocalPosition = center;
        ground.AddComponent<SphereCollider>().Radius = radius;
    }

    // A low dome: the cap of a large sphere that meets the sea at the shore radius and tops out at the
    // plateau, so the buildings' walls stand clear above it.
    private static void GroundDome(GameObject island, float shoreRadius, float plateau)
    {
        // The centre lies `drop` below the sea and the radius is plateau + drop, so the top comes
        // out exactly at the plateau. With shore radius 10 and plateau 2, drop is (100 - 4) / 4 =
        // 24 and the radius 26; at sea level the sphere is then sqrt(26² - 24²) = 10 wide from its
        // centre, which is the shore. The plateau is a divisor and must be above zero.
        float drop = (shoreRadius * shoreRadius - plateau * plateau) / (2f * plateau);
        Ground(island, new Vector3(0f, -drop, 0f), plateau + drop);
    }

    /// <summary>
    /// Shared by islands and rocks. It attaches the component and returns it, and the caller has to
    /// add it to the enemy manager's list. Buildings set up their attractor in BuildingTemplate
    /// instead.
    /// </summary>
    private static Attractor ObstacleAttractor(GameObject owner, AttractorRanges ranges)
    {
        var attractor = owner.AddComponent<Attractor>();
        attractor.AttractorType = AttractorType.Obstacle;
        attractor.SetRanges(ranges);
        return attractor;
    }

    private static void Look(World world, LevelData level, out Material sea)
    {
        // The sun comes from behind the camera's fixed heading.
        SceneryModels.Daylight(world, 90f, 520f, level.Camera.HorizontalAngle + 20f);
        sea = SceneryModels.Sea(world, 1100f, 120, 220f);
    }

    private static Island BuildIsland(World world, IslandData data)
    {
        var go = new GameObject(data.Name);
        go.Transform.Position = data.Position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = SceneryModels.Island(data.Radius, data.Seed, data.Palms, data.Rocks);
        renderer.SharedMaterial = SharedMaterials.Lit;
        var island = go.AddComponent<Island>();
        Solid(go, renderer.Mesh);
        // The dome meets the sea a little inside the nominal radius: an island of radius 20 gets a
        // shore radius of 18.4.
        GroundDome(go, data.Radius * 0.92f, SceneryModels.PlateauHeight(data.Radius));
        // One material serves all the site rings of this island, so changing its colours in place
        // would recolour every ring that still uses it.
        var free = SiteModels.Material(SiteModels.FreeInside, SiteModels.FreeOutside);
        var sites = new ConstructionSite[data.ConstructionSites.Count];
        float plateau = SceneryModels.PlateauHeight(data.Radius);
        // Sites keep the order of the data, and the index becomes part of the object's name.
        for (int i = 0; i < sites.Length; i++)
        {
            var siteData = data.ConstructionSites[i];
            var site = new GameObject(world, $"{data.Name} Site {i}", go.Transform);
            // Just X and Z of this position are used. The height is the island's own Y plus the
            // plateau, so the sites lie on top of the land whatever Y the site's data leads to.
            var at = data.SiteWorldPosition(siteData);
            site.Transform.SetPositionAndRotation(new Vector3(at.X, data.Position.Y + plateau, at.Z), Rotations.Euler(0f, siteData.Rotation, 0f));
            var ring = site.AddComponent<MeshRenderer>();
            ring.Mesh = SiteRing;
            ring.SharedMaterial = free;
            sites[i] = site.AddComponent<ConstructionSite>();
            sites[i].BaseOnly = siteData.BaseOnly;
        }
        island.ConstructionSites = sites;
        return island;
    }

    /// <summary>
    /// Built once and shared by the sites of all islands. It is a separate number from HullBand
    /// although both are 2.6, so changing one leaves the other as it is.
    /// </summary>
    private static readonly Mesh SiteRing = SiteModels.Ring(2.6f);

    /// <summary>
    /// Going through BuildingTemplate gives the sketch the same model and components as the
    /// building that gets built. The return counts on BuildingKindFactory.AddTo having put a
    /// Building on the root object; if a kind got none, the result would be null despite the return
    /// type.
    /// </summary>
    private static Building Sketch(GameObject parent, BuildingParams kind)
    {
        var go = BuildingTemplate(kind).Instantiate(parent.World, parent.Transform);
        go.Name = kind.Name + " Sketch";
        go.SetActive(false);
        return go.GetComponent<Building>()!;
    }

    /// <summary>
    /// The order of the tests matters. Keys with a factory of their own come first, so a key that
    /// is also in PoolKeys.All still gets its real template and not a reserved entity. Ship names
    /// follow, and whatever is left is taken as a building's name, so a misspelt key ends up in the
    /// building lookup.
    /// </summary>
    private static Template TemplateFor(GameData data, string key)
    {
        if (key == PoolKeys.OneTimeSfx) return OneTimeSfx.CreateTemplate();
        if (key == PoolKeys.CannonBall) return CannonBall.CreateTemplate();
        if (key == PoolKeys.EnemyShipController) return EnemyShipController.CreateTemplate();
        if (key == PoolKeys.Mine) return Mine.CreateTemplate();
        if (key == PoolKeys.TreasureChest) return TreasureChest.CreateTemplate();
        if (key == PoolKeys.RepairBox) return RepairBox.CreateTemplate();
        if (key == PoolKeys.Gunpowder) return Gunpowder.CreateTemplate();
        if (NameLists.Contains(PoolKeys.All, key)) return new Template(key, w => Reserved(w, key));
        if (data.Ships.Any(s => s.Name == key)) return ShipTemplate(data.Ship(key));
        return BuildingTemplate(data.Building(key));
    }

    /// <summary>
    /// A known key with no factory of its own still gets an object the pool can copy; it does no
    /// more than carry the key.
    /// </summary>
    private static GameObject Reserved(World world, string key)
    {
        var go = new GameObject(world, key);
        go.AddComponent<ReservedEntity>().Key = key;
        return go;
    }

    private static Template BuildingTemplate(BuildingParams kind)
    {
        // Made once, outside the lambda, and shared by the instances. What the lambda creates
        // belongs to one instance.
        var mesh = BuildingModels.For(kind);
        return new Template(kind.Name, w =>
        {
            var go = new GameObject(w, kind.Name);
            BuildingKindFactory.AddTo(go, kind);
            var attractor = go.AddComponent<Attractor>();
            // The base is tested first, so it counts as Base even if its data has a tower. Another
            // kind with a tower is a DefenseBuilding, and one without is an Obstacle.
            attractor.AttractorType = kind.Name == BuildingKinds.Base ? AttractorType.Base
                : kind.Tower is not null ? AttractorType.DefenseBuilding : AttractorType.Obstacle;
            // Ships brake near a building and are pushed off its shore side.
            attractor.NearBrakingRange = kind.Name == BuildingKinds.Base ? 8f : 5f;
            // This range is the same for all kinds. The base has larger near braking and repulsion
            // ranges, 8 and 7 against 5 and 4, and both must stay below this 10 to keep the zones
            // nested.
            attractor.FarBrakingRange = 10f;
            attractor.RepulsionRange = kind.Name == BuildingKinds.Base ? 7f : 4f;
            var model = new GameObject(w, "Model", go.Transform);
            var r = model.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = SharedMaterials.Lit;
            // Enemy balls strike the walls, not the ground the building stands on.
            var walls = go.AddComponent<BoxCollider>();
            // The model child is not moved or turned, so the mesh's bounds also hold for the root
            // that carries the box. Bounds from (-1, 0, -1) to (1, 3, 1) give the centre (0, 1.5,
            // 0) and the size (2, 3, 2). The minimum of 0.5 on each axis keeps a flat mesh from
            // producing a box without thickness.
            walls.Center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            walls.Size = Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.5f));
            return go;
        });
    }

    private static Template ShipTemplate(ShipParams kind)
    {
        // Look and clips are made once per kind and shared by its ships; models, body, collider
        // and animator are created for each instance.
        var look = ShipLooks.For(kind);
        // The sine is zero at every whole t, so the bob of 0.06 up and down repeats without a
        // jump. The constant zero rotation covers the property that the destruction clip turns, so
        // a ship reused after sinking rides level again.
        var idle = new AnimationClip(Ship.IdleClip, 3f)
            .AddTrack("Normal", AnimatedProperty.LocalPosition, static t => new Vector3(0f, 0.06f * MathF.Sin(t * 2f * MathF.PI), 0f))
            .AddTrack("Normal", AnimatedProperty.LocalEulerAngles, static _ => Vector3.Zero);
        // Bow up, down by the stern, under: done in the ship's dying time (2 s), gone a little before the
        // ship returns to the pool so nothing pops out of sight.
        float under = look.Freeboard * 2f + look.Length * 0.8f;
        // The final depth is twice the freeboard plus 0.8 of the length, because a hull tipped on
        // its stern reaches much higher than a level one. A ship 10.5 long with freeboard 1.1 goes
        // down 2.2 + 8.4 = 10.6. ClampForever holds the last pose, so the ship does not come up
        // again before it is taken away.
        var destruction = new AnimationClip(Ship.DestructionClip, 2f, WrapMode.ClampForever)
            .AddTrack("Normal", AnimatedProperty.LocalPosition,
            [
                new(0f, Vector3.Zero),
                new(0.15f, new Vector3(0f, 0.15f, look.Length * 0.02f)),
                new(0.45f, new Vector3(0f, -look.Freeboard * 1.2f, -look.Length * 0.06f)),
                new(0.7f, new Vector3(0f, -under * 0.45f, -look.Length * 0.12f)),
                new(0.92f, new Vector3(0f, -under, -look.Length * 0.18f)),
            ])
            .AddTrack("Normal", AnimatedProperty.LocalEulerAngles,
            [
                new(0f, Vector3.Zero),
                new(0.15f, new Vector3(-6f, 0f, 8f)),
                new(0.45f, new Vector3(-24f, 0f, 12f)),
                new(0.7f, new Vector3(-40f, 0f, 15f)),
                new(0.92f, new Vector3(-55f, 0f, 16f)),
            ]);
        return new Template(kind.Name, w =>
        {
            var go = new GameObject(w, kind.Name);
            w.Physics.SetLayerName(Ship.ShipLayer, "Ship");
            go.Layer = Ship.ShipLayer;
            // Both clips address their tracks to "Normal", so this child must keep that name or
            // neither the bobbing nor the sinking will move it.
            var normal = ShipModels.Build(w, look, go.Transform);
            normal.Name = "Normal";
            var preview = ShipModels.BuildPreview(w, look, go.Transform);
            preview.Name = "Preview";
            preview.SetActive(false);

            // Kinematic and free of gravity, so the ship's motion is left to code and not to
            // forces.
            var body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var collider = go.AddComponent<BoxCollider>();
            // The box is twice the freeboard high and centred half a freeboard up. With freeboard
            // 1 it spans from -0.5 to 1.5, so it reaches under the waterline as well as over the
            // deck.
            collider.Center = new Vector3(0f, look.Freeboard * 0.5f, 0f);
            collider.Size = new Vector3(look.Beam, look.Freeboard * 2f, look.Length);
            var animator = go.AddComponent<Animator>();
            animator.AddClip(idle);
            animator.AddClip(destruction);

            var ship = go.AddComponent<Ship>();
            ship.Params = kind;
            ship.TrailsAnchor = ShipModels.Numbered(normal, ShipModels.TrailAnchorPrefix);
            ship.CollectibleAnchors = ShipModels.Numbered(normal, ShipModels.LootAnchorPrefix);
            // Loot floats where the ship was, not where the sinking model has got to.
            foreach (var anchor in ship.CollectibleAnchors) anchor.SetParent(go.Transform);
            // Unlike the loot anchors, these stay under the Normal model and so bob and tilt with
            // the hull.
            ship.LeftCannonAnchors = ShipModels.Numbered(normal, ShipModels.LeftCannonPrefix);
            ship.RightCannonAnchors = ShipModels.Numbered(normal, ShipModels.RightCannonPrefix);
            ship.MineAnchor = normal.Transform.Find(ShipModels.MineAnchorName);
            var masts = ShipModels.Numbered(normal, ShipModels.MastBonePrefix);
            // Three masts get 12, 9 and 6. The looks have at most three masts; from a fifth mast
            // on the formula would give zero and then lean the other way.
            var mastAngles = new float[masts.Length];
            // The fore masts lean most; the mizzen least.
            for (int i = 0; i < mastAngles.Length; i++) mastAngles[i] = 12f - 3f * i;
            ship.Wire(new ShipWiring(
                normal.Transform.Find(ShipModels.HullBoneName), masts, mastAngles, animator, body, collider,
                Audio(go, "Main Audio"), Audio(go, "Floating Audio", sailing: true), Audio(go, "Burning Audio"), normal, preview));
            // The controller is added last, when the Ship already has its Params, anchors and
            // wiring.
            go.AddComponent<ShipController>();
            return go;
        });

        // The sailing loop starts again each time the pool hands the ship out; its clip is set when the ship wakes.
        static AudioSource Audio(GameObject ship, string name, bool sailing = false)
        {
            // Each sound has a source on its own child, so the main, floating and burning sounds
            // can play at the same time.
            var source = new GameObject(ship.World, name, ship.Transform).AddComponent<AudioSource>();
            source.PlayOnAwake = sailing;
            OneTimeSfx.Place(source);
            return source;
        }
    }
}

/// <summary>
/// Which procedural look each ship kind gets. The shipped kinds each have their own hull, rig and paint;
/// a kind the data adds later is sized from its tuning and painted by its side.
/// </summary>
public static class ShipLooks
{
    /// <summary>
    /// In a derived look, Wood, Deck, Cream and Pennant paint a ship without enemy value; Tar,
    /// TarDeck, BloodRed and Charcoal paint an enemy. The named kinds draw on the same colours, so
    /// a change here shows on them too.
    /// </summary>
    private static readonly Color Wood = Color.FromHex("#8B5A2B");
    private static readonly Color Deck = Color.FromHex("#A26A35");
    private static readonly Color Tar = Color.FromHex("#1E1B18");
    private static readonly Color TarDeck = Color.FromHex("#5C3A1E");
    private static readonly Color Cream = Color.FromHex("#F4EFE1");
    private static readonly Color Pennant = Color.FromHex("#2E6FD8");
    private static readonly Color BloodRed = Color.FromHex("#8E1B1B");
    private static readonly Color Charcoal = Color.FromHex("#2B2B2B");
    private static readonly Color Ochre = Color.FromHex("#B8862F");
    private static readonly Color Brass = Color.FromHex("#C9A227");

    /// <summary>The look of a ship kind.</summary>
    public static ShipLook For(ShipParams kind)
    {
        // A kind without cannons is given a look with one gun, which also keeps zero out of the
        // sums in Derived. The kind's own CannonNumber is not changed.
        int guns = Math.Max(1, kind.CannonNumber);
        // Kinds are matched by their exact name, so renaming one in the data drops it to the
        // derived look.
        return kind.Name switch
        {
            "Gunboat White" => new(kind.Name, 7f, 2.4f, 0.9f, 1, SailKind.Square, Wood, Deck, Cream, Pennant, guns, Color.FromHex("#F5F1E6")),
            "Corvette Blue" => new(kind.Name, 9f, 2.7f, 1f, 2, SailKind.Lateen, Wood, Deck, Cream, Pennant, guns, Color.FromHex("#2E6FD8")),
            "Brig Green" => new(kind.Name, 11f, 3.3f, 1.15f, 2, SailKind.Square, Wood, Deck, Cream, Pennant, guns, Color.FromHex("#3E9A4F")),
            "Frigate Gold" => new(kind.Name, 14.5f, 4f, 1.4f, 3, SailKind.Square, Color.FromHex("#6E4522"), Deck, Cream, Pennant, guns, Brass, 1.4f),
            "Raider Sloop" => new(kind.Name, 7.5f, 2.2f, 0.8f, 1, SailKind.Lateen, Tar, TarDeck, BloodRed, Charcoal, guns),
            "Pirate Brig" => new(kind.Name, 10.5f, 3.2f, 1.1f, 2, SailKind.Square, Tar, TarDeck, BloodRed, Charcoal, guns, Color.FromHex("#6B1414")),
            "Corsair Frigate" => new(kind.Name, 13f, 3.7f, 1.3f, 3, SailKind.Lateen, Tar, TarDeck, Charcoal, BloodRed, guns, BloodRed),
            "Black Galleon" => new(kind.Name, 16.5f, 4.8f, 1.7f, 3, SailKind.Square, Tar, TarDeck, Ochre, Charcoal, guns, Brass, 1.8f, Tattered: true),
            _ => Derived(kind, guns),
        };
    }

    // Longer for more guns and more hull; one mast per two guns, up to three.
    private static ShipLook Derived(ShipParams kind, int guns)
    {
        bool enemy = kind.EnemyValue > 0;
        // Three guns and 240 health give 6 + 4.8 + 2 = 12.8. Six guns and 600 health would give
        // 20.6 and are held at 18. Beam and freeboard follow from the clamped length, so they are
        // bounded as well: 12.8 leads to a beam of about 3.97 and a freeboard of about 1.4.
        float length = Math.Clamp(6f + guns * 1.6f + kind.Health / 120f, 6f, 18f);
        // Integer division: 1 or 2 guns give one mast, 3 or 4 give two, and 5 or more give three.
        int masts = Math.Clamp((guns + 1) / 2, 1, 3);
        var sails = guns % 2 == 0 ? SailKind.Square : SailKind.Lateen;
        // An enemy worth 10 or more sails under charcoal, a lesser one under red.
        var sail = enemy ? (kind.EnemyValue >= 10 ? Charcoal : BloodRed) : Cream;
        return new ShipLook(kind.Name, length, length * 0.31f, 0.7f + length * 0.055f, masts, sails,
            enemy ? Tar : Wood, enemy ? TarDeck : Deck, sail, enemy ? Charcoal : Pennant, guns);
    }
}

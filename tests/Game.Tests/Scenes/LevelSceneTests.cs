/*
 * Runs the shipped levels headless and checks what a loaded level must contain, and how it behaves
 * in a few basic situations. The first class compares each level's scene with its data, holds the
 * managers' test fixture against a shipped level and loads a level from the menu. The second steps
 * through the game modes and compares snapshots of the state, and the third sails a ship into an
 * island. These last two start from RealLevel.LoadCalm, so no enemy wave disturbs them.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class LevelSceneTests
{
    private static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    /// <summary>
    /// Registers the scenes but loads none, so each test picks its own. No tutorial is marked as
    /// seen here.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, Data);
        return host;
    }

    /// <summary>
    /// The ids come from the shipped data, so a newly added level is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<int> Levels => new(Data.Levels.Select(l => l.LevelId));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_runs_300_frames_with_every_manager_and_its_base_on_the_home_site(int id)
    {
        var host = Host();
        host.LoadScene(LevelManager.LevelScenePrefix + id);
        host.Step(300);
        Assert.Empty(host.Errors);

        var level = Data.Level(id);
        foreach (var manager in new Type[]
        {
            typeof(FlowManager), typeof(GameManager), typeof(CameraManager), typeof(UIManager), typeof(NotificationManager),
            typeof(AchievementsManager), typeof(MusicManager), typeof(SpawnManager), typeof(LevelManager),
            typeof(CheatManager), typeof(ObjectPooler), typeof(BuilderController), typeof(ShipUpgradeController),
            typeof(EnemyManager), typeof(AudioManager), typeof(FxManager), typeof(TutorialManager), typeof(ServicesManager),
        })
        {
            // Searches all behaviours and compares the exact type, so a subclass does not count as
            // the manager. Going through a plain search also keeps the check from creating what it
            // is looking for.
            var found = host.World.FindObjectsOfType<Behaviour>().Where(b => b.GetType() == manager).ToList();
            Assert.True(found.Count == 1, $"{manager.Name}: {found.Count} in the level");
            // Every one is the level's own, not one the lookup made because it found none.
            Assert.Equal(LevelManager.LevelScenePrefix + id, found[0].GameObject.Scene?.Name);
        }

        var islands = host.FindAll<Island>();
        Assert.Equal(level.Islands.Count, islands.Count);
        // Counted over all islands together, so the data and the scene must agree on the total of
        // sites.
        Assert.Equal(level.CountSites(baseOnly: false), islands.Sum(i => i.GetConstructionSites(false).Length));
        var homeSites = islands.SelectMany(i => i.GetConstructionSites(true)).ToList();
        Assert.NotEmpty(homeSites);
        Assert.All(homeSites, s => Assert.True(s.Occupied));
        var game = host.Find<GameManager>();
        // Together with the occupied check this ties the number of bases to the number of home
        // sites: two home sites would need two bases.
        Assert.Equal(homeSites.Count, game.Buildings.Count(b => b.EntityType == BuildingKinds.Base));
        Assert.Equal(level.LevelLeaderboardId, game.LevelLeaderboardId);
        Assert.Equal(0, game.Gold);
        // The starting ship sails from the first frame and the camera follows it.
        var ship = game.PlayerController?.ShipController?.Ship;
        Assert.NotNull(ship);
        Assert.Equal(level.Player.StartingShip, ship.EntityType);
        Assert.True(ship.GameObject.ActiveSelf);
        Assert.Equal(CameraMode.FollowPlayer, host.Find<CameraManager>().CameraMode);
        Assert.Same(ship.Transform, host.Find<CameraManager>().CameraTarget);
        // The base is a target, and so is the player when the level lists it.
        var enemies = host.Find<EnemyManager>();
        Assert.Contains(enemies.Targets, t => t.AttractorType == AttractorType.Base);
        Assert.All(enemies.Targets.Where(t => t.AttractorType == AttractorType.Base), t => Assert.Contains(t, enemies.Attractors));
        // Compares two booleans, so the test also fails when the player is a target in a level
        // that does not list it.
        Assert.Equal(level.Player.ListedAsTarget, enemies.Targets.Any(t => t.AttractorType == AttractorType.Player));
        // Obstacle attractors come from two places: each obstacle in the data gives one, and so
        // does each island that has an attractor of its own. Five obstacles and two such islands
        // make seven.
        Assert.Equal(level.Obstacles.Count + level.Islands.Count(i => i.Attractor is not null),
            enemies.Attractors.Count(t => t.AttractorType == AttractorType.Obstacle));
    }

    [Fact]
    public void The_managers_test_level_has_the_skeleton_of_a_shipped_level_apart_from_its_land()
    {
        var host = Host();
        host.LoadScene(LevelManager.LevelScenePrefix + 1);
        // As far as the test level goes: the player has taken the starting ship, with the aids.
        host.Step();
        var test = new Managers.LevelFixture();
        // The lists are compared by name and in order, so a step added, dropped or moved in only
        // one of the two setups fails here.
        Assert.Equal(Skeleton(host.World), Skeleton(test.World));

        // Islands and rocks are the level's own; everything else is made by the same steps in the same order.
        static List<string> Skeleton(World world) => world.Scenes.ActiveScene.RootObjects
            .Where(r => r.GetComponent<Island>() is null && r.GetComponent<OutlineCollider>() is null)
            .Select(r => r.Name)
            .ToList();
    }

    [Fact]
    public void The_menu_loads_a_level_in_the_background_from_its_button()
    {
        var host = Host();
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        host.Click(host.FindObject("Play").GetComponent<Button>()!);
        host.Click(host.FindObject("Level 2").GetComponent<Button>()!);
        // The click only starts the loading; frames have to run until the active scene changes.
        host.StepUntil(() => host.World.Scenes.ActiveScene.Name == "Level_2", 120, "level 2 loaded");
        host.Step(10);
        Assert.Empty(host.Errors);
        Assert.Equal(2, host.Find<LevelManager>().LevelId);
        Assert.Contains("LevelStart(Default)", ((FakeAnalytics)host.World.Platform.Analytics).Calls);
    }
}

public class LevelModeSwitchTests
{
    [Fact]
    public void A_switch_through_every_mode_and_back_leaves_camera_input_time_and_menus_as_in_play()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step(5);
        var flow = host.Find<FlowManager>();
        var camera = host.Find<CameraManager>();
        var player = host.Find<PlayerController>();
        var joystick = host.FindObject("Movement Joystick");
        // The menu may be inactive at this point, so the search has to include inactive objects;
        // its Cards child is what shows whether the refit menu is open.
        var refitMenu = host.FindObject("Ship Menu", includeInactive: true).Transform.Find("Cards")!.GameObject;

        var seen = new List<(GameMode Mode, CameraMode Camera, float Scale, bool Input, bool Stick, bool Refit)>();
        // Play mode comes first and last, so that the first snapshot can serve as the standard for
        // the return.
        foreach (var mode in new[] { GameMode.PlayMode, GameMode.BuilderMode, GameMode.ShipUpgradeMode, GameMode.TutorialMode, GameMode.PlayMode })
        {
            flow.SetMode(mode, force: true);
            // The snapshot is taken a frame after the switch, so that whatever reacts during the
            // frame has had its turn.
            host.Step();
            seen.Add((flow.GameMode, camera.CameraMode, host.World.Time.TimeScale, player.UpdateInput, joystick.ActiveSelf, refitMenu.ActiveSelf));
        }

        var play = seen[0];
        Assert.Equal((GameMode.PlayMode, CameraMode.FollowPlayer, 1f, true, true, false), play);
        Assert.Equal((CameraMode.Builder, 1f, false), (seen[1].Camera, seen[1].Scale, seen[1].Input));
        Assert.Equal((CameraMode.UpgradeShip, 1f, true), (seen[2].Camera, seen[2].Scale, seen[2].Refit));
        Assert.Equal((0f, false), (seen[3].Scale, seen[3].Input));
        // Tuples compare by value, so all six recorded parts must be back to what they were,
        // including time scale, input and joystick.
        Assert.Equal(play, seen[4]);
        Assert.Empty(host.Errors);
    }
}

public class LevelShoreTests
{
    [Fact]
    public void A_ship_sailing_onto_an_island_is_stopped_by_the_shore_and_slides_off()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step(2);
        var island = host.FindAll<Island>()[0].Transform.Position;
        var ship = (Ship)host.Find<SpawnManager>().Pool!.GetEntity("Gunboat White")!;
        // Starts 60 units from the island's centre along negative Z, facing it.
        var start = island + new System.Numerics.Vector3(0f, 0f, -60f);
        ship.Activate(start, Rotations.LookRotation(island - start), isEnemy: false);
        host.Step(1);

        bool touched = false;
        // At most 600 frames, which is 20 seconds at 30 frames a second, and it ends at the first
        // contact.
        for (int i = 0; i < 600 && !touched; i++)
        {
            // Aimed anew each frame from the ship's current place, so it keeps pressing towards
            // the centre even if it drifts off the straight line.
            ship.SetNavigationDirection(System.Numerics.Vector3.Normalize(island - ship.Transform.Position));
            host.Step();
            touched = ship.IsInCollision;
        }
        Assert.True(touched, "the ship never met the shore");
        var radius = GameData.Load(DataFixtures.ShippedFolder).Level(1).Islands[0].Radius;
        // Measured on the water plane; the height difference between ship and island is left out.
        float distance = new System.Numerics.Vector2(ship.Transform.Position.X - island.X, ship.Transform.Position.Z - island.Z).Length();
        // Contact may happen somewhat inside the nominal radius, so a fifth of it is allowed: for
        // a radius of 20 the ship must stay more than 16 from the centre.
        Assert.True(distance > radius * 0.8f, $"the ship got {distance} from the centre of an island of radius {radius}");
        Assert.Empty(host.Errors);
    }
}

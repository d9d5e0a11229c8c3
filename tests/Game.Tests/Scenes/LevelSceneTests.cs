using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class LevelSceneTests
{
    private static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, Data);
        return host;
    }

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
        })
        {
            var found = host.World.FindObjectsOfType<Behaviour>().Where(b => b.GetType() == manager).ToList();
            Assert.True(found.Count == 1, $"{manager.Name}: {found.Count} in the level");
            // Every one is the level's own, not one the lookup made because it found none.
            Assert.Equal(LevelManager.LevelScenePrefix + id, found[0].GameObject.Scene?.Name);
        }

        var islands = host.FindAll<Island>();
        Assert.Equal(level.Islands.Count, islands.Count);
        Assert.Equal(level.CountSites(baseOnly: false), islands.Sum(i => i.GetConstructionSites(false).Length));
        var homeSites = islands.SelectMany(i => i.GetConstructionSites(true)).ToList();
        Assert.NotEmpty(homeSites);
        Assert.All(homeSites, s => Assert.True(s.Occupied));
        var game = host.Find<GameManager>();
        Assert.Equal(homeSites.Count, game.Buildings.Count(b => b.EntityType == BuildingKinds.Base));
        Assert.Equal(level.LevelLeaderboardId, game.LevelLeaderboardId);
        Assert.Equal(0, game.Gold);
        Assert.Equal(CameraMode.Builder, host.Find<CameraManager>().CameraMode);
    }

    [Fact]
    public void The_menu_loads_a_level_in_the_background_from_its_button()
    {
        var host = Host();
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        host.Click(host.FindObject("Level 2").GetComponent<Button>()!);
        host.StepUntil(() => host.World.Scenes.ActiveScene.Name == "Level_2", 120, "level 2 loaded");
        host.Step(10);
        Assert.Empty(host.Errors);
        Assert.Equal(2, host.Find<LevelManager>().LevelId);
        Assert.Contains("LevelStart(Default)", ((FakeAnalytics)host.World.Platform.Analytics).Calls);
    }
}

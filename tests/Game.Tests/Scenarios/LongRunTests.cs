using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Scenarios;

public class LongRunTests
{
    public static TheoryData<int> Levels => new(RealLevel.Data.Levels.Select(l => l.LevelId));

    // Up to ten minutes of a real level left to itself but for the start-wave button, pressed whenever it shows:
    // the waves come, the still ship is fought and sunk, and the registries and markers agree with what is
    // afloat the whole way, with nothing logged as an error.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Ten_minutes_of_a_level_left_to_itself_keep_registry_markers_and_log_clean(int levelId)
    {
        var host = new HeadlessHost(seed: 17, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene(LevelManager.LevelScenePrefix + levelId);
        host.Step();
        var enemies = host.Find<EnemyManager>();
        var ui = host.Find<UIManager>();
        var flow = host.Find<FlowManager>();
        int fought = 0;

        for (int second = 0; second < 600; second++)
        {
            host.Step(30);
            Assert.Empty(host.Errors);
            foreach (var enemy in enemies.EnemyShipControllers)
            {
                var ship = enemy.ShipController!.Ship!;
                Assert.True(ship.GameObject.ActiveSelf, $"{ship.Name} is registered but out of play at {second} s");
                Assert.Contains(enemy.Attractor!, enemies.Attractors);
            }
            Assert.Equal(enemies.EnemyShipControllers.Count, ui.EnemyShipUis.Count);
            Assert.All(ui.EnemyShipUis, m => Assert.Contains(enemies.EnemyShipControllers, e => e.ShipController == m.ShipController));
            fought = Math.Max(fought, enemies.EnemyShipControllers.Count);
            if (flow.IsGameOver && ui.GameOverPanel!.GameObject.ActiveSelf) break;
            // A still ship may outlive a wave (its attackers rammed and sank); the next one is asked for.
            if (enemies.IsInterWave && ui.StartWavePanel?.StartWaveEnabledButton is { IsActiveAndEnabled: true } start) start.Click();
        }

        Assert.True(fought > 0, "no enemy ever sailed");
        Assert.True(enemies.GetLastWave() >= 1);
        // A ship that never fires back goes down in the end, and the run closes the way a real one does.
        var p = host.Find<GameManager>().PlayerController!.ShipController!.Ship!;
        Assert.True(flow.IsGameOver, $"the still ship was never sunk: hull {p.Health}/{p.HealthMaxFinal}, wave {enemies.GetLastWave()}, afloat {enemies.EnemyShipControllers.Count}, kills {enemies.GetKills()}, interwave {enemies.IsInterWave}");
        Assert.True(ui.GameOverPanel!.GameObject.ActiveSelf);
    }
}

using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Monkey;

/// <summary>Paths the monkey once found a fault on, kept so the fault stays fixed.</summary>
public class MonkeyRegressionTests
{
    [Fact]
    public void The_combat_fight_leaves_the_frame_cap_as_it_found_it_for_the_scene_after_it()
    {
        var host = new HeadlessHost(seed: 4, frameDelta: 1f / 15f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        float before = host.World.Time.MaximumDeltaTime;
        host.LoadScene(CombatShowcaseScene.Name);
        host.Step(5);
        Assert.Equal(CombatShowcase.FrameTime, host.World.Time.MaximumDeltaTime);

        host.LoadScene(LevelManager.LevelScenePrefix + 1);
        host.Step();

        Assert.Equal(before, host.World.Time.MaximumDeltaTime);
        // A slow machine's frame is a whole frame of game time, not a slowed one.
        double start = host.World.Time.UnscaledTime;
        host.Step(15);
        Assert.Equal(1.0, host.World.Time.UnscaledTime - start, 3);
    }

    [Fact]
    public void From_the_combat_fight_to_a_lost_level_at_a_slow_frame_rate_the_death_panel_moves_on_in_time()
    {
        // At 1/15 s a frame the monkey left the fight for Level_1, sank there and waited on a death panel in slow motion.
        var report = MonkeyRun.Scene(CombatShowcaseScene.Name, seed: 2018, frames: 5_300);

        Assert.True(report.Faults.Count == 0, report.ToString());
        Assert.Contains("DeathPanel", report.StatesSeen);
    }
}

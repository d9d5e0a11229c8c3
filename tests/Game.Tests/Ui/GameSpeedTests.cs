using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class GameSpeedTests
{
    private static HeadlessHost FightingLevel()
    {
        var host = new HeadlessHost(seed: 11, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene("Level_1");
        // With the tutorials seen the first wave is under way at once.
        host.Step(2);
        Assert.False(EnemyManager.Instance.IsInterWave);
        return host;
    }

    // Everything that moves or counts: ships and balls by position, gold, kills, the wave and the random state.
    private static string State(HeadlessHost host)
    {
        var ships = host.FindAll<Ship>().Select(s => $"{s.GameObject.Name}@{Round(s.Transform.Position)}").Order();
        var balls = host.FindAll<CannonBall>().Select(b => Round(b.Transform.Position)).Order();
        return string.Join(";", ships) + "|" + string.Join(";", balls)
            + $"|gold {GameManager.Instance.Gold} kills {EnemyManager.Instance.GetKills()} wave {EnemyManager.Instance.GetLastWave()}"
            + $"|next {host.World.Random.Range(0, int.MaxValue)}";
        static string Round(Vector3 p) => $"{p.X:F3},{p.Y:F3},{p.Z:F3}";
    }

    [Fact]
    public void Three_times_the_speed_runs_three_frames_a_step_and_ends_where_the_normal_speed_does()
    {
        var normal = FightingLevel();
        var fast = FightingLevel();
        var handler = fast.Find<GameSpeedHandler>();
        fast.PressKey(GameSpeedHandler.SpeedKey);
        fast.Click(handler.SpeedButton!);
        Assert.Equal(3, handler.ChosenSpeed);
        Assert.Equal("×3", handler.SpeedLabel!.Value);
        // The normal run catches up with the frames the fast one ran while its speed was being set.
        normal.Step(1 + 1 + 1 + 2 * 2);

        // Both sail ahead and turn, so the ship's path shows any frame lost or doubled.
        long before = fast.World.Time.FrameCount;
        foreach (var h in new[] { fast, normal }) { h.HoldKey(Key.W); h.HoldKey(Key.D); }
        fast.Step(100);
        normal.Step(300);

        Assert.Equal(300, fast.World.Time.FrameCount - before);
        Assert.Equal(State(normal), State(fast));
        Assert.Empty(fast.Errors);
    }

    [Fact]
    public void Between_waves_and_while_paused_the_game_runs_at_its_own_pace_and_the_speed_comes_back()
    {
        var host = FightingLevel();
        var handler = host.Find<GameSpeedHandler>();
        host.Click(handler.SpeedButton!);
        host.Step();
        Assert.Equal(2, host.World.SimulationSpeed);

        host.Click(host.FindObject("Pause Button").GetComponent<Button>()!);
        host.Step();
        Assert.Equal(1, host.World.SimulationSpeed);
        host.PressKey(GameSpeedHandler.SpeedKey);
        Assert.Equal(2, handler.ChosenSpeed);
        host.PressKey(Key.Back);
        host.Step();
        Assert.Equal(2, host.World.SimulationSpeed);

        // The cheat that sinks every enemy, used until the last of the wave has come and gone, ends it.
        host.StepUntil(() =>
        {
            host.Find<CheatManager>().DestroyAllEnemies();
            return EnemyManager.Instance.IsInterWave;
        }, maxFrames: 3000);
        host.Step();
        Assert.Equal(1, host.World.SimulationSpeed);
        Assert.False(handler.SpeedButton!.GameObject.ActiveInHierarchy);
    }
}

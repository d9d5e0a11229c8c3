/*
 * Checks how LevelManager moves between menu and levels, and where SpawnManager puts new ships.
 * The level tests share the Scenes helper, which registers a menu, a level built in one go and a
 * level built over several frames, and records analytics calls. They go through
 * LevelManager.Instance, which belongs to the scene loaded last, so a test loads a scene before
 * using it. The spawn tests need only a bare world with one SpawnManager.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Managers;

public class LevelManagerTests
{
    private sealed class Scenes
    {
        public HeadlessHost Host { get; } = new();
        public FakeAnalytics Analytics { get; } = new();
        /// <summary>
        /// Tells a real reload from a scene that merely stayed active: the name is "Level_2" in
        /// both cases, but the count rises only when the scene is built again.
        /// </summary>
        public int Level2Builds { get; private set; }

        public Scenes()
        {
            Host.World.Platform.Analytics = Analytics;
            Host.RegisterScene("MainMenu", _ => new GameObject("Menu").AddComponent<LevelManager>());
            Host.RegisterScene("Level_2", _ =>
            {
                Level2Builds++;
                new GameObject("Level").AddComponent<LevelManager>().LevelId = 2;
            });
            // Built over several frames, as a level is behind the loading panel.
            Host.World.Scenes.Register("Level_3", BuildInSteps);
        }

        public string ActiveScene => Host.World.Scenes.ActiveScene.Name;

        /// <summary>
        /// Yields 1/3, 2/3 and 1 as progress. The level's manager is created only when the iterator
        /// is resumed after the last yield, so reporting full progress does not yet mean the level
        /// exists.
        /// </summary>
        private static IEnumerable<float> BuildInSteps(Scene scene)
        {
            for (int i = 1; i <= 3; i++) yield return i / 3f;
            new GameObject("Level").AddComponent<LevelManager>().LevelId = 3;
        }
    }

    [Fact]
    public void Starting_a_level_from_the_map_sends_one_Default_start_and_loads_it_in_the_background()
    {
        var scenes = new Scenes();
        scenes.Host.LoadScene("MainMenu");
        scenes.Host.Step();

        // The second argument asks for loading in the background; the retry test passes false to
        // load at once.
        LevelManager.Instance.StartLevelId(3, true);
        Assert.Equal(["LevelStart(Default)"], scenes.Analytics.Calls);
        // One frame is too few for the three build steps, so the menu must still be the active
        // scene.
        scenes.Host.Step();
        Assert.Equal("MainMenu", scenes.ActiveScene);

        scenes.Host.StepUntil(() => scenes.ActiveScene == "Level_3", maxFrames: 20);
        Assert.Equal(3, LevelManager.Instance.LevelId);
        // Still one call after the level has come up, so finishing the load must not report a
        // second start.
        Assert.Single(scenes.Analytics.Calls);
    }

    [Fact]
    public void Retrying_reloads_the_same_level_at_once_with_time_running_again()
    {
        var scenes = new Scenes();
        scenes.Host.LoadScene("Level_2");
        scenes.Host.Step();
        // Kept because Instance refers to another manager once the scene has been rebuilt.
        var old = LevelManager.Instance;
        // Stands for a paused game; a time scale left at 0 would carry over and freeze the new
        // scene.
        scenes.Host.World.Time.TimeScale = 0f;

        old.StartLevelId(old.LevelId, false);

        // No frame is stepped after the call, so the reload must be complete when StartLevelId
        // returns.
        Assert.Equal("Level_2", scenes.ActiveScene);
        Assert.Equal(2, scenes.Level2Builds);
        Assert.NotSame(old, LevelManager.Instance);
        Assert.Equal(1f, scenes.Host.World.Time.TimeScale);
        Assert.Equal(["LevelStart(Default)"], scenes.Analytics.Calls);
    }

    [Fact]
    public void Returning_to_the_menu_loads_it_with_time_running_again()
    {
        var scenes = new Scenes();
        scenes.Host.LoadScene("Level_2");
        scenes.Host.Step();
        scenes.Host.World.Time.TimeScale = 0f;

        LevelManager.Instance.StartMenu();

        Assert.Equal("MainMenu", scenes.ActiveScene);
        Assert.Equal(1f, scenes.Host.World.Time.TimeScale);
        Assert.Empty(scenes.Analytics.Calls);
    }
}

public class SpawnManagerTests
{
    private static SpawnManager Spawner()
    {
        var world = new World(seed: 3);
        return new GameObject(world, "Spawn").AddComponent<SpawnManager>();
    }

    /// <summary>
    /// The ring has radius 200, with x = 200·sin(bearing) and z = 200·cos(bearing). At 315 degrees
    /// the sine is -0.70711, which gives x = -141.42 and z = 141.42.
    /// </summary>
    [Theory]
    [InlineData(45f, 141.42136f, 141.42136f)]
    [InlineData(315f, -141.42136f, 141.42136f)]
    [InlineData(90f, 200f, 0f)]
    [InlineData(180f, 0f, -200f)]
    public void Spawn_points_lie_on_the_ring_at_their_bearing_from_plus_z_toward_plus_x(float bearing, float x, float z)
    {
        var position = Spawner().GetSpawnPosition(bearing);
        Assert.Equal(x, position.X, 2);
        Assert.Equal(0f, position.Y);
        Assert.Equal(z, position.Z, 2);
    }

    [Fact]
    public void No_random_spawn_falls_within_45_degrees_of_plus_z()
    {
        var spawner = Spawner();
        for (int i = 0; i < 2000; i++)
        {
            var p = spawner.GetSpawnPosition();
            // Atan2 takes X first, so the angle is counted from +z toward +x as in
            // GetSpawnPosition. It returns -180 to 180, and wrapping turns -45 into 315 so that
            // the allowed bearings form one range.
            float bearing = Rotations.Wrap360(MathF.Atan2(p.X, p.Z) * 180f / MathF.PI);
            // The thousandth of a degree on both sides allows for float rounding at the limits.
            Assert.InRange(bearing, 44.999f, 315.001f);
            Assert.Equal(200f, new Vector2(p.X, p.Z).Length(), 2);
        }
    }
}

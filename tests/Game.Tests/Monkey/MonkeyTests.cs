/*
 * Sends random input through the game's scenes and fails on a reported fault. Scenes lists the
 * runs, MonkeyRun.Scene plays one, launching again after a quit, and the test judges the report it
 * returns.
 */
using Xunit.Abstractions;

namespace Brinewatch.Game.Tests.Monkey;

public class MonkeyTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, bool, bool> Scenes()
    {
        var cases = new TheoryData<string, int, bool, bool>();
        // Counts up by one per scene; the stay runs use 200 plus the level id instead, so level 1
        // gets 201 with its tutorials unseen.
        int seed = 11;
        foreach (var scene in MonkeyRun.AllScenes()) cases.Add(scene, seed++, false, false);
        // A returning player: no tutorial holds the first wave, so the fleet comes at once.
        cases.Add(LevelManager.LevelScenePrefix + 1, 101, true, false);
        // Each level played through without leaving it, wave after wave.
        foreach (var level in RealLevel.Data.Levels) cases.Add(LevelManager.LevelScenePrefix + level.LevelId, 200 + level.LevelId, level.LevelId != 1, true);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_input_never_logs_an_error_never_strands_the_player_and_quits_only_through_the_question(string scene, int seed, bool tutorialsSeen, bool stay)
    {
        int frames = MonkeyRun.FramesPerScene;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var report = MonkeyRun.Scene(scene, seed, frames, tutorialsSeen, stay);
        // Written before the assertions, so a failing run still shows its seed.
        output.WriteLine($"{scene} seed {seed}: {report} in {clock.Elapsed.TotalSeconds:0.0} s");

        Assert.True(report.Faults.Count == 0, report.ToString());
        Assert.True(report.Frames >= frames, report.ToString());
        Assert.Contains(scene, report.ScenesSeen);
    }
}

using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Monkey;

/// <summary>Runs the monkey on one scene of the game as a player launches it, launching again after a quit until the frames are spent.</summary>
internal static class MonkeyRun
{
    /// <summary>Frames per scene in CI; BRINEWATCH_MONKEY_FRAMES asks for a longer run (the full form is 20000).</summary>
    public const int ShortFrames = 2_000;

    public static int FramesPerScene =>
        int.TryParse(Environment.GetEnvironmentVariable("BRINEWATCH_MONKEY_FRAMES"), out int frames) && frames > 0 ? frames : ShortFrames;

    /// <summary>Added to every seed; BRINEWATCH_MONKEY_SEED sends the monkey down other paths than CI's.</summary>
    public static int SeedOffset =>
        int.TryParse(Environment.GetEnvironmentVariable("BRINEWATCH_MONKEY_SEED"), out int offset) ? offset : 0;

    private static readonly float[] FrameDeltas = [1f / 60f, 1f / 30f, 1f / 15f];

    /// <summary>Every scene the game registers, the levels by the names their data gives them.</summary>
    public static IEnumerable<string> AllScenes() =>
        GameScenes.NamesBesideLevels.Concat(RealLevel.Data.Levels.Select(l => LevelManager.LevelScenePrefix + l.LevelId));

    /// <param name="tutorialsSeen">Starts with every tutorial marked seen, as a returning player does.</param>
    /// <param name="stay">The monkey never presses a button that leaves the scene.</param>
    public static MonkeyReport Scene(string scene, int seed, int frames, bool tutorialsSeen = false, bool stay = false)
    {
        var report = new MonkeyReport();
        seed += SeedOffset;
        for (int launch = 0; report.Frames < frames && report.Faults.Count == 0; launch++)
        {
            // A fast machine, a common one and a slow one: the frame rate changes what lands in one frame.
            float frameDelta = FrameDeltas[(seed + launch) % FrameDeltas.Length];
            var host = new HeadlessHost(seed + launch, frameDelta);
            GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
            if (tutorialsSeen)
                foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
            report.Launches++;
            try
            {
                host.LoadScene(scene);
            }
            catch (Exception e)
            {
                report.Faults.Add($"loading {scene}: {e}");
                break;
            }
            var monkey = new Monkey(host, seed * 7919 + launch, report, stay);
            monkey.Run((int)(frames - report.Frames));
        }
        return report;
    }
}

using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Services;

namespace Brinewatch.Desktop;

/// <summary>
/// The achievements screen over a quiet sky, filled with made-up progress (some earned, some under way, the
/// rest locked) to look at it without playing for evenings. Nothing is written to the player's records.
/// </summary>
internal static class AchievementsPreviewScene
{
    public const string Name = "achievements-preview";

    public static void Register(SceneManager scenes, AchievementsScreen screen) =>
        scenes.Register(Name, _ => Build(screen));

    /// <summary>The made-up progress the preview shows.</summary>
    public static IReadOnlyList<AchievementProgress> SampleProgress()
    {
        var totals = AchievementCatalog.StepsToUnlock;
        AchievementProgress Steps(string name, int steps)
        {
            var id = "brinewatch.achievement." + name;
            return new AchievementProgress(id, steps, totals[id], steps >= totals[id]);
        }
        AchievementProgress Earned(string name) => new("brinewatch.achievement." + name, 0, null, true);
        return
        [
            Steps("dead_men_tell_no_tales", 63), Steps("king_of_seas", 12), Steps("city_builder", 25),
            Steps("minesweeper", 18), Steps("shipyarder", 3), Earned("lucky_man"), Earned("landlubber"), Earned("survivor_i"),
        ];
    }

    private static void Build(AchievementsScreen screen)
    {
        var world = World.Current;
        var cameraObject = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 10f, -30f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 20f));
        cameraObject.AddComponent<Opener>().Screen = screen;
    }

    private sealed class Opener : Behaviour
    {
        public AchievementsScreen? Screen { get; set; }

        protected internal override void Start() => Screen?.Open(SampleProgress());
    }
}

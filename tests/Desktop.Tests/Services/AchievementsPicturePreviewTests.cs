/*
 * Takes a screenshot of the preview scene from the executable, then opens the same screen headless
 * with the same sample progress to learn where each bar belongs. The share of matching pixels
 * inside each bar's rectangle decides the test. Only the picture outlives the temporary home
 * folder, so it is read before the folder is deleted.
 */
using Brinewatch.Engine;
using Brinewatch.Services;
using Xunit.Abstractions;

namespace Brinewatch.Desktop.Tests;

/// <summary>
/// The achievements preview in the real window: the bars of the rows under way and the earned one are drawn
/// where the same screen, built headless with the same progress, lays them out.
/// </summary>
public class AchievementsPicturePreviewTests(ITestOutputHelper output)
{
    private static bool Gold(int r, int g, int b) => r > 190 && g > 130 && b < 110;

    private static bool Green(int r, int g, int b) => g > r + 60 && g > b + 30;

    [WindowFact]
    public void The_preview_draws_the_progress_bars_where_the_screen_lays_them_out()
    {
        var home = Directory.CreateTempSubdirectory("brinewatch-achievements-").FullName;
        var png = Path.Combine(home, "achievements.png");
        Picture picture;
        try
        {
            var run = GameProcess.RunInWindowWith(new Dictionary<string, string> { [UserPaths.HomeVariable] = home },
                "--scene", AchievementsPreviewScene.Name, "--frames", "20", "--screenshot", png);
            output.WriteLine(run.Stderr);
            Assert.Equal(0, run.ExitCode);
            picture = Png.Read(png);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }

        // The layout's coordinates index the picture directly, so the stage's screen and the
        // window must have the same size.
        var stage = new ServiceScreenStage();
        var screen = new AchievementsScreen(stage.Host.World);
        screen.Open(AchievementsPreviewScene.SampleProgress());
        stage.Host.Step(2);
        var checks = new (string Id, Func<int, int, int, bool> Match, float Share)[]
        {
            ("brinewatch.achievement.dead_men_tell_no_tales", Gold, 0.6f),
            ("brinewatch.achievement.city_builder", Green, 0.6f),
        };
        foreach (var (id, match, share) in checks)
        {
            // Found by name: the row's object carries the achievement's id, with Bar and Fill
            // below it.
            var fill = stage.Host.FindObject(id).Transform.Find("Bar")!.Find("Fill")!.GameObject.GetComponent<RectTransform>()!;
            var r = fill.ScreenRect;
            // The loops leave out a pixel above and below and three at each end, where colours
            // blend. A bar from x 100.5 to 150.5 is read from column 104 to 146.
            int inside = 0, total = 0;
            // Screen space has its origin at the bottom-left, the picture at the top-left.
            for (int y = (int)MathF.Ceiling(r.Y) + 1; y < (int)(r.Y + r.Height) - 1; y++)
                for (int x = (int)MathF.Ceiling(r.X) + 3; x < (int)(r.X + r.Width) - 3; x++)
                {
                    total++;
                    var (red, green, blue) = picture[x, picture.Height - 1 - y];
                    if (match(red, green, blue)) inside++;
                }
            output.WriteLine($"{id}: {inside} of {total} pixels at {r}");
            // The minimum of 100 pixels rejects an empty rectangle, for which 0 >= 0 would pass.
            Assert.True(total > 100 && inside >= total * share, $"the bar of {id} is not drawn where it is laid out");
        }
    }
}

using Brinewatch.Engine;
using Brinewatch.Game;
using Xunit.Abstractions;

namespace Brinewatch.Desktop.Tests;

/// <summary>
/// A level renders its heads-up display where the engine lays it out, at the reference size and at 4:3: the
/// rectangles come from the same level built headless at that size, the pixels from the real window.
/// </summary>
public class HudPictureTests
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultFolder);
    private readonly ITestOutputHelper _output;

    public HudPictureTests(ITestOutputHelper output) => _output = output;

    private static bool Gold(int r, int g, int b) => r > 190 && g > 130 && b < 110;

    private static bool Green(int r, int g, int b) => g > r + 60 && g > b + 30;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void The_level_shows_the_coin_the_full_hull_bar_and_the_broadside_arrows_where_the_layout_puts_them(int width, int height)
    {
        // The tutorial seen, so the play interface shows from the first frame.
        var home = Directory.CreateTempSubdirectory("brinewatch-hud-").FullName;
        var log = new Log();
        var stored = new JsonFilePreferences(UserPaths.InOneFolder(home), log);
        foreach (var key in PrefKeys.TutorialKeys) stored.SetInt(key, 0);
        stored.Flush();
        var png = Path.Combine(home, "hud.png");
        RunResult run;
        Picture picture;
        try
        {
            run = GameProcess.RunInWindowWith(new Dictionary<string, string> { [UserPaths.HomeVariable] = home },
                "--level", "1", "--frames", "20", "--resolution", $"{width}x{height}", "--screenshot", png);
            _output.WriteLine(run.Stderr);
            Assert.Equal(0, run.ExitCode);
            picture = Png.Read(png);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
        Assert.Equal((width, height), (picture.Width, picture.Height));

        // The same level at the same size and with the same preferences, headless.
        var host = new HeadlessHost(seed: 1, frameDelta: 1f / 30f, screenWidth: width, screenHeight: height);
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        GameScenes.RegisterAll(host.World.Scenes, Data);
        host.LoadScene(LevelManager.LevelScenePrefix + 1);
        host.Step(20);
        var ui = host.Find<UIManager>();

        // Element, the colour that marks it, and the least share of its rectangle in that colour.
        var checks = new (string Name, RectTransform Rect, Func<int, int, int, bool> Match, float Share)[]
        {
            ("coin", ui.GoldPanel!.GoldHeadImage!.RectTransform, Gold, 0.3f),
            ("hull bar", ui.ShipHealthPanel!.ShipHealthBarImage!.RectTransform, Green, 0.6f),
            ("left broadside", ui.ShootLeftButton!.RectTransform, Gold, 0.04f),
            ("right broadside", ui.ShootRightButton!.RectTransform, Gold, 0.04f),
        };
        foreach (var (name, rect, match, share) in checks)
        {
            Assert.True(rect.GameObject.ActiveInHierarchy, $"the {name} is not shown in the level");
            var r = rect.ScreenRect;
            int inside = 0, total = 0;
            // Screen space has its origin at the bottom-left, the picture at the top-left.
            for (int y = (int)MathF.Ceiling(r.Y); y < (int)(r.Y + r.Height); y++)
                for (int x = (int)MathF.Ceiling(r.X); x < (int)(r.X + r.Width); x++)
                {
                    if (x < 0 || y < 0 || x >= width || y >= height) continue;
                    total++;
                    var (red, green, blue) = picture[x, height - 1 - y];
                    if (match(red, green, blue)) inside++;
                }
            _output.WriteLine($"{name}: {inside} of {total} pixels at {r}");
            Assert.True(total > 0 && inside >= share * total, $"only {inside} of {total} pixels of the {name}'s rectangle {r} show it");
        }
        Assert.Empty(host.Errors);
    }
}

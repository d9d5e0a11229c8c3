/*
 * Opens the menu panels and the screens of a level one after another and checks that what each
 * draws lies inside the window. AssertOnScreen does the measuring: it walks the graphics under a
 * root, leaves out those that Clipped excludes, and names an offender by its Path. Two tests go
 * through the menu, one with the largest interface size stored and one in other window shapes. The
 * third follows a level from play through buying and pausing to the end of the run. A screen has
 * to be showing and laid out before it is measured, so a step comes between opening and checking.
 */
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Ui.BuildMenu;

namespace Brinewatch.Game.Tests.Ui;

/// <summary>
/// At 1280×720 with the largest interface size stored, every screen a player reaches shows whole: no picture,
/// label or button of it leaves the window. The size itself cannot grow the interface past the layouts' own
/// 1280×720 units there, and the settings say so.
/// </summary>
public sealed class ScreenFitTests
{
    /// <summary>
    /// A factor, shown in the settings as 200 %.
    /// </summary>
    private const float Largest = 2f;

    /// <summary>
    /// The size is stored before a scene is loaded, so the interface takes it up as it would a
    /// returning player's choice.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        host.World.Platform.Preferences.SetFloat(DisplaySettings.InterfaceScaleKey, Largest);
        return host;
    }

    // Everything drawn under the root, except what a scroll view clips or what slides in from off screen.
    private static void AssertOnScreen(HeadlessHost host, GameObject root, string what)
    {
        Assert.True(root.ActiveInHierarchy, what + " is not showing");
        float w = host.World.Screen.Width, h = host.World.Screen.Height;
        int seen = 0;
        foreach (var graphic in root.GetComponentsInChildren<Graphic>())
        {
            // What the player cannot see is not measured: disabled or fully transparent graphics,
            // and below, those without any area.
            if (!graphic.IsActiveAndEnabled || graphic.Color.A <= 0f || Clipped(graphic)) continue;
            var r = graphic.RectTransform.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            seen++;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f,
                $"{what}: '{Path(graphic.Transform)}' is at {r.X:0},{r.Y:0} to {r.XMax:0},{r.YMax:0}");
        }
        Assert.True(seen > 0, what + " draws nothing");
    }

    /// <summary>
    /// The walk starts at the parent, so a mask on the graphic itself does not exempt it, and it
    /// goes on past the tested root to the top. The three names are matched exactly, so renaming
    /// one of those objects brings its contents back into the check.
    /// </summary>
    private static bool Clipped(Graphic graphic)
    {
        for (var t = graphic.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask>() is not null || t.GameObject.Name is "Notifications" or "Tutorial" or "Markers") return true;
        return false;
    }

    /// <summary>
    /// Joins the names from the topmost object down, so a failure tells apart graphics that share a
    /// name.
    /// </summary>
    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    [Fact]
    public void Every_menu_panel_shows_whole_and_the_stored_size_reads_as_what_it_gives()
    {
        var host = Host();
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        // The stored size is kept as 2 although the canvas below is drawn at a factor of 1: the
        // limit acts on the drawing, not on the setting.
        Assert.Equal(Largest, host.World.Ui.InterfaceScale);
        var canvas = host.Find<Canvas>();
        Assert.Equal(1f, canvas.ScaleFactor, 3);

        var panels = host.World.FindObjectsOfType<MenuPanel>(includeInactive: true);
        // Guards the loop, which would pass without checking anything if no panels were found.
        Assert.True(panels.Count >= 8, $"{panels.Count} menu panels");
        foreach (var panel in panels)
        {
            // All are hidden, this one included, before it is shown, so each panel is measured
            // alone.
            foreach (var other in panels) other.Hide();
            panel.Show();
            host.Step();
            AssertOnScreen(host, panel.GameObject, panel.GameObject.Name);
        }

        var display = panels.OfType<DisplayPanelHandler>().Single();
        foreach (var other in panels) other.Hide();
        display.Show();
        host.Step();
        // The stored 2 reads as 200 % and the canvas factor of 1 as 100 %.
        Assert.Equal("200 % → 100 %", display.InterfaceScaleLabel!.Value);
    }

    /// <summary>
    /// Two shapes wider than 16:9 and two narrower, 16:10 and 4:3. The last is also smaller than
    /// 1280 across, so the layout has to shrink to fit. No interface size is stored here.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    [InlineData(1920, 1200)]
    [InlineData(1024, 768)]
    public void Every_menu_panel_shows_whole_in_windows_of_other_shapes(int width, int height)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        // Set before the scene loads, so the panels are built for this window from the start.
        host.World.Screen.SetSize(width, height);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        var panels = host.World.FindObjectsOfType<MenuPanel>(includeInactive: true);
        foreach (var panel in panels)
        {
            foreach (var other in panels) other.Hide();
            panel.Show();
            host.Step();
            AssertOnScreen(host, panel.GameObject, panel.GameObject.Name);
        }
    }

    [Fact]
    public void Every_screen_of_a_level_shows_whole()
    {
        // As the menu leaves it for the level.
        var level = new MenuLevel();
        var host = level.Host;
        // MenuLevel makes its own host, so the size is set directly on the interface instead of
        // through the stored preference.
        host.World.Ui.InterfaceScale = Largest;
        var ui = host.Find<UIManager>();
        // The gold panel's parent serves as the root, so its neighbours on the play screen are
        // measured with it.
        var root = ui.GoldPanel!.Transform.Parent!.GameObject;

        // In a wave, with an enemy about.
        level.Enemy(level.Player.Transform.Position + new System.Numerics.Vector3(0f, 0f, 60f));
        host.Step(2);
        AssertOnScreen(host, root, "the play screen");

        // Between waves, then each tab of the buy panel.
        level.Flow.InterwavePanelHandler!.ShowView();
        host.Step();
        AssertOnScreen(host, level.Flow.InterwavePanelHandler.GameObject, "the interwave panel");
        level.Open(100);
        foreach (var tab in new[] { level.Buy.DefenseBuildingButton!, level.Buy.CivilBuildingButton!, level.Buy.ShipButton! })
        {
            host.Click(tab);
            host.Step();
            AssertOnScreen(host, level.Buy.GameObject, tab.GameObject.Name);
        }
        host.Click(level.Buy.ReturnButton!);

        // Paused, its settings and their display page.
        var pause = host.Find<PauseHandler>();
        pause.ShowView();
        host.Step();
        AssertOnScreen(host, pause.PauseMenuPanel!, "the pause menu");
        host.Click(pause.SettingsButton!.GetComponent<Button>()!);
        host.Step();
        AssertOnScreen(host, pause.SettingsInGamePanel!, "the in-game settings");
        host.Click(pause.DisplayButton!.GetComponent<Button>()!);
        host.Step();
        AssertOnScreen(host, pause.DisplayPanel!.GameObject, "the in-game display settings");
        // The pause screen is closed again, so time runs for the death sequence that follows.
        pause.HideView();

        // The end of the run.
        level.PlayerShip.TakeDamage(level.Player.Health, byPlayer: false);
        // Damage equal to the whole health ends the run.
        host.Step(2);
        AssertOnScreen(host, ui.DeathPanel!.GameObject, "the death panel");
        // The game-over panel comes some time after the death panel, so the test waits for it,
        // with 600 as the bound, instead of counting on a fixed frame.
        host.StepUntil(() => ui.GameOverPanel!.GameObject.ActiveInHierarchy, 600, "the game-over panel");
        host.Step(2);
        AssertOnScreen(host, ui.GameOverPanel!.GameObject, "the game-over panel");
        var statistics = host.Find<GameOverViewToggle>();
        statistics.ShowStatistics(true);
        host.Step();
        AssertOnScreen(host, ui.GameOverPanel.GameObject, "the game-over statistics");
    }
}

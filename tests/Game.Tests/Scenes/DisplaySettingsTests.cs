/*
 * Checks how display settings are chosen, applied, confirmed and stored, in the main menu and in a
 * paused level. The panel collects clicks in Pending and nothing reaches the display until Apply.
 * A risky change, such as window mode or interface size, then raises a question and is stored only
 * if confirmed, while frame cap and vsync are stored at once. Other tests load bad stored values
 * and check the limits on canvas scaling, partly without any panel.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class DisplaySettingsTests
{
    private static (HeadlessHost Host, DisplayPanelHandler Panel, HeadlessDisplay Display) Open()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        host.Click(host.FindObject("Settings").GetComponent<Button>()!);
        host.Click(host.FindObject("Display").GetComponent<Button>()!);
        // The cast gives the tests the Applied list, which shows what really reached the display.
        return (host, host.Find<DisplayPanelHandler>(), (HeadlessDisplay)host.World.Platform.Display);
    }

    /// <summary>
    /// The ways the keep question can end; only Keep confirms, and Wait means giving no answer.
    /// </summary>
    public enum End { Keep, Revert, Escape, Wait }

    [Theory]
    // how the keep question is answered -> whether the fullscreen mode stays and is stored
    [InlineData(End.Keep, true)]
    [InlineData(End.Revert, false)]
    [InlineData(End.Escape, false)]
    [InlineData(End.Wait, false)]
    public void A_change_of_window_mode_is_kept_only_when_confirmed_within_ten_seconds(End end, bool kept)
    {
        var (host, panel, display) = Open();
        host.Click(panel.WindowModeButton!);
        // The mode button steps through the modes, and from Windowed it takes two clicks to reach
        // Fullscreen.
        host.Click(panel.WindowModeButton!);
        Assert.Equal(WindowMode.Fullscreen, panel.Pending.Mode);
        Assert.Empty(display.Applied);

        host.Click(panel.ApplyButton!);
        Assert.True(panel.IsAskingToKeep);
        Assert.Equal(WindowMode.Fullscreen, display.Current.Mode);
        switch (end)
        {
            case End.Keep: host.Click(panel.KeepButton!); break;
            case End.Revert: host.Click(panel.RevertButton!); break;
            case End.Escape: host.PressKey(Key.Back); break;
            case End.Wait:
                // One second before the limit the question must still be open; the next 1.5
                // seconds carry the clock half a second past it.
                host.StepSeconds(DisplayPanelHandler.RevertSeconds - 1f);
                Assert.True(panel.IsAskingToKeep);
                host.StepSeconds(1.5f);
                break;
        }

        Assert.False(panel.IsAskingToKeep);
        Assert.False(panel.KeepQuestion!.ActiveInHierarchy);
        Assert.Equal(kept ? WindowMode.Fullscreen : WindowMode.Windowed, display.Current.Mode);
        // The stored mode is checked as well as the live one, so a change that was not confirmed
        // cannot come back at the next start.
        Assert.Equal(kept ? WindowMode.Fullscreen : WindowMode.Windowed, DisplaySettings.Load(host.World.Platform.Preferences).Mode);
        // The question took the back key: the panel is still there.
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void A_safe_change_is_stored_at_once_and_the_back_key_leaves_without_applying_what_was_not()
    {
        var (host, panel, display) = Open();
        // One click takes the frame cap from its default of 60 to 120.
        host.Click(panel.FrameCapButton!);
        host.Click(panel.VsyncToggle!);
        host.Click(panel.ApplyButton!);
        Assert.False(panel.IsAskingToKeep);
        var stored = DisplaySettings.Load(host.World.Platform.Preferences);
        Assert.Equal((120, false), (stored.MaxFps, stored.Vsync));
        Assert.Equal(stored, display.Current);

        // This changes only the pending settings, and leaving without Apply must drop it.
        host.Click(panel.RenderScaleButton!);
        host.PressKey(Key.Back);
        Assert.IsType<SettingsPanelHandler>(Assert.Single(host.FindAll<MenuPanel>(), p => p.IsShown));
        Assert.Equal(0f, DisplaySettings.Load(host.World.Platform.Preferences).RenderScale);
        // The single entry is the frame cap and vsync change; the abandoned render scale never got
        // here.
        Assert.Single(display.Applied);
    }

    [Fact]
    public void The_interface_size_offers_only_what_fits_and_a_canvas_never_shrinks_below_the_layouts()
    {
        var (host, panel, _) = Open();
        // 1280×720: the layouts fill the window already; only smaller sizes take effect.
        host.Click(panel.InterfaceScaleButton!);
        Assert.Equal(0.75f, panel.Pending.InterfaceScale);
        host.Click(panel.InterfaceScaleButton!);
        Assert.Equal(1f, panel.Pending.InterfaceScale);
        // The first two clicks go from 1 to 0.75 and back, showing that no larger size is offered;
        // the third leaves 0.75 pending for Apply.
        host.Click(panel.InterfaceScaleButton!);
        host.Click(panel.ApplyButton!);
        host.Click(panel.KeepButton!);
        Assert.Equal(0.75f, host.World.Ui.InterfaceScale);
        Assert.Equal(0.75f, DisplaySettings.Load(host.World.Platform.Preferences).InterfaceScale);

        Assert.Equal(1f, UiSystem.LargestEffectiveInterfaceScale(new Vector2(1280, 720)), 3);
        // This window is twice the layouts' size in both directions, yet the limit is still 1: a
        // bigger window of the same shape allows no larger setting.
        Assert.Equal(1f, UiSystem.LargestEffectiveInterfaceScale(new Vector2(2560, 1440)), 3);
        foreach (var (w, h, scale) in new[] { (1280, 720, 2f), (1920, 1080, 3f), (2560, 1440, 1.5f), (3440, 1440, 1f) })
        {
            // A window that holds the layouts' own size never leaves the canvas less room than that.
            var screen = new Vector2(w, h);
            float automatic = Canvas.ComputeScale(screen, new Vector2(1280, 720), 0.5f);
            // The requested size may exceed what fits and must then be cut down. At 1920×1080 a
            // request for 3 has to end near a scale of 1.5 or less, since 1920 / 1.5 = 1280 and
            // 1080 / 1.5 = 720.
            float used = Canvas.ScaledFor(screen, automatic, scale);
            // Half a unit of slack absorbs rounding in the division.
            Assert.True(w / used >= 1280f - 0.5f && h / used >= 720f - 0.5f, $"{w}×{h} at {scale}: canvas {w / used}×{h / used}");
        }
    }

    [Theory]
    // a stored value -> what loads
    [InlineData(DisplaySettings.ModeKey, 7, "Mode", "Windowed")]
    [InlineData(DisplaySettings.WidthKey, 100000, "Resolution", "1280 × 720")]
    [InlineData(DisplaySettings.MaxFpsKey, -5, "MaxFps", "60")]
    [InlineData(DisplaySettings.ModeKey, 2, "Mode", "Fullscreen")]
    public void A_stored_value_out_of_range_loads_as_its_default(string key, int value, string property, string expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(key, value);
        var loaded = DisplaySettings.Load(prefs);
        // Reading the property by name and comparing its text lets one theory cover an enum, a
        // resolution and a number.
        Assert.Equal(expected, typeof(DisplaySettings).GetProperty(property)!.GetValue(loaded)!.ToString());

        // A separate store keeps the row's own bad value out of this check. NaN and a text where a
        // number belongs must both load as the defaults, 1 and 0.
        var floats = new MemoryPreferences();
        floats.SetFloat(DisplaySettings.InterfaceScaleKey, float.NaN);
        floats.SetString(DisplaySettings.RenderScaleKey, "huge");
        Assert.Equal((1f, 0f), (DisplaySettings.Load(floats).InterfaceScale, DisplaySettings.Load(floats).RenderScale));
    }
}

/// <summary>
/// Walks from a level's pause screen into the display panel and back out with the back key, one
/// layer per press. Time must stay stopped until the last layer is left.
/// </summary>
public class DisplaySettingsInLevelTests
{
    [Fact]
    public void The_pause_screens_settings_open_the_display_panel_and_escape_steps_back_through_it()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        RealLevel.LoadCalm(host);
        host.Step(3);
        var pause = host.Find<PauseHandler>();
        host.Click(pause.PauseButton!.GetComponent<Button>()!);
        host.Click(pause.SettingsButton!.GetComponent<Button>()!);
        host.Click(pause.DisplayButton!.GetComponent<Button>()!);
        var display = pause.DisplayPanel!;
        Assert.True(display.IsShown);
        Assert.False(pause.SettingsInGamePanel!.ActiveInHierarchy);

        // One click is enough here: any mode other than the current one raises the keep question.
        host.Click(display.WindowModeButton!);
        host.Click(display.ApplyButton!);
        Assert.True(display.IsAskingToKeep);
        // The first Escape answers the question (back to the old mode), the second leaves for the settings view.
        host.PressKey(Key.Back);
        Assert.False(display.IsAskingToKeep);
        Assert.Equal(WindowMode.Windowed, host.World.Platform.Display.Current.Mode);
        Assert.True(display.IsShown);
        host.PressKey(Key.Back);
        Assert.False(display.IsShown);
        Assert.True(pause.SettingsInGamePanel.ActiveInHierarchy);
        // Leaving the display panel returns to the settings view, and the game is still paused
        // there.
        Assert.Equal(0f, host.World.Time.TimeScale);
        // Two more presses are needed, one to leave the settings view and one to leave the pause
        // screen and let time run again.
        host.PressKey(Key.Back);
        host.PressKey(Key.Back);
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.Empty(host.Errors);
    }
}

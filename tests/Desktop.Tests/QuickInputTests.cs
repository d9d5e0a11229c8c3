/*
 * Plays the real menu and level without a window to show that input which starts and ends between
 * two frames is still acted on. Menu builds the host and opens the menu scene, and
 * LevelFromTheMenu clicks through to level 1. The tests then tap a key or button and look at the
 * time scale or the cannon charges.
 */
using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Desktop.Tests;

/// <summary>
/// The real menu and level from the shipped data, driven headless with clicks and key taps that go down and up
/// between two frames, as they reach the window at 10–20 fps.
/// </summary>
public class QuickInputTests
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, so they must treat it as read-only.
    /// </summary>
    private static readonly GameData Data = GameData.Load(GameData.DefaultFolder);

    private static HeadlessHost Menu()
    {
        var host = new HeadlessHost(seed: 2, frameDelta: 1f / 15f);
        GameScenes.RegisterAll(host.World.Scenes, Data);
        // Set before the scene loads, so its start-up code already finds the zeros.
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        return host;
    }

    private static HeadlessHost LevelFromTheMenu()
    {
        var host = Menu();
        host.QuickTap(host.FindObject("Play").GetComponent<Button>()!.RectTransform.ScreenCenter);
        // Gives the menu a frame to react to Play before the level button is looked up.
        host.Step();
        host.QuickTap(host.FindObject("Level 1").GetComponent<Button>()!.RectTransform.ScreenCenter);
        host.StepUntil(() => host.World.Scenes.ActiveScene.Name == "Level_1", 120, "level 1 loaded");
        host.Step(5);
        return host;
    }

    [Fact]
    public void A_quick_click_on_a_level_button_starts_the_level()
    {
        var host = LevelFromTheMenu();
        Assert.Equal(1, host.Find<LevelManager>().LevelId);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_quick_tap_of_back_pauses_the_level_and_a_quick_click_on_resume_resumes_it()
    {
        var host = LevelFromTheMenu();
        var pause = host.Find<PauseHandler>();
        Assert.Equal(1f, host.World.Time.TimeScale);

        host.QuickPressKey(Key.Back);
        // No Step comes between the tap and this check, so the pause must be in force when the tap
        // call returns.
        Assert.Equal(0f, host.World.Time.TimeScale);
        var resume = pause.ResumeButton!;
        Assert.True(resume.ActiveInHierarchy);

        host.QuickTap(resume.GetComponent<RectTransform>()!.ScreenCenter);
        host.Step();
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_quick_tap_of_the_broadside_key_fires_that_broadside()
    {
        var host = LevelFromTheMenu();
        var ship = host.Find<GameManager>().PlayerController!.ShipController!.Ship!;
        // Both sides start full, so a lower left charge afterwards shows that the tap fired it.
        Assert.Equal((1f, 1f), (ship.LeftCannonChargeValue, ship.RightCannonChargeValue));

        host.QuickPressKey(HudKeyBindings.ShootLeftKey);

        Assert.True(ship.LeftCannonChargeValue < 1f, $"left charge {ship.LeftCannonChargeValue}: nothing fired");
        Assert.Equal(1f, ship.RightCannonChargeValue);
    }
}

/*
 * Drives the main menu by clicks and key presses and checks which panel shows, what is stored and
 * what reaches the platform services. Menu builds a host with the real level data, lets a test
 * seed the preferences and only then loads the menu scene. Press performs one navigation step and
 * Showing names the one visible panel, failing if there are none or several. The tables feed the
 * navigation, language and tutorial tests; the others check sign-in, level loading, the loading
 * animation and the settings.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class MainMenuPanelTests
{
    private static HeadlessHost Menu(Action<IPreferences>? prepare = null)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        // Seeding has to come before the scene loads, so that the menu opens with the stored
        // values in place.
        prepare?.Invoke(host.World.Platform.Preferences);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Any step other than "Esc" is taken as the name of the object whose button is clicked, so
    /// table entries must match names in the scene.
    /// </summary>
    private static void Press(HeadlessHost host, string step)
    {
        if (step == "Esc") host.PressKey(Key.Back);
        else host.Click(host.FindObject(step).GetComponent<Button>()!);
    }

    private static string Showing(HeadlessHost host)
    {
        var shown = host.FindAll<MenuPanel>().Where(p => p.IsShown).Select(p => p.GetType().Name).ToList();
        // Single fails on zero or several shown panels, so each use also checks that panels
        // replace one another.
        return Assert.Single(shown);
    }

    /// <summary>
    /// Two rows are easy to get wrong: the back key leads from the credits straight to the start
    /// panel, not to the settings, and it does nothing in the shop. The quit question opens over
    /// the start panel, which still counts as showing.
    /// </summary>
    public static TheoryData<string[], string, bool> Navigation => new()
    {
        // buttons clicked ("Esc" presses the back key), the panel then showing, the quit question open
        { [], nameof(StartPanelHandler), false },
        { ["Play"], nameof(MapPanelHandler), false },
        { ["Play", "Esc"], nameof(StartPanelHandler), false },
        { ["Play", "Back"], nameof(StartPanelHandler), false },
        { ["Play", "Esc", "Esc"], nameof(StartPanelHandler), true },
        { ["Settings"], nameof(SettingsPanelHandler), false },
        { ["Settings", "Esc"], nameof(StartPanelHandler), false },
        { ["Settings", "Credits"], nameof(CreditsPanelHandler), false },
        { ["Settings", "Credits", "Esc"], nameof(StartPanelHandler), false },
        { ["Settings", "Credits", "Back"], nameof(StartPanelHandler), false },
        { ["Shop"], nameof(ShopPanelHandler), false },
        { ["Shop", "Esc"], nameof(ShopPanelHandler), false },
        { ["Shop", "Back"], nameof(StartPanelHandler), false },
        { ["Esc"], nameof(StartPanelHandler), true },
        { ["Quit"], nameof(StartPanelHandler), true },
        { ["Leaderboard"], nameof(HighscoresPanelHandler), false },
        { ["Leaderboard", "Esc"], nameof(StartPanelHandler), false },
        { ["Leaderboard", "Back"], nameof(StartPanelHandler), false },
        { ["Leaderboard", "Esc", "Esc"], nameof(StartPanelHandler), true },
    };

    [Theory]
    [MemberData(nameof(Navigation))]
    public void Buttons_and_the_back_key_move_between_panels_one_step_per_press(string[] steps, string panel, bool question)
    {
        var host = Menu();
        foreach (var step in steps) Press(host, step);
        host.Step();

        Assert.Equal(panel, Showing(host));
        Assert.Equal(question, host.Find<QuitDialogHandler>().IsVisible);
        // Opening the quit question must not itself end the game.
        Assert.False(((HeadlessApplication)host.World.Platform.Application).QuitRequested);
        Assert.Equal(LevelManager.MenuSceneName, host.World.Scenes.ActiveScene.Name);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_menu_activates_the_game_services_and_asks_for_sign_in_once()
    {
        var host = Menu();
        var services = (FakeGameServices)host.World.Platform.GameServices;
        // The extra frames give a repeated sign-in request time to appear in the call list.
        host.Step(10);
        Assert.True(services.IsActivated);
        Assert.Single(services.Calls, c => c.StartsWith("Authenticate(CanPromptOnce", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_level_button_shows_the_loading_panel_then_loads_the_level(int id)
    {
        var host = Menu();
        Press(host, "Play");
        // Headless, the level loads within the frame of the tap, so the button is clicked outside a frame.
        host.FindObject($"Level {id}").GetComponent<Button>()!.Click();
        // No frame has been stepped since the click, so the loading panel is seen before the scene
        // changes.
        Assert.Equal(nameof(LoadingPanelHandler), Showing(host));
        Assert.Equal(LevelManager.MenuSceneName, host.World.Scenes.ActiveScene.Name);

        host.StepUntil(() => host.World.Scenes.ActiveScene.Name == $"Level_{id}", 200, "the level");
        Assert.Equal(id, host.Find<LevelManager>().LevelId);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_loading_panel_turns_both_images_the_same_way()
    {
        var host = Menu();
        var loading = host.Find<StartPanelHandler>().MapPanelHandler!.LoadingPanelHandler!;
        loading.Show();
        host.Step();
        float icon = loading.LoadingIconImage!.Transform.LocalEulerAngles.Z, ring = loading.LoadingIconImageBackground!.Transform.LocalEulerAngles.Z;
        host.Step(5);
        // The speed is in degrees per second and a frame lasts 1/30 second, so five frames turn 5
        // × speed / 30 degrees.
        float turn = 5f * loading.LoadingIconRotationSpeed / 30f;
        // The modulo brings a sum that passes a full turn back into range before the comparison.
        Assert.Equal((icon + turn) % 360f, loading.LoadingIconImage.Transform.LocalEulerAngles.Z, 2f);
        Assert.Equal((ring + turn) % 360f, loading.LoadingIconImageBackground.Transform.LocalEulerAngles.Z, 2f);
    }

    /// <summary>
    /// From "de" the order runs to "fr" and wraps to "en". A code that is not among the locales,
    /// such as "xx", moves on to the first one.
    /// </summary>
    public static TheoryData<string, int, string[]> Languages => new()
    {
        // selected before, presses, codes selected after each press
        { "de", 3, ["fr", "en", "de"] },
        { "fr", 2, ["en", "de"] },
        { "xx", 1, ["en"] },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_button_cycles_the_locales_and_shows_the_selected_one(string selected, int presses, string[] codes)
    {
        var host = Menu();
        var localization = host.World.Platform.Localization;
        Assert.Equal(["en", "de", "fr"], localization.AvailableLocales.Select(l => l.Code));
        localization.SelectedLocale = new Locale(selected, selected);
        Press(host, "Settings");
        var settings = host.Find<SettingsPanelHandler>();
        for (int i = 0; i < presses; i++)
        {
            host.Click(settings.LanguageFlagButton!);
            host.Step();
            Assert.Equal(codes[i], localization.SelectedLocale.Code);
            Assert.Equal(localization.SelectedLocale.Name, settings.LanguageLabel!.Value);
        }
        Assert.Equal(nameof(SettingsPanelHandler), Showing(host));
    }

    /// <summary>
    /// A tutorial counts as ready when its key is missing and as shown when it is stored as 0. One
    /// shown key is enough to turn the toggle off, and a click then writes 1 to all of them; from
    /// the on state a click writes 0.
    /// </summary>
    public static TheoryData<string?, bool, bool> Tutorials => new()
    {
        // key marked shown before the menu opens, toggle shown on, every key after a click on the toggle
        { null, true, false },
        { PrefKeys.TutorialMines, false, true },
        { PrefKeys.TutorialGameStart, false, true },
    };

    [Theory]
    [MemberData(nameof(Tutorials))]
    public void The_tutorial_toggle_shows_whether_all_tutorials_are_ready_and_writes_all_seven(string? shownKey, bool on, bool after)
    {
        var host = Menu(prefs => { if (shownKey is not null) prefs.SetInt(shownKey, 0); });
        var prefs = host.World.Platform.Preferences;
        Press(host, "Settings");
        var toggle = host.Find<SettingsPanelHandler>().TutorialToggle!;
        Assert.Equal(on, toggle.IsOn);
        // Showing the stored state writes nothing.
        Assert.Equal(shownKey is null ? 0 : 1, PrefKeys.TutorialKeys.Count(prefs.HasKey));

        host.Click(toggle);
        // The fallback of -1 tells a key that was never written from one stored as 0.
        Assert.All(PrefKeys.TutorialKeys, key => Assert.Equal(after ? 1 : 0, prefs.GetInt(key, -1)));
    }

    [Fact]
    public void Settings_store_the_aim_aids_and_show_volumes_changed_since_they_were_last_open()
    {
        var host = Menu();
        var prefs = host.World.Platform.Preferences;
        var audio = host.Find<AudioManager>();
        Press(host, "Settings");
        var settings = host.Find<SettingsPanelHandler>();
        // The aids are on by default, and showing that must not write the preference.
        Assert.True(settings.ShootHelpersToggle!.IsOn);
        Assert.False(prefs.HasKey(PrefKeys.ShootHelpers));
        host.Click(settings.ShootHelpersToggle);
        Assert.Equal(0, prefs.GetInt(PrefKeys.ShootHelpers, -1));

        // Setting the slider's value takes effect at once, on the audio and in the preferences,
        // with no confirming step.
        settings.MusicVolumeSlider!.Value = 0.25f;
        Assert.Equal(0.25f, audio.MusicVolume);
        Assert.Equal(0.25f, prefs.GetFloat(PrefKeys.MusicVolume));

        Press(host, "Esc");
        host.Step();
        // The volume changes while the panel is closed, so the slider is right only if the panel
        // reads it again on opening.
        audio.SoundsVolume = 0.6f;
        Press(host, "Settings");
        Assert.Equal(0.6f, settings.SoundVolumeSlider!.Value);
        Assert.Equal(0.25f, settings.MusicVolumeSlider.Value);
    }
}

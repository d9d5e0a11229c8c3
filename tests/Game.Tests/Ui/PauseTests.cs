using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui;

/// <summary>Level_1 with the tutorials seen, its starting gunboat at sea, and the ad and analytics clients recorded.</summary>
internal sealed class PauseLevel
{
    public readonly HeadlessHost Host;
    public readonly FakeAnalytics Analytics = new();
    public readonly FakeAdvertising Ads = new();
    public readonly PauseHandler Pause;
    public readonly SettingsInGamePanelHandler Settings;
    public readonly FlowManager Flow;
    public readonly UIManager Ui;
    public readonly EnemyManager Enemies;
    public readonly PlayerController Player;

    public PauseLevel(Action<IPreferences>? stored = null, string? language = null)
    {
        Host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        Host.World.Platform.Analytics = Analytics;
        Host.World.Platform.Advertising = Ads;
        stored?.Invoke(Host.World.Platform.Preferences);
        if (language is not null) Host.World.Platform.Localization.SelectedLocale = new Locale(language, language);
        RealLevel.LoadCalm(Host);
        Host.Step(2);
        Pause = Host.Find<PauseHandler>();
        Settings = Pause.SettingsInGamePanelHandler!;
        Flow = Host.Find<FlowManager>();
        Ui = Host.Find<UIManager>();
        Enemies = Host.Find<EnemyManager>();
        Player = Host.Find<PlayerController>();
    }

    public World World => Host.World;
    public float TimeScale => World.Time.TimeScale;
    public string SceneName => World.Scenes.ActiveScene.Name;

    public Button PauseButton => Pause.PauseButton!.GetComponent<Button>()!;
    public Button Resume => Pause.ResumeButton!.GetComponent<Button>()!;
    public Button SettingsButton => Pause.SettingsButton!.GetComponent<Button>()!;
    public Button Quit => Pause.QuitButton!.GetComponent<Button>()!;

    public static bool Shown(GameObject? go) => go is { ActiveInHierarchy: true };

    public void OpenSettings()
    {
        Host.Click(PauseButton);
        Host.Click(SettingsButton);
    }

    public void SetWave(int wave) => Enemies.ChangeWaveNumber(wave - Enemies.GetLastWave());

    public int Calls(RecordingFake fake, string call) => fake.Calls.Count(c => c == call);
}

public class PauseTests
{
    public enum View { Playing, PauseMenu, Settings }

    [Theory]
    [InlineData(View.Playing, true, false, false, false, 1f)]
    [InlineData(View.PauseMenu, false, true, true, false, 0f)]
    [InlineData(View.Settings, false, false, true, true, 0f)]
    public void Each_view_shows_its_own_part_of_the_pause_screen(View view, bool pauseButton, bool menu, bool dim, bool settings, float timeScale)
    {
        var level = new PauseLevel();
        if (view != View.Playing) level.Host.Click(level.PauseButton);
        if (view == View.Settings) level.Host.Click(level.SettingsButton);

        var p = level.Pause;
        Assert.Equal(pauseButton, PauseLevel.Shown(p.PauseButton));
        Assert.All(new[] { p.ResumeButton, p.SettingsButton, p.QuitButton, p.PauseMenuPanel }, b => Assert.Equal(menu, PauseLevel.Shown(b)));
        Assert.Equal(dim, PauseLevel.Shown(p.DimBackround));
        Assert.Equal(settings, PauseLevel.Shown(p.SettingsInGamePanel));
        Assert.Equal(timeScale, level.TimeScale);
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void The_apply_button_returns_to_the_pause_menu_and_resume_to_the_game_with_time_running()
    {
        var level = new PauseLevel();
        level.OpenSettings();
        level.Host.Click(level.Settings.ApplySettingsButton!);
        Assert.True(PauseLevel.Shown(level.Pause.ResumeButton));
        Assert.False(PauseLevel.Shown(level.Pause.SettingsInGamePanel));
        Assert.Equal(0f, level.TimeScale);

        level.Host.Click(level.Resume);
        Assert.True(PauseLevel.Shown(level.Pause.PauseButton));
        Assert.False(PauseLevel.Shown(level.Pause.DimBackround));
        Assert.Equal(1f, level.TimeScale);
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
    }

    [Fact]
    public void Losing_focus_opens_the_pause_menu_without_a_banner_and_resume_brings_time_back()
    {
        var level = new PauseLevel();
        level.Host.SetApplicationPause(true);
        level.Host.Step();
        level.Host.SetApplicationPause(false);
        level.Host.Step(3);

        Assert.Equal(0f, level.TimeScale);
        Assert.True(PauseLevel.Shown(level.Pause.ResumeButton));
        Assert.DoesNotContain("LoadBanner()", level.Ads.Calls);
        double before = level.World.Time.GameTime;

        level.Host.Click(level.Resume);
        level.Host.Step(10);

        Assert.Equal(1f, level.TimeScale);
        Assert.True(level.World.Time.GameTime > before);
        Assert.True(PauseLevel.Shown(level.Pause.PauseButton));
        Assert.Contains("HideBanner(false)", level.Ads.Calls);
    }

    [Theory]
    [InlineData(View.PauseMenu, 4)]
    [InlineData(View.Settings, 7)]
    public void Back_pauses_a_running_game_and_pressed_again_leaves_for_the_menu_with_the_wave_reached(View second, int wave)
    {
        var level = new PauseLevel();
        level.SetWave(wave);

        level.Host.PressKey(Key.Back);
        Assert.Equal(0f, level.TimeScale);
        Assert.True(PauseLevel.Shown(level.Pause.ResumeButton));
        Assert.Equal(["SetBannerPosition(BottomCenter)", "LoadBanner()", "ShowBanner(Banner_Android)"], level.Ads.Calls);
        Assert.True(level.Ads.IsBannerShown);
        if (second == View.Settings) level.Host.Click(level.SettingsButton);
        Assert.DoesNotContain(level.Analytics.Calls, c => c.StartsWith("LevelQuit", StringComparison.Ordinal));

        level.Host.PressKey(Key.Back);

        Assert.Equal(LevelManager.MenuSceneName, level.SceneName);
        Assert.Equal(1, level.Calls(level.Analytics, $"LevelQuit({wave})"));
        Assert.Equal("HideBanner(false)", level.Ads.Calls[^1]);
        Assert.False(level.Ads.IsBannerShown);
        Assert.Equal(1f, level.TimeScale);
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void The_quit_button_leaves_the_builder_for_the_menu_and_reports_the_wave()
    {
        var level = new PauseLevel();
        level.SetWave(2);
        level.Flow.SetMode(GameMode.BuilderMode, false);
        level.Host.Click(level.PauseButton);
        level.Host.Click(level.Quit);

        Assert.Equal(LevelManager.MenuSceneName, level.SceneName);
        Assert.Equal(1, level.Calls(level.Analytics, "LevelQuit(2)"));
        Assert.False(level.Ads.IsBannerShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_banner_that_loads_after_the_player_resumed_stays_hidden(bool resumeFirst)
    {
        var level = new PauseLevel();
        level.Ads.Delivery = CallbackDelivery.Deferred;
        level.Host.Click(level.PauseButton);
        if (resumeFirst) level.Host.Click(level.Resume);

        level.Ads.CompletePending();

        Assert.Equal(!resumeFirst, level.Ads.IsBannerShown);
        Assert.Equal(resumeFirst ? 0 : 1, level.Calls(level.Ads, "ShowBanner(Banner_Android)"));
    }

    [Fact]
    public void At_game_over_neither_the_button_nor_back_nor_focus_loss_pauses()
    {
        var level = new PauseLevel();
        var place = level.PauseButton.RectTransform.ScreenCenter;
        level.Flow.GameOver();
        level.Host.Step();
        Assert.False(PauseLevel.Shown(level.Pause.PauseButton));

        level.Host.Tap(place);
        level.Host.PressKey(Key.Back);
        level.Host.PressKey(Key.Back);
        level.Host.SetApplicationPause(true);
        level.Host.Step();

        Assert.Equal(1f, level.TimeScale);
        Assert.NotEqual(LevelManager.MenuSceneName, level.SceneName);
        Assert.False(PauseLevel.Shown(level.Pause.ResumeButton));
        Assert.Empty(level.Ads.Calls);
        Assert.DoesNotContain(level.Analytics.Calls, c => c.StartsWith("LevelQuit", StringComparison.Ordinal));
    }

    public enum Stop { Paused, Tutorial }

    [Theory]
    [InlineData(Stop.Paused)]
    [InlineData(Stop.Tutorial)]
    public void Enter_does_not_start_the_wave_while_time_stands_still(Stop stop)
    {
        var level = new PauseLevel();
        level.Ui.StartWavePanel!.UpdateView(true);
        level.Host.Step();
        int wave = level.Enemies.GetLastWave();
        if (stop == Stop.Paused) level.Host.Click(level.PauseButton);
        else level.Flow.SetMode(GameMode.TutorialMode, false);

        level.Host.PressKey(HudKeyBindings.StartWaveKey);
        level.Host.HoldButton(GamepadButton.Start);
        level.Host.Step(2);
        level.Host.HoldButton(GamepadButton.Start, false);
        level.Host.Step();

        Assert.Equal(wave, level.Enemies.GetLastWave());
        Assert.Equal(0f, level.TimeScale);
    }

    [Fact]
    public void Q_held_under_the_pause_screen_fires_nothing_and_fires_again_once_resumed()
    {
        var level = new PauseLevel();
        var ship = level.Player.ShipController!.Ship!;
        level.Host.Step(60);
        Assert.Equal(1f, ship.LeftCannonChargeValue);
        level.Host.Click(level.PauseButton);

        level.Host.HoldKey(HudKeyBindings.ShootLeftKey);
        level.Host.Step(5);

        Assert.False(level.Ui.ShootLeftButton!.KeyHeld);
        Assert.Equal(1f, ship.LeftCannonChargeValue);

        level.Host.Click(level.Resume);
        level.Host.Step(2);
        Assert.True(level.Ui.ShootLeftButton.KeyHeld);
        Assert.True(ship.LeftCannonChargeValue < 1f);
    }
}

/*
 * Plays a headless build of Level_1 through clicks, keys, pad buttons and focus changes, and
 * checks what the pause screen shows, whether time runs, and what the recorded ad and analytics
 * clients were asked. Each case builds its own PauseLevel, whose constructor loads the level and
 * looks up the objects the tests then drive. PauseTests follows the views, the keys and the
 * banner; PauseCoverTests checks that pointers and steering under the open screen do nothing.
 * Input goes in through the host, and where an effect needs frames to show, the test steps the
 * host before it asserts.
 */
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

    /// <summary>
    /// The order matters. The recording clients, the stored preferences and the locale go in before
    /// the level loads, so its start-up already meets them; a client put in afterwards would miss
    /// the Initialize call that the game-over test expects. The lookups come last, because the
    /// objects exist only once the scene is loaded. Both arguments are optional and leave the
    /// platform's own values when null.
    /// </summary>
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
        // Read from the pause handler, so Pause has to be found first.
        Settings = Pause.SettingsInGamePanelHandler!;
        Flow = Host.Find<FlowManager>();
        Ui = Host.Find<UIManager>();
        Enemies = Host.Find<EnemyManager>();
        Player = Host.Find<PlayerController>();
    }

    public World World => Host.World;
    public float TimeScale => World.Time.TimeScale;
    public string SceneName => World.Scenes.ActiveScene.Name;

    /// <summary>
    /// These four look their component up at each access and do not accept a missing one: an unset
    /// object throws here, before a click is sent.
    /// </summary>
    public Button PauseButton => Pause.PauseButton!.GetComponent<Button>()!;
    public Button Resume => Pause.ResumeButton!.GetComponent<Button>()!;
    public Button SettingsButton => Pause.SettingsButton!.GetComponent<Button>()!;
    public Button Quit => Pause.QuitButton!.GetComponent<Button>()!;

    /// <summary>
    /// Null counts as not shown, and so does an object under an inactive parent. A false result
    /// therefore does not tell a missing object from a hidden one.
    /// </summary>
    public static bool Shown(GameObject? go) => go is { ActiveInHierarchy: true };

    /// <summary>
    /// The pause click has to come first, as the settings button shows only in the pause menu.
    /// </summary>
    public void OpenSettings()
    {
        Host.Click(PauseButton);
        Host.Click(SettingsButton);
    }

    /// <summary>
    /// ChangeWaveNumber takes a difference, not a wave, so the last wave is subtracted: from wave
    /// 1, a target of 4 passes 3, and a target equal to the last wave passes 0.
    /// </summary>
    public void SetWave(int wave) => Enemies.ChangeWaveNumber(wave - Enemies.GetLastWave());

    /// <summary>
    /// Compares the whole recorded text, arguments included: "LevelQuit(4)" does not count a quit
    /// reported for wave 3.
    /// </summary>
    public int Calls(RecordingFake fake, string call) => fake.Calls.Count(c => c == call);
}

public class PauseTests
{
    /// <summary>
    /// The quit question has no member here; EscapeCases writes it as a null view with its flag
    /// set.
    /// </summary>
    public enum View { Playing, PauseMenu, Settings }

    /// <summary>
    /// The dim background and the stopped time belong to both the menu and the settings, while the
    /// menu's buttons give way to the settings panel. So the third row expects menu false but dim
    /// true.
    /// </summary>
    [Theory]
    [InlineData(View.Playing, true, false, false, false, 1f)]
    [InlineData(View.PauseMenu, false, true, true, false, 0f)]
    [InlineData(View.Settings, false, false, true, true, 0f)]
    public void Each_view_shows_its_own_part_of_the_pause_screen(View view, bool pauseButton, bool menu, bool dim, bool settings, float timeScale)
    {
        var level = new PauseLevel();
        // Settings is reached through the pause menu, so that case runs both clicks and the menu
        // case only the first.
        if (view != View.Playing) level.Host.Click(level.PauseButton);
        if (view == View.Settings) level.Host.Click(level.SettingsButton);

        var p = level.Pause;
        Assert.Equal(pauseButton, PauseLevel.Shown(p.PauseButton));
        // The three buttons and their panel are held to one value, so a button left behind when
        // the settings open fails the case.
        Assert.All(new[] { p.ResumeButton, p.SettingsButton, p.QuitButton, p.PauseMenuPanel }, b => Assert.Equal(menu, PauseLevel.Shown(b)));
        Assert.Equal(dim, PauseLevel.Shown(p.DimBackground));
        Assert.Equal(settings, PauseLevel.Shown(p.SettingsInGamePanel));
        Assert.Equal(timeScale, level.TimeScale);
        Assert.Empty(level.Host.Errors);
    }

    /// <summary>
    /// Two separate steps back: applying the settings closes only their panel and leaves time at 0,
    /// and it takes the resume click to set it to 1 and return the flow to PlayMode.
    /// </summary>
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
        Assert.False(PauseLevel.Shown(level.Pause.DimBackground));
        Assert.Equal(1f, level.TimeScale);
        Assert.Equal(GameMode.PlayMode, level.Flow.GameMode);
    }

    [Fact]
    public void Losing_focus_opens_the_pause_menu_without_a_banner_and_resume_brings_time_back()
    {
        var level = new PauseLevel();
        // Focus is lost for one frame and then given back. The three frames after its return show
        // that coming back does not resume by itself.
        level.Host.SetApplicationPause(true);
        level.Host.Step();
        level.Host.SetApplicationPause(false);
        level.Host.Step(3);

        Assert.Equal(0f, level.TimeScale);
        Assert.True(PauseLevel.Shown(level.Pause.ResumeButton));
        // Unlike a pause by Escape or by P, which the cases below expect to show a banner, this
        // one must not even load it.
        Assert.DoesNotContain("LoadBanner()", level.Ads.Calls);
        // Read while paused. Ten frames of 1/30 s follow the resume, so the clock has to move past
        // this value and not merely report a scale of 1.
        double before = level.World.Time.GameTime;

        level.Host.Click(level.Resume);
        level.Host.Step(10);

        Assert.Equal(1f, level.TimeScale);
        Assert.True(level.World.Time.GameTime > before);
        Assert.True(PauseLevel.Shown(level.Pause.PauseButton));
        Assert.Contains("HideBanner(false)", level.Ads.Calls);
    }

    /// <summary>
    /// ClickConfirmQuit appears in no row of EscapeCases, since those rows all expect to stay in
    /// the level; the quit test below uses it.
    /// </summary>
    public enum Step { Back, P, ClickSettings, ClickQuit, ClickStay, ClickConfirmQuit }

    /// <summary>
    /// Each row starts from a fresh, running level and states only the end. For example Back,
    /// ClickSettings, Back, Back goes to the menu, the settings, the menu again and then the game,
    /// so it ends in Playing with no question.
    /// </summary>
    public static TheoryData<Step[], View?, bool> EscapeCases => new()
    {
        // steps, view after them (null: none of the three), quit question showing
        { [Step.Back], View.PauseMenu, false },
        { [Step.Back, Step.Back], View.Playing, false },
        { [Step.Back, Step.Back, Step.Back], View.PauseMenu, false },
        { [Step.Back, Step.ClickSettings, Step.Back], View.PauseMenu, false },
        { [Step.Back, Step.ClickSettings, Step.Back, Step.Back], View.Playing, false },
        { [Step.Back, Step.ClickQuit], null, true },
        { [Step.Back, Step.ClickQuit, Step.Back], View.PauseMenu, false },
        { [Step.Back, Step.ClickQuit, Step.ClickStay], View.PauseMenu, false },
        { [Step.Back, Step.ClickQuit, Step.Back, Step.Back], View.Playing, false },
        // P pauses and resumes, and leaves the settings view and the quit question to Escape and their buttons.
        { [Step.P], View.PauseMenu, false },
        { [Step.P, Step.P], View.Playing, false },
        { [Step.P, Step.ClickSettings, Step.P], View.Settings, false },
        { [Step.P, Step.ClickQuit, Step.P], null, true },
    };

    [Theory]
    [MemberData(nameof(EscapeCases))]
    public void Escape_steps_back_one_view_and_never_leaves_the_level(Step[] steps, View? view, bool question)
    {
        var level = new PauseLevel();
        // A known wave is set before the steps, so a wrongly sent quit report would have a wave to
        // carry.
        level.SetWave(3);
        foreach (var step in steps) Do(level, step);

        var p = level.Pause;
        Assert.Equal(question, p.IsQuitConfirmVisible);
        Assert.Equal(question, PauseLevel.Shown(p.QuitConfirmPanel));
        // For a null view each equality below is false and each inequality true. The quit question
        // is thus expected to hide the pause button, the menu and the settings, while the dim
        // background, the stopped time and the banner stay.
        Assert.Equal(view == View.Playing, PauseLevel.Shown(p.PauseButton));
        Assert.Equal(view == View.PauseMenu, PauseLevel.Shown(p.ResumeButton));
        Assert.Equal(view == View.Settings, PauseLevel.Shown(p.SettingsInGamePanel));
        Assert.Equal(view != View.Playing, PauseLevel.Shown(p.DimBackground));
        Assert.Equal(view == View.Playing ? 1f : 0f, level.TimeScale);
        Assert.Equal(view != View.Playing, level.Ads.IsBannerShown);
        Assert.NotEqual(LevelManager.MenuSceneName, level.SceneName);
        // Matched by prefix, so a quit report fails the case whatever wave it names.
        Assert.DoesNotContain(level.Analytics.Calls, c => c.StartsWith("LevelQuit", StringComparison.Ordinal));
        Assert.Empty(level.Host.Errors);
    }

    /// <summary>
    /// Turns one step into input on the running level. Buttons are looked up when the step runs, so
    /// a sequence has to open a view before it clicks in it, as ClickSettings follows Back or P in
    /// the table.
    /// </summary>
    private static void Do(PauseLevel level, Step step)
    {
        var p = level.Pause;
        switch (step)
        {
            case Step.Back: level.Host.PressKey(Key.Back); break;
            case Step.P: level.Host.PressKey(PauseHandler.PauseKey); break;
            case Step.ClickSettings: level.Host.Click(level.SettingsButton); break;
            case Step.ClickQuit: level.Host.Click(level.Quit); break;
            case Step.ClickStay: level.Host.Click(p.StayButton!.GetComponent<Button>()!); break;
            case Step.ClickConfirmQuit: level.Host.Click(p.ConfirmQuitButton!.GetComponent<Button>()!); break;
        }
    }

    /// <summary>
    /// Run from both modes, since the question has to work while sailing and while building. The
    /// two waves differ so that the reported number must come from the level and not from a
    /// constant.
    /// </summary>
    [Theory]
    [InlineData(GameMode.PlayMode, 4)]
    [InlineData(GameMode.BuilderMode, 2)]
    public void The_quit_question_confirmed_leaves_for_the_menu_and_reports_the_wave(GameMode mode, int wave)
    {
        var level = new PauseLevel();
        level.SetWave(wave);
        level.Flow.SetMode(mode, false);
        level.Host.PressKey(Key.Back);
        Do(level, Step.ClickQuit);
        // Asking is not leaving: the scene changes only after the confirm click that follows.
        Assert.NotEqual(LevelManager.MenuSceneName, level.SceneName);

        Do(level, Step.ClickConfirmQuit);

        Assert.Equal(LevelManager.MenuSceneName, level.SceneName);
        Assert.Equal(1, level.Calls(level.Analytics, $"LevelQuit({wave})"));
        // Hiding must be the last thing asked of the ad client, so that no later call brings the
        // banner back over the menu.
        Assert.Equal("HideBanner(false)", level.Ads.Calls[^1]);
        Assert.False(level.Ads.IsBannerShown);
        // Time was stopped by the pause; it has to run again, or the menu would open with its
        // clock standing still.
        Assert.Equal(1f, level.TimeScale);
        Assert.Empty(level.Host.Errors);
    }

    [Fact]
    public void The_key_hints_name_escape_on_the_buttons_it_presses_and_on_no_other()
    {
        var level = new PauseLevel();
        var p = level.Pause;
        // Every view open at once so that every hint is live.
        foreach (var go in new[] { p.PauseButton, p.PauseMenuPanel, p.ResumeButton, p.SettingsButton, p.QuitButton, p.SettingsInGamePanel, p.QuitConfirmPanel })
            go!.SetActive(true);
        // Goes from each visible "Esc" label up to the button that holds it. A label outside a
        // button adds null to the set, which then no longer equals the expected one. The settings
        // and quit buttons are left out of the expected set, so a hint on either fails as well.
        var hinted = level.Host.FindAll<Text>()
            .Where(t => t.Value == "Esc" && t.GameObject.ActiveInHierarchy)
            .Select(t => t.GetComponentInParent<Button>())
            .ToHashSet();
        static Button? Of(GameObject? go) => go!.GetComponent<Button>();
        Assert.Equal(new HashSet<Button?> { Of(p.PauseButton), Of(p.ResumeButton), level.Settings.ApplySettingsButton, Of(p.StayButton) }, hinted);
    }

    /// <summary>
    /// The first case is the control: the same late delivery without a resume shows the banner
    /// once. Only with it does the second case, which expects no show call, prove that the resume
    /// made the difference.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_banner_that_loads_after_the_player_resumed_stays_hidden(bool resumeFirst)
    {
        var level = new PauseLevel();
        // Holds the client's callbacks back until CompletePending, which opens a gap between
        // asking for the banner and its arrival. It has to be set before the pause click that
        // asks.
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
        // Taken while the button still shows. After game over it is hidden, so the tap below goes
        // to the place on the screen instead of to the button.
        var place = level.PauseButton.RectTransform.ScreenCenter;
        level.Flow.GameOver();
        level.Host.Step();
        Assert.False(PauseLevel.Shown(level.Pause.PauseButton));

        level.Host.Tap(place);
        // Had the keys still worked, Back, Back and P would open, close and open the menu again,
        // an odd number of turns that the checks below would see.
        level.Host.PressKey(Key.Back);
        level.Host.PressKey(Key.Back);
        level.Host.PressKey(PauseHandler.PauseKey);
        level.Host.SetApplicationPause(true);
        level.Host.Step();

        Assert.Equal(1f, level.TimeScale);
        Assert.NotEqual(LevelManager.MenuSceneName, level.SceneName);
        Assert.False(PauseLevel.Shown(level.Pause.ResumeButton));
        // The level's services manager started the client; nothing was asked of it since.
        Assert.Equal([$"Initialize({RealLevel.Data.AdvertisingGameId}, false)"], level.Ads.Calls);
        Assert.DoesNotContain(level.Analytics.Calls, c => c.StartsWith("LevelQuit", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two ways to bring the time scale to 0: the pause menu, and the tutorial mode, which shows no
    /// pause menu by itself.
    /// </summary>
    public enum Stop { Paused, Tutorial }

    [Theory]
    [InlineData(Stop.Paused)]
    [InlineData(Stop.Tutorial)]
    public void Enter_does_not_start_the_wave_while_time_stands_still(Stop stop)
    {
        var level = new PauseLevel();
        // The start panel is switched on first, so that the key would have a wave to start and the
        // stopped time is what holds it back.
        level.Ui.StartWavePanel!.UpdateView(true);
        level.Host.Step();
        int wave = level.Enemies.GetLastWave();
        if (stop == Stop.Paused) level.Host.Click(level.PauseButton);
        else level.Flow.SetMode(GameMode.TutorialMode, false);

        level.Host.PressKey(HudKeyBindings.StartWaveKey);
        Assert.Equal(wave, level.Enemies.GetLastWave());
        Assert.Equal(0f, level.TimeScale);

        // The pad's Start is also its pause button: it resumes from the pause menu and pauses over a message,
        // and the press that did so starts nothing.
        level.Host.HoldButton(GamepadButton.Start);
        // Held over two frames and then released, so the test covers the press, the frame after it
        // and the release; none of them may start the wave.
        level.Host.Step(2);
        level.Host.HoldButton(GamepadButton.Start, false);
        level.Host.Step();

        Assert.Equal(wave, level.Enemies.GetLastWave());
        // The same press has opposite results: from the pause menu time goes back to 1, while over
        // the tutorial it stays at 0 and the pause menu opens.
        Assert.Equal(stop == Stop.Paused ? 1f : 0f, level.TimeScale);
        Assert.Equal(stop == Stop.Tutorial, PauseLevel.Shown(level.Pause.ResumeButton));
    }

    [Fact]
    public void Q_held_under_the_pause_screen_fires_nothing_and_fires_again_once_resumed()
    {
        var level = new PauseLevel();
        var ship = level.Player.ShipController!.Ship!;
        // Sixty frames of 1/30 s are two seconds, enough for the left cannon to charge. At a full
        // charge of 1, a single shot is visible as a drop.
        level.Host.Step(60);
        Assert.Equal(1f, ship.LeftCannonChargeValue);
        level.Host.Click(level.PauseButton);

        level.Host.HoldKey(HudKeyBindings.ShootLeftKey);
        level.Host.Step(5);

        Assert.False(level.Ui.ShootLeftButton!.KeyHeld);
        Assert.Equal(1f, ship.LeftCannonChargeValue);

        // The key is still down from before and is not pressed again, so the shot below shows that
        // a held key is picked up once the screen closes.
        level.Host.Click(level.Resume);
        level.Host.Step(2);
        Assert.True(level.Ui.ShootLeftButton.KeyHeld);
        Assert.True(ship.LeftCannonChargeValue < 1f);
    }
}

/// <summary>
/// Complements PauseTests: there the screen's own views are checked, here what lies beneath them,
/// first for a pointer that comes down while the screen is open and then for one already down when
/// it opens.
/// </summary>
public class PauseCoverTests
{
    public enum Target { StartWave, ShootLeft, Mine, TutorialBubble, Joystick }

    /// <summary>
    /// Returns null for the joystick, which is not a Selectable; callers then use the joystick
    /// itself. The bubble may be null for every target except TutorialBubble.
    /// </summary>
    private static Selectable? Handler(PauseLevel level, Target target, TutorialNotification? bubble) => target switch
    {
        Target.StartWave => level.Ui.StartWavePanel!.StartWaveEnabledButton,
        Target.ShootLeft => level.Ui.ShootLeftButton,
        Target.Mine => level.Ui.MineButton,
        Target.TutorialBubble => bubble!.DismissButton,
        _ => null,
    };

    [Theory]
    [InlineData(Target.StartWave)]
    [InlineData(Target.ShootLeft)]
    [InlineData(Target.Mine)]
    [InlineData(Target.TutorialBubble)]
    [InlineData(Target.Joystick)]
    public void The_pause_screen_takes_every_pointer_and_nothing_under_it_reacts(Target target)
    {
        var level = new PauseLevel();
        var host = level.Host;
        level.Ui.StartWavePanel!.UpdateView(true);
        TutorialNotification? bubble = null;
        if (target == Target.TutorialBubble)
        {
            // A control bubble leaves the game running.
            level.World.Platform.Preferences.SetInt(PrefKeys.TutorialBuildTab, 1);
            level.Host.Find<TutorialManager>().ShowMessage(TutorialMessageContext.BuildTab1);
            host.Step(3);
            // Single throws unless exactly one bubble is alive, so the press below cannot aim at
            // the wrong one.
            bubble = host.FindAll<TutorialNotification>().Single(b => b.IsAlive);
        }
        var joystick = level.Player.Joystick!;
        UiBehaviour handler = Handler(level, target, bubble) is { } s ? s : joystick;
        // The joystick is pressed 50 to the right of its centre, where a press that got through
        // would push the stick aside. At the centre the direction could be zero anyway and the
        // check below would prove little.
        var at = handler.RectTransform.ScreenCenter + (target == Target.Joystick ? new Vector2(50f, 0f) : Vector2.Zero);
        // Playing, the pointer reaches it: the place is right.
        Assert.Same(handler, level.World.Ui.PressTargetAt(at));
        int wave = level.Enemies.GetLastWave();

        host.Click(level.PauseButton);
        // The same point now gives no target, so the press below is lost and not passed on to what
        // lies beneath.
        Assert.Null(level.World.Ui.PressTargetAt(at));
        host.PointerDown(at);
        host.Step(3);
        Assert.False(level.Ui.ShootLeftButton!.Pressed);
        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        host.PointerUp();
        host.Step(2);

        // Only the bubble case has a bubble to keep alive; for the other targets the missing one
        // counts as passed.
        Assert.True(bubble?.IsAlive ?? true);
        Assert.Equal(wave, level.Enemies.GetLastWave());
        Assert.Equal(0f, level.TimeScale);
        Assert.True(PauseLevel.Shown(level.Pause.ResumeButton));
        // Drawn over the level's canvas, bubbles and all.
        var pauseCanvas = level.Pause.GetComponent<Canvas>()!;
        Assert.Same(pauseCanvas, level.World.Ui.Canvases[^1]);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(Target.Joystick)]
    [InlineData(Target.ShootLeft)]
    public void A_pointer_held_under_the_screen_when_it_opens_lets_go_and_stays_spent_until_lifted(Target target)
    {
        var level = new PauseLevel();
        var host = level.Host;
        var joystick = level.Player.Joystick!;
        UiBehaviour handler = Handler(level, target, null) is { } s ? s : joystick;
        host.PointerDown(handler.RectTransform.ScreenCenter + new Vector2(40f, 0f));
        host.Step(2);
        // Confirms that the pointer really holds the control before the screen opens; without this
        // the checks for a release would pass on a press that never landed.
        Assert.True(target == Target.Joystick ? joystick.IsHeld : level.Ui.ShootLeftButton!.Pressed);

        // Opened by key, because the pointer is busy: it stays down on the control through the
        // whole pause.
        host.PressKey(Key.Back);
        host.Step(3);
        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(level.Ui.ShootLeftButton!.Pressed);

        // The keyboard does not steer under the screen either.
        host.HoldKey(Key.D);
        host.Step(3);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        // Pointer and key are both let go before the resume, and D is then pressed anew, so the
        // final full deflection to the right comes from the keyboard alone and shows that steering
        // works again.
        host.PointerUp();
        host.HoldKey(Key.D, false);
        host.PressKey(Key.Back);
        host.HoldKey(Key.D);
        host.Step(2);
        Assert.Equal(1f, level.TimeScale);
        Assert.Equal(new Vector2(1f, 0f), joystick.Direction);
    }
}

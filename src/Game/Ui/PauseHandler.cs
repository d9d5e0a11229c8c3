using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The pause button and the pause menu over a dimmed screen: resume, settings, quit. The screen covers the
/// whole level interface and nothing under it reacts while it shows. The back key (Escape on a keyboard)
/// steps back one view: it pauses a running game, resumes from the pause menu, returns from the settings
/// view or the quit question to the pause menu. Leaving the level is the quit button's, and it asks first.
/// A banner ad shows while the player paused the game. The gamepad's B is the back key, its Back button the pause key.
/// </summary>
public sealed class PauseHandler : Behaviour
{
    private bool _pauseButtonVisible = true;
    private bool _settingsVisible;
    private bool _quitConfirmVisible;
    private bool _displayVisible;

    public GameObject? PauseButton { get; set; }
    public GameObject? ResumeButton { get; set; }
    public GameObject? SettingsButton { get; set; }
    public GameObject? QuitButton { get; set; }
    public GameObject? DimBackground { get; set; }
    public GameObject? SettingsInGamePanel { get; set; }

    /// <summary>The frame behind resume, settings and quit; it comes and goes with them.</summary>
    public GameObject? PauseMenuPanel { get; set; }

    /// <summary>The question before leaving the level, with <see cref="ConfirmQuitButton"/> and <see cref="StayButton"/>.</summary>
    public GameObject? QuitConfirmPanel { get; set; }

    /// <summary>Leaves the level.</summary>
    public GameObject? ConfirmQuitButton { get; set; }

    /// <summary>Closes the question, back to the pause menu.</summary>
    public GameObject? StayButton { get; set; }

    /// <summary>Opens the display settings from the settings view.</summary>
    public GameObject? DisplayButton { get; set; }

    /// <summary>The display settings, reached from the settings view; back from them returns there.</summary>
    public DisplayPanelHandler? DisplayPanel { get; set; }

    /// <summary>The on-screen joystick, held still while the pause screen covers it.</summary>
    public Joystick? MovementJoystick { get; set; }

    /// <summary>The settings view's handler (the one on <see cref="SettingsInGamePanel"/> when not set).</summary>
    public SettingsInGamePanelHandler? SettingsInGamePanelHandler { get; set; }

    /// <summary>True while the playing view (the pause button) shows.</summary>
    public bool IsPauseButtonVisible => _pauseButtonVisible;

    /// <summary>True while the question before leaving the level shows.</summary>
    public bool IsQuitConfirmVisible => _quitConfirmVisible;

    /// <summary>Sets what is visible; the dimming shows whenever the pause button does not. Closes the quit question.</summary>
    public void ChangeView(bool visiblePauseButton, bool visibleInPauseButtons, bool visibleSettingsInGamePanelHandler)
    {
        bool covering = !visiblePauseButton;
        if (covering && _pauseButtonVisible) Cover();
        else if (!covering && !_pauseButtonVisible) Uncover();
        _pauseButtonVisible = visiblePauseButton;
        _settingsVisible = visibleSettingsInGamePanelHandler;
        _quitConfirmVisible = false;
        _displayVisible = false;
        DisplayPanel?.Hide();
        PauseButton?.SetActive(visiblePauseButton);
        ResumeButton?.SetActive(visibleInPauseButtons);
        SettingsButton?.SetActive(visibleInPauseButtons);
        QuitButton?.SetActive(visibleInPauseButtons);
        PauseMenuPanel?.SetActive(visibleInPauseButtons);
        DimBackground?.SetActive(covering);
        SettingsInGamePanel?.SetActive(visibleSettingsInGamePanelHandler);
        QuitConfirmPanel?.SetActive(false);
        // The keyboard and gamepad move through the view shown; at play they steer the ship instead.
        World.Ui.Navigation.Scope = !covering ? null
            : visibleSettingsInGamePanelHandler ? SettingsInGamePanel?.GetComponent<RectTransform>()
            : visibleInPauseButtons ? PauseMenuPanel?.GetComponent<RectTransform>()
            : null;
    }

    /// <summary>The pause menu.</summary>
    public void ShowView() => ChangeView(false, true, false);

    /// <summary>The playing view.</summary>
    public void HideView() => ChangeView(true, false, false);

    /// <summary>Stops the game and opens the pause menu, with the banner.</summary>
    public void OnPauseButton()
    {
        var flow = FlowManager.Instance;
        flow.Pause();
        // A finished run has no pause screen to put the banner on.
        if (!flow.IsGameOver) ServicesManager.Instance.ShowBannerAd();
    }

    /// <summary>Back to the game; the tutorial keeps time stopped if a message is up.</summary>
    public void OnResumeButton()
    {
        FlowManager.Instance.UnPause();
        ServicesManager.Instance.HideBannerAd();
    }

    /// <summary>Opens the settings view.</summary>
    public void OnSettingsButton() => ChangeView(false, false, true);

    /// <summary>Opens the display settings over the dimmed screen.</summary>
    public void OnDisplayButton()
    {
        if (DisplayPanel is not { } display) return;
        ChangeView(false, false, false);
        display.Show();
        _displayVisible = true;
    }

    /// <summary>Asks before leaving the level; without a question in the level data it leaves at once.</summary>
    public void OnQuitButton()
    {
        if (QuitConfirmPanel is null)
        {
            OnConfirmQuitButton();
            return;
        }
        ChangeView(false, false, false);
        QuitConfirmPanel.SetActive(true);
        _quitConfirmVisible = true;
        World.Ui.Navigation.Scope = QuitConfirmPanel.GetComponent<RectTransform>();
    }

    /// <summary>Closes the quit question, back to the pause menu.</summary>
    public void OnStayButton() => ShowView();

    /// <summary>Leaves the level for the main menu and reports the wave reached.</summary>
    public void OnConfirmQuitButton()
    {
        // Read before the menu replaces the level's managers.
        int wave = EnemyManager.Instance.GetLastWave();
        FlowManager.Instance.SetMode(GameMode.PlayMode, false);
        LevelManager.Instance.StartMenu();
        World.Platform.Analytics.LevelQuit(wave.ToString(CultureInfo.InvariantCulture));
        // The menu is built at the end of this frame, so the banner is down before it shows.
        ServicesManager.Instance.HideBannerAd();
    }

    protected override void Awake()
    {
        _pauseKey = KeyBindings.Of(World, GameAction.Pause);
        Attach(PauseButton, OnPauseButton);
        Attach(ResumeButton, OnResumeButton);
        Attach(SettingsButton, OnSettingsButton);
        Attach(QuitButton, OnQuitButton);
        Attach(ConfirmQuitButton, OnConfirmQuitButton);
        Attach(StayButton, OnStayButton);
        Attach(DisplayButton, OnDisplayButton);
        if (DisplayPanel is { } display)
        {
            display.OwnsBackKey = false;
            display.Returned.AddListener(OnSettingsButton);
        }
        SettingsInGamePanelHandler ??= SettingsInGamePanel?.GetComponent<SettingsInGamePanelHandler>();
        if (SettingsInGamePanelHandler is { } settings) settings.PauseHandler ??= this;
        HideView();
    }

    /// <summary>Pauses a running game and resumes from the pause menu, and nothing else (out of the box).</summary>
    public const Key PauseKey = Key.P;

    private Key _pauseKey = PauseKey;

    // Desktop players press Escape (the pad's B) to get back to the game, so it never leaves the level by itself.
    // The pad's Back pauses and resumes as the pause key does; its Start starts the wave or confirms where there
    // is one to start or a question to answer, and otherwise pauses and resumes too.
    protected override void Update()
    {
        var input = Input;
        bool padStart = input.GetButtonDown(GamepadButton.Start);
        if (padStart && _pauseButtonVisible && Time.TimeScale > 0f && HudKeyBindings.ConfirmOrStartWave()) return;
        bool pauseKey = _pauseKey != Key.None && input.GetKeyDown(_pauseKey);
        if ((pauseKey || padStart || input.GetButtonDown(GamepadButton.Select)) && !input.BackPressed)
        {
            if (TogglePause()) input.Consume();
            return;
        }
        if (!input.BackPressed) return;
        // Between waves the key first backs out of the building menus and panels, one step a press.
        if (_pauseButtonVisible && Time.TimeScale > 0f && FlowManager.Instance.StepBack()) return;
        if (_pauseButtonVisible) OnPauseButton();
        else if (_quitConfirmVisible) OnStayButton();
        else if (_displayVisible)
        {
            DisplayPanel?.Back();
            return;
        }
        else if (_settingsVisible) ShowView();
        else OnResumeButton();
        AudioManager.Instance.PlayPressSfx();
    }

    // The pause key stops and restarts the game; the settings view and the quit question are left with Escape or their buttons.
    // The rest of the frame's input is the pause screen's: the press that resumed must not also act in the game.
    private bool TogglePause()
    {
        if (_pauseButtonVisible && PauseButton is { ActiveInHierarchy: true } && !FlowManager.Instance.IsGameOver) OnPauseButton();
        else if (!_pauseButtonVisible && !_settingsVisible && !_quitConfirmVisible && !_displayVisible) OnResumeButton();
        else return false;
        AudioManager.Instance.PlayPressSfx();
        return true;
    }

    // Whatever a finger or the mouse held under the screen (the joystick, a broadside button, a bubble's
    // button) lets go now, and the joystick takes no keys until the screen is gone.
    private void Cover()
    {
        World.Ui.ReleasePointers();
        if (MovementJoystick is { } joystick) joystick.Enabled = false;
    }

    private void Uncover()
    {
        if (MovementJoystick is { } joystick) joystick.Enabled = true;
    }

    private static void Attach(GameObject? target, Action action)
    {
        if (target?.GetComponent<Button>() is not { } button) return;
        button.OnClick.AddListener(action);
        button.OnClick.AddListener(static () => AudioManager.Instance.PlayPressSfx());
    }
}

using System.Globalization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The pause button and the pause menu over a dimmed screen: resume, settings, quit. The back key (Escape on
/// a keyboard) pauses a running game and, pressed again on the pause screen, leaves the level. A banner ad
/// shows while the player paused the game.
/// </summary>
public sealed class PauseHandler : Behaviour
{
    private readonly PauseBanner _banner = new();
    private bool _pauseButtonVisible = true;

    public GameObject? PauseButton { get; set; }
    public GameObject? ResumeButton { get; set; }
    public GameObject? SettingsButton { get; set; }
    public GameObject? QuitButton { get; set; }
    public GameObject? DimBackround { get; set; }
    public GameObject? SettingsInGamePanel { get; set; }

    /// <summary>The frame behind resume, settings and quit; it comes and goes with them.</summary>
    public GameObject? PauseMenuPanel { get; set; }

    /// <summary>The settings view's handler (the one on <see cref="SettingsInGamePanel"/> when not set).</summary>
    public SettingsInGamePanelHandler? SettingsInGamePanelHandler { get; set; }

    /// <summary>True while the playing view (the pause button) shows.</summary>
    public bool IsPauseButtonVisible => _pauseButtonVisible;

    /// <summary>Sets what is visible; the dimming shows whenever the pause button does not.</summary>
    public void ChangeView(bool visiblePauseButton, bool visibleInPauseButtons, bool visibleSettingsInGamePanelHandler)
    {
        _pauseButtonVisible = visiblePauseButton;
        PauseButton?.SetActive(visiblePauseButton);
        ResumeButton?.SetActive(visibleInPauseButtons);
        SettingsButton?.SetActive(visibleInPauseButtons);
        QuitButton?.SetActive(visibleInPauseButtons);
        PauseMenuPanel?.SetActive(visibleInPauseButtons);
        DimBackround?.SetActive(!visiblePauseButton);
        SettingsInGamePanel?.SetActive(visibleSettingsInGamePanelHandler);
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
        if (!flow.IsGameOver) _banner.Show(World);
    }

    /// <summary>Back to the game; the tutorial keeps time stopped if a message is up.</summary>
    public void OnResumeButton()
    {
        FlowManager.Instance.UnPause();
        _banner.Hide(World);
    }

    /// <summary>Opens the settings view.</summary>
    public void OnSettingsButton() => ChangeView(false, false, true);

    /// <summary>Leaves the level for the main menu and reports the wave reached.</summary>
    public void OnQuitButton()
    {
        // Read before the menu replaces the level's managers.
        int wave = EnemyManager.Instance.GetLastWave();
        FlowManager.Instance.SetMode(GameMode.PlayMode, false);
        LevelManager.Instance.StartMenu();
        World.Platform.Analytics.LevelQuit(wave.ToString(CultureInfo.InvariantCulture));
        _banner.Hide(World);
    }

    protected override void Awake()
    {
        Attach(PauseButton, OnPauseButton);
        Attach(ResumeButton, OnResumeButton);
        Attach(SettingsButton, OnSettingsButton);
        Attach(QuitButton, OnQuitButton);
        SettingsInGamePanelHandler ??= SettingsInGamePanel?.GetComponent<SettingsInGamePanelHandler>();
        if (SettingsInGamePanelHandler is { } settings) settings.PauseHandler ??= this;
        HideView();
    }

    protected override void Update()
    {
        if (!Input.BackPressed) return;
        if (_pauseButtonVisible) OnPauseButton();
        else OnQuitButton();
    }

    protected override void OnDestroy() => _banner.Forget();

    private static void Attach(GameObject? target, Action action)
    {
        if (target?.GetComponent<Button>() is not { } button) return;
        button.OnClick.AddListener(action);
        button.OnClick.AddListener(static () => AudioManager.Instance.PlayPressSfx());
    }
}

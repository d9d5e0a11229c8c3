using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The hub of the main menu: play, settings, shop, leaderboard and quit. It also starts the game-services
/// client and asks it to sign the player in; nothing here waits for the answer. The back key asks before the
/// application ends, as the quit button does.
/// </summary>
public sealed class StartPanelHandler : MenuPanel
{
    public Button? GoToSettingsPanelButton { get; set; }
    public Button? GoToGamePanelButton { get; set; }
    public Button? GoToShopButton { get; set; }
    public Button? GoToHighscoresButton { get; set; }
    public Button? QuitButton { get; set; }

    public SettingsPanelHandler? SettingsPanelHandler { get; set; }
    public MapPanelHandler? MapPanelHandler { get; set; }
    public ShopPanelHandler? ShopPanelHandler { get; set; }

    /// <summary>The leaderboard panel; without one its button only plays its sound.</summary>
    public HighscoresPanelHandler? HighscoresPanelHandler { get; set; }

    /// <summary>The "Quit Brinewatch?" question.</summary>
    public QuitDialogHandler? QuitDialog { get; set; }

    public void GoToSettingsPanel() => GoTo(SettingsPanelHandler);

    public void GoToGame() => GoTo(MapPanelHandler);

    public void GoToShopPanel() => GoTo(ShopPanelHandler);

    /// <summary>Flips the leaderboard panel; the start panel hides behind it.</summary>
    public void GoToHighscores()
    {
        if (HighscoresPanelHandler is not { } panel) return;
        World.Ui.ReleasePointers();
        panel.GameObject.SetActive(!(panel.GameObject.ActiveInHierarchy && panel.Enabled));
        Hide();
    }

    /// <summary>Asks before the application ends.</summary>
    public void AskToQuit() => QuitDialog?.ShowView();

    protected override void Awake()
    {
        GoToSettingsPanelButton?.OnClick.AddListener(GoToSettingsPanel);
        GoToGamePanelButton?.OnClick.AddListener(GoToGame);
        GoToShopButton?.OnClick.AddListener(GoToShopPanel);
        GoToHighscoresButton?.OnClick.AddListener(GoToHighscores);
        QuitButton?.OnClick.AddListener(AskToQuit);
        GoToSettingsPanelButton?.OnClick.AddListener(PlayPress);
        GoToGamePanelButton?.OnClick.AddListener(PlayStartGame);
        GoToShopButton?.OnClick.AddListener(PlayPress);
        GoToHighscoresButton?.OnClick.AddListener(PlayPress);
        QuitButton?.OnClick.AddListener(PlayPress);
        World.Platform.GameServices.Activate();
    }

    // Sign-in may prompt once; the menu works the same either way.
    protected override void Start() => World.Platform.GameServices.Authenticate(AuthenticationMode.CanPromptOnce, static _ => { });

    protected override void Update()
    {
        // While the question shows, the back key is its own.
        if (QuitDialog is { IsVisible: true }) return;
        if (!TakeBackPress()) return;
        AskToQuit();
        PlayPress();
    }
}

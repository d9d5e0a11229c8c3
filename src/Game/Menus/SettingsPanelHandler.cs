using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The menu's settings: the captain's name on the leaderboards, music and sounds volumes, aim aids, the
/// tutorial and the language. Every change is stored as it is made.
/// </summary>
public sealed class SettingsPanelHandler : MenuPanel
{
    public Button? GoBackToStartPanelButton { get; set; }
    public Button? GoToCreditsPanelButton { get; set; }
    public Button? GoToDisplayPanelButton { get; set; }
    public DisplayPanelHandler? DisplayPanelHandler { get; set; }
    public Button? GoToControlsPanelButton { get; set; }
    public ControlsPanelHandler? ControlsPanelHandler { get; set; }
    public Button? LanguageFlagButton { get; set; }

    /// <summary>Shows the selected language's own name on the language button.</summary>
    public Text? LanguageLabel { get; set; }

    public Slider? SoundVolumeSlider { get; set; }
    public Slider? MusicVolumeSlider { get; set; }
    public Toggle? ShootHelpersToggle { get; set; }
    public Toggle? TutorialToggle { get; set; }
    public StartPanelHandler? StartPanelHandler { get; set; }
    public CreditsPanelHandler? CreditsPanelHandler { get; set; }

    /// <summary>The player's name; its row hides when the game service keeps names itself.</summary>
    public TextField? PlayerNameField { get; set; }

    /// <summary>The row holding <see cref="PlayerNameField"/>.</summary>
    public GameObject? PlayerNameRow { get; set; }

    public void GoBackToStartPanel() => GoTo(StartPanelHandler);

    public void GoToCreditsPanel() => GoTo(CreditsPanelHandler);

    public void GoToDisplayPanel() => GoTo(DisplayPanelHandler);

    public void GoToControlsPanel() => GoTo(ControlsPanelHandler);

    /// <summary>Selects the next available locale, wrapping from the last to the first.</summary>
    public void ChangeLanguage()
    {
        var localization = World.Platform.Localization;
        var locales = localization.AvailableLocales;
        if (locales.Count == 0) return;
        int index = -1;
        var selected = localization.SelectedLocale;
        for (int i = 0; i < locales.Count; i++)
        {
            if (locales[i].Equals(selected)) { index = i; break; }
        }
        localization.SelectedLocale = locales[(index + 1) % locales.Count];
        ShowLanguage();
    }

    /// <summary>Stores a new name; a blank one or one the service refuses puts the stored name back.</summary>
    public void SetPlayerName(string name)
    {
        if (World.Platform.GameServices is not IPlayerProfile profile) return;
        if (!string.Equals(name?.Trim(), profile.PlayerName, StringComparison.Ordinal)) profile.TrySetPlayerName(name ?? string.Empty);
        ShowPlayerName();
    }

    /// <summary>Stores the aim-aid flag.</summary>
    public void SetShootHelpers(bool isOn)
    {
        var prefs = World.Platform.Preferences;
        prefs.SetInt(PrefKeys.ShootHelpers, isOn ? 1 : 0);
        prefs.Flush();
    }

    /// <summary>Arms (1) or retires (0) all seven tutorial messages.</summary>
    public void SetTutorial(bool isOn)
    {
        var prefs = World.Platform.Preferences;
        var keys = PrefKeys.TutorialKeys;
        for (int i = 0; i < keys.Count; i++) prefs.SetInt(keys[i], isOn ? 1 : 0);
        prefs.Flush();
    }

    /// <summary>True when every tutorial message is still to show; a key never written counts as ready.</summary>
    public static bool AreAllTutorialsReady(IPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var keys = PrefKeys.TutorialKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (prefs.HasKey(keys[i]) && prefs.GetInt(keys[i]) != 1) return false;
        }
        return true;
    }

    protected override void Awake()
    {
        GoBackToStartPanelButton?.OnClick.AddListener(GoBackToStartPanel);
        GoToCreditsPanelButton?.OnClick.AddListener(GoToCreditsPanel);
        GoToDisplayPanelButton?.OnClick.AddListener(GoToDisplayPanel);
        GoToDisplayPanelButton?.OnClick.AddListener(PlayPress);
        GoToControlsPanelButton?.OnClick.AddListener(GoToControlsPanel);
        GoToControlsPanelButton?.OnClick.AddListener(PlayPress);
        LanguageFlagButton?.OnClick.AddListener(ChangeLanguage);
        PlayerNameField?.OnEndEdit.AddListener(SetPlayerName);

        // Set before the handlers are on, so showing the stored state writes nothing.
        var prefs = World.Platform.Preferences;
        if (ShootHelpersToggle is { } helpers) helpers.IsOn = PlayerController.HelpersVisible(prefs);
        if (TutorialToggle is { } tutorial) tutorial.IsOn = AreAllTutorialsReady(prefs);
        ShootHelpersToggle?.OnValueChanged.AddListener(SetShootHelpers);
        TutorialToggle?.OnValueChanged.AddListener(SetTutorial);

        GoBackToStartPanelButton?.OnClick.AddListener(PlayPress);
        GoToCreditsPanelButton?.OnClick.AddListener(PlayPress);
        LanguageFlagButton?.OnClick.AddListener(PlayPress);

        ShowVolumes();
        VolumeSliders.Wire(MusicVolumeSlider, SoundVolumeSlider);
        ShowLanguage();
        ShowPlayerName();
    }

    // Volumes may have changed in a level since the panel was built.
    protected override void OnEnable()
    {
        ShowVolumes();
        ShowLanguage();
        ShowPlayerName();
    }

    protected override void Update()
    {
        // Escape while typing the name gives up the edit, not the panel.
        if (PlayerNameField is { IsCapturingKeys: true }) return;
        if (TakeBackPress()) GoBackToStartPanel();
    }

    private void ShowPlayerName()
    {
        var profile = World.Platform.GameServices as IPlayerProfile;
        PlayerNameRow?.SetActive(profile is not null);
        if (profile is null || PlayerNameField is not { } field || field.IsFocused) return;
        field.MaxLength = profile.MaxPlayerNameLength;
        field.Value = profile.PlayerName;
    }

    private void ShowVolumes() => VolumeSliders.Show(MusicVolumeSlider, SoundVolumeSlider);

    private void ShowLanguage()
    {
        if (LanguageLabel is { } label) label.Value = World.Platform.Localization.SelectedLocale.Name;
    }
}

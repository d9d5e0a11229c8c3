using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The menu's settings: music and sounds volumes, aim aids, the tutorial and the language. Every change is
/// stored as it is made.
/// </summary>
public sealed class SettingsPanelHandler : MenuPanel
{
    public Button? GoBackToStartPanelButton { get; set; }
    public Button? GoToCreditsPanelButton { get; set; }
    public Button? LanguageFlagButton { get; set; }

    /// <summary>Shows the selected language's own name on the language button.</summary>
    public Text? LanguageLabel { get; set; }

    public Slider? SoundVolumeSlider { get; set; }
    public Slider? MusicVolumeSlider { get; set; }
    public Toggle? ShootHelpersToggle { get; set; }
    public Toggle? TutorialToggle { get; set; }
    public StartPanelHandler? StartPanelHandler { get; set; }
    public CreditsPanelHandler? CreditsPanelHandler { get; set; }

    public void GoBackToStartPanel() => GoTo(StartPanelHandler);

    public void GoToCreditsPanel() => GoTo(CreditsPanelHandler);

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
        LanguageFlagButton?.OnClick.AddListener(ChangeLanguage);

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
    }

    // Volumes may have changed in a level since the panel was built.
    protected override void OnEnable()
    {
        ShowVolumes();
        ShowLanguage();
    }

    protected override void Update()
    {
        if (TakeBackPress()) GoBackToStartPanel();
    }

    private void ShowVolumes() => VolumeSliders.Show(MusicVolumeSlider, SoundVolumeSlider);

    private void ShowLanguage()
    {
        if (LanguageLabel is { } label) label.Value = World.Platform.Localization.SelectedLocale.Name;
    }
}

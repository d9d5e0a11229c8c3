using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The settings view of the pause screen: music and sounds volumes and the aim aids. Each change takes effect
/// and is stored as it is made; the apply button only goes back to the pause menu.
/// </summary>
public sealed class SettingsInGamePanelHandler : Behaviour
{
    /// <summary>The owner, to return to its pause menu.</summary>
    public PauseHandler? PauseHandler { get; set; }

    public Button? ApplySettingsButton { get; set; }
    public Slider? SoundVolumeSlider { get; set; }
    public Slider? MusicVolumeSlider { get; set; }
    public Toggle? ShootHelpersToggle { get; set; }

    /// <summary>The stored aim-aid flag.</summary>
    public bool AreShootHelpers => PlayerController.HelpersVisible(World.Platform.Preferences);

    /// <summary>Back to the pause menu.</summary>
    public void ApplySettings() => PauseHandler?.ChangeView(false, true, false);

    /// <summary>Stores the aim-aid flag and shows or hides the aids at once.</summary>
    public void SetShootHelpers(bool isOn)
    {
        World.Platform.Preferences.SetInt(PrefKeys.ShootHelpers, isOn ? 1 : 0);
        GameManager.Instance.PlayerController?.UpdateHelpersVisibility();
    }

    protected override void Awake()
    {
        ApplySettingsButton?.OnClick.AddListener(ApplySettings);
        ApplySettingsButton?.OnClick.AddListener(static () => AudioManager.Instance.PlayConfirmSfx());
        ShootHelpersToggle?.OnValueChanged.AddListener(SetShootHelpers);
        ShowVolumes();
        // The handler is on already: a change of state here stores the same flag again.
        if (ShootHelpersToggle is { } toggle) toggle.IsOn = AreShootHelpers;
        VolumeSliders.Wire(MusicVolumeSlider, SoundVolumeSlider);
    }

    // Volumes may have changed elsewhere since the view was last open.
    protected override void OnEnable() => ShowVolumes();

    private void ShowVolumes() => VolumeSliders.Show(MusicVolumeSlider, SoundVolumeSlider);
}

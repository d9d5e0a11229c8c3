using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The pause button and pause menu. So far its three views.</summary>
public sealed class PauseHandler : Behaviour
{
    public GameObject? PauseButton { get; set; }
    public GameObject? ResumeButton { get; set; }
    public GameObject? SettingsButton { get; set; }
    public GameObject? QuitButton { get; set; }
    public GameObject? DimBackround { get; set; }
    public GameObject? SettingsInGamePanel { get; set; }

    /// <summary>Sets what is visible; the dimming shows whenever the pause button does not.</summary>
    public void ChangeView(bool visiblePauseButton, bool visibleInPauseButtons, bool visibleSettingsInGamePanelHandler)
    {
        PauseButton?.SetActive(visiblePauseButton);
        ResumeButton?.SetActive(visibleInPauseButtons);
        SettingsButton?.SetActive(visibleInPauseButtons);
        QuitButton?.SetActive(visibleInPauseButtons);
        DimBackround?.SetActive(!visiblePauseButton);
        SettingsInGamePanel?.SetActive(visibleSettingsInGamePanelHandler);
    }

    /// <summary>The pause menu.</summary>
    public void ShowView() => ChangeView(false, true, false);

    /// <summary>The playing view.</summary>
    public void HideView() => ChangeView(true, false, false);

    protected override void Awake() => HideView();
}

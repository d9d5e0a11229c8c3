using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The music and sounds sliders of the menu's and the pause screen's settings: shown from and stored to the sound manager.</summary>
public static class VolumeSliders
{
    /// <summary>Each slider's change sets its volume and stores it at once.</summary>
    public static void Wire(Slider? music, Slider? sounds)
    {
        sounds?.OnValueChanged.AddListener(static v =>
        {
            var audio = AudioManager.Instance;
            audio.SoundsVolume = v;
            audio.ApplyUserSettings();
        });
        music?.OnValueChanged.AddListener(static v =>
        {
            var audio = AudioManager.Instance;
            audio.MusicVolume = v;
            audio.ApplyUserSettings();
        });
    }

    /// <summary>Shows the volumes as they are now (they may have changed elsewhere), storing nothing.</summary>
    public static void Show(Slider? music, Slider? sounds)
    {
        var audio = AudioManager.Instance;
        sounds?.SetValueWithoutNotify(audio.SoundsVolume);
        music?.SetValueWithoutNotify(audio.MusicVolume);
    }
}

/*
 * Drives the pause menu and its settings view by taps and clicks, and checks that a change reaches
 * the running game and the stored preferences together. Each test builds its own PauseLevel,
 * handing starting preferences or a language to its constructor, and then opens the view. A volume
 * is followed from the slider through AudioManager and the preferences to the mixer and the
 * percentage readout; the aim aid flag from the toggle to the preferences and the ship's two aids.
 * The last test compares the labels with the loaded string tables.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui;

public class PauseSettingsTests
{
    private static readonly GameData Data = RealLevel.Data;

    /// <summary>
    /// One case per loaded language, so another string file brings its own case.
    /// </summary>
    public static TheoryData<string> Languages => new(Data.Strings.Select(s => s.Locale.Code));

    // A tap on the slider's track at a share of its length sets that share.
    private static void TapAt(HeadlessHost host, Slider slider, float share) =>
        host.Tap(slider.HandleRect!.ParentRect!.ScreenPointAt(new Vector2(share, 0.5f)));

    /// <summary>
    /// Reads the level back from the mixer itself rather than from AudioManager. Any parameter
    /// other than the music one is looked up through the sounds group, and an unknown name fails
    /// the assertion.
    /// </summary>
    private static float Decibels(World world, string parameter)
    {
        var group = parameter == AudioManager.MusicVolumeParameter ? world.Audio.Mixer.Music : world.Audio.Mixer.Sounds;
        Assert.True(group.Mixer.GetFloat(parameter, out float dB));
        return dB;
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0f)]
    public void Moving_a_volume_slider_applies_it_at_once_and_stores_both_volumes(bool music, float share)
    {
        // The two starting volumes differ from each other and from every tapped share, so swapped
        // sliders or an ignored tap would show.
        var level = new PauseLevel(prefs => { prefs.SetFloat(PrefKeys.MusicVolume, 0.8f); prefs.SetFloat(PrefKeys.SoundsVolume, 0.9f); });
        level.OpenSettings();
        var settings = level.Settings;
        Assert.Equal(0.8f, settings.MusicVolumeSlider!.Value, 3);
        Assert.Equal(0.9f, settings.SoundVolumeSlider!.Value, 3);

        TapAt(level.Host, music ? settings.MusicVolumeSlider : settings.SoundVolumeSlider, share);

        var audio = level.Host.Find<AudioManager>();
        var prefs = level.World.Platform.Preferences;
        // The slider left alone keeps its starting value: tapping music at 0.25 expects 0.25 and
        // 0.9, tapping sounds at 0.6 expects 0.8 and 0.6.
        float expectedMusic = music ? share : 0.8f, expectedSounds = music ? 0.9f : share;
        Assert.Equal(expectedMusic, audio.MusicVolume, 3);
        Assert.Equal(expectedSounds, audio.SoundsVolume, 3);
        // The default of -1 is no possible volume, so a key that was never written cannot pass for
        // a stored 0.
        Assert.Equal(expectedMusic, prefs.GetFloat(PrefKeys.MusicVolume, -1f), 3);
        Assert.Equal(expectedSounds, prefs.GetFloat(PrefKeys.SoundsVolume, -1f), 3);
        // The expected decibels come from the game's own conversion, so this proves that the mixer
        // received the converted volume, not that the formula is right.
        Assert.Equal(AudioManager.TranslateLinVolToLogVol(expectedMusic), Decibels(level.World, AudioManager.MusicVolumeParameter), 2);
        Assert.Equal(AudioManager.TranslateLinVolToLogVol(expectedSounds), Decibels(level.World, AudioManager.SoundsVolumeParameter), 2);
        // Volumes, preferences and mixer were checked straight after the tap; the readout is given
        // a frame to catch up.
        level.Host.Step();
        var readout = (music ? settings.MusicVolumeSlider : settings.SoundVolumeSlider).Transform.Parent!.GameObject
            .GetComponentsInChildren<SliderReadout>().Single().Text!;
        // A share of 0.25 reads "25%".
        Assert.Equal($"{MathF.Round(share * 100f)}%", readout.Value);
    }

    [Fact]
    public void The_settings_view_shows_the_volumes_as_they_are_each_time_it_opens_without_writing_them()
    {
        var level = new PauseLevel();
        level.OpenSettings();
        level.Host.Click(level.Settings.ApplySettingsButton!);
        var audio = level.Host.Find<AudioManager>();
        // Set past the sliders after the view has been open once, so values kept from that first
        // opening would fail below.
        audio.MusicVolume = 0.3f;
        audio.SoundsVolume = 0.45f;

        level.Host.Click(level.SettingsButton);

        Assert.Equal(0.3f, level.Settings.MusicVolumeSlider!.Value, 3);
        Assert.Equal(0.45f, level.Settings.SoundVolumeSlider!.Value, 3);
        // Holds whether the key is absent, which gives 1, or still has an older volume; only a
        // write of 0.3 on opening would break it.
        Assert.NotEqual(0.3f, level.World.Platform.Preferences.GetFloat(PrefKeys.MusicVolume, 1f), 3);
    }

    [Fact]
    public void The_aim_aid_toggle_hides_and_shows_both_aids_at_once_and_stores_the_flag()
    {
        var level = new PauseLevel();
        var aids = new[] { level.Player.LeftAid!.GameObject, level.Player.RightAid!.GameObject };
        Assert.All(aids, a => Assert.True(a.ActiveSelf));
        level.OpenSettings();
        var toggle = level.Settings.ShootHelpersToggle!;
        Assert.True(toggle.IsOn);

        level.Host.Click(toggle);
        Assert.False(toggle.IsOn);
        // -1 tells a flag that was never stored from a stored 0.
        Assert.Equal(0, level.World.Platform.Preferences.GetInt(PrefKeys.ShootHelpers, -1));
        Assert.All(aids, a => Assert.False(a.ActiveSelf));
        Assert.False(level.Settings.AreShootHelpers);

        level.Host.Click(toggle);
        Assert.Equal(1, level.World.Platform.Preferences.GetInt(PrefKeys.ShootHelpers, -1));
        Assert.All(aids, a => Assert.True(a.ActiveSelf));
    }

    /// <summary>
    /// Null leaves the key unwritten and expects the aids on. Of the stored values only 1 means on;
    /// 2 counts as off, so the flag is not a test for nonzero.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_toggle_opens_on_the_stored_aim_aid_flag(int? stored, bool on)
    {
        var level = new PauseLevel(prefs => { if (stored is int v) prefs.SetInt(PrefKeys.ShootHelpers, v); });
        level.OpenSettings();

        Assert.Equal(on, level.Settings.ShootHelpersToggle!.IsOn);
        // The aid on the ship has to agree with the toggle although nothing was clicked.
        Assert.Equal(on, level.Player.LeftAid!.GameObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_pause_menu_and_the_settings_view_read_in_the_selected_language(string code)
    {
        var level = new PauseLevel(language: code);
        var table = Data.Strings.Single(s => s.Locale.Code == code);
        level.Host.Click(level.PauseButton);
        AssertLabels(level.Pause.PauseMenuPanel!, "PauseTitle", "PauseResume", "PauseSettings", "PauseQuit");
        level.Host.Click(level.SettingsButton);
        AssertLabels(level.Pause.SettingsInGamePanel!, "PauseSettings", "PauseMusic", "PauseSounds", "PauseAimAids", "PauseApply", "DisplayTitle");
        Assert.Empty(level.Host.Errors);

        void AssertLabels(GameObject view, params string[] keys)
        {
            var shown = view.GetComponentsInChildren<LocalizedLabel>().Select(l => (l.Key, l.GetComponent<Text>()!.Value)).ToList();
            // Compared as sorted lists, so layout order is free, but a missing, extra or repeated
            // label fails; a label added to either view needs its key in the calls above.
            Assert.Equal(keys.Order(), shown.Select(s => s.Key).Order());
            Assert.All(shown, s => Assert.Equal(table[LocalizedText.TableName, s.Key], s.Value));
        }
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The two output groups a source can be routed to.</summary>
public enum SoundGroup
{
    Music = 0,
    Sounds = 1,
}

/// <summary>
/// Every sound effect of the game, the routing of sources to the music and sounds groups, the interface
/// sounds and the player's two volume settings. Each request returns one variant of its set at random.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public AudioClip[] CannonFireSfxes = [];
    public AudioClip[] SetMineSfxes = [];
    public AudioClip[] CannonHitShipSfxes = [];
    public AudioClip[] CannonHitBuildingSfxes = [];
    public AudioClip[] CannonHitWaterSfxes = [];
    public AudioClip[] CannonHitIslandSfxes = [];
    public AudioClip[] MineExplodeSfxes = [];
    public AudioClip[] CollectGoldSfxes = [];
    public AudioClip[] CollectMineSfxes = [];
    public AudioClip[] CollectRepairBoxSfxes = [];
    public AudioClip[] PutBuildingSfxes = [];
    public AudioClip[] BurningShipSfxes = [];
    public AudioClip[] ShipUpgradeSfxes = [];
    public AudioClip[] ShipFixSfxes = [];
    public AudioClip[] ShipCollisionSfxes = [];
    public AudioClip[] FloatingShipSfxes = [];
    public AudioClip[] ShipExplodeSfxes = [];

    public AudioClip? CancelAudioClip;
    public AudioClip? ConfirmAudioClip;
    public AudioClip? PressAudioClip;
    public AudioClip? CardChosenAudioClip;
    public AudioClip? StartGameAudioClip;

    /// <summary>The source interface sounds play on (level data; one is made when none is given).</summary>
    public AudioSource? UiAudioSource;

    /// <summary>Linear music volume, 0–1.</summary>
    public float MusicVolume = 1f;

    /// <summary>Linear sounds volume, 0–1.</summary>
    public float SoundsVolume = 1f;

    /// <summary>The mixer's exposed attenuation of the music group, in decibels.</summary>
    public const string MusicVolumeParameter = "MusicVolume";

    /// <summary>The mixer's exposed attenuation of the sounds group, in decibels.</summary>
    public const string SoundsVolumeParameter = "SoundsVolume";

    private AudioMixerGroup? _musicMixerGroup;
    private AudioMixerGroup? _soundsMixerGroup;

    protected override void Awake()
    {
        _musicMixerGroup = World.Audio.Mixer.Music;
        _soundsMixerGroup = World.Audio.Mixer.Sounds;
        var prefs = World.Platform.Preferences;
        MusicVolume = prefs.HasKey(PrefKeys.MusicVolume) ? prefs.GetFloat(PrefKeys.MusicVolume, 1f) : 1f;
        SoundsVolume = prefs.HasKey(PrefKeys.SoundsVolume) ? prefs.GetFloat(PrefKeys.SoundsVolume, 1f) : 1f;
        UiAudioSource ??= GameObject.AddComponent<AudioSource>();
        UiAudioSource.PlayOnAwake = false;
        SetupAudioSource(UiAudioSource, SoundGroup.Sounds);
        ApplyUserSettings();
    }

    public AudioClip? GetCannonSfx() => Pick(CannonFireSfxes);
    public AudioClip? GetSetMineSfx() => Pick(SetMineSfxes);
    public AudioClip? GetCannonHitShipSfx() => Pick(CannonHitShipSfxes);
    public AudioClip? GetCannonHitBuildingSfx() => Pick(CannonHitBuildingSfxes);
    public AudioClip? GetCannonHitWaterSfx() => Pick(CannonHitWaterSfxes);
    public AudioClip? GetCannonHitIslandSfx() => Pick(CannonHitIslandSfxes);
    public AudioClip? GetMineExplodeSfx() => Pick(MineExplodeSfxes);
    public AudioClip? GetCollectGoldSfx() => Pick(CollectGoldSfxes);
    public AudioClip? GetCollectMineSfx() => Pick(CollectMineSfxes);
    public AudioClip? GetCollectRepairBoxSfx() => Pick(CollectRepairBoxSfxes);
    public AudioClip? GetPutBuildingSfx() => Pick(PutBuildingSfxes);
    public AudioClip? GetBurningShipSfx() => Pick(BurningShipSfxes);
    public AudioClip? GetShipUpgradeSfx() => Pick(ShipUpgradeSfxes);
    public AudioClip? GetShipFixSfx() => Pick(ShipFixSfxes);
    public AudioClip? GetShipCollisionSfx() => Pick(ShipCollisionSfxes);
    public AudioClip? GetFloatingShipSfx() => Pick(FloatingShipSfxes);
    public AudioClip? GetShipExplodeSfx() => Pick(ShipExplodeSfxes);

    private AudioClip? Pick(AudioClip[] set) => set.Length == 0 ? null : set[Random.Range(0, set.Length)];

    /// <summary>Plays the clip once at the position through a pooled one-shot sound; no clip or no pool plays nothing.</summary>
    public void PlayOneTimeSfx(Vector3 position, AudioClip? audioClip)
    {
        if (audioClip is null) return;
        if (SpawnManager.Instance.Pool?.GetEntity(PoolKeys.OneTimeSfx) is OneTimeSfx sfx) sfx.Activate(position, audioClip);
    }

    /// <summary>Routes the source to the group's output.</summary>
    public void SetupAudioSource(AudioSource audioSource, SoundGroup soundGroup)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        audioSource.OutputGroup = GetAudioMixerGroup(soundGroup);
    }

    /// <summary>The mixer group of a sound group.</summary>
    public AudioMixerGroup GetAudioMixerGroup(SoundGroup soundGroup) => soundGroup switch
    {
        SoundGroup.Sounds => _soundsMixerGroup ??= World.Audio.Mixer.Sounds,
        SoundGroup.Music => _musicMixerGroup ??= World.Audio.Mixer.Music,
        _ => throw new ArgumentOutOfRangeException(nameof(soundGroup), soundGroup, "no such sound group"),
    };

    public void PlayCancelSfx() => PlayUi(CancelAudioClip);
    public void PlayConfirmSfx() => PlayUi(ConfirmAudioClip);
    public void PlayPressSfx() => PlayUi(PressAudioClip);
    public void PlayCardChosenSfx() => PlayUi(CardChosenAudioClip);
    public void PlayStartGameSfx() => PlayUi(StartGameAudioClip);

    private void PlayUi(AudioClip? clip)
    {
        if (clip is not null) UiAudioSource?.PlayOneShot(clip);
    }

    /// <summary>Stores and applies a new music volume.</summary>
    public void SetMusicVolume(float volume)
    {
        MusicVolume = volume;
        ApplyUserSettings();
    }

    /// <summary>Stores and applies a new sounds volume.</summary>
    public void SetSoundsVolume(float volume)
    {
        SoundsVolume = volume;
        ApplyUserSettings();
    }

    /// <summary>Sets both mixer parameters from the linear volumes and stores them.</summary>
    public void ApplyUserSettings()
    {
        // A hand-edited store or a stray value must not leave a volume that is not a number or beyond full.
        MusicVolume = Sanitize(MusicVolume);
        SoundsVolume = Sanitize(SoundsVolume);
        GetAudioMixerGroup(SoundGroup.Music).Mixer.SetFloat(MusicVolumeParameter, TranslateLinVolToLogVol(MusicVolume));
        GetAudioMixerGroup(SoundGroup.Sounds).Mixer.SetFloat(SoundsVolumeParameter, TranslateLinVolToLogVol(SoundsVolume));
        var prefs = World.Platform.Preferences;
        prefs.SetFloat(PrefKeys.MusicVolume, MusicVolume);
        prefs.SetFloat(PrefKeys.SoundsVolume, SoundsVolume);
        prefs.Flush();
    }

    /// <summary>Decibels of a linear volume; −80 below 0.0001 (and for a value that is not a number).</summary>
    public static float TranslateLinVolToLogVol(float linearVolume) =>
        !(linearVolume >= 0.0001f) ? -80f : 20f * MathF.Log10(linearVolume);

    private static float Sanitize(float linearVolume) => float.IsNaN(linearVolume) ? 1f : Math.Clamp(linearVolume, 0f, 1f);
}

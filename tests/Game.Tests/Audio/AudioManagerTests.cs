/*
 * Checks how AudioManager loads, stores and applies the two volumes, routes sources to mixer
 * groups, picks clips from its sets and plays interface sounds. The tests use a bare World with no
 * scene loaded, and a manager made by adding the component to a new object. The manager reads the
 * preferences as it is created, so a test that needs stored volumes writes them first. The
 * Requests table pairs the setter of each clip set with the getter that draws from it, and feeds
 * both the picking test and the empty set test.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class AudioManagerTests
{
    /// <summary>
    /// 64 silent samples are enough, because the picking test only asks which clip came back, not
    /// how it sounds.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[64]);

    /// <summary>
    /// Adding the component is what starts the manager, so preferences set after this call do not
    /// affect the volumes it loads.
    /// </summary>
    private static AudioManager Manager(World world) => new GameObject(world, "AudioManager").AddComponent<AudioManager>();

    /// <summary>
    /// Fails the test when the mixer does not know the parameter, so a wrong name cannot pass as 0
    /// dB.
    /// </summary>
    private static float MixerDb(World world, string parameter)
    {
        Assert.True(world.Audio.Mixer.GetFloat(parameter, out float dB));
        return dB;
    }

    [Theory]
    // Stored music, stored sounds (null: no key), then the volumes and the decibels they give.
    [InlineData(null, null, 1f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.1f, 0.5f, 0.1f, -6.0206f, -20f)]
    [InlineData(0f, 0.0001f, 0f, 0.0001f, -80f, -80f)]
    [InlineData(0.00009f, 1f, 0.00009f, 1f, -80f, 0f)]
    // A store edited by hand: nothing beyond full, nothing that is not a number.
    [InlineData(float.NaN, 3f, 1f, 1f, 0f, 0f)]
    public void Created_it_reads_both_volumes_applies_them_to_the_mixer_and_writes_both_keys_back(
        float? storedMusic, float? storedSounds, float music, float sounds, float musicDb, float soundsDb)
    {
        var world = new World(5);
        var prefs = (MemoryPreferences)world.Platform.Preferences;
        // A null leaves the key unset, which tests the default of full volume rather than a stored
        // value.
        if (storedMusic is { } m) prefs.SetFloat(PrefKeys.MusicVolume, m);
        if (storedSounds is { } s) prefs.SetFloat(PrefKeys.SoundsVolume, s);

        var audio = Manager(world);

        Assert.Equal(music, audio.MusicVolume);
        Assert.Equal(sounds, audio.SoundsVolume);
        // The level is 20 times the base 10 logarithm of the volume: 0.5 gives -6.0206 dB and 0.1
        // gives -20 dB. Volumes of 0.0001 and below end at -80 dB.
        Assert.Equal(musicDb, MixerDb(world, AudioManager.MusicVolumeParameter), 3);
        Assert.Equal(soundsDb, MixerDb(world, AudioManager.SoundsVolumeParameter), 3);
        Assert.True(prefs.HasKey(PrefKeys.MusicVolume) && prefs.HasKey(PrefKeys.SoundsVolume));
        // The fallback of -1 lies outside the volume range, so a missing key cannot be mistaken
        // for a stored 0.
        Assert.Equal(music, prefs.GetFloat(PrefKeys.MusicVolume, -1f));
        Assert.Equal(sounds, prefs.GetFloat(PrefKeys.SoundsVolume, -1f));
        // Both keys are written back with a single flush.
        Assert.Equal(1, prefs.FlushCount);
        // Interface sounds go through the sounds group, so the sounds volume governs them too.
        Assert.Same(world.Audio.Mixer.Sounds, audio.UiAudioSource!.OutputGroup);
    }

    /// <summary>
    /// 0.0001 is where the formula itself reaches -80 dB. Zero, negative and NaN inputs, which have
    /// no usable logarithm, give the same floor. NaN means silence here, whereas loading or setting
    /// a volume turns it into full volume before this step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.00009f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void Linear_volume_becomes_decibels_with_a_floor_of_minus_80(float linear, float expected) =>
        Assert.Equal(expected, AudioManager.TranslateLinVolToLogVol(linear), 3);

    [Theory]
    [InlineData(true, 0.5f, 0.5f, -6.0206f)]
    [InlineData(false, 0.5f, 0.5f, -6.0206f)]
    [InlineData(true, 0f, 0f, -80f)]
    [InlineData(false, 2f, 1f, 0f)]
    [InlineData(true, float.NaN, 1f, 0f)]
    public void Setting_a_volume_stores_and_applies_it_and_leaves_the_other_alone(bool isMusic, float volume, float stored, float dB)
    {
        var world = new World(5);
        var prefs = (MemoryPreferences)world.Platform.Preferences;
        // Both volumes start at 0.25, which is -12.0412 dB, so a change that spills over to the
        // other one shows in its key and in its mixer level.
        prefs.SetFloat(PrefKeys.MusicVolume, 0.25f);
        prefs.SetFloat(PrefKeys.SoundsVolume, 0.25f);
        var audio = Manager(world);

        if (isMusic) audio.SetMusicVolume(volume);
        else audio.SetSoundsVolume(volume);

        // Sorts the names into the changed volume and the untouched one, so the same checks serve
        // music and sounds.
        var (changedKey, changedParameter, otherKey, otherParameter) = isMusic
            ? (PrefKeys.MusicVolume, AudioManager.MusicVolumeParameter, PrefKeys.SoundsVolume, AudioManager.SoundsVolumeParameter)
            : (PrefKeys.SoundsVolume, AudioManager.SoundsVolumeParameter, PrefKeys.MusicVolume, AudioManager.MusicVolumeParameter);
        Assert.Equal(stored, prefs.GetFloat(changedKey, -1f));
        Assert.Equal(dB, MixerDb(world, changedParameter), 3);
        Assert.Equal(0.25f, prefs.GetFloat(otherKey, -1f));
        Assert.Equal(-12.0412f, MixerDb(world, otherParameter), 3);
        // One flush comes from creating the manager and one from setting the volume.
        Assert.Equal(2, prefs.FlushCount);
    }

    [Theory]
    [InlineData(SoundGroup.Music, "Music")]
    [InlineData(SoundGroup.Sounds, "Sounds")]
    public void A_source_is_routed_to_the_group_of_its_sound_group(SoundGroup group, string groupName)
    {
        var world = new World(5);
        var audio = Manager(world);
        var source = new GameObject(world, "Source").AddComponent<AudioSource>();
        audio.SetupAudioSource(source, group);
        Assert.Same(world.Audio.Mixer.FindGroup(groupName), source.OutputGroup);
        Assert.Same(source.OutputGroup, audio.GetAudioMixerGroup(group));
    }

    /// <summary>
    /// A cast lets any number into the enum type, so the manager has to reject these values at run
    /// time.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void A_sound_group_outside_music_and_sounds_is_rejected_by_name(int value)
    {
        var world = new World(5);
        var audio = Manager(world);
        var source = new GameObject(world, "Source").AddComponent<AudioSource>();
        Assert.Equal("soundGroup", Assert.Throws<ArgumentOutOfRangeException>(() => audio.GetAudioMixerGroup((SoundGroup)value)).ParamName);
        Assert.Equal("soundGroup", Assert.Throws<ArgumentOutOfRangeException>(() => audio.SetupAudioSource(source, (SoundGroup)value)).ParamName);
        // The exception comes before any routing, so the source is left as it was.
        Assert.Null(source.OutputGroup);
    }

    /// <summary>
    /// A clip set is covered by the tests below only if it has a row here. The indexer form
    /// overwrites a repeated key without an error, so names must differ or a row is lost.
    /// </summary>
    private static readonly Dictionary<string, (Action<AudioManager, AudioClip[]> Set, Func<AudioManager, AudioClip?> Get)> Requests = new()
    {
        ["cannon fire"] = ((a, c) => a.CannonFireSfxes = c, a => a.GetCannonSfx()),
        ["set mine"] = ((a, c) => a.SetMineSfxes = c, a => a.GetSetMineSfx()),
        ["hit ship"] = ((a, c) => a.CannonHitShipSfxes = c, a => a.GetCannonHitShipSfx()),
        ["hit building"] = ((a, c) => a.CannonHitBuildingSfxes = c, a => a.GetCannonHitBuildingSfx()),
        ["hit water"] = ((a, c) => a.CannonHitWaterSfxes = c, a => a.GetCannonHitWaterSfx()),
        ["hit island"] = ((a, c) => a.CannonHitIslandSfxes = c, a => a.GetCannonHitIslandSfx()),
        ["mine explode"] = ((a, c) => a.MineExplodeSfxes = c, a => a.GetMineExplodeSfx()),
        ["collect gold"] = ((a, c) => a.CollectGoldSfxes = c, a => a.GetCollectGoldSfx()),
        ["collect mine"] = ((a, c) => a.CollectMineSfxes = c, a => a.GetCollectMineSfx()),
        ["collect repair box"] = ((a, c) => a.CollectRepairBoxSfxes = c, a => a.GetCollectRepairBoxSfx()),
        ["put building"] = ((a, c) => a.PutBuildingSfxes = c, a => a.GetPutBuildingSfx()),
        ["burning ship"] = ((a, c) => a.BurningShipSfxes = c, a => a.GetBurningShipSfx()),
        ["ship upgrade"] = ((a, c) => a.ShipUpgradeSfxes = c, a => a.GetShipUpgradeSfx()),
        ["ship fix"] = ((a, c) => a.ShipFixSfxes = c, a => a.GetShipFixSfx()),
        ["ship collision"] = ((a, c) => a.ShipCollisionSfxes = c, a => a.GetShipCollisionSfx()),
        ["floating ship"] = ((a, c) => a.FloatingShipSfxes = c, a => a.GetFloatingShipSfx()),
        ["ship explode"] = ((a, c) => a.ShipExplodeSfxes = c, a => a.GetShipExplodeSfx()),
    };

    /// <summary>
    /// Runs each of the 17 requests with one clip and with three, 34 cases in all. One clip must
    /// come back every time, and three show whether the choice is even.
    /// </summary>
    public static TheoryData<string, int> RequestsAndSizes()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Requests.Keys)
        {
            data.Add(name, 1);
            data.Add(name, 3);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RequestsAndSizes))]
    public void Each_request_picks_from_its_own_set_and_over_many_requests_returns_every_clip(string request, int size)
    {
        var world = new World(11);
        var audio = Manager(world);
        // Every set holds different clips, so a request reading the wrong set shows.
        var sets = new Dictionary<string, AudioClip[]>();
        foreach (var (name, (set, _)) in Requests)
        {
            sets[name] = Enumerable.Range(0, size).Select(i => Clip($"{name} {i}")).ToArray();
            set(audio, sets[name]);
        }
        var own = Requests[request];
        var expected = sets[request];

        // With three clips, 300 draws give about 100 each with a standard deviation near 8. The
        // band of 70 to 130 is thus more than three deviations wide on either side, yet a clip
        // that is never drawn or strongly favoured falls outside it.
        var counts = new int[size];
        for (int i = 0; i < 300; i++)
        {
            var clip = own.Get(audio);
            // The index is -1 both for no clip and for a clip of another set, and the message
            // below tells the two apart.
            int index = Array.IndexOf(expected, clip);
            Assert.True(index >= 0, $"{request} returned {clip?.Name ?? "nothing"}");
            counts[index]++;
        }
        // Uniform: about 100 each of three.
        Assert.All(counts, c => Assert.InRange(c, size == 1 ? 300 : 70, size == 1 ? 300 : 130));
    }

    [Fact]
    public void An_empty_set_gives_no_clip_and_a_missing_clip_plays_nothing()
    {
        var world = new World(5);
        var audio = Manager(world);
        // No set has been filled on this fresh manager, so each getter must return null rather
        // than throw.
        Assert.All(Requests.Values, r => Assert.Null(r.Get(audio)));
        audio.PlayConfirmSfx();
        audio.PlayOneTimeSfx(default, null);
        Assert.False(audio.UiAudioSource!.IsPlaying);
    }

    /// <summary>
    /// The switch in the test below sends any name it does not list to the start game sound, so a
    /// name added here needs its own arm there.
    /// </summary>
    public static TheoryData<string> InterfaceSounds => new(["cancel", "confirm", "press", "card chosen", "start game"]);

    [Theory]
    [MemberData(nameof(InterfaceSounds))]
    public void Each_interface_sound_plays_once_on_the_interface_source(string which)
    {
        var world = new World(5);
        var audio = Manager(world);
        // The clips have to be in place before the switch, which reads the expected clip at once.
        GameSounds.FillInterface(audio);
        (Action play, AudioClip? clip) = which switch
        {
            "cancel" => ((Action)audio.PlayCancelSfx, audio.CancelAudioClip),
            "confirm" => (audio.PlayConfirmSfx, audio.ConfirmAudioClip),
            "press" => (audio.PlayPressSfx, audio.PressAudioClip),
            "card chosen" => (audio.PlayCardChosenSfx, audio.CardChosenAudioClip),
            _ => (audio.PlayStartGameSfx, audio.StartGameAudioClip),
        };
        Assert.NotNull(clip);

        play();
        var source = audio.UiAudioSource!;
        Assert.True(source.IsPlaying);
        // The sound plays as a one-shot, which leaves the source's own clip unset.
        Assert.Null(source.Clip);
        Assert.False(source.Loop);
        // Once: after the clip's length (and the mixer's short tail) it is silent.
        for (int i = 0; i < (int)(clip.Length * 30f) + 3; i++) world.Frame(1f / 30f);
        // A clip of 0.5 s, for example, gets 15 + 3 = 18 frames, or 0.6 s, before this check.
        Assert.False(source.IsPlaying);
    }
}

/*
 * Checks that levels and the menu get their sound clips, and that music, ambience and effects play
 * through the right mixer groups. Loaded starts a registered scene and steps it a few frames; the
 * ship test uses CombatLevel instead. Tests then find the scene's AudioManager and MusicManager
 * and inspect their clips and sources. Fades and one-shot sounds take game time, so those tests
 * step the host by a clip's length or a fade's duration before looking again.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class LevelAudioTests
{
    /// <summary>
    /// Loaded once and shared by the tests in this class.
    /// </summary>
    private static readonly GameData Data = GameData.Load(DataFixtures.ShippedFolder);

    /// <summary>
    /// Starts a scene with a fixed seed at 30 frames a second. Scenes must be registered before
    /// LoadScene can find them by name, and the tutorial preferences are cleared before loading so
    /// that the scene starts without them. Five frames let it settle, and an error logged by then
    /// fails the test here.
    /// </summary>
    private static HeadlessHost Loaded(string scene)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, Data);
        // The game-start tutorial would hold game time, and these sounds run on it.
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene(scene);
        host.Step(5);
        Assert.Empty(host.Errors);
        return host;
    }

    private static AudioClip[][] Sets(AudioManager a) =>
    [
        a.CannonFireSfxes, a.SetMineSfxes, a.CannonHitShipSfxes, a.CannonHitBuildingSfxes, a.CannonHitWaterSfxes, a.CannonHitIslandSfxes,
        a.MineExplodeSfxes, a.CollectGoldSfxes, a.CollectMineSfxes, a.CollectRepairBoxSfxes, a.PutBuildingSfxes, a.BurningShipSfxes,
        a.ShipUpgradeSfxes, a.ShipFixSfxes, a.ShipCollisionSfxes, a.FloatingShipSfxes, a.ShipExplodeSfxes,
    ];

    private static AudioClip?[] InterfaceClips(AudioManager a) =>
        [a.CancelAudioClip, a.ConfirmAudioClip, a.PressAudioClip, a.CardChosenAudioClip, a.StartGameAudioClip];

    [Fact]
    public void A_level_fills_every_set_and_its_music_manager_gets_the_pieces_the_stingers_and_the_ambient_loop()
    {
        var host = Loaded(LevelManager.LevelScenePrefix + Data.Levels[0].LevelId);
        var audio = host.Find<AudioManager>();
        var sets = Sets(audio);
        Assert.All(sets, set => Assert.True(set.Length >= 2));
        // Seventeen sets, no clip shared between two of them.
        Assert.Equal(sets.Sum(s => s.Length), sets.SelectMany(s => s).Distinct().Count());
        Assert.All(InterfaceClips(audio), Assert.NotNull);
        // The press clip is filtered out first, so four distinct clips remain only if the others
        // differ from it as well as from one another.
        Assert.Equal(4, InterfaceClips(audio).Where(c => c != audio.PressAudioClip).Distinct().Count());

        var music = host.Find<MusicManager>();
        Assert.NotNull(music.WinWaveAudioClip);
        Assert.NotNull(music.GameOverOneTimeAudioClip);
        Assert.Same(host.World.Audio.Mixer.Music, music.MusicAudioSource!.OutputGroup);
        Assert.Equal([MusicPieces.Wave, MusicPieces.WaveLookout], music.WaveAudioClips);
        Assert.Equal([MusicPieces.InterWave, MusicPieces.InterWaveLookout], music.InterWaveAudioClips);
        Assert.Same(MusicPieces.GameOver, music.GameOverMusicAudioClip);
        var ambient = music.AmbientAudioSource!;
        Assert.True(ambient.IsPlaying && ambient.Loop);
        Assert.Same(AmbientSounds.Shore, ambient.Clip);
        Assert.Same(host.World.Audio.Mixer.Sounds, ambient.OutputGroup);
        Assert.False(music.MusicAudioSource.IsPlaying);
        Assert.Same(host.World.Audio.Mixer.Music, music.StingerAudioSource!.OutputGroup);
        // The stinger has a source of its own, separate from the music's, and can sound without
        // replacing the music clip.
        music.PlayWinWaveSound();
        Assert.True(music.StingerAudioSource.IsPlaying);
    }

    [Fact]
    public void Ships_sail_with_a_floating_loop_and_fire_with_a_cannon_sound_through_the_sounds_group()
    {
        var level = new CombatLevel();
        var enemy = level.Enemy(new Vector3(0f, 0f, 60f));
        level.Host.Step(2);
        var audio = level.Host.Find<AudioManager>();
        var sounds = level.Host.World.Audio.Mixer.Sounds;

        foreach (var ship in new[] { level.Player, enemy })
        {
            var floating = ship.Transform.Find("Floating Audio")!.GameObject.GetComponent<AudioSource>()!;
            Assert.True(floating.IsPlaying && floating.Loop, $"{ship.Name}: clip {floating.Clip?.Name} playing {floating.IsPlaying} loop {floating.Loop} enabled {floating.Enabled} active {floating.GameObject.ActiveInHierarchy}");
            Assert.Contains(floating.Clip, audio.FloatingShipSfxes);
            Assert.Same(sounds, floating.OutputGroup);
            var burning = ship.Transform.Find("Burning Audio")!.GameObject.GetComponent<AudioSource>()!;
            // The clip is already assigned, but the source stays silent on an undamaged ship.
            Assert.Contains(burning.Clip, audio.BurningShipSfxes);
            Assert.False(burning.IsPlaying);
        }

        var main = level.Player.Transform.Find("Main Audio")!.GameObject.GetComponent<AudioSource>()!;
        // Checked before the shot, so that the sound found afterwards can only come from
        // ShootEffects.
        Assert.False(main.IsPlaying);
        level.Player.ShootEffects(ShotDirection.Left);
        Assert.True(main.IsPlaying);
        Assert.Same(sounds, main.OutputGroup);
    }

    [Fact]
    public void A_one_shot_sound_plays_at_its_place_through_the_sounds_group_and_goes_back_to_the_pool_after_its_length()
    {
        var host = Loaded(LevelManager.LevelScenePrefix + Data.Levels[0].LevelId);
        var audio = host.Find<AudioManager>();
        var clip = audio.GetCannonHitWaterSfx()!;
        var at = new Vector3(12f, 0f, -30f);

        audio.PlayOneTimeSfx(at, clip);

        // Only active objects count, because a sound that has finished is deactivated and kept for
        // reuse.
        var sfx = Assert.Single(host.FindAll<OneTimeSfx>(), s => s.GameObject.ActiveSelf);
        var source = sfx.GetComponent<AudioSource>()!;
        Assert.Equal(at, sfx.Transform.Position);
        Assert.Same(clip, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Same(host.World.Audio.Mixer.Sounds, source.OutputGroup);
        // The extra 0.2 s is about six frames, enough for the object to notice the end of its clip
        // and deactivate itself.
        host.StepSeconds(clip.Length + 0.2f);
        Assert.False(sfx.GameObject.ActiveSelf);
        Assert.False(source.IsPlaying);
        audio.PlayOneTimeSfx(at, clip);
        // Getting the same object back shows that the second sound reused the pooled one instead
        // of making another.
        Assert.Same(sfx, Assert.Single(host.FindAll<OneTimeSfx>(), s => s.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_menu_has_its_own_sound_manager_with_the_interface_sounds_and_fades_its_music_in()
    {
        var host = Loaded(LevelManager.MenuSceneName);
        var audio = Assert.Single(host.FindAll<AudioManager>());
        // The manager belongs to the menu scene itself, and Single above rules out a second one.
        Assert.Equal(LevelManager.MenuSceneName, audio.GameObject.Scene?.Name);
        Assert.All(InterfaceClips(audio), Assert.NotNull);
        audio.PlayStartGameSfx();
        Assert.True(audio.UiAudioSource!.IsPlaying);
        Assert.Same(host.World.Audio.Mixer.Sounds, audio.UiAudioSource.OutputGroup);

        var music = Assert.Single(host.FindAll<MusicManager>());
        var source = music.MusicAudioSource!;
        Assert.Same(MusicPieces.Menu, music.QueuedAudioClip);
        // One over the fade speed is the time of a full fade between 0 and 1. The queued piece
        // takes over only after such a period, so 0.2 s later it is playing but still below half
        // volume. Another full period brings it to 1.
        host.StepSeconds(1f / music.MusicFadeSpeed + 0.2f);
        Assert.Same(MusicPieces.Menu, source.Clip);
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Same(host.World.Audio.Mixer.Music, source.OutputGroup);
        Assert.True(source.Volume < 0.5f);
        host.StepSeconds(1f / music.MusicFadeSpeed);
        Assert.Equal(1f, source.Volume);
        // The menu has no ambient loop.
        Assert.False(music.AmbientAudioSource!.IsPlaying);
    }

    [Fact]
    public void The_menu_plays_its_two_pieces_in_turn_each_time_it_is_loaded()
    {
        var host = Loaded(LevelManager.MenuSceneName);
        var picked = new List<AudioClip?> { Assert.Single(host.FindAll<MusicManager>()).QueuedAudioClip };
        // All loads use the same host, because the turn carries over from one load to the next.
        // With two pieces, the third pick is the first piece again.
        for (int visit = 0; visit < 2; visit++)
        {
            host.LoadScene(LevelManager.MenuSceneName);
            host.Step(2);
            picked.Add(Assert.Single(host.FindAll<MusicManager>()).QueuedAudioClip);
        }
        Assert.Equal([MusicPieces.Menu, MusicPieces.MenuLookout, MusicPieces.Menu], picked);
        // Guards the check above, which would prove no alternation if both names held the same
        // clip.
        Assert.NotSame(MusicPieces.Menu, MusicPieces.MenuLookout);
    }
}

/*
 * Drives a MusicManager inside a World that moves in fixed steps of 1/30 second, so every fade and
 * wait can be counted in frames. The Play calls put a piece in QueuedAudioClip at once; the frames
 * run afterwards fade the music source out, swap the clip and fade it in again. Stingers and the
 * ambient loop have sources of their own, which the music fade leaves alone. Most tests get a
 * world that has already run one frame from Scene, then assign clips and make requests.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class MusicManagerTests
{
    private const float Step = 1f / 30f;

    /// <summary>
    /// Silent samples will do, because the tests compare clips by reference and read volume and
    /// playing state, not the sound itself.
    /// </summary>
    private static AudioClip Piece(string name) => AudioClip.Create(name, new float[AudioSystem.SampleRate * 4]);

    /// <summary>
    /// The fade speed is volume per second: 0.5 takes 2 seconds, or 60 frames, from full to silent.
    /// It is set before the frame runs, and the tests read the sources only after that frame.
    /// </summary>
    private static (World World, MusicManager Music) Scene(float fadeSpeed = 0.5f)
    {
        var world = new World(9);
        new GameObject(world, "AudioManager").AddComponent<AudioManager>();
        var music = new GameObject(world, "MusicManager").AddComponent<MusicManager>();
        music.MusicFadeSpeed = fadeSpeed;
        world.Frame(Step);
        return (world, music);
    }

    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Frame(Step);
    }

    [Fact]
    public void The_sources_go_to_their_groups_and_a_level_starts_its_ambient_loop_unfaded()
    {
        var world = new World(9);
        new GameObject(world, "AudioManager").AddComponent<AudioManager>();
        var music = new GameObject(world, "MusicManager").AddComponent<MusicManager>();
        // The clips are set before the first frame here, because the ambient loop is expected to
        // be playing as soon as that frame is over.
        music.AmbientAudioClip = Piece("surf");
        music.WaveAudioClips = [Piece("wave")];
        world.Frame(Step);

        Assert.Same(world.Audio.Mixer.Music, music.MusicAudioSource!.OutputGroup);
        var ambient = music.AmbientAudioSource!;
        Assert.Same(world.Audio.Mixer.Sounds, ambient.OutputGroup);
        Assert.True(ambient.IsPlaying && ambient.Loop);
        Assert.Same(music.AmbientAudioClip, ambient.Clip);

        music.PlayWaveMusic();
        Run(world, 30);
        Assert.Equal(1f, ambient.Volume);
    }

    [Fact]
    public void A_queued_piece_starts_after_one_fade_out_and_is_at_full_volume_after_as_long_again()
    {
        var (world, music) = Scene(fadeSpeed: 0.5f);
        var source = music.MusicAudioSource!;
        music.WaveAudioClips = [Piece("wave")];

        music.PlayWaveMusic();
        // 57 of the 60 frames lower the volume by 57/60 = 0.95, which leaves about 0.05. The range
        // allows one frame (0.017) either way.
        Run(world, 57);
        Assert.NotNull(music.QueuedAudioClip);
        Assert.InRange(source.Volume, 0.02f, 0.08f);

        // 62 frames in all is two past silence, so the swap is done and the new piece has risen by
        // no more than about 2/60.
        Run(world, 5);
        Assert.Null(music.QueuedAudioClip);
        Assert.Same(music.WaveAudioClips[0], source.Clip);
        Assert.True(source.IsPlaying);
        Assert.True(source.Volume < 0.1f);

        // The rise needs 60 frames as well. The exact 1 afterwards also shows that the volume
        // stops at full.
        Run(world, 62);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Two_requests_in_one_fade_play_only_the_second_and_a_pause_holds_the_change()
    {
        var (world, music) = Scene(fadeSpeed: 1f);
        var source = music.MusicAudioSource!;
        music.WaveAudioClips = [Piece("wave")];
        music.InterWaveAudioClips = [Piece("interwave")];

        music.PlayWaveMusic();
        Run(world, 10);
        float reached = source.Volume;
        music.PlayInterWaveMusic();
        Run(world, 1);
        // The fade goes on from where it was.
        Assert.True(source.Volume < reached);

        // At this speed 120 running frames would be four whole fades, so a queue that still holds
        // and a source with no clip show that the fade follows scaled time.
        world.Time.TimeScale = 0f;
        Run(world, 120);
        Assert.Same(music.InterWaveAudioClips[0], music.QueuedAudioClip);
        Assert.Null(source.Clip);

        // 11 of the fade's 30 frames were spent before the pause. The 19 left fit into 25 with a
        // few to spare for the swap.
        world.Time.TimeScale = 1f;
        Run(world, 25);
        Assert.Same(music.InterWaveAudioClips[0], source.Clip);
        Assert.Null(music.QueuedAudioClip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stinger_plays_once_on_its_own_source_and_the_queued_piece_waits_for_it_to_end(bool gameOver)
    {
        var (world, music) = Scene();
        // Supplies the stinger clips. The test's own pieces are assigned after it, so that they
        // are the ones that get queued.
        GameSounds.FillLevelMusic(music);
        music.GameOverMusicAudioClip = Piece("after");
        music.InterWaveAudioClips = [Piece("interwave")];
        var source = music.MusicAudioSource!;
        var stinger = music.StingerAudioSource!;

        // As the game calls them: game over queues its own music, a won wave is followed by the interwave's.
        if (gameOver) music.PlayGameOverSound();
        else
        {
            music.PlayWinWaveSound();
            music.PlayInterWaveMusic();
        }
        var clip = gameOver ? music.GameOverOneTimeAudioClip! : music.WinWaveAudioClip!;
        var next = gameOver ? music.GameOverMusicAudioClip : music.InterWaveAudioClips[0];

        // No frame has run since the call, so the stinger must start within the call itself and
        // not on the next update.
        Assert.True(stinger.IsPlaying && music.IsStingerPlaying);
        Assert.Same(clip, stinger.Clip);
        Assert.False(stinger.Loop);
        Assert.Same(world.Audio.Mixer.Music, stinger.OutputGroup);
        Assert.Equal(gameOver ? 1 : 0, music.GameOverSoundsPlayed);
        Assert.Equal(gameOver ? 0 : 1, music.WinWaveSoundsPlayed);
        Assert.Same(next, music.QueuedAudioClip);

        // The music fades out under it in two seconds; the stinger is longer, so the next piece waits in silence.
        Run(world, 62);
        Assert.True(stinger.IsPlaying);
        Assert.Equal(1f, stinger.Volume);
        Assert.Equal(0f, source.Volume);
        Assert.Same(next, music.QueuedAudioClip);

        // Turns the rest of the stinger into frames. For a clip of 3.05 s, 29.5 frames remain
        // after 62; the cast cuts that to 29 and the 2 added make 31, just past its end and the
        // swap.
        Run(world, (int)((clip.Length - 62 * Step) / Step) + 2);
        Assert.False(stinger.IsPlaying);
        Assert.Same(next, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Null(music.QueuedAudioClip);
    }

    [Fact]
    public void Each_set_takes_turns_on_its_own_and_the_turn_outlives_the_manager_but_not_the_world()
    {
        AudioClip wave1 = Piece("wave 1"), wave2 = Piece("wave 2"), calm1 = Piece("calm 1"), calm2 = Piece("calm 2");
        MusicManager Manager(World world)
        {
            var music = new GameObject(world, "MusicManager").AddComponent<MusicManager>();
            music.WaveAudioClips = [wave1, wave2];
            music.InterWaveAudioClips = [calm1, calm2];
            return music;
        }
        var (world, first) = Scene();
        first.WaveAudioClips = [wave1, wave2];
        first.InterWaveAudioClips = [calm1, calm2];

        var picked = new List<AudioClip?>();
        // The queue is read right after each request and no frame runs between them, so a set's
        // turn moves on even when the piece is replaced before it plays. The third wave request
        // wraps round to wave 1.
        foreach (bool wave in new[] { true, false, true, true, false })
        {
            if (wave) first.PlayWaveMusic();
            else first.PlayInterWaveMusic();
            picked.Add(first.QueuedAudioClip);
        }
        Assert.Equal([wave1, calm1, wave2, wave1, calm2], picked);

        // The next level's manager in the same world goes on where the last one stopped.
        var next = Manager(world);
        world.Frame(Step);
        // Three wave requests over two clips leave wave 2 next, and two interwave requests leave
        // calm 1 next.
        next.PlayWaveMusic();
        Assert.Same(wave2, next.QueuedAudioClip);
        next.PlayInterWaveMusic();
        Assert.Same(calm1, next.QueuedAudioClip);

        // Only the queue is read here, so this world needs neither an AudioManager nor a frame.
        var fresh = Manager(new World(9));
        fresh.PlayWaveMusic();
        Assert.Same(wave1, fresh.QueuedAudioClip);
    }

    [Fact]
    public void Without_clips_the_calls_only_count()
    {
        var (world, music) = Scene();
        music.PlayWinWaveSound();
        music.PlayGameOverSound();
        music.PlayWaveMusic();
        music.PlayInterWaveMusic();
        // Had a fade begun, five frames at 0.5 per second would have taken the volume down to
        // about 0.92.
        Run(world, 5);
        Assert.Equal((1, 1), (music.WinWaveSoundsPlayed, music.GameOverSoundsPlayed));
        Assert.False(music.MusicAudioSource!.IsPlaying);
        Assert.Null(music.QueuedAudioClip);
        Assert.Equal(1f, music.MusicAudioSource.Volume);
    }
}

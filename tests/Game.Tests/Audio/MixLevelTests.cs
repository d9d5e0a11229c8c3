using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Scenarios;

namespace Brinewatch.Game.Tests;

/// <summary>What comes out of the mixer in a real level: the samples the device would be handed, measured.</summary>
public class MixLevelTests
{
    private const int Rate = AudioSystem.SampleRate;

    /// <summary>From now on the test renders the mix itself: each frame's real time, kept, interleaved stereo.</summary>
    private static float[] Record(HeadlessHost host, float seconds)
    {
        host.World.Audio.AdvancesWithFrames = false;
        int perFrame = (int)Math.Round(host.FrameDelta * Rate);
        int frames = (int)MathF.Ceiling(seconds / host.FrameDelta);
        var output = new float[frames * perFrame * 2];
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            host.World.Audio.Render(output.AsSpan(i * perFrame * 2, perFrame * 2));
        }
        return output;
    }

    private static void WaitForWaveMusic(HeadlessHost host)
    {
        var music = host.Find<MusicManager>();
        host.StepUntil(() => music.MusicAudioSource!.Clip == MusicPieces.Wave && music.MusicAudioSource.Volume >= 1f, 600, "the wave music at full volume");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stinger_plays_whole_at_full_level_over_the_fade_while_the_next_piece_waits(bool gameOver)
    {
        var run = new FirstRun(PrefKeys.TutorialKeys.ToArray());
        var music = run.Host.Find<MusicManager>();
        WaitForWaveMusic(run.Host);

        // The real turns of the game: the last ship of the first wave sinks, or the player's ship does.
        if (gameOver) run.Player.TakeDamage(run.Player.Ship!.Health, byPlayer: false);
        else run.SinkWave();
        run.Host.StepUntil(() => music.IsStingerPlaying, 600, "the stinger");
        var stinger = music.StingerAudioSource!;
        var clip = gameOver ? music.GameOverOneTimeAudioClip! : music.WinWaveAudioClip!;
        Assert.Same(clip, stinger.Clip);
        var next = gameOver ? MusicPieces.GameOver : MusicPieces.InterWave;
        Assert.Same(next, music.QueuedAudioClip);

        int start = (int)Math.Round(stinger.Time * Rate);
        float[] mix = Record(run.Host, clip.Length - stinger.Time - 0.05f);
        // Still queued in the stinger's last second: the next piece comes in after it.
        Assert.Same(next, music.QueuedAudioClip);

        // The stinger's share of the mix in its last second, by least squares against the clip itself: the
        // fading music and the sea under it do not correlate with it, so this is the gain the stinger plays at.
        int from = clip.Frames - Rate - start, to = clip.Frames - start - (int)(0.05f * Rate);
        Assert.True(from >= 0, $"the recording began {stinger.Time:0.00} s into the stinger");
        for (int channel = 0; channel < 2; channel++)
        {
            double dot = 0, norm = 0;
            for (int f = from; f < to; f++)
            {
                double x = clip.GetSample(start + f);
                dot += mix[2 * f + channel] * x;
                norm += x * x;
            }
            double gain = dot / norm;
            Assert.True(gain is > 0.9 and < 1.1, $"{clip.Name}, channel {channel}: plays at {20 * Math.Log10(Math.Max(gain, 1e-6)):0.0} dB in its last second");
        }

        run.Host.World.Audio.AdvancesWithFrames = true;
        run.Host.StepUntil(() => !music.IsStingerPlaying, 30, "the stinger's end");
        run.Host.Step(2);
        Assert.Same(next, music.MusicAudioSource!.Clip);
    }

    [Fact]
    public void A_ship_hit_beside_the_players_ship_reads_well_over_the_wave_music_at_the_default_volumes()
    {
        var level = new CombatLevel();
        var host = level.Host;
        var audio = host.Find<AudioManager>();
        Assert.Equal((1f, 1f), (audio.MusicVolume, audio.SoundsVolume));
        var enemy = level.Enemy(level.Player.Transform.Position + new Vector3(30f, 0f, 0f));
        WaitForWaveMusic(host);

        // The wave music on its own: the sounds group muted for the measurement only.
        audio.SetSoundsVolume(0f);
        host.Step();
        float music = Loudness.Integrated(Record(host, MusicPieces.Wave.Length), 2);
        audio.SetSoundsVolume(1f);

        // Each hit on its own: the music group muted, the sea and the ships' loops stopped.
        audio.SetMusicVolume(0f);
        foreach (var source in host.FindAll<AudioSource>()) source.Stop();
        host.Step();
        float ears = Vector3.Distance(host.Find<AudioListener>().Transform.Position, enemy.Transform.Position);
        foreach (var hit in audio.CannonHitShipSfxes)
        {
            // What a ball striking the ship plays: a one-shot at the ship's place.
            audio.PlayOneTimeSfx(enemy.Transform.Position, hit);
            float loud = Loudness.Integrated(Record(host, hit.Length + 0.3f), 2, inSilence: true);
            Assert.True(loud - music >= 5f,
                $"{hit.Name} at {ears:0} m from the ears: {loud:0.0} LUFS against the wave music's {music:0.0} LUFS ({loud - music:+0.0;-0.0} LU)");
        }
    }

    [Theory]
    // The quieter set, the louder one, and by how much at least (LU) every clip of the first sits under every clip of the second.
    [InlineData("collect gold", "cannon fire", 5f)]
    [InlineData("collect mine", "cannon fire", 5f)]
    [InlineData("collect repair box", "cannon fire", 5f)]
    [InlineData("ship upgrade", "cannon fire", 3f)]
    [InlineData("collect gold", "hit ship", 4f)]
    [InlineData("interface", "hit ship", 5f)]
    [InlineData("floating ship", "hit water", 10f)]
    public void Feedback_sounds_sit_well_under_the_guns_and_the_hits(string quieter, string louder, float margin)
    {
        var sets = CombatSounds.Sets.All.ToDictionary(s => s.Name, s => s.Clips.Select(c => Loudness.Integrated(c, inSilence: !s.Loop)).ToArray());
        AudioClip[] ui = [InterfaceSounds.Press, InterfaceSounds.Confirm, InterfaceSounds.Cancel, InterfaceSounds.CardChosen, InterfaceSounds.StartGame];
        sets["interface"] = ui.Select(c => Loudness.Integrated(c, inSilence: true)).ToArray();
        float loudestQuiet = sets[quieter].Max(), quietestLoud = sets[louder].Min();
        Assert.True(quietestLoud - loudestQuiet >= margin,
            $"{quieter} up to {loudestQuiet:0.0} LUFS, {louder} from {quietestLoud:0.0} LUFS: {quietestLoud - loudestQuiet:0.0} LU apart");
    }
}

/*
 * Renders real sources through the world's mixer and checks the stereo samples that come out:
 * gains, exposed volume parameters, ramps, the limiter and memory use. A test builds a world,
 * plays sources routed to a mixer group, then calls Render, which moves the audio on by exactly
 * the frames asked for. Constant clips turn an output level into a plain product of gains. Samples
 * are interleaved, so frame f is left at 2 * f and right at 2 * f + 1.
 */
using static Brinewatch.Engine.Tests.AudioKit;

namespace Brinewatch.Engine.Tests;

public class AudioMixerTests
{
    [Fact]
    public void Two_sources_sum_with_their_volume_pan_and_group_gains()
    {
        var world = NewWorld();
        var mixer = world.Audio.Mixer;
        Assert.True(mixer.SetFloat("SoundsVolume", AudioMixer.GainToDb(0.5f)));
        var a = Source(world, Constant(0.25f, Rate), group: mixer.Sounds);
        a.Volume = 0.6f;
        // A pan to the left keeps the left channel at full level and scales the right one by 1 -
        // 0.5 = 0.5.
        a.PanStereo = -0.5f;
        var b = Source(world, Constant(0.1f, Rate), group: mixer.Music);
        b.Volume = 0.8f;
        a.Play();
        b.Play();

        var output = Render(world, 2048);

        // Past the volume ramp: a at 0.25 * 0.6 * 0.5, half as loud on the right; b at 0.1 * 0.8 on both.
        float left = Stored(0.25f) * 0.6f * 0.5f + Stored(0.1f) * 0.8f;
        // In numbers, left is 0.075 + 0.08 = 0.155 and right is 0.0375 + 0.08 = 0.1175, before the
        // clips' 16-bit rounding.
        float right = Stored(0.25f) * 0.6f * 0.5f * 0.5f + Stored(0.1f) * 0.8f;
        for (int f = AudioMixer.VolumeRampFrames; f < 2048; f++)
        {
            Assert.Equal(left, output[2 * f], 5);
            Assert.Equal(right, output[2 * f + 1], 5);
        }
    }

    /// <summary>
    /// A gain is 10^(dB / 20), so -6.0206 dB gives 0.5 and -20 dB gives 0.1. The last two rows must
    /// come out as silence.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume", -6.0206f, 0.5f)]
    [InlineData("SoundsVolume", -6.0206f, 0.5f)]
    [InlineData("SoundsVolume", -20f, 0.1f)]
    [InlineData("MusicVolume", 0f, 1f)]
    [InlineData("MusicVolume", -80f, 0f)]
    [InlineData("SoundsVolume", -300f, 0f)]
    public void An_exposed_volume_scales_its_own_group_only(string parameter, float dB, float gain)
    {
        var world = NewWorld();
        var mixer = world.Audio.Mixer;
        // Music fully left, sounds fully right: each channel shows one group.
        var music = Source(world, Constant(0.3f, Rate), group: mixer.Music);
        music.PanStereo = -1f;
        var sounds = Source(world, Constant(0.3f, Rate), group: mixer.Sounds);
        sounds.PanStereo = 1f;
        music.Play();
        sounds.Play();
        // Both voices are already sounding at 0 dB when the parameter changes, so the new volume
        // has to reach running voices.
        Render(world, 1024);

        Assert.True(mixer.SetFloat(parameter, dB));
        var output = Render(world, 2048);

        bool isMusic = parameter == "MusicVolume";
        // The last frame rendered, by which time the ramp to the new gain is over.
        int f = 2047;
        Assert.Equal(0.3f * (isMusic ? gain : 1f), output[2 * f], 4);
        Assert.Equal(0.3f * (isMusic ? 1f : gain), output[2 * f + 1], 4);
    }

    [Theory]
    [InlineData(-12.5f, -12.5f)]
    [InlineData(35f, AudioMixer.MaxDb)]
    [InlineData(-1000f, AudioMixer.MinDb)]
    [InlineData(float.NegativeInfinity, AudioMixer.MinDb)]
    public void Exposed_volumes_read_back_clamped(float set, float expected)
    {
        var mixer = NewWorld().Audio.Mixer;
        foreach (var name in new[] { "MusicVolume", "SoundsVolume" })
        {
            Assert.True(mixer.SetFloat(name, set));
            Assert.True(mixer.GetFloat(name, out float dB));
            // Compared without tolerance: a value inside the range must come back as the same
            // float, and one outside as the limit itself.
            Assert.Equal(expected, dB);
        }
    }

    /// <summary>
    /// Names are matched by case, so "musicvolume" is as unknown as an empty name.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume")]
    [InlineData("musicvolume")]
    [InlineData("")]
    public void An_unknown_parameter_is_refused_and_changes_nothing(string name)
    {
        var mixer = NewWorld().Audio.Mixer;
        Assert.False(mixer.SetFloat(name, -40f));
        Assert.False(mixer.GetFloat(name, out _));
        Assert.All(mixer.Groups, g => Assert.Equal(0f, g.VolumeDb));
    }

    [Fact]
    public void A_volume_change_ramps_instead_of_jumping_and_ends_in_silence()
    {
        var world = NewWorld();
        var source = Source(world, Constant(0.5f, Rate), group: world.Audio.Mixer.Music);
        source.Play();
        var before = Render(world, 1024);

        world.Audio.Mixer.SetFloat("MusicVolume", AudioMixer.MinDb);
        var after = Channel(Render(world, 2048), 0);

        // The fall from 0.5 to 0 is spread evenly over the ramp, which bounds the step per frame;
        // the 1% added below absorbs float rounding.
        float perFrame = 0.5f / AudioMixer.VolumeRampFrames;
        Assert.True(after[0] > 0.4f, "the first frame after the change is still nearly as loud");
        Assert.True(MathF.Abs(after[0] - before[^2]) <= perFrame * 1.01f);
        Assert.True(MaxStep(after) <= perFrame * 1.01f, $"largest step {MaxStep(after)}");
        // MinDb has to act as a gain of exactly 0, since a tiny remainder would fail here.
        Assert.All(after[AudioMixer.VolumeRampFrames..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void The_limiter_keeps_twenty_loud_voices_within_full_scale_and_lets_go_after()
    {
        var world = NewWorld();
        var loud = new List<AudioSource>();
        for (int i = 0; i < 20; i++)
        {
            // Periods run from 40 to 173 frames with staggered phases, so the sum keeps changing.
            // Forty whole periods per clip let each one loop without a click.
            var s = Source(world, Sine(40 + 7 * i, 40, 1f, i / 20f));
            s.Loop = true;
            s.Play();
            loud.Add(s);
        }

        var output = Render(world, Rate);

        Assert.All(output, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= AudioSystem.LimiterCeiling + 1e-6f, $"sample {s}"));
        Assert.True(output.Max(MathF.Abs) > 0.9f * AudioSystem.LimiterCeiling, "the limiter turns down, not off");

        // The limiter gets a full second to recover. The quiet clip is just as long, so it still
        // sounds in the last frame, where its level shows any gain reduction left.
        foreach (var s in loud) s.Stop();
        var quiet = Source(world, Constant(0.2f, Rate));
        quiet.Play();
        var later = Render(world, Rate);
        Assert.True(world.Audio.LimiterGain > 0.9999f, $"still turned down to {world.Audio.LimiterGain}");
        Assert.Equal(0.2f, later[^2], 4);
    }

    [Fact]
    public void Rendering_allocates_nothing_once_warm()
    {
        var world = NewWorld();
        Listener(world);
        var mono = Sine(100, 50);
        var stereo = AudioClip.Create("stereo", Enumerable.Range(0, 2 * 3000).Select(i => MathF.Sin(i * 0.01f)).ToArray(), 2);
        for (int i = 0; i < 32; i++)
        {
            // The index mixes mono and stereo, both groups, looping or not, blends from 0 to 1 and
            // pitches from 0.8 to 1.42, to send the measured renders down many mixing paths.
            var s = Source(world, i % 2 == 0 ? mono : stereo, new System.Numerics.Vector3(i - 16, 0, 5), i % 3 == 0 ? world.Audio.Mixer.Music : world.Audio.Mixer.Sounds);
            s.Loop = i % 4 != 0;
            s.SpatialBlend = i % 5 / 4f;
            s.Pitch = 0.8f + i * 0.02f;
            s.Play();
            s.PlayOneShot(mono, 0.5f);
        }
        world.Audio.Mixer.SetFloat("MusicVolume", -10f);
        var buffer = new float[2048];
        // Warm-up covers 20480 frames, enough for the volume ramp and for the clips that don't
        // loop to end.
        for (int i = 0; i < 20; i++) world.Audio.Render(buffer);

        // This counter covers the current thread alone, so tests running in parallel don't disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.Audio.Render(buffer);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

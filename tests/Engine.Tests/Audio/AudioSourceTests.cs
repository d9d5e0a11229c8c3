/*
 * Follows single sources through their life: playing, looping, pausing, seeking, stopping, and
 * being placed in 3D around a listener. Most tests set up a source, render a known number of
 * frames and compare samples, Time and IsPlaying with what that count implies. Settings made
 * between two Render calls take effect in the second. The last test uses a headless host instead,
 * where stepping frames moves the audio on.
 */
using System.Numerics;
using static Brinewatch.Engine.Tests.AudioKit;

namespace Brinewatch.Engine.Tests;

public class AudioSourceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_plays_to_its_end_and_then_the_source_is_no_longer_playing(bool oneShot)
    {
        var world = NewWorld();
        var clip = Constant(0.5f, 4410);
        // For the one-shot row the source's own clip is a single silent frame, so the sound heard
        // can't come from it.
        var source = Source(world, oneShot ? Constant(0f, 1) : clip);
        if (oneShot) source.PlayOneShot(clip);
        else source.Play();
        Assert.True(source.IsPlaying);

        var early = Render(world, 4000);
        Assert.True(source.IsPlaying);
        Assert.Equal(Stored(0.5f), early[^1]);

        var late = Render(world, 1000);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
        // After 4000 frames, 410 of the 4410 are left: index 409 is the clip's last frame and
        // index 410 must be silent.
        Assert.Equal(Stored(0.5f), late[2 * 409]);
        Assert.All(late[(2 * 410)..], s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(1.37f)]
    public void A_looped_clip_wraps_without_a_step_larger_than_its_own(float pitch)
    {
        var world = NewWorld();
        // The phase offset puts the loop point away from a zero crossing, where a bad wrap would
        // show as a jump.
        var clip = Sine(100, 10, 0.8f, 0.1f);
        var source = Source(world, clip);
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();

        // Chunks of 777 frames don't line up with the 1000-frame loop, so wraps fall inside a
        // chunk.
        var left = Channel(Render(world, 3500, chunk: 777), 0);

        // Interpolated playback moves `pitch` frames per sample, so its steps may grow by that much.
        float allowed = MaxStep(clip.ReadSamples(), wrap: true) * MathF.Max(1f, pitch) * 1.001f;
        Assert.True(MaxStep(left) <= allowed, $"largest step {MaxStep(left)}, allowed {allowed}");
        Assert.True(source.IsPlaying);
        // At pitch 0.75 the voice moves 2625 frames, which wraps to 625 in the 1000-frame clip.
        double expectedFrames = 3500 * (double)pitch % clip.Frames;
        Assert.Equal(expectedFrames / Rate, source.Time, 4);
    }

    /// <summary>
    /// Logarithmic gain is 2 / distance, held at 1 inside MinDistance and 0 past MaxDistance: 8
    /// gives 0.25. Linear gain is (40 - 21) / (40 - 2) = 0.5 at 21. The blend mixes that with 1, so
    /// 0.5 at distance 4 gives 0.5 + 0.5 * 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 1f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 41f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f, 0.75f)]
    [InlineData(AudioRolloffMode.Logarithmic, 41f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 21f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 41f, 1f, 0f)]
    public void A_3d_source_fades_with_distance(AudioRolloffMode mode, float distance, float blend, float gain)
    {
        var world = NewWorld();
        Listener(world, new Vector3(3, 1, -2));
        // The source sits straight ahead, so panning leaves both channels equal. The listener is
        // away from the origin, so only the relative distance gives the right gain.
        var source = Source(world, Constant(0.4f, Rate), new Vector3(3, 1, -2 + distance));
        source.SpatialBlend = blend;
        source.RolloffMode = mode;
        source.MinDistance = 2f;
        source.MaxDistance = 40f;
        source.Play();

        var output = Render(world, 512);

        Assert.Equal(Stored(0.4f) * gain, output[^2], 5);
        Assert.Equal(Stored(0.4f) * gain, output[^1], 5);
    }

    /// <summary>
    /// Side is 1 for right and -1 for left. At yaw 90 the listener faces +X, which puts +Z on its
    /// left.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 1)]
    [InlineData(0f, -10f, 0f, -1)]
    [InlineData(180f, 10f, 0f, -1)]
    [InlineData(90f, 0f, 10f, -1)]
    [InlineData(90f, 0f, -10f, 1)]
    public void A_3d_source_pans_toward_its_side_of_the_listener(float listenerYaw, float x, float z, int side)
    {
        var world = NewWorld();
        Listener(world, Vector3.Zero, listenerYaw);
        var source = Source(world, Constant(0.5f, Rate), new Vector3(x, 0, z));
        source.SpatialBlend = 1f;
        // The source is 10 away, inside MinDistance, so distance takes nothing off and the near
        // channel must hold the full level.
        source.MinDistance = 20f;
        source.Play();

        var output = Render(world, 512);

        float near = side > 0 ? output[^1] : output[^2];
        float far = side > 0 ? output[^2] : output[^1];
        Assert.Equal(Stored(0.5f), near, 5);
        Assert.True(far < 1e-4f, $"far side {far}");
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void A_source_plays_on_awake_and_stops_when_switched_off(string how)
    {
        var world = NewWorld();
        var go = new GameObject(world, "ship");
        // The object is inactive while the clip and loop are set, so activating it is what starts
        // playback, with no call to Play.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, Rate);
        source.Loop = true;
        Assert.False(source.IsPlaying);

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(Stored(0.5f), Render(world, 256)[^1]);

        switch (how)
        {
            case "deactivate": go.SetActive(false); break;
            case "disable": source.Enabled = false; break;
            default: world.Destroy(go); break;
        }
        // IsPlaying turns false at once, although the voice still needs the next render to fade
        // out.
        Assert.False(source.IsPlaying);
        var tail = Channel(Render(world, 1024), 0);

        // A short fade, not a cut, then silence.
        Assert.True(MaxStep(tail) < 0.5f / 100f);
        // The fade has to end within one mixing block, and the voice is then given back.
        Assert.All(tail[AudioSystem.BlockFrames..], s => Assert.Equal(0f, s));
        Assert.Equal(0, world.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_resumes_from_it()
    {
        var world = NewWorld();
        // Each sample's value is its own time in seconds, so the output level tells the playback
        // position.
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray());
        var source = Source(world, ramp);
        source.Play();
        Render(world, 1000);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        var paused = Render(world, 2000);
        // Pausing silences the very first frame, unlike switching a source off, which fades.
        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.Equal(1000f / Rate, source.Time, 6);

        source.UnPause();
        var resumed = Render(world, 100);
        Assert.True(source.IsPlaying);
        // Frame 1000 comes next after the 1000 already heard: none is skipped or repeated.
        Assert.Equal(ramp.GetSample(1000), resumed[0], 6);
        Assert.Equal(1100f / Rate, source.Time, 6);
    }

    [Fact]
    public void One_shots_overlap_up_to_the_limit_and_follow_the_source_volume()
    {
        var world = NewWorld();
        var source = Source(world, Constant(0f, 1));
        var blip = Constant(0.01f, Rate);
        // Three calls too many. The count must stay at the limit; the test leaves open which shots
        // give way.
        for (int i = 0; i < AudioSource.OneShotVoiceLimit + 3; i++) source.PlayOneShot(blip, 2f);

        Assert.Equal(AudioSource.OneShotVoiceLimit, world.Audio.ActiveVoiceCount);
        Assert.Equal(AudioSource.OneShotVoiceLimit * 2f * Stored(0.01f), Render(world, 256)[^1], 5);

        // Halving the volume cancels the shots' scale of 2, and must reach voices that are already
        // sounding.
        source.Volume = 0.5f;
        Assert.Equal(AudioSource.OneShotVoiceLimit * Stored(0.01f), Render(world, 512)[^1], 5);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_play_starts()
    {
        var world = NewWorld();
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, Rate).Select(i => i / (float)Rate).ToArray());
        var source = Source(world, ramp);
        source.Time = 0.25f;
        source.Play();

        Assert.Equal(0.25f, Render(world, 1)[0], 4);
        // Setting Time on a playing source moves its voice, so the next frame is read from the new
        // position.
        source.Time = 0.75f;
        Assert.Equal(0.75f, Render(world, 1)[0], 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Headless_playback_follows_real_time_whatever_the_time_scale(float timeScale)
    {
        var host = new HeadlessHost(frameDelta: 1f / 60f);
        var world = host.World;
        world.Time.TimeScale = timeScale;
        // The clip lasts 0.1 s: five steps of 1/60 s end at 0.083 s and seven at 0.117 s. Even a
        // time scale of 0 must not hold it back.
        var source = Source(world, Constant(0.5f, Rate / 10));
        source.Play();

        host.Step(5);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(7 * Rate / 60, world.Audio.FramesRendered);
    }
}

using static Brinewatch.Engine.Tests.AudioKit;

namespace Brinewatch.Engine.Tests;

/// <summary>A headless world moves its sounds on exactly as a host that renders every frame would.</summary>
public class HeadlessPlaybackTests
{
    [Theory]
    // pitch, loop, clip frames, start seconds, frame rate, frame at which the source is paused (-1: never)
    [InlineData(1f, true, 5000, 0f, 30, -1)]
    [InlineData(1f, true, 100, 0f, 30, -1)]       // a loop shorter than one mixing block
    [InlineData(1f, false, 9000, 0f, 30, -1)]     // ends within the run
    [InlineData(0.87f, true, 7001, 0.01f, 60, -1)]
    [InlineData(1.3f, false, 20000, 0f, 30, -1)]
    [InlineData(1f, true, 44100, 0.123457f, 24, 7)] // starts between two frames, then pauses
    [InlineData(2.5f, true, 300, 0f, 60, 11)]
    public void A_silent_frame_leaves_a_voice_where_mixing_it_would(float pitch, bool loop, int frames, float start, int fps, int pauseAt)
    {
        var headless = new HeadlessHost(frameDelta: 1f / fps);
        var rendering = new HeadlessHost(frameDelta: 1f / fps);
        rendering.World.Audio.AdvancesWithFrames = false;
        var clip = Constant(0.25f, frames);
        var sources = new[] { Start(headless.World), Start(rendering.World) };

        for (int frame = 0; frame < 40; frame++)
        {
            if (frame == pauseAt) foreach (var s in sources) s.Pause();
            if (frame == pauseAt + 5) foreach (var s in sources) s.UnPause();
            headless.Step();
            rendering.Step();
            long behind = headless.World.Audio.FramesRendered - rendering.World.Audio.FramesRendered;
            Render(rendering.World, (int)behind, chunk: 1470);
            Assert.Equal(sources[1].IsPlaying, sources[0].IsPlaying);
            Assert.Equal(sources[1].Time, sources[0].Time);
            Assert.Equal(rendering.World.Audio.ActiveVoiceCount, headless.World.Audio.ActiveVoiceCount);
        }
        Assert.Equal(rendering.World.Audio.FramesRendered, headless.World.Audio.FramesRendered);

        AudioSource Start(World world)
        {
            var source = Source(world, clip);
            source.Pitch = pitch;
            source.Loop = loop;
            source.Time = start;
            source.Play();
            // A one-shot over the main voice, which ends on its own.
            source.PlayOneShot(Constant(0.1f, frames / 3 + 1));
            return source;
        }
    }

    [Fact]
    public void A_stopped_loop_fades_out_and_frees_its_voice_headless()
    {
        var host = new HeadlessHost(frameDelta: 1f / 30f);
        var source = Source(host.World, Constant(0.5f, 2000));
        source.Loop = true;
        source.Play();
        host.Step(3);
        Assert.True(source.IsPlaying);
        source.Stop();
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.World.Audio.ActiveVoiceCount);
    }
}

/*
 * Follows a pooled one-shot sound out of the pool, through Activate and playback, and back again,
 * and checks the audio source of an idle copy. PoolFixture supplies the started world and pool,
 * and frames are stepped by hand. A copy stays out for its clip's length in game time, so one test
 * changes TimeScale to hold it.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class OneTimeSfxTests
{
    private const float Step = 1f / 30f;

    /// <summary>
    /// Half the sample rate in samples lasts 0.5 s, or 15 frames at Step.
    /// </summary>
    private static AudioClip HalfSecondClip() => AudioClip.Create("test thump", new float[AudioSystem.SampleRate / 2]);

    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Frame(Step);
    }

    [Fact]
    public void A_sound_started_during_a_pause_waits_for_its_length_of_running_time_then_goes_back_to_the_pool()
    {
        var (world, pool, _) = PoolFixture.Started(PoolFixture.Row(OneTimeSfx.CreateTemplate(), 1, true));
        var sfx = Assert.IsType<OneTimeSfx>(pool.GetEntity(PoolKeys.OneTimeSfx));
        var clip = HalfSecondClip();
        var position = new Vector3(4f, 1f, -7f);

        world.Time.TimeScale = 0f;
        sfx.Activate(position, clip);

        var source = sfx.GetComponent<AudioSource>()!;
        Assert.True(sfx.GameObject.ActiveSelf);
        Assert.Equal(position, sfx.Transform.Position);
        Assert.Same(clip, source.Clip);
        Assert.Same(world.Audio.Mixer.Sounds, source.OutputGroup);

        // Far longer than the clip, but no game time passes.
        Run(world, 60);
        Assert.True(sfx.GameObject.ActiveSelf);

        world.Time.TimeScale = 1f;
        // 12 frames are 0.4 s, short of the clip's end; the 6 after them make 0.6 s, past it.
        Run(world, 12);
        Assert.True(sfx.GameObject.ActiveSelf);

        Run(world, 6);
        Assert.False(sfx.GameObject.ActiveSelf);
        Assert.False(source.IsPlaying);
        // Pooled is false again once the copy is free to be handed out.
        Assert.False(sfx.Pooled);

        // The same copy serves the next sound, and plays it whole.
        var next = Assert.IsType<OneTimeSfx>(pool.GetEntity(PoolKeys.OneTimeSfx));
        Assert.Same(sfx, next);
        next.Activate(Vector3.Zero, clip);
        // Time left over from the first sound would end this one before the 12 frames are up.
        Run(world, 12);
        Assert.True(next.GameObject.ActiveSelf);
        Run(world, 6);
        Assert.False(next.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pooled_copy_is_a_3d_source_that_stays_silent_until_activated()
    {
        var (_, pool, _) = PoolFixture.Started(PoolFixture.Row(OneTimeSfx.CreateTemplate(), 2, false));
        Assert.Equal([PoolKeys.OneTimeSfx, PoolKeys.OneTimeSfx], pool.PooledEntities.Select(e => e.EntityType));
        var source = pool.PooledEntities[0].GetComponent<AudioSource>()!;
        Assert.False(source.PlayOnAwake);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.False(source.IsPlaying);
    }
}

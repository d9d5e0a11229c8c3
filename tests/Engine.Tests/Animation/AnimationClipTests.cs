/*
 * Exercises Animator playback on a small ship of three nested objects, stepping the world by hand
 * so that each expected pose can be worked out on paper. Most tests add a clip that slides the
 * hull from x = 0 to x = 10, start it with Play, advance frames through Run and read the hull's
 * position as a gauge of the clip's time. Other tests cover events, layers, clip replacement,
 * missing clips and children, and allocation during steady playback. Each test builds its own
 * world, so no state passes between them.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class AnimationClipTests
{
    /// <summary>
    /// A power of two is exact in binary, so adding up frames brings no rounding drift and clip
    /// ends and events fall on exact frames.
    /// </summary>
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The Animator sits on the root, and track paths are relative to it: "Hull" is the child and
    /// "Hull/Mast" the grandchild.
    /// </summary>
    private static (World World, Animator Animator, Transform Hull) Ship()
    {
        var world = new World();
        var root = new GameObject(world, "ship");
        var hull = new GameObject(world, "Hull", root.Transform);
        new GameObject(world, "Mast", hull.Transform);
        return (world, root.AddComponent<Animator>(), hull.Transform);
    }

    /// <summary>
    /// Keyframe times are fractions of the clip, not seconds, so x is ten times the normalised time
    /// whatever the length.
    /// </summary>
    private static AnimationClip Slide(string name, float length, WrapMode wrap) =>
        new AnimationClip(name, length, wrap).AddTrack("Hull", AnimatedProperty.LocalPosition,
            [new Vector3Keyframe(0f, Vector3.Zero), new Vector3Keyframe(1f, new Vector3(10, 0, 0))]);

    private static void Run(World world, float seconds)
    {
        // Rounding guards against a quotient just under a whole number, which the cast would cut
        // to one frame too few. 1.25 s is 80 frames.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) world.Frame(Dt);
    }

    /// <summary>
    /// Normalised time is start + seconds × speed / length, then wrapped. The second row reaches
    /// 0.5 + 0.75 = 1.25, which loops to 0.25 and x = 2.5; the third reaches 1 × 2 / 4 = 0.5. Once
    /// and ClampForever both hold the last pose, but only ClampForever still counts as playing.
    /// </summary>
    [Theory]
    // wrap, clip length, start (normalised), speed, seconds played, then the normalised time, the slide's x
    // (0 at the start, 10 at the end) and whether the clip still plays
    [InlineData(WrapMode.Once, 2f, 0f, 1f, 1f, 0.5f, 5f, true)]
    [InlineData(WrapMode.Loop, 1f, 0.5f, 1f, 0.75f, 0.25f, 2.5f, true)]
    [InlineData(WrapMode.Loop, 4f, 0f, 2f, 1f, 0.5f, 5f, true)]
    [InlineData(WrapMode.Once, 1f, 0f, 1f, 1.5f, 1f, 10f, false)]
    [InlineData(WrapMode.ClampForever, 1f, 0f, 1f, 1.5f, 1f, 10f, true)]
    // Ping-pong runs back after the end: a quarter past it is three quarters in.
    [InlineData(WrapMode.PingPong, 1f, 0f, 1f, 1.25f, 0.75f, 7.5f, true)]
    public void Playback_follows_the_wrap_mode_the_length_and_the_speed(
        WrapMode wrap, float length, float start, float speed, float seconds, float normalized, float x, bool playing)
    {
        var (world, animator, hull) = Ship();
        animator.AddClip(Slide("slide", length, wrap));
        animator.Speed = speed;
        animator.Play("slide", 0, start);
        Run(world, seconds);
        Assert.Equal(normalized, animator.NormalizedTime, 4);
        Assert.Equal(x, hull.LocalPosition.X, 3);
        Assert.Equal(playing, animator.IsPlaying("slide"));
        // The name outlives playback: a Once clip that has ended is still the current clip.
        Assert.Equal("slide", animator.CurrentClipName);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    public void Play_at_a_normalised_time_applies_that_pose_at_once(float normalizedTime, float x)
    {
        // No frame is run here, so the pose can only come from Play itself. The length of 3 has no
        // effect, since the start is a fraction: 0.25 gives x = 2.5.
        var (_, animator, hull) = Ship();
        animator.AddClip(Slide("slide", 3f, WrapMode.ClampForever));
        Assert.True(animator.Play("slide", 0, normalizedTime));
        Assert.Equal(normalizedTime, animator.NormalizedTime, 5);
        Assert.Equal(x, hull.LocalPosition.X, 4);
    }

    [Fact]
    public void An_unknown_clip_logs_one_warning_and_changes_nothing()
    {
        var (world, animator, hull) = Ship();
        var sink = new CapturingLogSink();
        world.Log.AddSink(sink);
        animator.AddClip(Slide("idle", 1f, WrapMode.Loop));
        animator.Play("idle", 0, 0.5f);

        // The repeat is deliberate: both calls must return false, yet together they may log only
        // one warning.
        Assert.False(animator.Play("AN_VH_Missing"));
        Assert.False(animator.Play("AN_VH_Missing"));
        var warnings = sink.AtLeast(LogLevel.Warning);
        Assert.Single(warnings);
        Assert.Contains("AN_VH_Missing", warnings[0].Message);
        Assert.Equal("idle", animator.CurrentClipName);
        Assert.True(animator.IsPlaying("idle"));
        Assert.False(animator.IsPlaying("AN_VH_Missing"));
        Assert.Equal(5f, hull.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_scale_zero_freezes_playback_unless_on_unscaled_time(bool unscaled)
    {
        var (world, animator, hull) = Ship();
        animator.UseUnscaledTime = unscaled;
        animator.AddClip(Slide("idle", 4f, WrapMode.Loop));
        animator.Play("idle");
        // World.Frame still receives full steps, so an animator on unscaled time plays 1 s of a 4
        // s clip and reaches x = 2.5.
        world.Time.TimeScale = 0f;
        Run(world, 1f);
        Assert.Equal(unscaled ? 2.5f : 0f, hull.LocalPosition.X, 3);
    }

    [Fact]
    public void Euler_position_scale_and_function_tracks_drive_their_child_paths()
    {
        var (world, animator, hull) = Ship();
        var mast = hull.Find("Mast")!;
        // Angles are interpolated as numbers, which makes 0 to 360 a full turn; as rotations the
        // two keys would be equal and the mast would stand still. The empty path drives the
        // animator's own object.
        var clip = new AnimationClip("roll", 1f, WrapMode.Loop)
            .AddTrack("Hull/Mast", AnimatedProperty.LocalEulerAngles, [new Vector3Keyframe(0f, Vector3.Zero), new Vector3Keyframe(1f, new Vector3(0, 360, 0))])
            .AddTrack("Hull", AnimatedProperty.LocalScale, [new Vector3Keyframe(0f, Vector3.One), new Vector3Keyframe(1f, new Vector3(3, 3, 3))])
            .AddTrack("", AnimatedProperty.LocalPosition, t => new Vector3(0f, MathF.Sin(t * MathF.Tau), 0f));
        animator.AddClip(clip);
        animator.Play("roll", 0, 0.25f);
        Assert.True(Vector3.Distance(Vector3.UnitX, mast.Forward) < 1e-4f, $"a quarter of a full turn faces +x: {mast.Forward}");
        Assert.Equal(1.5f, hull.LocalScale.X, 4);
        Assert.Equal(1f, animator.Transform.LocalPosition.Y, 4);
        // Moves from 0.25 to 0.75 of the clip, where the yaw is 270 degrees and the sine is -1.
        Run(world, 0.5f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, mast.Forward) < 1e-3f, mast.Forward.ToString());
        Assert.Equal(-1f, animator.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Events_fire_each_time_playback_passes_them()
    {
        var (world, animator, _) = Ship();
        int splashes = 0, ends = 0;
        animator.AddClip(Slide("idle", 1f, WrapMode.Loop).AddEvent(0.5f, () => splashes++));
        animator.AddClip(Slide("sink", 1f, WrapMode.Once).AddEvent(1f, () => ends++));
        // Starts past the event at 0.5, which must not fire for the skipped part. Playback runs
        // from 0.75 to 3.25 and passes 1.5 and 2.5, hence two splashes.
        animator.Play("idle", 0, 0.75f);
        Run(world, 2.5f);
        Assert.Equal(2, splashes);

        // The event sits exactly on the end of a Once clip: it must fire there, and not again
        // during the extra second.
        animator.Play("sink");
        Run(world, 2f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void An_event_may_start_another_clip()
    {
        var (world, animator, hull) = Ship();
        // The callback calls Play on the animator that is in the middle of its own update, so the
        // update must tolerate its clip being changed by an event.
        animator.AddClip(Slide("sink", 1f, WrapMode.Once).AddEvent(0.5f, () => animator.Play("wreck")));
        animator.AddClip(new AnimationClip("wreck", 1f, WrapMode.ClampForever)
            .AddTrack("Hull", AnimatedProperty.LocalPosition, [new Vector3Keyframe(0f, new Vector3(0, -5, 0))]));
        animator.Play("sink");
        Run(world, 1f);
        Assert.Equal("wreck", animator.CurrentClipName);
        Assert.Equal(new Vector3(0, -5, 0), hull.LocalPosition);
    }

    [Fact]
    public void A_higher_layer_wins_on_a_shared_property_and_layers_report_their_clips()
    {
        var (world, animator, hull) = Ship();
        animator.AddClip(Slide("idle", 1f, WrapMode.Loop));
        animator.AddClip(new AnimationClip("lift", 1f, WrapMode.Loop)
            .AddTrack("Hull", AnimatedProperty.LocalPosition, [new Vector3Keyframe(0f, new Vector3(0, 2, 0))]));
        animator.Play("idle");
        animator.Play("lift", 1);
        // After one frame the slide alone would give x = 10 / 64. The exact (0, 2, 0) shows that
        // the higher layer replaces the value and does not blend or add.
        world.Frame(Dt);
        Assert.Equal(new Vector3(0, 2, 0), hull.LocalPosition);
        Assert.True(animator.IsPlaying("idle") && animator.IsPlaying("lift"));
        Assert.Equal("lift", animator.GetCurrentClipName(1));
        // Without arguments, Stop ends both layers.
        animator.Stop();
        Assert.False(animator.IsAnyPlaying);
        // Layers run from 0 to MaxLayers - 1. A bad layer throws, unlike an unknown clip name,
        // which only makes Play return false.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Play("idle", Animator.MaxLayers));
    }

    [Fact]
    public void Clips_keep_their_order_and_a_clip_of_the_same_name_replaces_the_old()
    {
        var (_, animator, hull) = Ship();
        animator.AddClip(Slide("AN_Idle", 1f, WrapMode.Loop));
        animator.AddClip(Slide("AN_Spin", 1f, WrapMode.Loop));
        var replacement = new AnimationClip("AN_Idle", 2f).AddTrack("Hull", AnimatedProperty.LocalPosition, [new Vector3Keyframe(0f, Vector3.UnitY)]);
        animator.AddClip(replacement);
        Assert.Equal(["AN_Idle", "AN_Spin"], animator.Clips.Select(c => c.Name));
        Assert.Same(replacement, animator.Clips[0]);
        // The old slide would put the hull at x = 3 here, so the pose shows that the replacement
        // is the clip being played.
        animator.Play(animator.Clips[0].Name, 0, 0.3f);
        Assert.Equal(Vector3.UnitY, hull.LocalPosition);
    }

    [Fact]
    public void A_track_on_a_missing_child_is_skipped_with_a_warning()
    {
        var (world, animator, hull) = Ship();
        var sink = new CapturingLogSink();
        world.Log.AddSink(sink);
        // Ship has no Flag, so this track has no target. The slide in the same clip must still
        // move the hull.
        animator.AddClip(Slide("idle", 1f, WrapMode.Loop).AddTrack("Hull/Flag", AnimatedProperty.LocalScale, [new Vector3Keyframe(0f, Vector3.Zero)]));
        animator.Play("idle", 0, 0.5f);
        Assert.Equal(5f, hull.LocalPosition.X, 4);
        Assert.Contains(sink.AtLeast(LogLevel.Warning), e => e.Message.Contains("Hull/Flag"));
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        var (world, animator, _) = Ship();
        int beats = 0;
        animator.AddClip(Slide("idle", 0.5f, WrapMode.Loop)
            .AddTrack("Hull/Mast", AnimatedProperty.LocalEulerAngles, t => new Vector3(0f, 0f, 5f * MathF.Sin(t * MathF.Tau)))
            .AddEvent(0.5f, () => beats++));
        animator.Play("idle");
        // Plays for a second first, so that one-time allocations from starting the clip and first
        // calls fall outside the measurement. The counter covers the current thread only.
        Run(world, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.Frame(Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The event comes every 0.5 s, first at 0.25 s: two beats fall in the warm-up and three in
        // the 100 measured frames. More than three proves that firing events was measured too.
        Assert.True(beats > 3);
        Assert.Equal(0, allocated);
    }
}

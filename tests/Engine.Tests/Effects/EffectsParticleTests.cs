/*
 * Drives ParticleSystem frame by frame and checks what it emits, where particles go, how long they
 * live and which playback flags follow. A test builds its own World, gets a system from Make with
 * the defaults neutralised, switches on just the settings it studies, then advances time with
 * world.Frame or Run. Nothing moves between those calls, so values read straight after Emit, Stop
 * or Play show the immediate effect. Systems made in one World share its clock, which is why frame
 * counts are chosen to fall clearly before or after a duration or lifetime. The last test builds
 * its systems by hand and measures allocation instead.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class EffectsParticleTests
{
    // 1/64 s is exact in binary, so frame sums land exactly on the times the tests name.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// Gives a system that emits nothing by itself: rate 0, speed 0 and a point shape keep
    /// particles where they were born, and the 10 s lifetime outlasts the runs here. Tests rely on
    /// this, so a changed value here shifts their expected counts and positions.
    /// </summary>
    private static ParticleSystem Make(World world, string name = "fx", Transform? parent = null)
    {
        var ps = new GameObject(world, name, parent).AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.Shape = EmitterShape.Point;
        return ps;
    }

    /// <summary>
    /// Rounds to whole frames, so the time run can differ from the time asked by up to half a
    /// frame: 0.4 s is 25.6 frames and becomes 26, or 0.40625 s.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) world.Frame(Dt);
    }

    /// <summary>
    /// The first burst lands in the first frame. After 27 frames (0.42 s) the 0.5 s burst is still
    /// due, after 40 (0.625 s) it has fired, and the further 2 s show that a one-shot does not
    /// start a second cycle.
    /// </summary>
    [Fact]
    public void Bursts_emit_their_counts_at_their_times_once_per_cycle()
    {
        var world = new World();
        var ps = Make(world);
        ps.Looping = false;
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.Bursts.Add(new ParticleBurst(0.5f, 20));
        world.Frame(Dt);
        Assert.Equal(30, ps.ParticleCount);
        Run(world, 0.4f);
        Assert.Equal(30, ps.ParticleCount);
        Run(world, 0.2f);
        Assert.Equal(50, ps.ParticleCount);
        Run(world, 2f);
        Assert.Equal(50, ps.ParticleCount);

        // Looping: the bursts come again every cycle.
        var loop = Make(world);
        loop.Duration = 0.25f;
        loop.Bursts.Add(new ParticleBurst(0f, 3));
        // 63 frames cover the cycles starting at 0, 0.25, 0.5 and 0.75 s, so 4 x 3 = 12. One more
        // frame would reach 1 s, exactly where a fifth cycle begins.
        Run(world, 1f - Dt);
        Assert.Equal(12, loop.ParticleCount);
    }

    /// <summary>
    /// With a 0.5 s lifetime the first check comes at 27 frames (0.42 s), past the 0.1 s duration
    /// but before expiry, and the second at 40 frames (0.625 s), after it. That separates
    /// IsEmitting, which ends with the cycle, from IsPlaying, which waits for the particles.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Particles_expire_after_their_lifetime_and_a_finished_one_shot_stops(float lifetime)
    {
        var world = new World();
        var ps = Make(world);
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.StartLifetime = lifetime;
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        world.Frame(Dt);
        Run(world, lifetime - 0.1f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "a one-shot plays on while its particles fly");
        Assert.False(ps.IsEmitting);
        Run(world, 0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEffectAlive());
        Assert.True(ps.IsStopped);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(37f)]
    [InlineData(100f)]
    public void Rate_over_time_emits_its_rate_in_one_second(float rate)
    {
        var world = new World();
        var ps = Make(world);
        ps.RateOverTime = rate;
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        // One particle either way is allowed, since 60 steps of 1/60 s need not add up to exactly
        // one second in floats.
        Assert.InRange(ps.ParticleCount, rate - 1f, rate + 1f);
    }

    /// <summary>
    /// Twenty steps of 0.5 units at 2 particles per unit should give 20. Particles have no speed,
    /// so their x still shows where on the path each was born.
    /// </summary>
    [Fact]
    public void Rate_over_distance_lays_particles_along_the_emitter_path()
    {
        var world = new World();
        var ps = Make(world);
        ps.RateOverDistance = 2f;
        world.Frame(Dt);
        for (int i = 0; i < 20; i++)
        {
            ps.Transform.Position += new Vector3(0.5f, 0f, 0f);
            world.Frame(Dt);
        }
        Assert.InRange(ps.ParticleCount, 19, 21);
        var xs = ps.Particles.ToArray().Select(p => p.Position.X).OrderBy(x => x).ToArray();
        // Spread along the 10 units travelled, not heaped at the frame ends.
        Assert.True(xs[0] < 1f && xs[^1] > 9f);
        // Neighbours must be less than 1 unit apart; even spacing at this rate would be 0.5.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second - p.First < 1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_ends_emission_at_once_and_lets_particles_finish_unless_cleared(bool clear)
    {
        var world = new World();
        var ps = Make(world);
        ps.RateOverTime = 50f;
        ps.StartLifetime = 1f;
        Run(world, 0.5f);
        int alive = ps.ParticleCount;
        Assert.True(alive > 20);

        ps.Stop(clear);
        Assert.False(ps.IsPlaying);
        Assert.Equal(clear ? 0 : alive, ps.ParticleCount);
        // Brings the total to 51 frames (0.8 s), so even the oldest particle is younger than its 1
        // s lifetime and the count must not have dropped.
        Run(world, 0.3f);
        Assert.Equal(clear ? 0 : alive, ps.ParticleCount);
        Assert.Equal(!clear, ps.IsEffectAlive());
        // Now 70 frames (1.09 s) have passed since Stop, so the last particle born before it has
        // also expired.
        Run(world, 0.8f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEffectAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_scale_zero_freezes_particles_unless_they_run_on_unscaled_time(bool unscaled)
    {
        var world = new World();
        var ps = Make(world);
        ps.RateOverTime = 20f;
        ps.StartSpeed = 3f;
        ps.UseUnscaledTime = unscaled;
        Run(world, 0.5f);
        var before = ps.Particles.ToArray();

        world.Time.TimeScale = 0f;
        Run(world, 0.5f);
        var after = ps.Particles.ToArray();
        if (unscaled)
        {
            Assert.True(after.Length > before.Length);
            // Half a second runs while the scale is zero; the margin of 0.4 s leaves room for
            // frame rounding. The 10 s lifetime keeps the oldest particle alive in both snapshots.
            Assert.True(after.Max(p => p.Age) > before.Max(p => p.Age) + 0.4f);
        }
        else
        {
            Assert.Equal(before, after);
        }
    }

    /// <summary>
    /// Emit places particles without a frame, and with zero speed only the emitter's move can
    /// change their world position. The 90 degree heading makes the local-to-world conversion
    /// include a rotation, so an offset that ignored it would show up when the space is switched.
    /// </summary>
    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void Local_particles_follow_the_emitter_and_world_particles_stay(SimulationSpace space)
    {
        var world = new World();
        var ps = Make(world);
        ps.SimulationSpace = space;
        ps.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rotations.Euler(0, 90, 0));
        ps.Emit(5);
        var start = ps.Particles.ToArray().Select(p => ps.WorldPositionOf(p)).ToArray();
        Assert.All(start, p => Assert.True(Vector3.Distance(p, new Vector3(1, 2, 3)) < 1e-5f));

        ps.Transform.Position += new Vector3(10, 0, 0);
        world.Frame(Dt);
        var moved = ps.Particles.ToArray().Select(p => ps.WorldPositionOf(p)).ToArray();
        var expected = space == SimulationSpace.Local ? new Vector3(11, 2, 3) : new Vector3(1, 2, 3);
        Assert.All(moved, p => Assert.True(Vector3.Distance(p, expected) < 1e-4f, p.ToString()));
        Assert.Equal(space == SimulationSpace.Local, ps.LocalSpace);

        // Switching space keeps every particle where it is in the world.
        ps.SimulationSpace = space == SimulationSpace.Local ? SimulationSpace.World : SimulationSpace.Local;
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(ps.WorldPositionOf(p), expected) < 1e-4f));
    }

    /// <summary>
    /// The burst alone asks for five times the cap. Lowering MaxParticles afterwards has to drop
    /// the surplus at once, as no frame runs before the count is read.
    /// </summary>
    [Fact]
    public void Max_particles_caps_emission_and_storage()
    {
        var world = new World();
        var ps = Make(world);
        ps.MaxParticles = 100;
        ps.RateOverTime = 1000f;
        ps.Bursts.Add(new ParticleBurst(0f, 500));
        Run(world, 1f);
        Assert.Equal(100, ps.ParticleCount);
        Assert.InRange(ps.Capacity, 100, 100);
        ps.MaxParticles = 40;
        Assert.Equal(40, ps.ParticleCount);
    }

    /// <summary>
    /// No frame is run, so the calls themselves must carry the state down the hierarchy. The
    /// grandchild proves that they go deeper than direct children.
    /// </summary>
    [Fact]
    public void Play_and_stop_reach_child_systems_unless_asked_not_to()
    {
        var world = new World();
        var parent = Make(world, "parent");
        var child = Make(world, "child", parent.Transform);
        var grandchild = Make(world, "grandchild", child.Transform);
        parent.Stop();
        Assert.False(child.IsPlaying || grandchild.IsPlaying);
        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        parent.Pause();
        Assert.True(grandchild.IsPaused && !grandchild.IsPlaying);
        parent.Play();
        Assert.True(grandchild.IsPlaying);
        grandchild.Emit(3);
        parent.Clear();
        Assert.Equal(0, grandchild.ParticleCount);
    }

    /// <summary>
    /// At 0.5 s the parent's own particles (0.2 s) are gone while the smoke (1 s) still flies, so
    /// only the child can be keeping the parent playing.
    /// </summary>
    [Fact]
    public void A_finished_one_shot_plays_on_while_a_child_still_has_particles()
    {
        var world = new World();
        var parent = Make(world, "flash");
        parent.Looping = false;
        parent.Duration = 0.1f;
        parent.StartLifetime = 0.2f;
        parent.Bursts.Add(new ParticleBurst(0f, 2));
        var smoke = Make(world, "smoke", parent.Transform);
        smoke.Looping = false;
        smoke.Duration = 0.1f;
        smoke.StartLifetime = 1f;
        smoke.Bursts.Add(new ParticleBurst(0f, 2));
        Run(world, 0.5f);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsPlaying);
        Run(world, 0.6f);
        Assert.False(smoke.IsPlaying);
        // The smoke has ended after 70 frames (1.09 s). The parent is checked one frame later, so
        // it need not stop in the very frame in which its child does.
        world.Frame(Dt);
        Assert.False(parent.IsPlaying);
    }

    /// <summary>
    /// The first Play comes at 3 frames (0.047 s), inside the 0.1 s cycle, and must change nothing:
    /// a restart would repeat the burst and give 10. The second comes after the cycle and adds 5 to
    /// the 5 still alive, so restarting does not clear.
    /// </summary>
    [Fact]
    public void Play_restarts_a_one_shot_that_has_stopped_emitting_but_not_one_still_emitting()
    {
        var world = new World();
        var ps = Make(world);
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        Run(world, 0.05f);
        ps.Play();
        Run(world, 0.2f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        ps.Play();
        world.Frame(Dt);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Pause_freezes_and_play_resumes_where_it_was()
    {
        var world = new World();
        var ps = Make(world);
        ps.RateOverTime = 30f;
        ps.StartSpeed = 2f;
        Run(world, 0.5f);
        ps.Pause();
        var frozen = ps.Particles.ToArray();
        float time = ps.PlaybackTime;
        Run(world, 0.5f);
        Assert.Equal(frozen, ps.Particles.ToArray());
        Assert.False(ps.IsPlaying);
        ps.Play();
        world.Frame(Dt);
        // Exactly one frame past the stored time: the half second spent paused must not be caught
        // up.
        Assert.Equal(time + Dt, ps.PlaybackTime, 5);
    }

    /// <summary>
    /// PlayOnAwake is off, so playing again after the switch can only come from the system having
    /// been playing before. The second round, after Stop, checks that a stopped system stays
    /// stopped.
    /// </summary>
    [Fact]
    public void Switching_the_object_off_clears_and_switching_it_on_resumes_a_playing_system()
    {
        var world = new World();
        var ps = Make(world);
        ps.PlayOnAwake = false;
        ps.RateOverTime = 30f;
        Run(world, 0.5f);
        Assert.True(ps.ParticleCount > 0);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, world.Rendering.ParticleSystems);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Contains(ps, world.Rendering.ParticleSystems);

        ps.Stop();
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// These names select an arm in both switches of the test below. A name added here without its
    /// own arms falls through to the circle in both and would test that shape again.
    /// </summary>
    public static TheoryData<string> ShapeNames => new() { "point", "sphere", "hemisphere", "cone", "upward cone", "box", "circle" };

    /// <summary>
    /// No frame follows Emit, so positions are still the birth points. The start speed of 1 makes
    /// each velocity a unit direction, and its dot product with an axis is the cosine of the angle
    /// between them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Shapes_place_and_aim_particles_in_the_emitter_frame(string shape)
    {
        var world = new World(3);
        var ps = Make(world);
        ps.StartSpeed = 1f;
        ps.MaxParticles = 400;
        ps.Shape = shape switch
        {
            "point" => EmitterShape.Point,
            "sphere" => EmitterShape.Sphere(2f),
            "hemisphere" => EmitterShape.Hemisphere(2f),
            "cone" => EmitterShape.Cone(30f, 0f),
            "upward cone" => EmitterShape.Cone(10f, 0.5f).Rotated(new Vector3(-90f, 0f, 0f)),
            "box" => EmitterShape.Box(new Vector3(1, 2, 3)),
            _ => EmitterShape.Circle(3f),
        };
        // Heading 90°: the emitter's forward is world +x.
        var origin = new Vector3(5, 1, 0);
        ps.Transform.SetPositionAndRotation(origin, Rotations.Euler(0, 90, 0));
        ps.Emit(300);
        var forward = ps.Transform.Forward;
        Assert.Equal(300, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // Undoes the emitter's translation and then its rotation, so the bounds below can be
            // written in the emitter's own axes.
            var local = Vector3.Transform(p.Position - origin, Quaternion.Inverse(ps.Transform.Rotation));
            var v = p.Velocity;
            Assert.Equal(1f, v.Length(), 4);
            switch (shape)
            {
                case "point":
                    Assert.True(Vector3.Distance(v, forward) < 1e-4f && local.Length() < 1e-5f);
                    break;
                case "sphere":
                    Assert.True(local.Length() <= 2f + 1e-4f);
                    // Points almost at the centre are let through, because normalising so short an
                    // offset gives no dependable direction.
                    Assert.True(local.Length() < 1e-3f || Vector3.Dot(Vector3.Normalize(p.Position - origin), v) > 0.999f);
                    break;
                case "hemisphere":
                    Assert.True(local.Length() <= 2f + 1e-4f && local.Z >= -1e-5f && Vector3.Dot(v, forward) >= -1e-5f);
                    break;
                case "cone":
                    Assert.True(Vector3.Dot(v, forward) >= MathF.Cos(30f * Rotations.Deg2Rad) - 1e-4f);
                    break;
                case "upward cone":
                    // The -90 degree turn about x tips the cone's axis from forward to up, and the
                    // emitter's heading leaves up unchanged. Its base disc therefore lies in the
                    // local xz plane.
                    Assert.True(v.Y >= MathF.Cos(10f * Rotations.Deg2Rad) - 1e-4f, v.ToString());
                    Assert.True(MathF.Abs(local.Y) < 1e-4f && local.Length() <= 0.5f + 1e-4f);
                    break;
                case "box":
                    // Box takes full side lengths, so 1 x 2 x 3 allows half of each on either side
                    // of the centre.
                    Assert.True(MathF.Abs(local.X) <= 0.5f + 1e-4f && MathF.Abs(local.Y) <= 1f + 1e-4f && MathF.Abs(local.Z) <= 1.5f + 1e-4f);
                    Assert.True(Vector3.Distance(v, forward) < 1e-4f);
                    break;
                default:
                    Assert.True(MathF.Abs(local.Y) < 1e-4f && local.Length() <= 3f + 1e-4f && MathF.Abs(v.Y) < 1e-4f);
                    break;
            }
        }
    }

    /// <summary>
    /// Halfway through the life the linear curve gives 0.5, so the start size 2 becomes 1, and
    /// white to transparent red gives half green, blue and alpha. The colour is compared without
    /// tolerance, which relies on 32 frames adding up to exactly 0.5 s.
    /// </summary>
    [Fact]
    public void Size_and_colour_follow_their_curves_over_the_lifetime()
    {
        var world = new World();
        var ps = Make(world);
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartColor = new Color(1f, 1f, 1f);
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        ps.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 0f, 0f, 0f));
        ps.Emit(1);
        Assert.Equal(2f, ps.Particles[0].Size, 5);
        Run(world, 0.5f);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.Age, 5);
        Assert.Equal(1f, p.Size, 4);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), p.Color);
    }

    /// <summary>
    /// Drag must decay exponentially: 10 x e^-2 is about 1.353. Simply taking off 2 x Dt of the
    /// speed each frame would end near 1.311 and fail at three decimals.
    /// </summary>
    [Fact]
    public void Gravity_and_drag_shape_the_flight()
    {
        var world = new World();
        var ps = Make(world);
        ps.GravityModifier = 1f;
        ps.Emit(1);
        Run(world, 1f);
        Assert.Equal(-9.81f, ps.Particles[0].Velocity.Y, 3);

        var dragged = Make(world);
        dragged.StartSpeed = 10f;
        dragged.Drag = 2f;
        dragged.Emit(1);
        Run(world, 1f);
        Assert.Equal(10f * MathF.Exp(-2f), dragged.Particles[0].Velocity.Length(), 3);
    }

    /// <summary>
    /// The unequal seeds matter as much as the equal ones: without them the test would also pass if
    /// the ranges and the cone ignored the random source.
    /// </summary>
    [Fact]
    public void The_same_world_seed_replays_the_same_particles()
    {
        Particle[] Replay(int seed)
        {
            var world = new World(seed);
            var ps = Make(world);
            ps.Shape = EmitterShape.Cone(25f, 1f);
            ps.StartSpeed = new FloatRange(1f, 4f);
            ps.StartSize = new FloatRange(0.5f, 1f);
            ps.StartColor = new ColorRange(Color.White, Color.Grey);
            ps.RateOverTime = 40f;
            Run(world, 0.5f);
            return ps.Particles.ToArray();
        }
        Assert.Equal(Replay(5), Replay(5));
        Assert.NotEqual(Replay(5), Replay(6));
    }

    /// <summary>
    /// Keeps the emitters moving so that distance emission and the trail have work in each frame.
    /// Its Update runs inside the measured windows, so it must not allocate either.
    /// </summary>
    private sealed class Sailor : Behaviour
    {
        public float Speed = 4f;
        protected internal override void Update() =>
            Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        var world = new World();
        var ship = new GameObject(world, "ship");
        ship.AddComponent<Sailor>();
        ship.Transform.Rotation = Rotations.Euler(0, 30, 0);
        var systems = new List<ParticleSystem>();
        // Mixes the settings so the measured frames pass through many paths: even systems also
        // emit by distance, 0 and 3 use a sphere, and 3 alone simulates in local space.
        for (int i = 0; i < 6; i++)
        {
            var ps = new GameObject(world, $"fx{i}", ship.Transform).AddComponent<ParticleSystem>();
            ps.StartLifetime = new FloatRange(0.5f, 1.5f);
            ps.RateOverTime = 60f;
            ps.RateOverDistance = i % 2 == 0 ? 3f : 0f;
            ps.Bursts.Add(new ParticleBurst(0.1f, 5));
            ps.Duration = 0.5f;
            ps.GravityModifier = 0.3f;
            ps.Drag = 0.5f;
            ps.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
            ps.ColorOverLifetime = Gradient.Between(Color.White, Color.Grey.WithAlpha(0f));
            ps.SimulationSpace = i == 3 ? SimulationSpace.Local : SimulationSpace.World;
            ps.Shape = i % 3 == 0 ? EmitterShape.Sphere(1f) : EmitterShape.Cone(20f, 0.5f);
            systems.Add(ps);
        }
        var trail = new GameObject(world, "wake", ship.Transform).AddComponent<TrailRenderer>();
        trail.Time = 1f;

        // Four seconds of warm-up outlast the longest lifetime (1.5 s), the trail's 1 s and
        // several 0.5 s cycles, so buffers have grown to their working size before counting
        // starts.
        for (int i = 0; i < 240; i++) world.Frame(1f / 60f);
        // The least of three windows: a per-frame allocation shows in every one, while a one-off of the runtime's
        // own (a tiering step, say, while other tests run) does not make the steady state fail.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) world.Frame(1f / 60f);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Guards against an empty success: zero bytes would mean nothing if no particles or trail
        // points were alive.
        Assert.True(systems.All(s => s.ParticleCount > 0) && trail.Points.Length > 10);
        Assert.Equal(0, allocated);
    }
}

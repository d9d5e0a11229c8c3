/*
 * Measures what particles, trails and animation clips add to a world frame by comparing scenes
 * that differ only in those components. Scene builds the same 320 circling objects each time and
 * hangs the effects or animators on them as asked; Run warms three such worlds, times each, and
 * subtracts the baseline's median from the others. It also prints allocations per frame, and the
 * cost of building one island mesh, which is independent of the scenes.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Bench;

/// <summary>What particles, trails and animation clips cost per frame on the CPU.</summary>
public static class EffectsBench
{
    /// <summary>
    /// Keeps its object moving on a circle so trails have something to draw and emitters travel.
    /// Phase is in radians. Position is (sin, cos) on the XZ plane and the yaw is a quarter turn
    /// ahead of it, which faces along the path: at phase 0 the object sits at +Z with a yaw of 90°.
    /// </summary>
    private sealed class Circler : Behaviour
    {
        public float Radius = 20f;
        public float Phase;
        public float Speed = 0.25f;

        protected internal override void Update()
        {
            Phase += Speed * Time.DeltaTime;
            Transform.SetPositionAndRotation(
                new Vector3(MathF.Sin(Phase) * Radius, 0f, MathF.Cos(Phase) * Radius),
                Rotations.Euler(0f, Phase * Rotations.Rad2Deg + 90f, 0f));
        }
    }

    /// <summary>
    /// Both flags leave the movers untouched. That is what lets Run read a difference of medians as
    /// the cost of the added components, so anything put in unconditionally here must go into all
    /// three scenes alike.
    /// </summary>
    private static World Scene(bool effects, bool animation)
    {
        var world = new World(1);
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject(world, $"smoke{i}");
            var mover = go.AddComponent<Circler>();
            mover.Phase = i;
            // Skips only the emitter; the mover above is already added, so the baseline keeps its
            // 20 emitter carriers.
            if (!effects) continue;
            var ps = go.AddComponent<ParticleSystem>();
            // 100 a second living 1 s: about 100 live particles each, 2,000 in all.
            ps.RateOverTime = 100f;
            ps.StartLifetime = 1f;
            ps.StartSpeed = new FloatRange(1f, 3f);
            ps.StartSize = new FloatRange(0.5f, 1.2f);
            ps.Shape = EmitterShape.Cone(20f, 0.5f).Rotated(new Vector3(-90f, 0f, 0f));
            ps.GravityModifier = -0.1f;
            ps.Drag = 0.5f;
            ps.SizeOverLifetime = FloatCurve.Linear(0.6f, 1.6f);
            ps.ColorOverLifetime = Gradient.Between(Color.White, Color.Grey.WithAlpha(0f));
            ps.Bursts.Add(new ParticleBurst(0f, 10));
            ps.Duration = 1f;
        }
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject(world, $"ball{i}");
            var mover = go.AddComponent<Circler>();
            mover.Phase = i * 0.1f;
            mover.Radius = 5f + i * 0.1f;
            mover.Speed = 1f;
            if (effects)
            {
                var trail = go.AddComponent<TrailRenderer>();
                trail.Time = 1f;
            }
            if (animation)
            {
                var animator = go.AddComponent<Animator>();
                // The scale starts and ends at one, so the loop has no jump where it wraps.
                animator.AddClip(new AnimationClip("AN_Idle", 2f)
                    .AddTrack("", AnimatedProperty.LocalScale, [new Vector3Keyframe(0f, Vector3.One), new Vector3Keyframe(0.5f, new Vector3(1.2f)), new Vector3Keyframe(1f, Vector3.One)]));
                // Ten start offsets, 0 to 0.9, keep the 300 animators from all sampling the same
                // moment. The 10f matters: integer division would give 0 for each.
                animator.Play("AN_Idle", 0, (i % 10) / 10f);
            }
        }
        return world;
    }

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        // Build and warm every scene before timing any, so JIT tiering does not favour the last one.
        var baseline = Scene(false, false);
        var world = Scene(true, false);
        var animated = Scene(false, true);
        // 600 frames at 1/60 s are ten seconds, ten times the one-second particle and trail life,
        // so the counts printed next are those of a settled scene.
        foreach (var w in new[] { baseline, world, animated })
            for (int i = 0; i < 600; i++) w.Frame(1f / 60f);

        int particles = world.Rendering.ParticleSystems.Sum(p => p.ParticleCount);
        int points = world.Rendering.Trails.Sum(t => t.Points.Length);
        Console.WriteLine($"live: {particles} particles in {world.Rendering.ParticleSystems.Count} systems, {points} trail points in {world.Rendering.Trails.Count} trails");

        var baseTimes = Measure.Times(() => baseline.Frame(1f / 60f), 200, 3000);
        Measure.Report("frame, 320 movers without effects (baseline)", baseTimes, "printed only");
        var times = Measure.Times(() => world.Frame(1f / 60f), 200, 3000);
        Measure.Report("frame, the same movers with 2,000 particles and 300 trails", times, "effects well under 1 ms");
        // Measure.Times returns sorted arrays, so the middle element is the median. The difference
        // is between two separate runs, so noise can shift it and even turn a tiny cost negative.
        Console.WriteLine($"effects' share of the median frame: {times[times.Length / 2] - baseTimes[baseTimes.Length / 2]:0.0000} ms");
        double bytes = Measure.BytesPerRun(() => world.Frame(1f / 60f), 100, 2000);
        Console.WriteLine($"managed bytes per frame with effects, steady state: {bytes:0.0} (goal 0)");

        // Shows that the clips really are running after the warm-up; otherwise the timing below
        // would describe idle animators.
        int playing = animated.FindObjectsOfType<Animator>().Count(a => a.IsAnyPlaying);
        Console.WriteLine($"live: {playing} animators playing");
        var animTimes = Measure.Times(() => animated.Frame(1f / 60f), 200, 3000);
        Measure.Report("frame, the same movers with 300 animators (one looping clip each)", animTimes, "printed only");
        Console.WriteLine($"animators' share of the median frame: {animTimes[animTimes.Length / 2] - baseTimes[baseTimes.Length / 2]:0.0000} ms");
        double animBytes = Measure.BytesPerRun(() => animated.Frame(1f / 60f), 100, 2000);
        Console.WriteLine($"managed bytes per frame with animators, steady state: {animBytes:0.0} (goal 0)");

        var builder = new MeshBuilder();
        var build = Measure.Times(() =>
        {
            // The builder is reused across runs, so it is emptied first; the triangle count in the
            // report is then that of one island and not of all 55 runs.
            builder.Clear();
            builder.AddIsland(Vector3.Zero, 14f, 3).AddPalmTree(new Vector3(2, 1, 2), 4).AddRock(new Vector3(-3, 0.5f, 1), 1.2f, 5);
            builder.Build("island");
        }, 5, 50);
        Measure.Report($"building an island with a palm and a rock ({builder.TriangleCount} triangles)", build, "start-up only");
    }
}

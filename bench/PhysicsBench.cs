/*
 * Measures one physics step, and a whole frame around it, with 500 moving bodies in a walled
 * arena. Build makes the scene from a fixed seed: four walls, 20 rocks and the movers, all
 * bouncing so that contacts keep coming. Run first steps the physics directly through a long
 * warm-up, then times it, counts bytes and touching pairs, and last times world frames. The phases
 * go on with the same world, so each starts from where the one before left the bodies.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Bench;

/// <summary>What a physics step costs with a crowded sea: 500 moving bodies of mixed shapes.</summary>
public static class PhysicsBench
{
    private const int Movers = 500;
    /// <summary>
    /// Half the arena's side: the walls' inner faces stand at ±30, and rocks and movers are placed
    /// within the same range.
    /// </summary>
    private const float Half = 30f;
    private const float Step = 0.02f;

    /// <summary>
    /// Sits on every mover so that new contacts and trigger entries call into a behaviour, which
    /// makes the cost of those calls part of the figures.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Hits;
        protected internal override void OnCollisionEnter(Collision collision) => Hits++;
        protected internal override void OnTriggerEnter(Collider other) => Hits++;
    }

    /// <summary>Prints the median and p99 of one step and the managed bytes allocated per step.</summary>
    public static void Run()
    {
        var world = Build(out int statics);
        var physics = world.Physics;
        // Long enough for the JIT to settle on its optimised code.
        for (int i = 0; i < 3000; i++) physics.Step(Step);

        var times = Measure.Times(() => physics.Step(Step), 200, 3000);
        Measure.Report($"physics step, {Movers} moving colliders (spheres, boxes, capsules; 1 in 10 a trigger) + {statics} static", times, "well under 1 ms");

        long pairs = 0;
        // BytesPerRun runs this action in its warm-up too, so pairs sums 100 + 2,000 steps; that
        // is the 2,100 it is divided by below. Change the counts together.
        double bytes = Measure.BytesPerRun(() => { physics.Step(Step); pairs += physics.PairCount; }, 100, 2000);
        Console.WriteLine($"managed bytes per physics step, steady state: {bytes:0.0} (goal 0); {pairs / 2100.0:0.0} touching pairs per step on average");

        // The frame delta equals the physics step, which is what gives one step per frame.
        var frames = Measure.Times(() => world.Frame(Step), 100, 1000);
        Measure.Report("whole frame with one physics step and the same scene", frames, "time printed");
    }

    private static World Build(out int statics)
    {
        var world = new World(7);
        // Positions, sizes and speeds come from this one seeded generator in call order, so adding
        // or moving a draw changes the whole scene after it and makes figures hard to compare.
        var rng = world.Random;

        // An arena of bouncy walls so the crowd keeps moving and keeps meeting.
        statics = 0;
        for (int side = 0; side < 4; side++)
        {
            var wall = new GameObject(world, "wall");
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            // Sides 0 and 1 stand at z = ±31, sides 2 and 3 at x = ±31. Being 2 thick, they have
            // inner faces at ±30; being 64 long, they overlap at the corners and leave no gap.
            wall.Transform.Position = alongX ? new Vector3(0, 0, sign * (Half + 1)) : new Vector3(sign * (Half + 1), 0, 0);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = alongX ? new Vector3(2 * Half + 4, 4, 2) : new Vector3(2, 4, 2 * Half + 4);
            box.Bounciness = 1f;
            statics++;
        }
        for (int i = 0; i < 20; i++)
        {
            var rock = new GameObject(world, "island") { Layer = 10 };
            rock.Transform.Position = new Vector3(rng.Range(-Half, Half), 0, rng.Range(-Half, Half));
            rock.Transform.Rotation = Rotations.Euler(0, rng.Range(0f, 360f), 0);
            if (i % 2 == 0) rock.AddComponent<BoxCollider>().Size = new Vector3(rng.Range(2f, 5f), 3, rng.Range(2f, 5f));
            else rock.AddComponent<SphereCollider>().Radius = rng.Range(1f, 2.5f);
            rock.GetComponent<Collider>()!.Bounciness = 1f;
            statics++;
        }

        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject(world, "mover") { Layer = 12 };
            go.Transform.Position = new Vector3(rng.Range(-Half, Half), 0, rng.Range(-Half, Half));
            go.Transform.Rotation = Rotations.Euler(0, rng.Range(0f, 360f), 0);
            // Gives 167 spheres, 167 boxes and 166 capsules.
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<BoxCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (c is BoxCollider b) b.Size = new Vector3(1, 1, 2);
            if (c is CapsuleCollider cap) cap.Direction = 2;
            c.Bounciness = 1f;
            // Indices 9, 19, 29 and so on, 50 in all; since 10 is no multiple of 3, the triggers
            // are spread over the three shapes.
            c.IsTrigger = i % 10 == 9;
            var body = go.AddComponent<Rigidbody>();
            // No gravity and a frozen Y keep the movers at height 0, where walls and rocks are
            // centred, so the crowd stays in one plane and cannot leave over a wall.
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezePositionY;
            float heading = rng.Range(0f, MathF.Tau);
            // Sine and cosine give a direction of length 1, so the speed is the drawn 2 to 6 units
            // a second, at most 0.12 units per step at the start.
            body.Velocity = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * rng.Range(2f, 6f);
            body.AngularVelocity = new Vector3(0, rng.Range(-1f, 1f), 0);
            go.AddComponent<Counter>();
        }
        // The one world frame before Run steps the physics directly; its zero length moves no time
        // on.
        world.Frame(0f);
        return world;
    }
}

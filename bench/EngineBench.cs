/*
 * Measures the scene model's own frame cost in two separate worlds. The first has 1,000 behaviours
 * with trivial Update and FixedUpdate hooks plus 500 bouncing bodies, and is also checked for
 * allocations; the second has 1,000 components without hooks, to show what merely existing costs.
 * Each world lives in its own block, and only the one being measured is stepped.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Bench;

/// <summary>What the scene model itself costs per frame.</summary>
public static class EngineBench
{
    /// <summary>
    /// The hooks do one addition each, so the time measured is mostly that of calling them.
    /// </summary>
    private sealed class Busy : Behaviour
    {
        public float Acc;
        protected internal override void Update() => Acc += Time.DeltaTime;
        protected internal override void FixedUpdate() => Acc -= Time.DeltaTime * 0.5f;
    }

    private sealed class Idle : Behaviour
    {
    }

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        {
            var world = new World(1);
            for (int i = 0; i < 1000; i++) new GameObject(world, "busy").AddComponent<Busy>();
            // 500 balls in flight over a floor: they fall, land and are thrown up again.
            var floor = new GameObject(world, "floor");
            // One unit thick and centred at −0.5, so its top lies at y = 0.
            floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            var bodies = new Rigidbody[500];
            for (int i = 0; i < bodies.Length; i++)
            {
                var ball = new GameObject(world, "ball");
                // A grid of 25 by 20 balls, 8 units apart, x from −100 to 92 and z from −80 to 72,
                // well inside the floor. Heights of 5 to 11 spread out the landings.
                ball.Transform.Position = new Vector3(i % 25 * 8 - 100, 5 + i % 7, i / 25 * 8 - 80);
                ball.AddComponent<SphereCollider>().Radius = 0.3f;
                bodies[i] = ball.AddComponent<Rigidbody>();
            }
            void Frame()
            {
                // A ball of radius 0.3 rests with its centre at 0.3, below this limit, so a landed
                // ball is thrown up again and the load does not die down over the run.
                foreach (var b in bodies)
                    if (b.Transform.Position.Y < 0.5f) b.Velocity = new Vector3(0, 12, 0);
                world.Frame(1f / 60f);
            }
            world.Frame(0.02f);
            var times = Measure.Times(Frame, 300, 2000);
            Measure.Report("frame with 1,000 behaviours (Update + FixedUpdate) and 500 bodies in flight", times, "allocation 0; time printed");
            double bytes = Measure.BytesPerRun(Frame, 300, 2000);
            Console.WriteLine($"managed bytes per frame, steady state: {bytes:0.0} (goal 0)");
        }
        {
            var world = new World(1);
            for (int i = 0; i < 1000; i++) new GameObject(world, "idle").AddComponent<Idle>();
            var times = Measure.Times(() => world.Frame(1f / 60f), 500, 5000);
            Measure.Report("frame with 1,000 components without hooks", times, "under 0.05 ms");
        }
    }
}

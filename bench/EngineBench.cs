using Brinewatch.Engine;

namespace Brinewatch.Bench;

/// <summary>What the scene model itself costs per frame.</summary>
public static class EngineBench
{
    private sealed class Busy : Behaviour
    {
        public float Acc;
        protected override void Update() => Acc += Time.DeltaTime;
        protected override void FixedUpdate() => Acc -= Time.DeltaTime * 0.5f;
    }

    private sealed class Idle : Behaviour
    {
        public int Value;
    }

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        {
            var world = new World(1);
            for (int i = 0; i < 1000; i++) new GameObject(world, "busy").AddComponent<Busy>();
            world.Frame(0.02f);
            // 1/60 s frames: a physics step in most frames.
            var times = Measure.Times(() => world.Frame(1f / 60f), 200, 2000);
            Measure.Report("frame with 1,000 behaviours (Update + FixedUpdate)", times, "allocation 0; time printed");
            double bytes = Measure.BytesPerRun(() => world.Frame(1f / 60f), 200, 2000);
            Console.WriteLine($"managed bytes per frame, steady state: {bytes:0.0} (goal 0)");
        }
        {
            var world = new World(1);
            for (int i = 0; i < 1000; i++) new GameObject(world, "idle").AddComponent<Idle>();
            var times = Measure.Times(() => world.Frame(1f / 60f), 200, 5000);
            Measure.Report("frame with 1,000 components without hooks", times, "under 0.05 ms");
        }
    }
}

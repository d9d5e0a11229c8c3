using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>What 200 enemy brains cost per frame on Level_1, fighting a player's ship that holds still.</summary>
public static class EnemyAiBench
{
    private const int Enemies = 200;
    private static readonly string[] Kinds = ["Raider Sloop", "Pirate Brig", "Corsair Frigate"];

    // Runs one more decision pass over every brain inside the frame's update, where the brains run,
    // at zero elapsed time so it does the full work without moving the fight on.
    private sealed class Probe : Behaviour
    {
        public EnemyShipController[] Brains = [];
        public double Milliseconds;
        public long Bytes;

        protected internal override void Update()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < Brains.Length; i++) Brains[i].Think(0f);
            Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        // The game-start tutorial would stop time for its messages, and with it the whole fight.
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        GameScenes.RegisterAll(host.World.Scenes, GameData.Load(BenchData.Folder()));
        host.LoadScene("Level_1");
        host.Step(2);
        var game = host.Find<GameManager>();
        var pool = host.Find<ObjectPooler>();
        var player = (Ship)pool.GetEntity("Gunboat White")!;
        game.PlayerController!.SetShip(player, game.PlayerController.Transform);
        // The target of the fight: it never sinks, so the battle (and the firing) goes on.
        player.GodMode = true;
        player.SetNavigationDirection(Vector3.Zero);

        // A ring of enemies south of the islands, between 45 and 115 units off the player, bows inward.
        var centre = player.Transform.Position;
        var brains = new EnemyShipController[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            float angle = 90f + 180f * (i + 0.5f) / Enemies;
            float radius = 45f + 70f * (i % 7) / 6f;
            var at = centre + MathExt.RotateHeading(Vector3.UnitZ, angle) * radius;
            var ship = (Ship)pool.GetEntity(Kinds[i % Kinds.Length])!;
            ship.Activate(at, Rotations.Euler(0f, angle + 180f, 0f), isEnemy: true);
            brains[i] = ship.EnemyShipController!;
        }

        // Let the fight settle: ships close in, broadsides fly and the pools grow to what the battle needs.
        host.Step(600);
        var enemies = EnemyManager.Instance;
        int afloat = brains.Count(b => b.ShipController is not null && !b.ShipController.Ship!.Dying);
        Console.WriteLine($"{afloat} enemies afloat, {enemies.Attractors.Count} attractors, {enemies.Targets.Count} targets, " +
                          $"player hull {player.Health}/{player.HealthMaxFinal}, time scale {host.World.Time.TimeScale}");

        var frameTimes = Measure.Times(() => host.Step(), 60, 600);
        Measure.Report("whole Level_1 frame with the fight (physics, ships, balls, brains)", frameTimes, "time printed");

        var probe = new GameObject(host.World, "Enemy AI Probe").AddComponent<Probe>();
        probe.Brains = brains;
        const int runs = 600;
        var (aiTimes, allocated) = Sample(host, probe, runs);
        Measure.Report($"enemy AI, {Enemies} enemies (target choice, aim, fire, steering over every attractor)", aiTimes, "well under 2 ms");
        Console.WriteLine($"enemy AI managed bytes per frame: {allocated / (double)runs:0.0} (goal 0)");

        // Sixteen towers in the middle of the fight, nothing on either side going down: their brains a frame.
        var data = GameData.Load(BenchData.Folder());
        var towers = BenchBuildings.PutUp(host, data, 16, 0, centre);
        foreach (var b in game.Buildings) b.GodMode = true;
        foreach (var brain in brains)
            if (brain.ShipController?.Ship is { } ship) ship.GodMode = true;
        var timer = TowerTimer.Take(host, towers);
        long towerBytes = GC.GetAllocatedBytesForCurrentThread();
        host.Step(runs);
        towerBytes = GC.GetAllocatedBytesForCurrentThread() - towerBytes;
        Measure.Report($"{towers.Length} towers' brains among {Enemies} enemies ({timer.Shots} shots in {runs} frames)", timer.Frames(), "under 0.5 ms");
        Console.WriteLine($"whole frame with the towers firing: managed {towerBytes / (double)runs:0.0} B/frame (one-shot effects of new hits included)");

        // Without firing: what the thinking itself costs and allocates.
        FlowManager.Instance.GameOver();
        host.Step(2);
        var (quietTimes, quiet) = Sample(host, probe, runs);
        Measure.Report($"enemy AI, {Enemies} enemies, nothing fired (after game over)", quietTimes, "well under 2 ms");
        Console.WriteLine($"enemy AI managed bytes per frame with nothing to fire at (after game over): {quiet / (double)runs:0.0} (goal 0)");
    }

    private static (double[] Times, long Bytes) Sample(HeadlessHost host, Probe probe, int runs)
    {
        var times = new double[runs];
        long bytes = 0;
        for (int r = 0; r < runs; r++)
        {
            host.Step();
            times[r] = probe.Milliseconds;
            bytes += probe.Bytes;
        }
        Array.Sort(times);
        return (times, bytes);
    }
}

/*
 * Measures the layout of the screen-edge arrows with up to 24 enemies round the player on Level_1.
 * Run loads the level headless, switches the wave generator off, places the ships and lets them
 * run for a while, then adds a probe that repeats the layout in every frame. Run steps the host
 * and collects the probe's figures after each step, since the next frame overwrites them.
 */
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>What laying out the edge arrows costs per frame with two dozen enemies round the player's ship.</summary>
public static class MarkerBench
{
    private const int Enemies = 24;
    private static readonly string[] Kinds = ["Raider Sloop", "Pirate Brig", "Corsair Frigate"];

    // Lays the arrows out once more after the frame's own pass: the same work, timed on its own.
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Null until Run sets it; the probe then measures an empty pass instead of failing.
        /// </summary>
        public ScreenMarkerFrame? Frame;
        public double Milliseconds;
        public long Bytes;

        protected internal override void LateUpdate()
        {
            // The allocation counter is read outside the two clock readings, so its own cost stays
            // out of the time.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Frame?.Layout();
            Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, GameData.Load(BenchData.Folder()));
        // Set before the level loads, so the tutorial messages, which stop time, are off from its
        // start.
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene("Level_1");
        // Switched off before the first step, so the enemies are the ones placed below.
        host.Find<WaveGenerator>().Enabled = false;
        host.Step(2);
        var game = host.Find<GameManager>();
        var pool = host.Find<ObjectPooler>();
        var player = (Ship)pool.GetEntity("Gunboat White")!;
        game.PlayerController!.SetShip(player, game.PlayerController.Transform);
        player.GodMode = true;
        host.Find<CameraManager>().CameraMode = CameraMode.FollowPlayer;

        // A ring round the ship, most of it off screen, bunched on some bearings so the arrows crowd.
        var centre = player.Transform.Position;
        for (int i = 0; i < Enemies; i++)
        {
            // The extra 4° steps make uneven gaps: the first ships stand at 0°, 19°, 38° and 45°,
            // so every third gap shrinks from 15° to 7°. Radii cycle through 70, 95, 120 and 145.
            float angle = 360f * i / Enemies + (i % 3) * 4f;
            float radius = 70f + 25f * (i % 4);
            // A kind the pool does not deliver is skipped, so the ring may hold fewer than 24.
            if (pool.GetEntity(Kinds[i % Kinds.Length]) is not Ship ship) continue;
            ship.Activate(centre + MathExt.RotateHeading(Vector3.UnitZ, angle) * radius, Rotations.Euler(0f, angle + 180f, 0f), isEnemy: true);
        }
        host.Step(60);

        var probe = new GameObject(host.World, "Marker Probe").AddComponent<Probe>();
        probe.Frame = host.Find<ScreenMarkerFrame>();
        const int runs = 300;
        var times = new double[runs];
        long bytes = 0;
        int shown = 0;
        for (int r = 0; r < runs; r++)
        {
            host.Step();
            times[r] = probe.Milliseconds;
            bytes += probe.Bytes;
            // Keeps the highest count seen in one frame. The search allocates, but after the step
            // has ended, outside the probe's byte count.
            shown = Math.Max(shown, host.FindAll<EnemyShipUI>().Count(m => m.EnemyArrowImage is { GameObject.ActiveInHierarchy: true }));
        }
        Array.Sort(times);
        Measure.Report($"edge arrow layout, up to {shown} arrows shown", times, "well under 1 ms");
        Console.WriteLine($"edge arrow layout managed bytes per frame: {bytes / (double)runs:0.0} (goal 0)");
    }
}

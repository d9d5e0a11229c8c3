using System.Diagnostics;
using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>
/// Level_1 from the shipped data, headless at the game's 30 frames a second: wave 10 with all its ships
/// fighting a player ship that holds still (and cannot sink, so every run lasts as long).
/// </summary>
public static class WaveBench
{
    private const float FrameDelta = 1f / 30f;
    private const int WaveIndexBefore = 9;
    // Long enough for the JIT to settle on its optimised code.
    private const int WarmupFrames = 3000;
    private const int MeasuredFrames = 3600;

    private sealed class Fight
    {
        public required HeadlessHost Host;
        public required EnemyManager Enemies;
        public required WaveGenerator Generator;
        public required Ship Player;
    }

    /// <summary>Prints simulated seconds per wall-clock second and managed bytes per frame.</summary>
    public static void Run()
    {
        var data = GameData.Load(GameData.DefaultFolder);
        var run = StartWave(data);
        var host = run.Host;

        long spawnBytes = GC.GetAllocatedBytesForCurrentThread();
        int spawnFrames = host.StepUntil(() => run.Generator.WaveEnded(), 600, "the wave afloat");
        spawnBytes = GC.GetAllocatedBytesForCurrentThread() - spawnBytes;
        int afloat = run.Enemies.EnemyShipControllers.Count;

        host.Step(WarmupFrames);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        long t0 = Stopwatch.GetTimestamp();
        host.Step(MeasuredFrames);
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        collections = GC.CollectionCount(0) - collections;

        double simulated = MeasuredFrames * FrameDelta;
        Console.WriteLine($"wave {run.Enemies.GetLastWave()}: {run.Generator.ShipsGenerated} ships generated, {afloat} afloat after {spawnFrames} spawn frames ({spawnBytes / Math.Max(1, spawnFrames):0} B/frame while spawning)");
        Console.WriteLine($"after {MeasuredFrames} frames: {run.Enemies.EnemyShipControllers.Count} enemies afloat, {run.Enemies.GetKills()} kills, player hull {run.Player.Health}/{run.Player.HealthMaxFinal}");
        Console.WriteLine($"speed: {simulated / wall:0} simulated s per wall-clock s ({wall * 1000.0 / MeasuredFrames:0.000} ms a frame) (goal >= 200)");
        Console.WriteLine($"managed: {bytes / (double)MeasuredFrames:0.0} B/frame during the wave, {collections} gen-0 collections (goal 0 B/frame)");
        if (host.Errors.Count > 0) Console.WriteLine($"errors logged: {host.Errors.Count}, first: {host.Errors[0]}");
    }

    private static Fight StartWave(GameData data)
    {
        var host = new HeadlessHost(seed: 1, frameDelta: FrameDelta);
        // The game-start tutorial would stop time for its messages; this run is about the fight.
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        GameScenes.RegisterAll(host.World.Scenes, data);
        host.LoadScene("Level_1");
        host.Step();

        var enemies = host.Find<EnemyManager>();
        var generator = host.Find<WaveGenerator>();
        var controller = host.Find<GameManager>().PlayerController!;
        if (controller.ShipController?.Ship is not { } player)
        {
            player = (Ship)host.Find<ObjectPooler>().GetEntity("Gunboat White")!;
            controller.SetShip(player, controller.Transform);
        }
        player.GodMode = true;

        // Without the tutorial the first wave may already be under way: sink it to reach the interwave.
        host.StepUntil(() =>
        {
            foreach (var enemy in enemies.EnemyShipControllers)
                if (enemy.ShipController is { Ship: { Dying: false } ship } c) c.TakeDamage(ship.Health, byPlayer: true);
            return enemies.IsInterWave;
        }, 1200, "the interwave");

        // The same sea with no enemy, for comparison: what the level costs before any wave code runs.
        host.Step(WarmupFrames);
        long t0 = Stopwatch.GetTimestamp();
        host.Step(MeasuredFrames);
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        Console.WriteLine($"interwave, no enemy: {MeasuredFrames * FrameDelta / wall:0} simulated s per wall-clock s ({wall * 1000.0 / MeasuredFrames:0.000} ms a frame)");

        enemies.ChangeWaveNumber(WaveIndexBefore - enemies.GetLastWave());
        enemies.EndInterWave();
        return new Fight { Host = host, Enemies = enemies, Generator = generator, Player = player };
    }
}

using System.Diagnostics;
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>
/// The shipped levels headless at the game's 30 frames a second: a late wave with all its ships fighting a
/// player ship that holds still (Level_1's wave 10 alone and again with 16 towers and 24 bonus buildings
/// standing, Level_2's wave 10, Level_3's heavy wave 26). The player never steers or fires, and is patched up whenever
/// the hull falls below half, so the ship stays a live target (a hull at 0 would stop its physics and
/// leave a burning wreck, which is not the fight being measured) and every run lasts as long.
/// </summary>
public static class WaveBench
{
    private const float FrameDelta = 1f / 30f;
    private static readonly (string Level, int WaveBefore, int Towers, int Others)[] Fights =
    [
        ("Level_1", 9, 0, 0),
        ("Level_1", 9, 16, 24),
        ("Level_2", 9, 0, 0),
        ("Level_3", 25, 0, 0),
    ];
    // Long enough for the JIT to settle on its optimised code and the effect pools to reach their size.
    private const int WarmupFrames = 3000;
    private const int MeasuredFrames = 3600;
    // The measured run is timed in slices; their median is the figure, so a busy machine's stall does not count.
    private const int Slices = 12;

    private sealed class Fight
    {
        public required HeadlessHost Host;
        public required EnemyManager Enemies;
        public required WaveGenerator Generator;
        public required Ship Player;
    }

    // A player who repairs: tops the hull up whenever it is under half, before the ship's own sinking check;
    // with towers standing, the enemies' hulls too, so the towers have a fleet to fire at all along.
    private sealed class HullKeeper : Behaviour
    {
        public Ship? Player;
        public EnemyManager? Enemies;
        public int Repairs;

        protected internal override void Update()
        {
            if (Enemies is { } enemies)
                foreach (var enemy in enemies.EnemyShipControllers)
                    if (enemy.ShipController?.Ship is { } hull && hull.Health * 2 < hull.HealthMaxFinal) hull.ChangeHullValue(hull.HealthMaxFinal - hull.Health);
            if (Player is not { } ship || ship.Health * 2 >= ship.HealthMaxFinal) return;
            ship.ChangeHullValue(ship.HealthMaxFinal - ship.Health);
            Repairs++;
        }
    }

    /// <summary>Prints simulated seconds per wall-clock second and managed bytes per frame, per fight.</summary>
    public static void Run()
    {
        var data = GameData.Load(GameData.DefaultFolder);
        for (int i = 0; i < Fights.Length; i++)
        {
            var (level, waveBefore, towers, others) = Fights[i];
            Console.WriteLine($"-- {level}, wave {waveBefore + 1}" + (towers + others > 0 ? $", {towers} towers and {others} bonus buildings standing" : ""));
            RunFight(data, level, waveBefore, towers, others, measureInterwave: i == 0);
        }
    }

    private static void RunFight(GameData data, string level, int waveBefore, int towerCount, int others, bool measureInterwave)
    {
        var run = StartWave(data, level, waveBefore, measureInterwave);
        var host = run.Host;
        var towers = BenchBuildings.PutUp(host, data, towerCount, others);
        if (towers.Length > 0)
        {
            // The towers' fight lasts the whole run: nothing on either side goes down.
            foreach (var b in run.Host.Find<GameManager>().Buildings) b.GodMode = true;
        }
        var keeper = new GameObject(host.World, "Hull Keeper").AddComponent<HullKeeper>();
        keeper.Player = run.Player;

        long spawnBytes = GC.GetAllocatedBytesForCurrentThread();
        int spawnFrames = host.StepUntil(() => run.Generator.WaveEnded(), 600, "the wave afloat");
        spawnBytes = GC.GetAllocatedBytesForCurrentThread() - spawnBytes;
        int afloat = run.Enemies.EnemyShipControllers.Count;
        if (towers.Length > 0) keeper.Enemies = run.Enemies;

        host.Step(WarmupFrames);
        var startAt = run.Player.Transform.Position;
        int repairs = keeper.Repairs;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        var slices = new double[Slices];
        double wall = 0;
        var towerTimer = towers.Length > 0 ? TowerTimer.Take(host, towers) : null;
        for (int s = 0; s < Slices; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(MeasuredFrames / Slices);
            slices[s] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            wall += slices[s];
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        collections = GC.CollectionCount(0) - collections;
        Array.Sort(slices);
        double median = slices[Slices / 2];

        double simulated = MeasuredFrames * FrameDelta;
        var player = run.Player;
        Console.WriteLine($"wave {run.Enemies.GetLastWave()}: {run.Generator.ShipsGenerated} ships generated, {afloat} afloat after {spawnFrames} spawn frames ({spawnBytes / Math.Max(1, spawnFrames):0} B/frame while spawning)");
        Console.WriteLine($"after {MeasuredFrames} frames: {run.Enemies.EnemyShipControllers.Count} enemies afloat, {run.Enemies.GetKills()} kills, " +
                          $"player hull {player.Health}/{player.HealthMaxFinal} ({keeper.Repairs - repairs} repairs), moved {Vector3.Distance(startAt, player.Transform.Position):0.00} units, " +
                          $"game over: {FlowManager.Instance.IsGameOver}, time scale {host.World.Time.TimeScale}");
        Console.WriteLine($"speed: {MeasuredFrames / Slices * FrameDelta / median:0} simulated s per wall-clock s, median of {Slices} slices ({median * 1000.0 * Slices / MeasuredFrames:0.000} ms a frame; " +
                          $"{simulated / wall:0} over the whole run) (goal >= 200)");
        Console.WriteLine($"managed: {bytes / (double)MeasuredFrames:0.0} B/frame during the wave, {collections} gen-0 collections (goal 0 B/frame)");
        if (towerTimer is not null)
        {
            var frames = towerTimer.Frames();
            Measure.Report($"{towers.Length} towers' brains a frame ({towerTimer.Shots} shots)", frames, "under 0.5 ms");
        }
        if (host.Errors.Count > 0) Console.WriteLine($"errors logged: {host.Errors.Count}, first: {host.Errors[0]}");
    }


    private static Fight StartWave(GameData data, string level, int waveBefore, bool measureInterwave)
    {
        var host = new HeadlessHost(seed: 1, frameDelta: FrameDelta);
        // The game-start tutorial would stop time for its messages; this run is about the fight.
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        GameScenes.RegisterAll(host.World.Scenes, data);
        host.LoadScene(level);
        host.Step();

        var enemies = host.Find<EnemyManager>();
        var generator = host.Find<WaveGenerator>();
        var controller = host.Find<GameManager>().PlayerController!;
        if (controller.ShipController?.Ship is not { } player)
        {
            player = (Ship)host.Find<ObjectPooler>().GetEntity("Gunboat White")!;
            controller.SetShip(player, controller.Transform);
        }
        // Only a safety net: the hull keeper should never let it matter.
        player.GodMode = true;

        // Without the tutorial the first wave may already be under way: sink it to reach the interwave.
        host.StepUntil(() =>
        {
            foreach (var enemy in enemies.EnemyShipControllers)
                if (enemy.ShipController is { Ship: { Dying: false } ship } c) c.TakeDamage(ship.Health, byPlayer: true);
            return enemies.IsInterWave;
        }, 1200, "the interwave");

        // The same sea with no enemy, for comparison: what the level costs before any wave code runs.
        if (!measureInterwave)
        {
            enemies.ChangeWaveNumber(waveBefore - enemies.GetLastWave());
            enemies.EndInterWave();
            return new Fight { Host = host, Enemies = enemies, Generator = generator, Player = player };
        }
        host.Step(WarmupFrames);
        var slices = new double[Slices];
        for (int s = 0; s < Slices; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(MeasuredFrames / Slices);
            slices[s] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        Array.Sort(slices);
        double median = slices[Slices / 2];
        Console.WriteLine($"interwave, no enemy: {MeasuredFrames / Slices * FrameDelta / median:0} simulated s per wall-clock s ({median * 1000.0 * Slices / MeasuredFrames:0.000} ms a frame)");

        enemies.ChangeWaveNumber(waveBefore - enemies.GetLastWave());
        enemies.EndInterWave();
        return new Fight { Host = host, Enemies = enemies, Generator = generator, Player = player };
    }
}

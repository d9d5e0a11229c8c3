using System.Globalization;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>
/// The bot plays 100 waves of every shipped level headless, one level after the other. The ship would sink long
/// before; the cheat operations keep it afloat (ship and base invulnerable, mended when low), and the output says
/// how often. At waves 10, 50 and 100: exceptions (must be 0), error lines, the pool's size and how much of it is
/// in play, and managed memory after a full collection (wave 100 should be at most 1.1 × wave 10).
/// </summary>
public static class SoakBench
{
    private const int Waves = 100;
    private static readonly int[] Checkpoints = [10, 50, 100];
    // Five game days a level (late waves of the harder levels last most of an hour each): a run that stalls
    // ends there and says so.
    private const long MaxFrames = 30L * 60 * 60 * 120;

    private sealed record Point(int Wave, int Exceptions, int Errors, int Pool, int InPlay, int Loot, int Objects, long Managed, double GameMinutes, Dictionary<string, int> Kinds);

    public static void Run()
    {
        var levels = GameData.Load(GameData.DefaultFolder).Levels.Select(l => l.LevelId).Order().ToArray();
        if (Environment.GetEnvironmentVariable("BRINEWATCH_SOAK_LEVELS") is { Length: > 0 } only)
            levels = only.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        int waves = Environment.GetEnvironmentVariable("BRINEWATCH_SOAK_WAVES") is { Length: > 0 } w ? int.Parse(w, CultureInfo.InvariantCulture) : Waves;
        bool allGood = true;
        foreach (int level in levels)
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var points = new List<Point>();
            var run = new BotRun(level, seed: 1) { KeepAfloat = true };
            long lastFrames = 0;
            double lastSeconds = 0;
            run.InterwaveOpened = wave =>
            {
                if (wave % 10 == 0)
                {
                    // Wall-clock cost of the last ten waves' frames: it should not grow with the loot left afloat.
                    double seconds = started.Elapsed.TotalSeconds;
                    double perFrame = (seconds - lastSeconds) * 1000.0 / Math.Max(1, run.Frames - lastFrames);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  Level_{level} wave {wave}: {run.Frames * BotRun.FrameDelta / 60f:0} game minutes, {seconds:0} s, {perFrame:0.000} ms a frame since wave {wave - 10}, {LootAfloat(run)} loot afloat"));
                    lastFrames = run.Frames;
                    lastSeconds = seconds;
                }
                if (Array.IndexOf(Checkpoints, wave) < 0 && wave != waves) return;
                points.Add(Measure(run, wave));
            };
            if (!PlayWatched(run, waves, level, out string? hang))
            {
                Console.WriteLine($"Level_{level}: HANG — {hang}");
                foreach (var p in points)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {p.Wave,5} {p.Exceptions,11} {p.Errors,7} {p.Pool,5} {p.InPlay,8} {p.Loot,12} {p.Objects,8} {p.Managed / 1048576.0,11:0.0} {p.GameMinutes,9:0}"));
                Console.WriteLine("  verdict: NOT OK");
                allGood = false;
                continue;
            }
            var s = run.Bot.Stats;
            Console.WriteLine($"Level_{level}: reached wave {run.WaveReached} of {waves} in {run.Frames * BotRun.FrameDelta / 60f:0} game minutes ({started.Elapsed.TotalSeconds:0} s wall clock){(run.Sunk ? ", SUNK" : "")}");
            Console.WriteLine($"  cheats used: ship and base god mode from the start, {run.CheatRepairs} mends of ship or base below a third");
            Console.WriteLine($"  bot: {s.TowersBuilt} towers, {s.CivilBuilt} bonus buildings, {s.HullsBought} hulls, {s.FixAlls} fix-alls, {s.ShipRepairs} ship repairs, {s.Broadsides} broadsides, {s.MinesAsked} mines, {s.LandContacts} land contacts, {s.PlansAbandoned} plans given up");
            Console.WriteLine("   wave  exceptions  errors  pool  in-play  loot-afloat  objects  managed-MB  game-min");
            foreach (var p in points)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {p.Wave,5} {p.Exceptions,11} {p.Errors,7} {p.Pool,5} {p.InPlay,8} {p.Loot,12} {p.Objects,8} {p.Managed / 1048576.0,11:0.0} {p.GameMinutes,9:0}"));
            foreach (var e in run.Exceptions.Take(3)) Console.WriteLine($"  exception: {e.GetType().Name}: {e.Message}");
            foreach (var e in run.Host.Errors.Take(3)) Console.WriteLine($"  error line: {e.Message}");
            var first = points.FirstOrDefault(p => p.Wave == Checkpoints[0]);
            var last = points.LastOrDefault();
            bool memoryOk = first is null || last is null || last.Managed <= first.Managed * 1.1;
            bool good = run.Exceptions.Count == 0 && run.ErrorLines == 0 && run.WaveReached >= waves && memoryOk;
            if (first is not null && last is not null && last.Pool != first.Pool)
            {
                // What the pool grew by: the biggest wave's fleet and whatever loot is still afloat.
                var grown = last.Kinds.Select(k => (k.Key, Now: k.Value, Then: first.Kinds.GetValueOrDefault(k.Key))).Where(k => k.Now != k.Then).OrderBy(k => k.Key, StringComparer.Ordinal);
                Console.WriteLine($"  pool grew by kind, wave {first.Wave} to {last.Wave}: {string.Join(", ", grown.Select(k => $"{k.Key} {k.Then}→{k.Now}"))}");
            }
            if (first is not null && last is not null)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  managed memory wave {last.Wave} / wave {first.Wave}: {last.Managed / (double)first.Managed:0.00} (goal at most 1.10)"));
            Console.WriteLine($"  verdict: {(good ? "ok" : "NOT OK")}");
            allGood &= good;
        }
        Console.WriteLine($"soak: {(allGood ? "every level ok" : "a level was not ok")}");
    }

    private const int HangSeconds = 90;
    private const int MinFramesPerWindow = 30;
    private const int HeartbeatSeconds = 60;

    // The run goes on a thread of its own, watched from here: frames so slow that not a game second passes in
    // HangSeconds are a hang, said with the wave and the markers on the HUD, and the level is given up (the thread
    // is left behind).
    private static bool PlayWatched(BotRun run, int waves, int level, out string? hang)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try { run.Play(waves, MaxFrames); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = $"soak Level_{level}" };
        worker.Start();
        // Less than a game second in HangSeconds of wall clock is as good as a hang.
        long windowStart = run.Frames;
        var window = System.Diagnostics.Stopwatch.StartNew();
        var heartbeat = System.Diagnostics.Stopwatch.StartNew();
        long beatFrames = 0;
        int beatWave = -1;
        while (!worker.Join(1000))
        {
            if (heartbeat.Elapsed.TotalSeconds >= HeartbeatSeconds && run.WaveReached != beatWave)
            {
                beatWave = run.WaveReached;
                beatFrames = run.Frames;
                heartbeat.Restart();
            }
            else if (heartbeat.Elapsed.TotalSeconds >= HeartbeatSeconds)
            {
                // A wave that goes on and on says what is left of it.
                long frames = run.Frames;
                string afloat = "?";
                try
                {
                    if (run.Host.World.FindObjectOfType<EnemyManager>() is { } enemies)
                        afloat = string.Join(", ", enemies.EnemyShipControllers.ToArray().Select(c => c.ShipController?.Ship is { } s
                            ? string.Create(CultureInfo.InvariantCulture, $"{s.EntityType} at ({s.Transform.Position.X:0},{s.Transform.Position.Z:0}) hull {s.Health}")
                            : "?"));
                }
                catch (InvalidOperationException) { }
                catch (ArgumentException) { }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  Level_{level} wave {run.WaveReached + 1} under way: {frames * BotRun.FrameDelta / 60f:0} game minutes, {heartbeat.Elapsed.TotalMilliseconds / Math.Max(1, frames - beatFrames):0.000} ms a frame; afloat: {afloat}"));
                beatFrames = frames;
                heartbeat.Restart();
            }
            if (window.Elapsed.TotalSeconds < HangSeconds) continue;
            long now = run.Frames;
            if (now - windowStart >= MinFramesPerWindow)
            {
                windowStart = now;
                window.Restart();
                continue;
            }
            int enemyMarkers = -1, treasureMarkers = -1;
            try
            {
                // Read across threads while the frame is stuck: good enough for a report.
                var ui = run.Host.World.FindObjectOfType<UIManager>();
                enemyMarkers = ui?.EnemyShipUis.Count ?? 0;
                treasureMarkers = ui?.TreasureUis.Count ?? 0;
            }
            catch (InvalidOperationException) { }
            hang = $"{now - windowStart} frames in {HangSeconds} s of wall clock from frame {windowStart} ({now * BotRun.FrameDelta / 60f:0} game minutes, wave {run.WaveReached + 1} under way); "
                + $"HUD markers: {enemyMarkers} enemy, {treasureMarkers} treasure";
            return false;
        }
        if (failure is not null) run.Exceptions.Add(failure);
        hang = null;
        return true;
    }

    private static int LootAfloat(BotRun run)
    {
        int loot = 0;
        if (run.Host.World.FindObjectOfType<ObjectPooler>() is { } pool)
            foreach (var e in pool.PooledEntities)
                if (e is Collectible and not Mine && e.GameObject.ActiveSelf) loot++;
        return loot;
    }

    private static Point Measure(BotRun run, int wave)
    {
        var pool = run.Host.World.FindObjectOfType<ObjectPooler>();
        int size = 0, inPlay = 0, loot = 0;
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);
        if (pool is not null)
        {
            foreach (var e in pool.PooledEntities)
            {
                size++;
                kinds[e.EntityType] = kinds.GetValueOrDefault(e.EntityType) + 1;
                if (!e.GameObject.ActiveSelf) continue;
                inPlay++;
                if (e is Collectible and not Mine) loot++;
            }
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        return new Point(wave, run.Exceptions.Count, run.ErrorLines, size, inPlay, loot, run.Host.World.CountObjects(), managed, run.Frames * BotRun.FrameDelta / 60.0, kinds);
    }
}

using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>
/// What a frame of Level_1 costs with ever more uncollected loot afloat: loot stays until the level ends, so a
/// long run piles up chests (each with its HUD marker), crates and kegs far and near. The cost should barely
/// grow with the pile. The player's ship sails round meanwhile, so the camera and the arrows keep moving.
/// </summary>
public static class LootBench
{
    private static readonly int[] Piles = [0, 100, 400, 1000];
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 300;

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        double? baseline = null;
        foreach (int pile in Piles)
        {
            var (median, p99, bytes, arrows, layout) = Measure(pile);
            baseline ??= median;
            Console.WriteLine($"{pile,5} loot afloat: frame median {median:0.000} ms, p99 {p99:0.000} ms, {median - baseline.Value:+0.000;-0.000} ms over none, {bytes:0} managed bytes a frame, {arrows} edge arrows shown, {layout:0.000} ms to lay them out again unchanged");
        }
        Console.WriteLine("goal: 1000 loot afloat adds well under 1 ms a frame");
    }

    private static (double Median, double P99, double Bytes, int Arrows, double Layout) Measure(int pile)
    {
        var host = new HeadlessHost(seed: 5, frameDelta: BotRun.FrameDelta);
        GameScenes.RegisterAll(host.World.Scenes, GameData.Load(BenchData.Folder()));
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        host.LoadScene("Level_1");
        host.Find<WaveGenerator>().Enabled = false;
        host.Step(2);
        var game = host.Find<GameManager>();
        var controller = game.PlayerController!;
        var player = (Ship)host.Find<ObjectPooler>().GetEntity("Gunboat White")!;
        controller.SetShip(player, controller.Transform);
        player.GodMode = true;
        host.Find<CameraManager>().CameraMode = CameraMode.FollowPlayer;

        // Where a long fight leaves it: on the spawn ring and all the way in, three chests in five.
        var random = new System.Random(pile + 1);
        for (int i = 0; i < pile; i++)
        {
            float angle = (float)random.NextDouble() * MathF.Tau;
            float radius = 30f + 190f * (float)random.NextDouble();
            var at = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            game.SpawnLoot(at, Quaternion.Identity, forceGold: i % 5 < 3);
        }
        // The ship sails a wide circle, so the camera and every arrow's bearing keep moving.
        host.SetStick(new Vector2(0.35f, 1f));
        host.Step(WarmupFrames);

        var frame = host.Find<ScreenMarkerFrame>();
        var layout = new double[60];
        for (int i = 0; i < layout.Length; i++)
        {
            host.Step();
            // Once more after the frame's own pass: the same work, timed on its own.
            long l0 = System.Diagnostics.Stopwatch.GetTimestamp();
            frame.Layout();
            layout[i] = System.Diagnostics.Stopwatch.GetElapsedTime(l0).TotalMilliseconds;
        }
        Array.Sort(layout);

        var times = new double[MeasuredFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Step();
            times[f] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        Array.Sort(times);
        int arrows = host.FindAll<TreasureUI>().Count(m => m.TreasureArrowImage is { GameObject.ActiveInHierarchy: true })
            + host.FindAll<EnemyShipUI>().Count(m => m.EnemyArrowImage is { GameObject.ActiveInHierarchy: true });
        return (times[MeasuredFrames / 2], times[(int)(MeasuredFrames * 0.99)], bytes, arrows, layout[layout.Length / 2]);
    }
}

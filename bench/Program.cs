namespace Brinewatch.Bench;

/// <summary>Benchmarks: figures are printed, never asserted. Run in Release.</summary>
public static class Program
{
    private static readonly (string Name, string What, Action Run)[] _benches =
    [
        ("engine", "frame cost and allocations of the scene model", EngineBench.Run),
        ("physics", "one physics step with 500 moving colliders", PhysicsBench.Run),
        ("audio", "mixing 32 voices", AudioBench.Run),
        ("sounds", "synthesizing every clip, music and ambience of the game", SoundSynthesisBench.Run),
        ("effects", "particles, trails and animation clips", EffectsBench.Run),
        ("enemyai", "200 enemy brains fighting on Level_1", EnemyAiBench.Run),
        ("markers", "edge arrows of two dozen enemies laid out round the HUD panels", MarkerBench.Run),
        ("loot", "a frame of Level_1 with 0 to 1000 uncollected loot afloat", LootBench.Run),
        ("waves", "late waves of every level headless against a player ship that holds still, with and without towers", WaveBench.Run),
        ("render", "the renderer against bare raylib draws (needs a display: run under xvfb-run)", RenderBench.Run),
        ("startup", "the real executable started a few times per level: first menu frame, a level ready after its button, resident memory (needs a display)", StartupBench.Run),
        ("balance", "the bot plays every level with three seeds up to wave 40: the wave it reaches and its gold curve, a table and a PNG plot", BalanceReport.Run),
        ("soak", "the bot plays 100 waves of every level, kept afloat by the cheats: exceptions, error lines, pool sizes and managed memory at waves 10, 50 and 100", SoakBench.Run),
        ("stress", "Level_3 at its worst drawn by the real renderer, against bare raylib issuing the same draw list (needs a display)", StressBench.Run),
    ];

    /// <summary>Runs the named benchmarks, or all of them.</summary>
    public static int Main(string[] args)
    {
        var wanted = args.Length == 0 || args.Contains("all") ? _benches.Select(b => b.Name).ToHashSet() : args.ToHashSet();
        var unknown = wanted.Except(_benches.Select(b => b.Name)).ToArray();
        if (unknown.Length > 0)
        {
            Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", _benches.Select(b => $"{b.Name} ({b.What})"))}, all");
            return 2;
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for real figures");
#endif
        foreach (var b in _benches)
        {
            if (!wanted.Contains(b.Name)) continue;
            Console.WriteLine($"== {b.Name}: {b.What}");
            b.Run();
            Console.WriteLine();
        }
        return 0;
    }
}

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    /// <summary>Runs an action many times and returns per-run milliseconds, sorted.</summary>
    public static double[] Times(Action action, int warmup, int runs)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            action();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>Managed bytes allocated per run on this thread, after a warm-up.</summary>
    public static double BytesPerRun(Action action, int warmup, int runs)
    {
        for (int i = 0; i < warmup; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }

    /// <summary>Prints the median and 99th percentile of sorted times.</summary>
    public static void Report(string label, double[] sorted, string goal)
    {
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        Console.WriteLine($"{label}: median {median:0.0000} ms, p99 {p99:0.0000} ms (goal {goal})");
    }
}

using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>What making the game's sounds costs: the first, cold synthesis a level load may wait for, then warm runs.</summary>
public static class SoundSynthesisBench
{
    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var sets = CombatSounds.Sets;
        double cold = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        int clips = sets.All.Sum(s => s.Clips.Length);
        double seconds = sets.All.Sum(s => s.Clips.Sum(c => c.Length));
        Console.WriteLine($"combat sounds, first use: {cold:0} ms wall, {cpuMs:0} ms processor, {clips} clips, {seconds:0.0} s of audio, on {Environment.ProcessorCount} cores");

        var times = Measure.Times(() => CombatSounds.Synthesize(), warmup: 1, runs: 5);
        Console.WriteLine($"combat sounds, warm: median {times[times.Length / 2]:0} ms, worst {times[^1]:0} ms");

        foreach (var (name, make) in new (string, Func<object>)[]
        {
            ("interface clips", () => (InterfaceSounds.Cancel, InterfaceSounds.Confirm, InterfaceSounds.Press, InterfaceSounds.CardChosen, InterfaceSounds.StartGame)),
            ("wave-won stinger", () => MusicStingers.WinWave),
            ("game-over stinger", () => MusicStingers.GameOver),
        })
        {
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            make();
            Console.WriteLine($"{name}, first use: {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        }
    }
}

/*
 * Times the making of the game's sounds and prints the figures to the console. WarmLevel runs
 * before anything else touches a sound, because a first use can be measured only once in a
 * process. The combat sets are then counted and synthesized again for warm figures, and the music
 * comes last.
 */
using Brinewatch.Game;

namespace Brinewatch.Bench;

/// <summary>What making the game's sounds costs: the first, cold synthesis a level load may wait for, then warm runs of the combat sets.</summary>
public static class SoundSynthesisBench
{
    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        // Processor time is taken beside wall time to show how parallel the work is: 400 ms of
        // processor in 100 ms of wall means about four cores busy.
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GameSounds.WarmLevel();
        double cold = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        var sets = CombatSounds.Sets;
        int clips = sets.All.Sum(s => s.Clips.Length);
        double seconds = sets.All.Sum(s => s.Clips.Sum(c => c.Length));
        Console.WriteLine($"every clip a level uses, first use (what a level load waits for without the menu's head start): {cold:0} ms wall, " +
            $"{cpuMs:0} ms processor, on {Environment.ProcessorCount} cores");
        Console.WriteLine($"combat sounds: {clips} clips, {seconds:0.0} s of audio, made in {sets.SynthesisTime.TotalMilliseconds:0} ms");

        var times = Measure.Times(() => CombatSounds.Synthesize(), warmup: 1, runs: 5);
        // Five runs put the median at index 2. Both figures rely on the times being in ascending
        // order.
        Console.WriteLine($"combat sounds, warm: median {times[times.Length / 2]:0} ms, worst {times[^1]:0} ms");

        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _ = MusicPieces.Menu;
        Console.WriteLine($"the menu piece, made while the menu is built: {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        double music = MusicPieces.Wave.Length + MusicPieces.InterWave.Length + MusicPieces.GameOver.Length;
        Console.WriteLine($"music: 3 loops, {music:0.0} s of stereo audio");
    }
}

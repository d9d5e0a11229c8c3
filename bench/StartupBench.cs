/*
 * Measures start-up from outside, by running the game as a child process and reading the timeline
 * it writes to standard error. Run goes through the levels, RunOnce hands back one run's log or
 * null, and the generated patterns pick seconds and MiB out of it into lists that are reduced to
 * medians. First-frame times and timeline steps gather over the runs of all levels, while
 * readiness and memory are kept per level. One failed run ends the bench, and the temporary home
 * folder is deleted on that path too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brinewatch.Desktop;

namespace Brinewatch.Bench;

/// <summary>
/// Starts the real executable several times per level: it opens the menu, presses the level's button after the
/// first menu frame and plays on for a few seconds. Prints the medians of the log's start-up timeline: the first
/// menu frame after the process start, the level ready after its button, and resident memory at the menu, in
/// the level and at the end. Needs a display (run it under xvfb-run); BRINEWATCH_BENCH_GAME may name another
/// build's executable.
/// </summary>
public static partial class StartupBench
{
    private const int Runs = 5;
    private const int Frames = 120;
    private const int Levels = 3;

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        if (DisplayCheck.Probe(out var why) != DisplayVerdict.Usable)
        {
            Console.WriteLine($"startup: skipped, no window can be opened ({why}); run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        DisplayCheck.ReleaseHeldDisplay();
        // BRINEWATCH_BENCH_GAME names another build's executable, to compare two side by side.
        string exe = Environment.GetEnvironmentVariable("BRINEWATCH_BENCH_GAME")
            ?? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "brinewatch.exe" : "brinewatch");
        if (!File.Exists(exe))
        {
            Console.WriteLine($"startup: skipped, no game executable at {exe}");
            return;
        }
        // The runs keep their log and preferences away from the player's.
        string home = Path.Combine(Path.GetTempPath(), $"brinewatch-startup-bench-{Environment.ProcessId}");
        try
        {
            Console.WriteLine($"{Runs} runs a level, {Frames} frames each; goals: first menu frame ≤ 1.5 s after the process start, a level ready ≤ 1 s after its button, ≤ 300 MiB resident in a level");
            var firstFrames = new List<double>();
            // The dictionary gathers times by step name. It promises no order, so stepOrder keeps
            // the names as they first appeared, which is the order of the closing list.
            var steps = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            var stepOrder = new List<string>();
            for (int level = 1; level <= Levels; level++)
            {
                var ready = new List<double>();
                var menu = new List<double>();
                var inLevel = new List<double>();
                var atEnd = new List<double>();
                var menuWarmed = new List<double>();
                for (int run = 0; run < Runs; run++)
                {
                    var log = RunOnce(exe, home, level);
                    // Leaves through the finally block, so the folder is still deleted, but
                    // neither this level's line nor the closing medians are printed.
                    if (log is null) return;
                    foreach (Match m in StepLine().Matches(log))
                    {
                        string step = m.Groups["step"].Value;
                        if (!steps.TryGetValue(step, out var list)) { steps[step] = list = new(); stepOrder.Add(step); }
                        list.Add(Number(m.Groups["at"].Value));
                    }
                    // This list lives outside the level loop and ends with up to 15 values, 3
                    // levels of 5 runs, where the per-level lists hold up to 5 from the runs.
                    Add(firstFrames, FirstFrame().Match(log));
                    Add(ready, Ready().Match(log));
                    foreach (Match m in MemoryLine().Matches(log))
                    {
                        string where = m.Groups["where"].Value;
                        // The exact comparison keeps the menu's first-frame figure apart from the
                        // longer "in MainMenu once" one, taken later. A place that fits no case
                        // gives null and its figure is dropped.
                        var into = where == "in MainMenu" ? menu
                            : where.StartsWith("in MainMenu once", StringComparison.Ordinal) ? menuWarmed
                            : where.StartsWith("at the end", StringComparison.Ordinal) ? atEnd
                            : where.StartsWith("in Level_", StringComparison.Ordinal) ? inLevel
                            : null;
                        into?.Add(Number(m.Groups["mib"].Value));
                    }
                }
                Console.WriteLine($"Level_{level}: ready {Median(ready) * 1000:0} ms after its button (goal 1000 ms); resident memory {Mib(inLevel)} in the level, "
                    + $"{Mib(atEnd)} after {Frames} frames (goal 300 MiB); at the menu {Mib(menu)} at its first frame, {Mib(menuWarmed)} once the level's sounds were made");
            }
            Console.WriteLine($"first menu frame: median {Median(firstFrames) * 1000:0} ms after the process start over {firstFrames.Count} runs (goal 1500 ms)");
            Console.WriteLine("the start-up, median seconds after the process start:");
            // Steps whose names begin with a level are left out, since this list mixes the runs of
            // the three levels.
            foreach (var step in stepOrder)
                if (!step.StartsWith("Level_", StringComparison.Ordinal) && !step.StartsWith("first frame of Level_", StringComparison.Ordinal))
                    Console.WriteLine($"  {Median(steps[step]):0.000} s  {step}");
        }
        finally
        {
            // A folder that was never made raises DirectoryNotFoundException, which is an
            // IOException, so that case ends quietly too.
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    // One start of the game; its log (standard error), or null when it failed.
    private static string? RunOnce(string exe, string home, int level)
    {
        // Redirecting the streams and changing the child's environment both require
        // UseShellExecute to be false.
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--open-level", level.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        start.Environment["BRINEWATCH_HOME"] = home;
        using var process = Process.Start(start)!;
        // Both streams are drained while the game runs. Waiting for the exit first could hang: a
        // child that fills a pipe nobody reads blocks on its next write and never ends.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Console.WriteLine("startup: a run did not end within two minutes");
            return null;
        }
        _ = output.GetAwaiter().GetResult();
        string log = errors.GetAwaiter().GetResult();
        if (process.ExitCode != 0)
        {
            Console.WriteLine($"startup: the game exited with {process.ExitCode}:\n{log}");
            return null;
        }
        return log;
    }

    /// <summary>
    /// A line missing from the log adds nothing, so a list can be shorter than the number of runs.
    /// The count printed with the first-frame median shows this.
    /// </summary>
    private static void Add(List<double> into, Match m)
    {
        if (m.Success) into.Add(Number(m.Groups["s"].Value));
    }

    /// <summary>
    /// The invariant culture reads "1.25" the same on a machine whose decimal sign is a comma.
    /// </summary>
    private static double Number(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string Mib(List<double> values) => values.Count == 0 ? "n/a" : $"{Median(values):0} MiB";

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count gives the upper of the two
    /// middle values: 1, 2, 3, 4 gives 3. An empty list gives NaN, which Mib avoids by testing the
    /// count first.
    /// </summary>
    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// A line such as "Startup: 0.412 s window open (+35 ms)" gives at 0.412 and step "window
    /// open". The number must follow the colon directly, so the first-frame, ready and memory lines
    /// do not match.
    /// </summary>
    [GeneratedRegex(@"Startup: (?<at>\d+\.\d+) s (?<step>.+?) \(\+\d+ ms\)")]
    private static partial Regex StepLine();

    [GeneratedRegex(@"Startup: first frame (?<s>\d+\.\d+) s after the process started")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Startup: Level_\d+ ready (?<s>\d+\.\d+) s after it was asked for")]
    private static partial Regex Ready();

    /// <summary>
    /// The place is matched lazily up to a number followed by "MiB (peak", so digits inside it do
    /// no harm: "in Level_2 240 MiB (peak" gives "in Level_2" and 240.
    /// </summary>
    [GeneratedRegex(@"Startup: resident memory (?<where>.+?) (?<mib>\d+) MiB \(peak")]
    private static partial Regex MemoryLine();
}

/*
 * Starts the game as a separate process and checks the start-up lines it writes to standard error.
 * The main test opens level 2 from the menu, turns the output into timed steps and memory figures
 * with the two generated patterns, and checks their order and that they agree with each other. The
 * others give --open-level a value or a combination the game must refuse with exit code 2.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Brinewatch.Desktop.Tests;

/// <summary>The log's start-up timeline, read the way the start-up bench reads it.</summary>
public partial class StartupTimelineTests
{
    private readonly ITestOutputHelper _output;

    public StartupTimelineTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void Pressing_a_level_button_logs_the_start_up_steps_in_order_then_the_level_load_and_memory()
    {
        var run = GameProcess.RunInWindow("--frames", "40", "--open-level", "2");
        _output.WriteLine(run.Stderr);
        Assert.Equal(0, run.ExitCode);

        var steps = StepLine().Matches(run.Stderr).Select(m => (Step: m.Groups["step"].Value, At: double.Parse(m.Groups["at"].Value, CultureInfo.InvariantCulture))).ToList();
        string[] expected =
        [
            "runtime ready", "window open", "data loaded", "MainMenu built", "shaders compiled", "fonts rasterised",
            "first frame of MainMenu presented", "Level_2 built", "first frame of Level_2 presented",
        ];
        // Starting at -1 lets the first step sit at index 0. FindIndex gives -1 for a missing
        // step, which is never above previous, so one check catches both missing and misplaced
        // steps. Other steps may stand in between.
        int previous = -1;
        foreach (var step in expected)
        {
            int index = steps.FindIndex(s => s.Step == step);
            Assert.True(index > previous, $"'{step}' is missing or out of order in: {string.Join(", ", steps.Select(s => s.Step))}");
            previous = index;
        }
        for (int i = 1; i < steps.Count; i++)
            Assert.True(steps[i].At >= steps[i - 1].At, $"'{steps[i].Step}' is logged before '{steps[i - 1].Step}' finished");

        Assert.Matches(@"Startup: first frame \d+\.\d{3} s after the process started \(MainMenu\)", run.Stderr);
        var ready = Regex.Match(run.Stderr, @"Startup: Level_2 ready (?<s>\d+\.\d{3}) s after it was asked for");
        Assert.True(ready.Success, "no level-ready line");
        // The button is pressed after the menu's first frame and before the level's build ends.
        double At(string step) => steps.First(s => s.Step == step).At;
        // The press falls somewhere between the menu's first frame and the end of the level's
        // build. With the menu shown at 1.000, the level built at 1.400 and presented at 1.450,
        // the load time must lie between 0.050 and 0.450. The 0.002 covers rounding: three
        // figures, each off by up to 0.0005.
        double shown = At("first frame of Level_2 presented");
        double loadTime = double.Parse(ready.Groups["s"].Value, CultureInfo.InvariantCulture);
        Assert.InRange(loadTime, shown - At("Level_2 built") - 0.002, shown - At("first frame of MainMenu presented") + 0.002);

        // ToDictionary throws on a repeated key, so a place whose memory is logged twice fails the
        // test here.
        var memory = MemoryLine().Matches(run.Stderr).ToDictionary(m => m.Groups["where"].Value, m => (Rss: int.Parse(m.Groups["rss"].Value, CultureInfo.InvariantCulture), Peak: int.Parse(m.Groups["peak"].Value, CultureInfo.InvariantCulture)));
        Assert.Contains("in MainMenu", memory.Keys);
        Assert.Contains("in Level_2", memory.Keys);
        foreach (var (where, (rss, peak)) in memory)
            Assert.True(rss > 0 && peak >= rss, $"resident memory {where}: {rss} MiB, peak {peak} MiB");
    }

    [WindowFact]
    public void A_level_the_game_does_not_have_is_a_usage_error_before_the_window_opens()
    {
        var run = GameProcess.RunInWindow("--frames", "5", "--open-level", "99");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--open-level: 99 is not a level of this game; say a level number from 1 to 3", run.Stderr);
        // No timeline line at all shows that the level was refused before the first step was
        // logged.
        Assert.DoesNotContain("Startup:", run.Stderr);
    }

    [Fact]
    public void A_level_number_below_1_is_a_usage_error()
    {
        // Zero is refused as a number, with a different message from 99 above, which is well
        // formed but names no level.
        var run = GameProcess.Run("--open-level", "0");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is not a level number", run.Stderr);
    }

    [Fact]
    public void Pressing_a_button_without_a_window_is_a_usage_error()
    {
        var run = GameProcess.Run("--open-level", "1", "--headless", "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--open-level", run.Stderr);
    }

    /// <summary>
    /// A line such as "Startup: 0.412 s window open (+35 ms)" gives at 0.412 and step "window
    /// open". The lazy match stops at the first bracketed duration, so step names may hold spaces.
    /// The summary lines have words straight after "Startup:" and do not match.
    /// </summary>
    [GeneratedRegex(@"Startup: (?<at>\d+\.\d{3}) s (?<step>.+?) \(\+\d+ ms\)")]
    private static partial Regex StepLine();

    [GeneratedRegex(@"Startup: resident memory (?<where>.+?) (?<rss>\d+) MiB \(peak (?<peak>\d+) MiB")]
    private static partial Regex MemoryLine();
}

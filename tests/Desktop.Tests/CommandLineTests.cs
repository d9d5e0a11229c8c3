/*
 * Runs the game as a separate process through GameProcess and judges it by exit code and output.
 * The cases expect 0 for success, 2 for a rejected option value and 3 when no window can be
 * opened. Only the help test also looks at the command in-process, to compare its options with the
 * printed text.
 */
namespace Brinewatch.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = GameProcess.Run("--help");
        Assert.Equal(0, run.ExitCode);
        // The written-out list catches an option that is removed or renamed, which the loop over
        // the command's own options could not notice.
        foreach (var option in new[] { "--windowed", "--fullscreen", "--resolution", "--vsync", "--max-fps", "--level", "--seed", "--frames", "--screenshot", "--headless", "--validate-data", "--data", "--scene", "--render-scale" })
            Assert.Contains(option, run.Stdout);
        // Every option the command takes, none hidden: whatever is added later shows up in the help too.
        foreach (var option in Program.BuildCommand().Options)
        {
            Assert.False(option.Hidden, $"{option.Name} is hidden from --help");
            Assert.Contains(option.Name, run.Stdout);
        }
        Assert.Contains("Showcase", run.Stdout);
        Assert.Contains("CombatShowcase", run.Stdout);
    }

    /// <summary>
    /// One value below the accepted range and one above it.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("1001")]
    public void A_frame_rate_cap_out_of_range_exits_2_naming_the_option(string value)
    {
        var run = GameProcess.Run("--max-fps", value, "--headless", "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--max-fps", run.Stderr);
        Assert.Contains(value, run.Stderr);
    }

    /// <summary>
    /// No size at all, a missing height and a zero width.
    /// </summary>
    [Theory]
    [InlineData("junk")]
    [InlineData("1280x")]
    [InlineData("0x720")]
    public void A_resolution_that_is_not_WxH_exits_2_naming_the_option(string value)
    {
        var run = GameProcess.Run("--resolution", value, "--headless", "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--resolution", run.Stderr);
        Assert.Contains(value, run.Stderr);
        // The run summary starts with "Ran ", so its absence shows that the value was rejected
        // before any frames were run.
        Assert.DoesNotContain("Ran ", run.Stderr);
    }

    [Fact]
    public void Headless_runs_the_frames_without_a_display()
    {
        var run = GameProcess.Run("--headless", "--frames", "10");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Ran 10 frames headless", run.Stderr);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_points_to_headless()
    {
        // Relies on the child process seeing no display, even when the tests run on a desktop.
        var run = GameProcess.Run("--frames", "5");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    [Fact]
    public void A_display_that_cannot_be_reached_is_reported_before_raylib_tries_it()
    {
        // Here DISPLAY is set but is expected to have no server behind it. The exit code is the
        // same as without a display, so the message tells the two cases apart.
        var run = GameProcess.RunWith(new Dictionary<string, string> { ["DISPLAY"] = ":1987" }, "--frames", "5");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("cannot be reached", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }
}

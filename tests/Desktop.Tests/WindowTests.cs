/*
 * Runs the game in a window on a virtual display and judges it by its exit code, its output and
 * the screenshot it saves. The picture tests pass a fresh path from TempPng, log the run with
 * Report, check the exit code and only then read the PNG. They measure it with Average over a
 * region, Centroid over a colour, or plain pixel counts, against tolerances and not a stored
 * image, so small rendering differences do not matter. The remaining tests cover runs that must
 * stop with an error code.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Brinewatch.Desktop.Tests;

/// <summary>The real executable renders under a virtual display and the PNG it saves is checked.</summary>
public partial class WindowTests
{
    private readonly ITestOutputHelper _output;

    public WindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void The_showcase_shows_sky_sea_an_island_in_its_shallows_and_the_interface_panel()
    {
        var png = TempPng();
        var run = GameProcess.RunInWindow("--scene", "Showcase", "--frames", "30", "--screenshot", png);
        Report(run);
        Assert.Equal(0, run.ExitCode);
        var picture = Png.Read(png);
        // The regions below are given in pixels of this size, so another size would make them
        // sample the wrong things.
        Assert.Equal((1280, 720), (picture.Width, picture.Height));

        // Regions of the 1280×720 layout: open sky left of the panel above the horizon, open sea at the
        // bottom right, the panel's empty strip under its last row, and its title.
        var sky = Average(picture, 400, 740, 60, 130);
        var sea = Average(picture, 700, 1280, 620, 720);
        var panel = Average(picture, 930, 1240, 318, 334);
        _output.WriteLine($"sky {sky}, sea {sea}, panel {panel}");
        // Luma runs from 0 to 255. The sea is compared with the sky's brightness as well as by its
        // own blue, so two similar blues do not pass for both.
        Assert.True(sky.B > sky.R + 10 && Luma(sky) > 150, $"the sky region is not sky: {sky}");
        Assert.True(sea.B > sea.R + 40 && Luma(sea) < Luma(sky) - 30, $"the sea region is not sea: {sea}");
        Assert.True(panel.B > panel.R + 10 && Luma(panel) < 70, $"the panel region is not the navy panel: {panel}");

        // Counts off-white pixels in the 260×64 box where the title belongs. The panel behind is
        // dark, so a count near zero means the text was not drawn.
        int title = 0;
        for (int y = 36; y < 100; y++)
            for (int x = 960; x < 1220; x++)
            {
                var (r, g, b) = picture[x, y];
                if (r > 215 && g > 210 && b > 195) title++;
            }

        // Not a gradient and nothing else: many distinct colours, and some warm ones (sand, wood).
        var distinct = new HashSet<int>();
        // Every second pixel of every second row is sampled, 640×360 = 230400 samples, and the
        // thresholds for warm and shallow colours count samples, not pixels.
        int warm = 0, shallows = 0;
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
            {
                var (r, g, b) = picture[x, y];
                // Keeps the top four bits of each channel, so slight shading does not count as a
                // new colour: (200, 120, 60) becomes 12, 7, 3 and is stored as 0xC73.
                distinct.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
                if (r > b + 40) warm++;
                // Turquoise: green about as strong as blue, both well above red.
                if (g > r + 60 && g + 12 >= b && b > r + 40) shallows++;
            }
        _output.WriteLine($"{distinct.Count} distinct colours, {warm} warm samples, {shallows} shallow-water samples, {title} title pixels");
        Assert.True(distinct.Count >= 40, $"only {distinct.Count} distinct colours");
        Assert.True(warm >= 500, $"only {warm} warm samples: the island is missing");
        Assert.True(shallows >= 1000, $"only {shallows} turquoise samples: the shallows round the island are missing");
        Assert.True(title >= 150, $"only {title} off-white pixels where the panel's title is: no text drawn");
    }

    [WindowTheory]
    [InlineData("1")]
    [InlineData("0.5")]
    public void A_point_at_plus_x_is_drawn_on_the_right_where_the_engine_projects_it(string renderScale)
    {
        var png = TempPng();
        var run = GameProcess.RunInWindow("--scene", "projection-test", "--render-scale", renderScale, "--frames", "5", "--screenshot", png);
        Report(run);
        Assert.Equal(0, run.ExitCode);
        // The scene prints where the engine expects the probe and the sprite, in the picture's
        // pixels. The test compares these with what was drawn, at full and at half render scale
        // with the same tolerance.
        var match = Predicted().Match(run.Stdout);
        Assert.True(match.Success, "the projection test printed no prediction");
        float px = float.Parse(match.Groups["x"].Value, CultureInfo.InvariantCulture);
        float py = float.Parse(match.Groups["y"].Value, CultureInfo.InvariantCulture);

        var picture = Png.Read(png);
        // The four colours searched for in this test, magenta, yellow, green and cyan, have limits
        // that exclude one another, so no pixel counts for two shapes.
        var probe = Centroid(picture, (r, g, b) => r > 180 && g < 90 && b > 180);
        _output.WriteLine($"predicted ({px}, {py}), drawn at {probe}");
        Assert.NotNull(probe);
        var (x, y, _) = probe.Value;
        // Both values are checked against the middle, because a mirrored projection could mirror
        // the prediction too and the two would still agree.
        Assert.True(x > picture.Width / 2f && px > picture.Width / 2f, "the +x probe is not on the right half");
        Assert.InRange(x - px, -3f, 3f);
        Assert.InRange(y - py, -3f, 3f);

        // Winding: the quad that faces the camera is drawn (on the left, it sits at -x); the one turned away is culled.
        var facing = Centroid(picture, (r, g, b) => r > 180 && g > 180 && b < 90);
        Assert.NotNull(facing);
        Assert.True(facing.Value.X < picture.Width / 2f);
        // Null means that not one green pixel was found, so even a sliver of the turned-away quad
        // fails.
        Assert.Null(Centroid(picture, (r, g, b) => g > 180 && r < 90 && b < 90));

        // The sprite batch uses the same matrices.
        float sx = float.Parse(match.Groups["sx"].Value, CultureInfo.InvariantCulture);
        float sy = float.Parse(match.Groups["sy"].Value, CultureInfo.InvariantCulture);
        var sprite = Centroid(picture, (r, g, b) => r < 90 && g > 180 && b > 180);
        _output.WriteLine($"sprite predicted ({sx}, {sy}), drawn at {sprite}");
        Assert.NotNull(sprite);
        Assert.InRange(sprite.Value.X - sx, -3f, 3f);
        Assert.InRange(sprite.Value.Y - sy, -3f, 3f);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_one_error_line_and_exit_2_before_any_frame()
    {
        // The unique folder name is never created, so writing there has to fail on any machine.
        var path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "shot.png");
        var run = GameProcess.RunInWindow("--frames", "3", "--screenshot", path);
        Report(run);
        Assert.Equal(2, run.ExitCode);
        Assert.DoesNotContain("Startup:", run.Stderr);
        // Only lines that name the path are counted, so other output on standard error does not
        // disturb the check for a single error line.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains(path, StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.Contains("screenshot", lines[0]);
    }

    [WindowFact]
    public void A_driver_without_OpenGL_3_3_is_named_and_exits_4()
    {
        // Mesa can be told to offer less than it has.
        var run = GameProcess.RunInWindowWith(new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, "--frames", "3");
        Report(run);
        Assert.Equal(4, run.ExitCode);
        Assert.Contains("OpenGL 3.3", run.Stderr);
    }

    /// <summary>
    /// Only builds a name; the game writes the file. The unique part keeps runs side by side from
    /// overwriting each other's picture.
    /// </summary>
    private static string TempPng() => Path.Combine(Path.GetTempPath(), "brinewatch-" + Guid.NewGuid().ToString("N") + ".png");

    /// <summary>
    /// Called before the first assertion, so the game's own output is at hand when a run fails.
    /// </summary>
    private void Report(RunResult run)
    {
        _output.WriteLine($"exit {run.ExitCode}");
        _output.WriteLine(run.Stdout);
        _output.WriteLine(run.Stderr);
    }

    /// <summary>
    /// The upper bounds are exclusive, and x comes before rows in the arguments. The region must
    /// hold at least one pixel, or the division fails, and must lie inside the picture. Fractions
    /// are dropped.
    /// </summary>
    private static (int R, int G, int B) Average(Picture picture, int fromX, int toX, int fromRow, int toRow)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = fromX; x < toX; x++)
            {
                var (pr, pg, pb) = picture[x, y];
                r += pr; g += pg; b += pb; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>
    /// The weights add up to 1000, so the result stays within 0 to 255: (100, 150, 200) gives
    /// 140750 / 1000 = 140.
    /// </summary>
    private static int Luma((int R, int G, int B) c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    /// <summary>Centre of the pixels that match (pixel centres, top-left origin) and how many there are, or null.</summary>
    private static (float X, float Y, int Count)? Centroid(Picture picture, Func<int, int, int, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture[x, y];
                if (!match(r, g, b)) continue;
                // Adding 0.5 moves from the pixel's corner to its centre: matches at x 10 and 11
                // average to 11.0, the line between them, which is comparable with the projected
                // position.
                sx += x + 0.5; sy += y + 0.5; n++;
            }
        return n == 0 ? null : ((float)(sx / n), (float)(sy / n), n);
    }

    /// <summary>
    /// Coordinates may hold digits and a point but no minus sign, so a prediction left of or above
    /// the picture does not match and is reported as missing.
    /// </summary>
    [GeneratedRegex(@"predicted (?<x>[0-9.]+) (?<y>[0-9.]+) sprite (?<sx>[0-9.]+) (?<sy>[0-9.]+)")]
    private static partial Regex Predicted();
}

/// <summary>A theory that needs a window: skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Setting Skip skips the whole theory with all its cases; left null, each case runs.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (!GameProcess.HasVirtualDisplay)
            Skip = "xvfb-run is not installed, so there is no virtual display for window tests (apt-get install xvfb xauth libgl1-mesa-dri)";
    }
}

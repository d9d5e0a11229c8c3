/*
 * Checks the CSV frame log, the rejection of bad options, the colours of the drawn sea and the
 * accuracy of the baked shore field. The log and shore field tests call the engine in this
 * process; the others start the game through GameProcess and judge its exit code, its error output
 * and the files it leaves. Columns is the one statement of the log's header, shared by the direct
 * log test and the full run. The shore test measures random points both directly and through
 * Sample, which imitates the texture read in plain C#.
 */
using System.Globalization;
using System.Numerics;
using Brinewatch.Engine;
using Xunit.Abstractions;

namespace Brinewatch.Desktop.Tests;

/// <summary>The frame log, the shore field behind the water and the water's look at the game's camera.</summary>
public class FrameWorkTests
{
    private readonly ITestOutputHelper _output;

    public FrameWorkTests(ITestOutputHelper output) => _output = output;

    private static readonly string[] Columns =
        ["frame", "total_ms", "simulation_ms", "build_ms", "world_ms", "interface_ms", "swap_ms", "draws", "instances", "sprites", "particles"];

    [Fact]
    public void A_logged_frame_is_one_row_in_the_header_s_columns()
    {
        var path = Path.Combine(Path.GetTempPath(), "brinewatch-framelog-" + Guid.NewGuid().ToString("N") + ".csv");
        // The log has to be disposed before the file is read back, so the writing sits in its own
        // using block. A null log turns into an exception carrying the reason from error.
        using (var log = FrameLog.TryOpen(path, out var error) ?? throw new InvalidOperationException(error))
        {
            log.Write(new FrameSample
            {
                Frame = 7, TotalMs = 33.3333f, SimulationMs = 1.25f, BuildMs = 0.5f, WorldMs = 20.25f, InterfaceMs = 4f, SwapMs = 2f,
                Draws = 41, Instances = 320, Sprites = 1200, Particles = -0,
            });
            // NaN and -1 stand for unreadable times here; the fields left unset should print as
            // zeros too, so the row keeps its eleven cells.
            log.Write(new FrameSample { Frame = 8, TotalMs = float.NaN, SwapMs = -1f });
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(string.Join(',', Columns), lines[0]);
        Assert.Equal("7,33.333,1.250,0.500,20.250,4.000,2.000,41,320,1200,0", lines[1]);
        // Times that cannot be read are written as zero rather than breaking the columns.
        Assert.Equal("8,0.000,0.000,0.000,0.000,0.000,0.000,0,0,0,0", lines[2]);
        Assert.Equal(3, lines.Length);
    }

    [Theory]
    [InlineData("--msaa", "2", "--msaa")]
    [InlineData("--msaa", "on", "--msaa")]
    [InlineData("--frame-log", " ", "--frame-log")]
    public void Bad_anti_aliasing_or_frame_log_options_are_usage_errors(string option, string value, string named)
    {
        // The blank path counts as a bad value just as the words do: the run must end with code 2
        // and name the option at fault.
        var run = GameProcess.Run(option, value, "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(named, run.Stderr);
    }

    [WindowFact]
    public void The_executable_logs_every_frame_of_a_level_and_the_sea_hides_the_sky()
    {
        // The test only names this folder and does not create it, so the run has to make it for
        // the log to be readable afterwards.
        var folder = Path.Combine(Path.GetTempPath(), "brinewatch-framelog-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "frames.csv");
        var run = GameProcess.RunInWindow("--level", "1", "--frames", "40", "--frame-log", path);
        _output.WriteLine(run.Stderr);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("the sea hiding the sky", run.Stderr);
        var lines = File.ReadAllLines(path);
        Assert.Equal(string.Join(',', Columns), lines[0]);
        // One header and forty frames; frame numbers start at 0, so row i carries i - 1.
        Assert.Equal(41, lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            Assert.Equal(Columns.Length, cells.Length);
            Assert.Equal((i - 1).ToString(CultureInfo.InvariantCulture), cells[0]);
            // Cells 1 to 6 are the six times, total first and swap last. Each is rounded to three
            // decimals, which can push the sum of the parts past the total by about 0.003 ms; the
            // 0.01 allowed below absorbs that.
            var ms = cells[1..7].Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            Assert.All(ms, m => Assert.True(m >= 0));
            // The whole frame holds its parts.
            Assert.True(ms[0] + 0.01 >= ms[1] + ms[2] + ms[3] + ms[4] + ms[5], lines[i]);
            Assert.True(int.Parse(cells[7], CultureInfo.InvariantCulture) > 0, $"frame {i - 1} drew nothing: {lines[i]}");
        }
    }

    // Level 3's start under the follow camera, the moment fixed by --fixed-delta: open sea, the turquoise ring
    // and the surf on the home island's beach, as the water looked when it measured every shore at every pixel.
    [WindowFact]
    public void The_water_looks_as_it_did_at_the_game_camera()
    {
        var png = Path.Combine(Path.GetTempPath(), "brinewatch-water-" + Guid.NewGuid().ToString("N") + ".png");
        var run = GameProcess.RunInWindow("--level", "3", "--fixed-delta", "--msaa", "0", "--frames", "90", "--screenshot", png);
        _output.WriteLine(run.Stderr);
        Assert.Equal(0, run.ExitCode);
        var picture = Png.Read(png);
        (int X, int Y, int R, int G, int B)[] expected =
        [
            (600, 330, 55, 92, 116), (700, 420, 49, 88, 113), (900, 200, 73, 103, 125), (1000, 420, 59, 93, 117),
            (470, 140, 78, 106, 127), (230, 690, 64, 141, 140), (200, 700, 81, 154, 149), (445, 240, 227, 237, 225),
        ];
        // Each channel may drift by 6 on its own. At (600, 330) red is expected at 55, so 49 to 61
        // passes.
        foreach (var (x, y, r, g, b) in expected)
        {
            var (pr, pg, pb) = picture[x, y];
            _output.WriteLine($"({x}, {y}): {pr} {pg} {pb}, was {r} {g} {b}");
            Assert.True(Math.Abs(pr - r) <= 6 && Math.Abs(pg - g) <= 6 && Math.Abs(pb - b) <= 6,
                $"the water at ({x}, {y}) is {pr} {pg} {pb}, not {r} {g} {b}");
        }
    }

    [Fact]
    public void The_baked_shore_field_reads_as_the_waterlines_measured_directly()
    {
        // Three islands built as the levels build them, one close enough to its neighbour to share the sea between.
        (Vector3 Centre, float Radius, int Seed)[] islands = [(new(0, 0, 0), 26f, 1101), (new(58, 0, 28), 16f, 1102), (new(-40, 0, 30), 18f, 1103)];
        var shores = new Vector4[islands.Length];
        // Every island owns CoastVectors consecutive vectors, four waterline samples in each.
        // Sample 6 of an island lands in its vector 1, component 2.
        var coasts = new Vector4[islands.Length * MaterialState.CoastVectors];
        Span<float> line = stackalloc float[Brinewatch.Game.SceneryModels.ShoreSamples];
        for (int i = 0; i < islands.Length; i++)
        {
            float slope = Scenery.IslandWaterline(islands[i].Radius, islands[i].Seed, line);
            float farthest = 0f;
            for (int j = 0; j < line.Length; j++)
            {
                farthest = MathF.Max(farthest, line[j]);
                coasts[i * MaterialState.CoastVectors + j / 4][j % 4] = line[j];
            }
            // The packing is centre X, centre Z, farthest waterline sample, slope. Bake and
            // Distance get the same arrays, so a difference between them comes from the baking and
            // not from the input.
            shores[i] = new Vector4(islands[i].Centre.X, islands[i].Centre.Z, farthest, slope);
        }
        var field = ShoreField.Bake(shores, coasts, shores.Length, 64f);

        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(5);
        int near = 0;
        for (int n = 0; n < 4000; n++)
        {
            var p = new Vector2(random.NextSingle() * 220f - 110f, random.NextSingle() * 180f - 80f);
            float exact = ShoreField.Distance(shores, coasts, shores.Length, p, out float exactSlope);
            float baked = Sample(field, p, out float bakedSlope);
            // Points over 12 units from a waterline, on either side, are not compared.
            if (MathF.Abs(exact) > 12f) continue;
            // Where the nearest shore changes the measure itself jumps; no grid can follow a step.
            bool step = false;
            // Probes 0.3 away in four directions look for a jump. A true distance changes by at
            // most 0.3 over such a step, so more than 0.35, or another slope, marks a place where
            // the nearest shore switches.
            foreach (var d in (ReadOnlySpan<Vector2>)[new(0.3f, 0f), new(-0.3f, 0f), new(0f, 0.3f), new(0f, -0.3f)])
            {
                step |= MathF.Abs(ShoreField.Distance(shores, coasts, shores.Length, p + d, out float s) - exact) > 0.35f;
                step |= s != exactSlope;
            }
            if (step) continue;
            near++;
            // Where the surf and the shallows are drawn the field is good to a few centimetres; further out, where
            // only the slow deepening reads it, to a hand's width.
            float tolerance = MathF.Abs(exact) < 7f ? 0.08f : 0.25f;
            Assert.True(MathF.Abs(baked - exact) < tolerance, $"at {p} the field says {baked}, the waterline {exact}");
            Assert.True(MathF.Abs(bakedSlope - exactSlope) < 1e-3f, $"at {p} the field's slope is {bakedSlope}, the shore's {exactSlope}");
        }
        // Guards against an empty pass: if the skips above dropped nearly all points, the loop
        // would succeed without having compared much.
        Assert.True(near > 300, $"only {near} points near a shore");
        // Past the field's edge the sea is far from land everywhere.
        Assert.True(Sample(field, new Vector2(900f, 900f), out _) >= ShoreField.MinMargin);
        // With no islands at all the bake must still return at least one texel, since the clamping
        // in Sample needs a width and height above zero.
        Assert.Equal(ShoreField.Far, Sample(ShoreField.Bake([], [], 0, 64f), Vector2.Zero, out _), 10f);
    }

    // The GPU's bilinear read with clamped edges.
    private static float Sample(ShoreField field, Vector2 p, out float slope)
    {
        // Rect.X and Rect.Y are the field's corner, Z and W scale world units to 0..1, and the
        // half moves to texel centres. At the very corner u is -0.5, so x0 is -1 and fx 0.5; both
        // reads clamp to column 0 and give the edge texel unchanged.
        float u = (p.X - field.Rect.X) * field.Rect.Z * field.Width - 0.5f;
        float v = (p.Y - field.Rect.Y) * field.Rect.W * field.Height - 0.5f;
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        float Read(int x, int y, int channel)
        {
            x = Math.Clamp(x, 0, field.Width - 1);
            y = Math.Clamp(y, 0, field.Height - 1);
            // Texels lie row by row with three values each; channel 0 is the distance and channel
            // 1 the slope.
            return (float)field.Texels[(y * field.Width + x) * 3 + channel];
        }
        float Bilinear(int c) =>
            (Read(x0, y0, c) * (1 - fx) + Read(x0 + 1, y0, c) * fx) * (1 - fy) + (Read(x0, y0 + 1, c) * (1 - fx) + Read(x0 + 1, y0 + 1, c) * fx) * fy;
        slope = Bilinear(1);
        return Bilinear(0);
    }
}

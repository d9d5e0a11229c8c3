using Xunit.Abstractions;

namespace Brinewatch.Desktop.Tests;

/// <summary>The surf at the game's own cameras is a thin white line along the beach, not a thick band.</summary>
public class SurfPictureTests
{
    private readonly ITestOutputHelper _output;

    public SurfPictureTests(ITestOutputHelper output) => _output = output;

    // Where the shore is at the start: level 3's home island in the top-left under the follow camera, and the
    // menu's island seen low across the sea. The thickest band allowed is a few pixels across.
    [WindowTheory]
    [InlineData("--level 3", 60, 720, 95, 245, 12f)]
    [InlineData("", 600, 980, 300, 390, 5f)]
    public void Near_white_water_at_the_shore_forms_a_thin_line(string arguments, int fromX, int toX, int fromY, int toY, float thickest)
    {
        var png = Path.Combine(Path.GetTempPath(), "brinewatch-surf-" + Guid.NewGuid().ToString("N") + ".png");
        var run = GameProcess.RunInWindow([.. arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--frames", "60", "--screenshot", png]);
        _output.WriteLine(run.Stderr);
        Assert.Equal(0, run.ExitCode);
        var picture = Png.Read(png);

        // Foam is near-white with blue at least close to red; sand, lit warm, has far less blue than red.
        bool Foam(int x, int y)
        {
            var (r, g, b) = picture[x, y];
            return Math.Min(r, Math.Min(g, b)) >= 195 && b >= r - 25;
        }

        // A band of thickness t and length L covers t·L pixels and has about 2·L pixels on its edges.
        int area = 0, edge = 0;
        for (int y = fromY; y < toY; y++)
            for (int x = fromX; x < toX; x++)
            {
                if (!Foam(x, y)) continue;
                area++;
                if (!Foam(x - 1, y) || !Foam(x + 1, y) || !Foam(x, y - 1) || !Foam(x, y + 1)) edge++;
            }
        float thickness = 2f * area / Math.Max(edge, 1);
        _output.WriteLine($"{png}: {area} foam pixels, {edge} on edges, about {thickness:0.0} px thick");
        Assert.True(area >= 150, $"only {area} foam pixels at the shore: no surf");
        Assert.True(thickness <= thickest, $"the surf is a band about {thickness:0.0} px thick");
    }
}

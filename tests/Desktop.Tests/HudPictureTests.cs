using Brinewatch.Engine;
using Xunit.Abstractions;

namespace Brinewatch.Desktop.Tests;

/// <summary>A level renders its heads-up display where the layout puts it, at the reference size and at 4:3.</summary>
public class HudPictureTests
{
    private readonly ITestOutputHelper _output;

    public HudPictureTests(ITestOutputHelper output) => _output = output;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void The_level_shows_the_coin_the_full_hull_bar_and_the_broadside_arrows_where_the_layout_puts_them(int width, int height)
    {
        var png = Path.Combine(Path.GetTempPath(), "brinewatch-hud-" + Guid.NewGuid().ToString("N") + ".png");
        var run = GameProcess.RunInWindow("--level", "1", "--frames", "20", "--resolution", $"{width}x{height}", "--screenshot", png);
        _output.WriteLine(run.Stderr);
        Assert.Equal(0, run.ExitCode);
        var picture = Png.Read(png);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        // Canvas units to pixels from the top-left, as the canvas scales from 1280×720.
        float scale = Canvas.ComputeScale(new System.Numerics.Vector2(width, height), new System.Numerics.Vector2(1280f, 720f), 0.5f);
        float canvasWidth = width / scale, canvasHeight = height / scale;
        int Count(float x0, float x1, float y0, float y1, Func<int, int, int, bool> match)
        {
            int n = 0;
            for (int y = (int)(y0 * scale); y < (int)(y1 * scale); y++)
                for (int x = (int)(x0 * scale); x < (int)(x1 * scale); x++)
                {
                    var (r, g, b) = picture[x, y];
                    if (match(r, g, b)) n++;
                }
            return n;
        }

        // The coin at the head of the gold panel, top-left.
        int coin = Count(26f, 66f, 24f, 64f, (r, g, b) => r > 190 && g > 130 && b < 110);
        // The hull bar, full, in the top-centre panel.
        float left = canvasWidth / 2f - 108f + 52f;
        int hull = Count(left, left + 150f, 28f, 40f, (r, g, b) => g > r + 60 && g > b + 30);
        // The gold side arrows of the broadside buttons, bottom-right.
        int arrows = Count(canvasWidth - 400f, canvasWidth - 16f, canvasHeight - 110f, canvasHeight - 30f, (r, g, b) => r > 200 && g > 150 && b < 120);
        _output.WriteLine($"scale {scale}: coin {coin}, hull {hull}, arrows {arrows}");
        Assert.True(coin >= 400 * scale * scale, $"only {coin} gold pixels where the coin is");
        Assert.True(hull >= 1500 * scale * scale, $"only {hull} green pixels where the hull bar is");
        Assert.True(arrows >= 300 * scale * scale, $"only {arrows} gold pixels where the broadside arrows are");
    }
}

public class LocalGameServicesTests
{
    [Fact]
    public void Reported_scores_come_back_best_first_and_every_callback_completes_at_once()
    {
        var services = new LocalGameServices();
        var answers = new List<bool>();
        services.ReportScore(40002, "board", answers.Add);
        services.ReportScore(120057, "board", answers.Add);
        services.ReportScore(7, "other", answers.Add);

        LeaderboardScoreData? data = null;
        services.LoadScores("board", LeaderboardStart.TopScores, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, d => data = d);

        Assert.Equal([true, true, true], answers);
        Assert.NotNull(data);
        Assert.True(data.Succeeded);
        Assert.Equal([120057L, 40002L], data.Scores.Select(s => s.Value));
        Assert.Equal([1, 2], data.Scores.Select(s => s.Rank));
        Assert.Equal(1, data.PlayerScore.Rank);
        Assert.True(services.IsAuthenticated);
    }
}

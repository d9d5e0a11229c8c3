using Brinewatch.Engine;
using Brinewatch.Game;
using Xunit.Abstractions;

namespace Brinewatch.Desktop.Tests;

/// <summary>
/// The card pictures render in the real window: every kind's picture is drawn where the scene lays it out,
/// in colour when enabled, and greyed without a single coloured pixel when not.
/// </summary>
public class CardPictureTests
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultFolder);
    private readonly ITestOutputHelper _output;

    public CardPictureTests(ITestOutputHelper output) => _output = output;

    private static int Chroma((int R, int G, int B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [WindowFact]
    public void Every_kind_is_drawn_in_colour_and_greyed_without_colour()
    {
        var home = Directory.CreateTempSubdirectory("brinewatch-cards-").FullName;
        var png = Path.Combine(home, "cards.png");
        Picture picture;
        try
        {
            var run = GameProcess.RunInWindow("--scene", CardPicturesScene.Name, "--frames", "10", "--screenshot", png);
            _output.WriteLine(run.Stderr);
            Assert.Equal(0, run.ExitCode);
            Assert.DoesNotContain("not drawn", run.Stdout + run.Stderr);
            picture = Png.Read(png);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }

        var host = new HeadlessHost(seed: 1, frameDelta: 1f / 30f, screenWidth: picture.Width, screenHeight: picture.Height);
        GameScenes.RegisterAll(host.World.Scenes, Data);
        host.LoadScene(CardPicturesScene.Name);
        host.Step(3);

        var names = new List<string>();
        foreach (var kind in Data.Buildings) names.Add(kind.Name);
        foreach (var kind in Data.Ships) names.Add(kind.Name);
        int colouredKinds = 0;
        foreach (var name in names)
        {
            var colour = Measure(host, picture, CardPicturesScene.EnabledPrefix + name);
            var grey = Measure(host, picture, CardPicturesScene.DisabledPrefix + name);
            _output.WriteLine($"{name}: {colour.Drawn} drawn, {colour.Coloured} coloured; greyed {grey.Drawn} drawn, {grey.Coloured} coloured (of {colour.Total})");
            Assert.True(colour.Drawn >= 0.08 * colour.Total, $"{name}: only {colour.Drawn} of {colour.Total} pixels show the picture");
            Assert.True(grey.Drawn >= 0.08 * grey.Total, $"{name} greyed: only {grey.Drawn} of {grey.Total} pixels show the picture");
            Assert.True(grey.Coloured == 0, $"{name} greyed: {grey.Coloured} pixels are coloured");
            if (colour.Coloured >= 0.02 * colour.Total) colouredKinds++;
        }
        // Grey stone and tar-black hulls carry little colour, but most kinds are plainly coloured.
        Assert.True(colouredKinds >= names.Count * 3 / 4, $"only {colouredKinds} of {names.Count} kinds are in colour");
        Assert.Empty(host.Errors);
    }

    // Pixels of the image's rectangle that differ from the card around it, and those of them with colour.
    private static (int Drawn, int Coloured, int Total) Measure(HeadlessHost host, Picture picture, string name)
    {
        var r = host.FindObject(name).GetComponent<Image>()!.RectTransform.ScreenRect;
        int height = picture.Height;
        // Screen space has its origin at the bottom-left, the picture at the top-left; the card shows just left of the image.
        var card = picture[(int)r.X - 2, height - 1 - (int)(r.Y + r.Height * 0.5f)];
        int drawn = 0, coloured = 0, total = 0;
        for (int y = (int)MathF.Ceiling(r.Y); y < (int)(r.Y + r.Height); y++)
            for (int x = (int)MathF.Ceiling(r.X); x < (int)(r.X + r.Width); x++)
            {
                total++;
                var c = picture[x, height - 1 - y];
                if (Distance(c, card) <= 24) continue;
                drawn++;
                // The card's own navy has some chroma, and so do edges blended with it; colour is well beyond that.
                if (Chroma(c) > Chroma(card) + 12) coloured++;
            }
        return (drawn, coloured, total);
    }
}

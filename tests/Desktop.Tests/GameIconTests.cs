/*
 * Runs the built executable with --write-icon and samples a few pixels of the PNG it leaves
 * behind, then checks the alpha of the pixel array built in this process.
 */
namespace Brinewatch.Desktop.Tests;

public class GameIconTests
{
    [Fact]
    public void The_icon_file_is_a_brass_anchor_in_a_brass_ring_on_a_navy_disc_with_clear_corners()
    {
        // A fresh name for each run keeps parallel runs from reading or deleting each other's
        // icon.
        var path = Path.Combine(Path.GetTempPath(), $"brinewatch-icon-{Guid.NewGuid():N}.png");
        try
        {
            var run = GameProcess.Run("--write-icon", path);
            Assert.Equal(0, run.ExitCode);
            var icon = Png.Read(path);
            Assert.Equal((GameIcon.FileSize, GameIcon.FileSize), (icon.Width, icon.Height));
            // Colour ranges, not exact values, so shading within the brass or the navy does not
            // fail the test.
            static bool IsBrass((byte R, byte G, byte B) c) => c.R > 180 && c.G > 140 && c.B < 80;
            static bool IsNavy((byte R, byte G, byte B) c) => c.B > c.R + 10 && c.R < 60 && c.G < 100;
            int mid = GameIcon.FileSize / 2;
            Assert.True(IsBrass(icon[mid, 10]), $"ring at the top: {icon[mid, 10]}");
            Assert.True(IsBrass(icon[mid, mid + 30]), $"the anchor's shank: {icon[mid, mid + 30]}");
            Assert.True(IsNavy(icon[mid - 70, mid]), $"the disc left of the shank: {icon[mid - 70, mid]}");
            Assert.True(IsNavy(icon[mid + 70, mid]), $"the disc right of the shank: {icon[mid + 70, mid]}");
        }
        finally
        {
            File.Delete(path);
        }
        // Outside the disc the icon is see-through; inside it, solid.
        var pixels = GameIcon.Pixels(GameIcon.WindowSize);
        Assert.Equal(0, pixels[3]);
        // Four bytes a pixel with alpha last: (row * width + column) * 4 + 3 is the centre's
        // alpha, and index 3 the top-left corner's.
        Assert.Equal(255, pixels[((GameIcon.WindowSize / 2) * GameIcon.WindowSize + GameIcon.WindowSize / 2) * 4 + 3]);
    }
}

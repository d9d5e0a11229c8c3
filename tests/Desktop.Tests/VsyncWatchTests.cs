namespace Brinewatch.Desktop.Tests;

/// <summary>With vsync asked for, the pacer learns from the frames' lengths whether the display really waits.</summary>
public class VsyncWatchTests
{
    private sealed class StillClock : IFrameClock
    {
        public double Now => 0;
        public void Sleep(double seconds) { }
    }

    // refresh named by the display (0: unknown), whether it waits → the rate a level asking for 30 fps runs at
    [Theory]
    [InlineData(60, true, 63.0)]
    [InlineData(0, true, 60.0)]
    [InlineData(60, false, 30.0)]
    [InlineData(0, false, 30.0)]
    [InlineData(144, false, 30.0)]
    public void A_display_that_does_not_wait_gets_the_level_s_cap(int refresh, bool waits, double fps)
    {
        var pacer = new FramePacer(new StillClock()) { Vsync = true, RefreshRate = refresh, GameTarget = 30 };
        double period = 1.0 / (refresh > 0 ? refresh : 60);
        var random = new Random(3);
        int decided = 0;
        for (int i = 0; i < FramePacer.SettleFrames + FramePacer.ProbeFrames + 20; i++)
        {
            // A frame's own work, and the odd stall; a display that waits rounds each frame up to its next refresh.
            double work = i % 17 == 5 ? 0.09 : 0.003 + random.NextDouble() * 0.03;
            double length = waits ? Math.Ceiling(work / period) * period + (random.NextDouble() - 0.5) * 0.0006 : work;
            if (pacer.NoteFrame(length)) decided++;
            if (i == FramePacer.SettleFrames + 2) Assert.Equal(0.0, pacer.FramesPerSecond(PaceMode.Active)); // unheld while watched
        }
        Assert.Equal(1, decided);
        Assert.Equal(waits, pacer.VsyncHonoured);
        Assert.Equal(fps, pacer.FramesPerSecond(PaceMode.Active), 6);
    }

    [Fact]
    public void With_vsync_off_nothing_is_watched()
    {
        var pacer = new FramePacer(new StillClock()) { Vsync = false, RefreshRate = 60, GameTarget = 30 };
        for (int i = 0; i < 200; i++) Assert.False(pacer.NoteFrame(0.005));
        Assert.Null(pacer.VsyncHonoured);
        Assert.Equal(30.0, pacer.FramesPerSecond(PaceMode.Active), 6);
    }
}

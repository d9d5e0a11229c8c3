namespace Brinewatch.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>Time that moves only when the loop works or sleeps; counts the sleeps and the readings.</summary>
    private sealed class FakeClock : IFrameClock
    {
        public double Now { get; private set; }
        public int Sleeps { get; private set; }
        public int Readings { get; private set; }
        public double Slept { get; private set; }

        double IFrameClock.Now { get { Readings++; return Now; } }

        public void Sleep(double seconds)
        {
            Assert.True(seconds > 0, $"asked to sleep {seconds} s");
            Sleeps++;
            Slept += seconds;
            Now += seconds;
        }

        public void Work(double seconds) => Now += seconds;
    }

    private static (FakeClock Clock, FramePacer Pacer) Make(int? maxFps = null, bool vsync = false, int target = -1, int refresh = 0)
    {
        var clock = new FakeClock();
        return (clock, new FramePacer(clock) { MaxFps = maxFps, Vsync = vsync, GameTarget = target, RefreshRate = refresh });
    }

    [Theory]
    // vsync, --max-fps (null: default), the game's target, the display's refresh, mode → frames a second (0: no limit)
    [InlineData(false, null, -1, 60, "Active", 60.0)]     // the menu
    [InlineData(false, null, 30, 60, "Active", 30.0)]     // a level asks for 30
    [InlineData(false, 20, 30, 60, "Active", 20.0)]       // a lower cap wins
    [InlineData(false, 0, -1, 60, "Active", 0.0)]         // no cap at all
    [InlineData(false, 0, 30, 60, "Active", 30.0)]
    [InlineData(true, null, 30, 60, "Active", 63.0)]      // vsync: the display paces, the cap is a safety net
    [InlineData(true, null, -1, 144, "Active", 151.2)]    // a fast display is not held back by the default
    [InlineData(true, 30, -1, 144, "Active", 31.5)]       // a cap asked for is kept
    [InlineData(true, null, -1, 0, "Active", 60.0)]       // a display of unknown rate may well ignore vsync
    [InlineData(true, 0, -1, 0, "Active", 0.0)]
    [InlineData(false, null, -1, 60, "Unfocused", 5.0)]
    [InlineData(false, 0, -1, 60, "Minimised", 10.0)]
    [InlineData(true, 4, -1, 60, "Unfocused", 4.2)]       // never faster in the back than in front
    public void The_rate_follows_the_cap_the_game_the_display_and_the_window(bool vsync, int? maxFps, int target, int refresh, string mode, double fps)
    {
        var (_, pacer) = Make(maxFps, vsync, target, refresh);
        Assert.Equal(fps, pacer.FramesPerSecond(Enum.Parse<PaceMode>(mode)), 6);
    }

    [Fact]
    public void Quick_frames_are_held_to_the_cap_by_sleeping_never_by_spinning()
    {
        var (clock, pacer) = Make(maxFps: 60);
        const int frames = 600;
        for (int i = 0; i < frames; i++)
        {
            clock.Work(0.004);
            pacer.Wait(PaceMode.Active);
        }
        // The first frame starts the grid; the rest are 1/60 s apart.
        Assert.Equal((frames - 1) / 60.0, clock.Now - 0.004, 3);
        Assert.Equal(clock.Now - frames * 0.004, clock.Slept, 6);
        Assert.Equal(frames - 1, clock.Sleeps);
        Assert.True(clock.Readings <= 2 * frames, $"{clock.Readings} clock readings for {frames} frames: the pacer is polling the clock");
    }

    [Fact]
    public void Behind_another_window_the_loop_idles_and_keeps_the_work_between_slices_going()
    {
        var (clock, pacer) = Make();
        int fed = 0;
        pacer.BetweenSleeps = () => fed++;
        for (int i = 0; i < 51; i++)
        {
            clock.Work(0.004);
            pacer.Wait(PaceMode.Unfocused);
        }
        Assert.Equal(10.0, clock.Now - 0.004, 3);
        // 196 ms of each 200 ms asleep, in slices no longer than the sound stream can wait.
        Assert.True(fed >= 50 * 10, $"fed {fed} times in 50 idle frames");
        Assert.Equal(fed, clock.Sleeps);
    }

    [Fact]
    public void Slow_frames_never_sleep_and_a_loop_that_was_slow_does_not_rush_to_catch_up()
    {
        var (clock, pacer) = Make(maxFps: 60);
        for (int i = 0; i < 30; i++)
        {
            clock.Work(0.05);
            pacer.Wait(PaceMode.Active);
        }
        Assert.Equal(0, clock.Sleeps);

        // Quick again: every frame is a full period after the last, with no burst of short ones.
        var starts = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            starts.Add(clock.Now);
            clock.Work(0.002);
            pacer.Wait(PaceMode.Active);
        }
        for (int i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= 1 / 60.0 - 1e-9, $"frame {i} came {starts[i] - starts[i - 1]:0.0000} s after the last");
    }

    [Fact]
    public void Without_a_cap_the_loop_runs_on()
    {
        var (clock, pacer) = Make(maxFps: 0);
        for (int i = 0; i < 100; i++)
        {
            clock.Work(0.001);
            pacer.Wait(PaceMode.Active);
        }
        Assert.Equal(0, clock.Sleeps);
    }
}

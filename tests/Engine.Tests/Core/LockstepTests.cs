using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>Lockstep: whole world frames of a fixed length, however often the host draws.</summary>
public class LockstepTests
{
    private const float Sixtieth = 1f / 60f;

    // Host deltas, how many calls, and the world frames each call runs (a repeating pattern) and in all.
    [Theory]
    [InlineData(1f / 30f, 30, "2", 60)]
    [InlineData(1f / 60f, 60, "1", 60)]
    [InlineData(1f / 144f, 144, "0 0 1 0 1 0 0 1 0 1 0 1", 60)]
    [InlineData(2f, 3, "8", 24)] // a hitch: eight frames caught up, the rest dropped
    public void The_world_runs_the_whole_frames_its_real_time_adds_up_to(float delta, int calls, string pattern, long total)
    {
        var world = new World { SimulationFrameLength = Sixtieth };
        var runs = new List<int>();
        for (int i = 0; i < calls; i++)
        {
            int due = world.FramesDue(delta);
            world.Frame(delta);
            Assert.Equal(due, world.LastFrameRuns);
            runs.Add(world.LastFrameRuns);
        }
        Assert.Equal(total, world.Time.FrameCount);
        var expected = pattern.Split(' ').Select(int.Parse).ToArray();
        for (int i = 0; i < runs.Count; i++) Assert.Equal(expected[i % expected.Length], runs[i]);
        // Every world frame is exactly one frame length of game time, bit for bit what single frames give.
        var single = new World { SimulationFrameLength = Sixtieth };
        for (int i = 0; i < total; i++) single.Frame(Sixtieth);
        Assert.Equal(single.Time.GameTime, world.Time.GameTime);
        Assert.Equal(Sixtieth, world.Time.DeltaTime);
        // Each world frame counts the drawn frame's real time, so frame rates measured with it are the drawing's.
        Assert.Equal(1 / (double)delta, total / world.Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void A_hitch_leaves_no_backlog_behind()
    {
        var world = new World { SimulationFrameLength = Sixtieth };
        world.Frame(2f);
        Assert.Equal(World.MaxLockstepFrames, world.LastFrameRuns);
        world.Frame(Sixtieth);
        Assert.Equal(1, world.LastFrameRuns);
    }

    [Fact]
    public void A_faster_game_runs_its_speed_times_the_whole_frames()
    {
        var world = new World { SimulationFrameLength = Sixtieth, SimulationSpeed = 3 };
        world.Frame(1f / 30f);
        Assert.Equal(6, world.LastFrameRuns);
        world.Frame(1f / 144f);
        Assert.Equal(0, world.LastFrameRuns);
    }

    [Fact]
    public void Only_the_first_frame_of_a_call_sees_a_press_the_others_see_it_held()
    {
        var world = new World { SimulationFrameLength = Sixtieth };
        var seen = new List<string>();
        world.BeforeWorldFrame += i => seen.Add($"{i}:{(world.Input.GetKeyDown(Key.Space) ? "D" : world.Input.GetKey(Key.Space) ? "H" : "-")}");
        world.Input.BeginFrame();
        world.Input.SetKey(Key.Space, true);
        world.Frame(1f / 20f);
        Assert.Equal(["0:D", "1:H", "2:H"], seen);
    }

    [Fact]
    public void Off_every_call_is_one_frame_of_the_real_delta()
    {
        var world = new World();
        Assert.Equal(0f, world.SimulationFrameLength);
        foreach (var delta in new[] { 1f / 144f, 1f / 30f, 0.25f })
        {
            long before = world.Time.FrameCount;
            Assert.Equal(1, world.FramesDue(delta));
            world.Frame(delta);
            Assert.Equal(before + 1, world.Time.FrameCount);
            Assert.Equal(delta, world.Time.DeltaTime);
        }
        world.SimulationSpeed = 2;
        world.Frame(1f / 144f);
        Assert.Equal(2, world.LastFrameRuns);
    }
}

/// <summary>The headless host in lockstep, drawing faster than the world runs.</summary>
public class LockstepHostTests
{
    [Fact]
    public void A_press_made_while_no_world_frame_is_due_reaches_the_next_one()
    {
        var host = new HeadlessHost(frameDelta: 1f / 144f);
        host.World.SimulationFrameLength = 1f / 60f;
        int downs = 0, frames = 0;
        host.World.AddInputService(() =>
        {
            frames++;
            if (host.World.Input.GetKeyDown(Key.Space)) downs++;
        });
        host.QuickPressKey(Key.Space);
        host.Step(20);
        Assert.Equal(9, frames);
        Assert.Equal(1, downs);
    }
}

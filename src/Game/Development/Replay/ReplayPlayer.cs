using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Plays a replay file into a world: before each world frame it sets the recorded input, screen size and pause
/// changes (the devices are not read), after each it checks the recorded hash where there is one. It stops
/// checking at the first difference; the host stops when <see cref="Finished"/> says so.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly World _world;
    private readonly ReplayFrameReader _frames;
    private long _completed;
    private bool _detached;

    private ReplayPlayer(World world, ReplayFile file)
    {
        _world = world;
        File = file;
        _frames = file.OpenFrames();
        world.SimulationFrameLength = file.Header.FrameLength;
        world.BeforeWorldFrame += ApplyFrame;
        world.FrameEnded += CheckFrame;
    }

    /// <summary>Starts playing <paramref name="file"/> into <paramref name="world"/> from its next frame.</summary>
    public static ReplayPlayer Start(World world, ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(file);
        return new ReplayPlayer(world, file);
    }

    /// <summary>The file being played.</summary>
    public ReplayFile File { get; }

    /// <summary>World frames played whole.</summary>
    public long Frames => _completed;

    /// <summary>Checkpoints (and the final hash) that matched.</summary>
    public int Matched { get; private set; }

    /// <summary>The first difference: after which frame, the hash recorded and the hash found.</summary>
    public (long Frame, ulong Expected, ulong Actual)? Difference { get; private set; }

    /// <summary>The state dump at the first difference, to compare with a recording run's.</summary>
    public string? DifferenceDump { get; private set; }

    /// <summary>True once every frame was played or a difference was found.</summary>
    public bool Finished => Difference is not null || _completed >= File.FrameCount;

    /// <summary>The line the program prints at the end.</summary>
    public string Summary
    {
        get
        {
            if (Difference is { } d)
                return $"replay {File.Name}: differs at frame {d.Frame} (expected {GameStateHash.Format(d.Expected)}, got {GameStateHash.Format(d.Actual)})";
            string line = $"replay {File.Name}: {_completed} frames, {Matched} checkpoints match";
            return File.Complete ? line : line + " (the recording was cut short: no final hash)";
        }
    }

    private void ApplyFrame(int indexInCall)
    {
        if (Finished) return;
        var frame = _frames.Next();
        if (frame is null) return;
        foreach (bool paused in frame.PauseChanges) _world.SetApplicationPause(paused);
        _world.Screen.SetSize(frame.Width, frame.Height);
        _world.Input.Restore(frame.Input);
    }

    private void CheckFrame()
    {
        if (Finished || _frames.Position <= _completed) return;
        _completed = _frames.Position;
        if (File.TryGetCheckpoint(_completed, out var expected)) Compare(expected);
        if (_completed == File.FrameCount && File.FinalHash is { } final) Compare(final);
    }

    private void Compare(ulong expected)
    {
        ulong actual = GameStateHash.Compute(_world);
        if (actual == expected)
        {
            Matched++;
            return;
        }
        Difference = (_completed, expected, actual);
        DifferenceDump = GameStateHash.Dump(_world);
    }

    /// <summary>Lets go of the world.</summary>
    public void Dispose()
    {
        if (_detached) return;
        _detached = true;
        _world.BeforeWorldFrame -= ApplyFrame;
        _world.FrameEnded -= CheckFrame;
    }
}

using Brinewatch.Engine;
using Brinewatch.Game;

namespace Brinewatch.Desktop;

/// <summary>
/// The recording or the replay of one run, for the windowed and the headless loop alike: turns lockstep on,
/// writes or plays the file, and at the end says how it went.
/// </summary>
internal sealed class RunTape : IDisposable
{
    private RunTape(ReplayRecorder? recorder, ReplayPlayer? player, string? path)
    {
        Recorder = recorder;
        Player = player;
        _path = path;
    }

    private readonly string? _path;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _signals = new();
    private volatile bool _stopRequested;

    /// <summary>True once the process was asked to end (a terminal's Ctrl+C, a kill): the loop ends and the recording is finished.</summary>
    public bool StopRequested => _stopRequested;

    // The first request ends the run in order, so the recording gets its end; a second one ends the process at once.
    private void CatchStopSignals()
    {
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    if (_stopRequested) return;
                    _stopRequested = true;
                    context.Cancel = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    public ReplayRecorder? Recorder { get; }

    public ReplayPlayer? Player { get; }

    /// <summary>True once a replay has played every frame or found a difference.</summary>
    public bool Finished => Player?.Finished == true;

    /// <summary>
    /// Starts what the options ask for, right before the first frame; null when they ask for neither. A file
    /// that cannot be made, or a recorded scene this game lacks, gives <paramref name="error"/>.
    /// </summary>
    public static RunTape? Start(World world, DesktopOptions options, GameSession session, out string? error)
    {
        error = null;
        if (options.Replay is { } file)
        {
            if (session.SceneName != file.Header.StartScene)
            {
                error = $"replay {file.Name}: the recorded scene '{file.Header.StartScene}' is not one of this game's";
                return null;
            }
            if (file.Header.GameVersion != world.Platform.Application.Version)
                world.Log.Warning($"replay {file.Name} was recorded by version {file.Header.GameVersion}, this is {world.Platform.Application.Version}: it may differ");
            world.Ui.InterfaceScale = file.Header.InterfaceScale;
            world.Log.Info($"Replaying {file.Name}: {file.FrameCount} frames of {file.Header.StartScene}, seed {file.Header.Seed}");
            return new RunTape(null, ReplayPlayer.Start(world, file), null);
        }
        if (options.RecordPath is not string path) return null;
        Stream stream;
        try
        {
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--record: '{path}' cannot be written: {e.Message}";
            return null;
        }
        world.SimulationFrameLength = ReplayFormat.StandardFrameLength;
        var header = ReplayRecorder.HeaderFor(world, options.Seed, session.SceneName, options.Bot, CheatManager.EnabledByCommandLine, session.StartPreferences);
        world.Log.Info($"Recording to {Path.GetFullPath(path)} in frames of 1/60 s");
        var tape = new RunTape(ReplayRecorder.Start(world, stream, header), null, path);
        tape.CatchStopSignals();
        return tape;
    }

    /// <summary>Ends the recording or the replay; prints a replay's verdict and gives the exit code it earns.</summary>
    public int Finish(TextWriter output, TextWriter errors)
    {
        if (Recorder is { } recorder)
        {
            recorder.Finish();
            if (recorder.Error is string problem)
            {
                errors.WriteLine($"--record: '{_path}' could not be written to the end: {problem}");
                return ExitCodes.Failed;
            }
            output.WriteLine($"Recorded {recorder.Frames} frames to {_path}");
            return ExitCodes.Ok;
        }
        if (Player is not { } player) return ExitCodes.Ok;
        if (player.Difference is not null)
        {
            errors.WriteLine(player.Summary);
            return ExitCodes.Failed;
        }
        output.WriteLine(player.Summary);
        return ExitCodes.Ok;
    }

    public void Dispose()
    {
        foreach (var registration in _signals) registration.Dispose();
        Recorder?.Dispose();
        Player?.Dispose();
    }
}

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// Writes a replay file as the run goes: the header now, then every world frame's input as the frame's readers
/// see it (after the scripted player, if any, has written its own), a checkpoint every
/// <see cref="ReplayFormat.CheckpointInterval"/> frames and, at <see cref="Finish"/>, the final hash. The file is
/// handed to the system every frame, so a run that dies still leaves a recording readable up to its last frame.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly World _world;
    private readonly Stream _output;
    private readonly ReplayBytes _bytes = new();
    private readonly ReplayBytes _block = new();
    private readonly ReplayFrameEncoder _encoder;
    private readonly ReplayFrame _frame = new();
    private readonly List<bool> _pauses = new();
    private long _started;
    private long _completed;
    private bool _closed;

    private ReplayRecorder(World world, Stream output, ReplayHeader header)
    {
        _world = world;
        _output = output;
        _encoder = new ReplayFrameEncoder(header.Width, header.Height);
        WriteHeader(header);
        world.InputReady += CaptureFrame;
        world.FrameEnded += EndFrame;
        world.ApplicationPauseChanged += NotePause;
    }

    /// <summary>Starts recording <paramref name="world"/> into <paramref name="output"/>; the recorder owns the stream from now on.</summary>
    public static ReplayRecorder Start(World world, Stream output, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(header);
        return new ReplayRecorder(world, output, header);
    }

    /// <summary>The header of a run starting now in <paramref name="world"/>: its seed, scene, screen and stored preferences.</summary>
    public static ReplayHeader HeaderFor(World world, int seed, string startScene, bool bot, bool cheats, IReadOnlyList<PreferenceEntry> preferences) => new()
    {
        GameVersion = world.Platform.Application.Version,
        Seed = seed,
        StartScene = startScene,
        Width = Math.Clamp(world.Screen.Width, 1, ReplayFormat.MaxScreenSide),
        Height = Math.Clamp(world.Screen.Height, 1, ReplayFormat.MaxScreenSide),
        InterfaceScale = Math.Clamp(world.Ui.InterfaceScale, DisplaySettings.MinInterfaceScale, DisplaySettings.MaxInterfaceScale),
        FrameLength = world.SimulationFrameLength > 0f ? world.SimulationFrameLength : ReplayFormat.StandardFrameLength,
        Locale = world.Platform.Localization.SelectedLocale?.Code ?? "",
        Bot = bot,
        Cheats = cheats,
        Preferences = preferences,
    };

    /// <summary>World frames recorded whole.</summary>
    public long Frames => _completed;

    /// <summary>The first write error, if the file could not be written; recording stopped then.</summary>
    public string? Error { get; private set; }

    private void WriteHeader(ReplayHeader header)
    {
        foreach (char c in ReplayFormat.Magic) _bytes.Byte((byte)c);
        _bytes.Byte((byte)'\n');
        _bytes.VarUInt(ReplayFormat.Version);
        _bytes.String(Cut(header.GameVersion, 80));
        _bytes.Int32(header.Seed);
        _bytes.String(Cut(header.StartScene, 80));
        _bytes.VarUInt((uint)header.Width);
        _bytes.VarUInt((uint)header.Height);
        _bytes.Float(header.InterfaceScale);
        _bytes.Float(header.FrameLength);
        _bytes.String(Cut(header.Locale, 20));
        _bytes.Byte((byte)((header.Bot ? 1 : 0) | (header.Cheats ? 2 : 0)));
        int count = Math.Min(header.Preferences.Count, ReplayFormat.MaxPreferences);
        _bytes.VarUInt((uint)count);
        for (int i = 0; i < count; i++)
        {
            var entry = header.Preferences[i];
            _bytes.String(Cut(entry.Key, 300));
            _bytes.Byte((byte)entry.Type);
            switch (entry.Type)
            {
                case PreferenceType.Int: _bytes.Int32(entry.Int); break;
                case PreferenceType.Float: _bytes.Float(float.IsFinite(entry.Float) ? entry.Float : 0f); break;
                default: _bytes.String(Cut(entry.String, ReplayFormat.MaxStringBytes / 3)); break;
            }
        }
        Write(_bytes, flush: true);
    }

    // Texts are cut to what the reader accepts: a UTF-16 character takes at most three UTF-8 bytes.
    private static string Cut(string? text, int characters)
    {
        text ??= "";
        if (text.Length <= characters) return text;
        int end = characters;
        if (char.IsHighSurrogate(text[end - 1])) end--;
        return text[..end];
    }

    private void NotePause(bool paused) => _pauses.Add(paused);

    private void CaptureFrame()
    {
        if (_closed) return;
        _world.Input.Capture(_frame.Input);
        _frame.Width = Math.Clamp(_world.Screen.Width, 1, ReplayFormat.MaxScreenSide);
        _frame.Height = Math.Clamp(_world.Screen.Height, 1, ReplayFormat.MaxScreenSide);
        _frame.PauseChanges.Clear();
        // A focus that came and went many times between two frames keeps its last changes.
        int skip = Math.Max(0, _pauses.Count - ReplayFrame.MaxPauseChanges);
        for (int i = skip; i < _pauses.Count; i++) _frame.PauseChanges.Add(_pauses[i]);
        _pauses.Clear();
        _bytes.Clear();
        _encoder.Write(_bytes, _frame);
        _started++;
        // Handed to the system every frame: a run killed outright still leaves its frames on disk.
        Write(_bytes, flush: true);
    }

    private void EndFrame()
    {
        if (_closed || _completed == _started) return;
        _completed = _started;
        if (_completed % ReplayFormat.CheckpointInterval == 0) WriteCheckpoint(ReplayFormat.CheckpointTag);
    }

    private void WriteCheckpoint(byte tag)
    {
        _bytes.Clear();
        _bytes.Byte(tag);
        _bytes.VarUInt((uint)_completed);
        _bytes.UInt64(GameStateHash.Compute(_world));
        _bytes.UInt32(ReplayFormat.Checksum(_block.Span));
        _block.Clear();
        Write(_bytes, flush: true, checkpoint: true);
    }

    private void Write(ReplayBytes bytes, bool flush, bool checkpoint = false)
    {
        if (_closed) return;
        try
        {
            _output.Write(bytes.Span);
            if (!checkpoint && _started > 0) foreach (var b in bytes.Span) _block.Byte(b);
            if (flush) _output.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Error = e.Message;
            _world.Log.Error($"The replay could not be written any further: {e.Message}");
            Close();
        }
    }

    /// <summary>Writes the end record with the final hash and closes the file.</summary>
    public void Finish()
    {
        if (_closed) return;
        // A frame cut off by a crash had its input written but never ended: the hash is of the last whole one.
        if (_completed == _started) WriteCheckpoint(ReplayFormat.EndTag);
        Close();
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        _world.InputReady -= CaptureFrame;
        _world.FrameEnded -= EndFrame;
        _world.ApplicationPauseChanged -= NotePause;
        try
        {
            _output.Flush();
            _output.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Error ??= e.Message;
        }
    }

    /// <summary>Closes the file; a recording not finished keeps its whole frames and reads as cut short.</summary>
    public void Dispose() => Close();
}

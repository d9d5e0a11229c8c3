namespace Brinewatch.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Development detail.</summary>
    Debug,
    /// <summary>Normal operation worth recording.</summary>
    Info,
    /// <summary>Something unexpected that the game recovered from.</summary>
    Warning,
    /// <summary>A failure; the game keeps running.</summary>
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double UnscaledTime)
{
    /// <inheritdoc />
    public override string ToString() => $"[{Level}] {Message}";
}

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(in LogEntry entry);
}

/// <summary>Keeps every line in memory; the headless host and tests read it back.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>A snapshot of the captured lines.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) { return _entries.ToArray(); } }
    }

    /// <summary>Captured lines at or above the given level.</summary>
    public IReadOnlyList<LogEntry> AtLeast(LogLevel level)
    {
        lock (_gate) { return _entries.Where(e => e.Level >= level).ToArray(); }
    }

    /// <summary>Forgets every captured line.</summary>
    public void Clear()
    {
        lock (_gate) { _entries.Clear(); }
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (_gate) { _entries.Add(entry); }
    }
}

/// <summary>The log: game and engine code write here, sinks decide where lines go.</summary>
public sealed class Log
{
    private ILogSink[] _sinks = Array.Empty<ILogSink>();
    private readonly object _gate = new();

    /// <summary>The clock stamped on each line (seconds); the world sets it to unscaled time.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Adds a sink.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_gate) { _sinks = [.. _sinks, sink]; }
    }

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) { _sinks = _sinks.Where(s => s != sink).ToArray(); }
    }

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, Clock?.Invoke() ?? 0);
        foreach (var sink in _sinks)
        {
            try { sink.Write(entry); }
            catch (Exception) { /* a broken sink must never take the game down */ }
        }
    }

    /// <summary>Writes a debug line.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);
    /// <summary>Writes an information line.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);
    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);
}

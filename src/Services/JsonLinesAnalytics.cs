using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using Brinewatch.Engine;

namespace Brinewatch.Services;

/// <summary>
/// Analytics kept on this machine: every event becomes one JSON line in a file of the user's state folder, such as
/// <c>{"time":"2026-12-26T09:53:42.120Z","session":"…","type":"custom","name":"New Wave","values":{"wave number":3}}</c>.
/// A background writer does the file work, so a call only copies the event into a queue; the file is rotated when
/// it would pass its size limit, keeping one old file. Failures never reach the caller.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    /// <summary>The file's name in the state folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>Size at which the file is rotated.</summary>
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    // Beyond this many unwritten events (a stalled disk) new ones are dropped rather than memory grown.
    private const int QueueLimit = 10_000;

    private readonly Channel<AnalyticsEvent> _queue;
    private readonly Task _writer;
    private readonly Log? _log;
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private readonly string _session = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
    private readonly object _progressGate = new();
    private long _queued, _done;
    private string? _pendingWarning;
    private bool _warnedOnce;
    private FileStream? _file;

    /// <param name="filePath">The file; its folder is made when missing.</param>
    /// <param name="log">Receives one line when writing fails (on the caller's thread, at the next event).</param>
    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="clock">Time stamped on the events.</param>
    public JsonLinesAnalytics(string filePath, Log? log = null, long maxBytes = DefaultMaxBytes, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        FilePath = Path.GetFullPath(filePath);
        OldFilePath = Path.Combine(Path.GetDirectoryName(FilePath) ?? ".", Path.GetFileNameWithoutExtension(FilePath) + ".1" + Path.GetExtension(FilePath));
        _log = log;
        _maxBytes = Math.Max(1, maxBytes);
        _clock = clock ?? TimeProvider.System;
        _queue = Channel.CreateBounded<AnalyticsEvent>(new BoundedChannelOptions(QueueLimit)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.DropWrite,
        });
        _writer = Task.Run(WriteLoop);
    }

    /// <summary>The analytics file of the user's state folder.</summary>
    public static JsonLinesAnalytics Open(UserPaths paths, Log log) => new(Path.Combine(paths.StateDirectory, FileName), log);

    /// <summary>The file being written.</summary>
    public string FilePath { get; }

    /// <summary>The previous file, kept at rotation.</summary>
    public string OldFilePath { get; }

    /// <inheritdoc />
    public void LevelStart(string levelName) => Enqueue(new AnalyticsEvent(Now(), "level_start", levelName ?? string.Empty, null));

    /// <inheritdoc />
    public void LevelFail(string levelName) => Enqueue(new AnalyticsEvent(Now(), "level_fail", levelName ?? string.Empty, null));

    /// <inheritdoc />
    public void LevelQuit(string levelName) => Enqueue(new AnalyticsEvent(Now(), "level_quit", levelName ?? string.Empty, null));

    /// <inheritdoc />
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> values)
    {
        // The caller may change its dictionary afterwards; the writer gets a copy.
        KeyValuePair<string, object>[] copy = [];
        if (values is not null)
        {
            copy = new KeyValuePair<string, object>[values.Count];
            int i = 0;
            foreach (var pair in values)
            {
                if (i == copy.Length) break;
                copy[i++] = pair;
            }
            if (i < copy.Length) Array.Resize(ref copy, i);
        }
        Enqueue(new AnalyticsEvent(Now(), "custom", eventName ?? string.Empty, copy));
    }

    /// <summary>Waits until every event so far is in the file, or the time is up; true when it is.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_progressGate)
        {
            long target = Interlocked.Read(ref _queued);
            while (_done < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _writer.IsCompleted) return _done >= target;
                Monitor.Wait(_progressGate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is queued (waiting a moment at most) and closes the file.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _writer.Wait(TimeSpan.FromSeconds(2));
        ReportWarning();
    }

    private void Enqueue(AnalyticsEvent item)
    {
        ReportWarning();
        Interlocked.Increment(ref _queued);
        if (!_queue.Writer.TryWrite(item)) Finished(item, "the queue is full or closed");
    }

    private DateTimeOffset Now() => _clock.GetUtcNow();

    private async Task WriteLoop()
    {
        var line = new ArrayBufferWriter<byte>(512);
        using var json = new Utf8JsonWriter(line);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var item))
            {
                string? failure = null;
                try
                {
                    line.Clear();
                    json.Reset(line);
                    Write(json, item);
                    json.Flush();
                    line.Write("\n"u8);
                    Append(line.WrittenSpan);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or ArgumentException)
                {
                    failure = e.Message;
                    CloseFile();
                }
                Finished(item, failure);
            }
            try
            {
                _file?.Flush();
            }
            catch (IOException e)
            {
                Warn(e.Message);
                CloseFile();
            }
        }
        CloseFile();
    }

    private void Finished(AnalyticsEvent item, string? failure)
    {
        if (failure is not null) Warn($"{item.Type} event dropped: {failure}");
        lock (_progressGate)
        {
            _done++;
            Monitor.PulseAll(_progressGate);
        }
    }

    private void Write(Utf8JsonWriter json, AnalyticsEvent item)
    {
        json.WriteStartObject();
        json.WriteString("time", item.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteString("session", _session);
        json.WriteString("type", item.Type);
        if (item.Values is null)
        {
            json.WriteString("level", item.Name);
        }
        else
        {
            json.WriteString("name", item.Name);
            json.WriteStartObject("values");
            foreach (var (key, value) in item.Values)
            {
                json.WritePropertyName(key ?? string.Empty);
                WriteValue(json, value);
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            // JSON has no NaN or infinity.
            case float f: if (float.IsFinite(f)) json.WriteNumberValue(f); else json.WriteNullValue(); break;
            case double d: if (double.IsFinite(d)) json.WriteNumberValue(d); else json.WriteNullValue(); break;
            case IFormattable other: json.WriteStringValue(other.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        var file = _file ??= OpenFile();
        if (file.Length > 0 && file.Length + bytes.Length > _maxBytes)
        {
            CloseFile();
            File.Move(FilePath, OldFilePath, overwrite: true);
            file = _file = OpenFile();
        }
        file.Write(bytes);
    }

    private FileStream OpenFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath) ?? ".");
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
    }

    // The writer's thread does not log: the line waits for the caller's next event.
    private void Warn(string message)
    {
        if (_warnedOnce) return;
        _warnedOnce = true;
        Interlocked.Exchange(ref _pendingWarning, message);
    }

    private void ReportWarning()
    {
        var warning = Interlocked.Exchange(ref _pendingWarning, null);
        if (warning is not null) _log?.Warning($"Analytics: cannot write {FilePath} ({warning}); later events may be lost too.");
    }

    private sealed record AnalyticsEvent(DateTimeOffset Time, string Type, string Name, KeyValuePair<string, object>[]? Values);
}

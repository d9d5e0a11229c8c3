using System.Diagnostics;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>Log lines to standard error.</summary>
internal sealed class StderrLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine(entry.ToString());
}

/// <summary>
/// Log lines to "brinewatch.log" in the state folder; the previous run's file is kept as "brinewatch.log.1".
/// A folder that cannot be written leaves the game logging to standard error only.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "brinewatch.log";

    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    private FileLogSink(StreamWriter writer, string path)
    {
        _writer = writer;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Opens a fresh log in <paramref name="directory"/>, or returns null with the reason.</summary>
    public static FileLogSink? TryOpen(string directory, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, FileName);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FileLogSink(new StreamWriter(stream) { AutoFlush = true }, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer.Write(entry.UnscaledTime.ToString("0000.000", System.Globalization.CultureInfo.InvariantCulture));
            _writer.Write(' ');
            _writer.WriteLine(entry.ToString());
        }
    }

    public void Dispose()
    {
        lock (_gate) { _writer.Dispose(); }
    }
}

/// <summary>
/// When start-up and level-load steps finished, in seconds since the process started, and the resident memory
/// at the menu and in each level. Marks taken before the log exists are held and written once it does; every
/// line starts with "Startup:" so a script can pick them out of the log.
/// </summary>
internal static class StartupTimeline
{
    private static readonly object _gate = new();
    private static readonly List<(string Step, double At)> _held = new();
    private static readonly double _startOffset = SecondsSinceProcessStart();
    private static readonly long _origin = Stopwatch.GetTimestamp();
    private static Log? _log;
    private static double _last;

    /// <summary>Seconds since the operating system started the process.</summary>
    public static double Now => _startOffset + Stopwatch.GetElapsedTime(_origin).TotalSeconds;

    /// <summary>Notes that a step has finished now.</summary>
    public static void Mark(string step) => MarkAt(step, Now);

    /// <summary>Notes a step that finished at <paramref name="at"/> (seconds since the process started).</summary>
    public static void MarkAt(string step, double at)
    {
        lock (_gate)
        {
            if (_log is null) _held.Add((step, at));
            else Write(_log, step, at);
        }
    }

    /// <summary>From now on marks go straight to this log; the held ones are written first.</summary>
    public static void Attach(Log log)
    {
        lock (_gate)
        {
            _log = log;
            foreach (var (step, at) in _held) Write(log, step, at);
            _held.Clear();
        }
    }

    /// <summary>Logs the resident memory now and its peak so far.</summary>
    public static void Memory(string where)
    {
        var (rss, peak) = ResidentMemory();
        var log = _log;
        if (log is null || rss < 0) return;
        long managed = GC.GetTotalMemory(false);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        log.Info(FormattableString.Invariant(
            $"Startup: resident memory {where} {rss / 1048576.0:0} MiB (peak {peak / 1048576.0:0} MiB; managed heap {managed / 1048576.0:0} MiB in {committed / 1048576.0:0} MiB committed)"));
    }

    /// <summary>VmRSS and VmHWM in bytes from /proc/self/status; -1 where it cannot be read.</summary>
    public static (long Resident, long Peak) ResidentMemory()
    {
        long rss = -1, peak = -1;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line) * 1024;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux: the timeline goes without memory figures.
        }
        return (rss, peak);
    }

    private static long Kilobytes(string line)
    {
        var digits = line.AsSpan(line.IndexOf(':') + 1).Trim();
        int space = digits.IndexOf(' ');
        if (space > 0) digits = digits[..space];
        return long.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long kb) ? kb : -1;
    }

    private static void Write(Log log, string step, double at)
    {
        double since = at - _last;
        _last = at;
        log.Info(FormattableString.Invariant($"Startup: {at:0.000} s {step} (+{since * 1000:0} ms)"));
    }

    // Both /proc figures count from boot, in hundredths of a second (the kernel's clock tick on Linux).
    private static double SecondsSinceProcessStart()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The command name in brackets may hold spaces; the fields after it are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var uptime = File.ReadAllText("/proc/uptime").Split(' ')[0];
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            // starttime is the 22nd field of the line, the 20th after the command name.
            if (fields.Length > 19 && long.TryParse(fields[19], System.Globalization.NumberStyles.None, invariant, out long ticks)
                && double.TryParse(uptime, System.Globalization.NumberStyles.Float, invariant, out double up))
                return Math.Max(0, up - ticks / 100.0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux.
        }
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return 0;
        }
    }
}

using System.Globalization;
using System.Text;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>The last lines of the log, held in memory so that a crash report can say what led up to it.</summary>
internal sealed class RecentLogLines : ILogSink
{
    /// <summary>Lines kept.</summary>
    public const int Capacity = 200;

    private readonly string[] _lines = new string[Capacity];
    private readonly object _gate = new();
    private int _next;
    private int _count;

    public void Write(in LogEntry entry)
    {
        var line = entry.UnscaledTime.ToString("0000.000", CultureInfo.InvariantCulture) + " " + entry;
        lock (_gate)
        {
            _lines[_next] = line;
            _next = (_next + 1) % Capacity;
            if (_count < Capacity) _count++;
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Snapshot()
    {
        lock (_gate)
        {
            var copy = new string[_count];
            int first = (_next - _count + Capacity) % Capacity;
            for (int i = 0; i < _count; i++) copy[i] = _lines[(first + i) % Capacity];
            return copy;
        }
    }
}

/// <summary>
/// Writes a crash report to the state folder when the process is about to die of an exception, wherever it was
/// thrown, and tells the next start where it is, once. The report names the version, the seed, the scene and
/// wave being played, the time, the exception with its stack and the last lines of the log.
/// </summary>
internal static class CrashReport
{
    /// <summary>Holds the path of the report the player has not been told of yet.</summary>
    public const string UnseenFileName = "crash-unseen";

    /// <summary>The environment variable that makes the game crash on purpose: "frame" in the frame loop, "thread" on a worker.</summary>
    public const string TestVariable = "BRINEWATCH_CRASH_TEST";

    /// <summary>The frame after which the test crash is thrown: late enough for a scene and a few log lines.</summary>
    public const int TestCrashFrame = 3;

    private static readonly object _gate = new();
    private static string? _written;
    private static World? _world;
    private static int _seed;

    /// <summary>Every log line of the run passes through here.</summary>
    public static RecentLogLines Recent { get; } = new();

    /// <summary>Catches what escapes any thread; call once, first thing.</summary>
    public static void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception exception) return;
            var path = Write(exception);
            Console.Error.WriteLine(Farewell(exception, path));
            // The runtime would abort with a core dump; a plain exit code says the same more kindly.
            Environment.Exit(ExitCodes.Crashed);
        };
    }

    /// <summary>The world whose state a report describes, and the seed it was made with; its log feeds the recent lines.</summary>
    public static void Watch(World world, int seed)
    {
        world.Log.AddSink(Recent);
        lock (_gate)
        {
            _world = world;
            _seed = seed;
        }
    }

    /// <summary>The one line the player sees as the game dies.</summary>
    public static string Farewell(Exception exception, string? path) => path is not null
        ? $"Brinewatch crashed ({exception.GetType().Name}: {FirstLine(exception.Message)}); the crash report is at {path}"
        : $"Brinewatch crashed ({exception.GetType().Name}: {FirstLine(exception.Message)}); no crash report could be written";

    /// <summary>
    /// Writes the report once per process (a second crash while dying adds nothing) and notes it for the next start.
    /// Returns its path, or null when the state folder cannot be written.
    /// </summary>
    public static string? Write(Exception exception, UserPaths? paths = null)
    {
        lock (_gate)
        {
            if (_written is not null) return _written;
            try
            {
                var folder = (paths ?? UserPaths.FromEnvironment()).StateDirectory;
                Directory.CreateDirectory(folder);
                var now = DateTime.UtcNow;
                var path = Path.Combine(folder, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt");
                for (int n = 2; File.Exists(path); n++)
                    path = Path.Combine(folder, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}.txt");
                File.WriteAllText(path, Describe(exception, now));
                File.WriteAllText(Path.Combine(folder, UnseenFileName), path);
                _written = path;
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"The crash report could not be written: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>
    /// The report a previous run left that nobody was told of, or null. Taking it marks it as told: the next
    /// call returns null. A note naming a report that has since been removed is dropped.
    /// </summary>
    public static string? TakeUnseen(UserPaths paths)
    {
        var note = Path.Combine(paths.StateDirectory, UnseenFileName);
        try
        {
            if (!File.Exists(note)) return null;
            var path = File.ReadAllText(note).Trim();
            File.Delete(note);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Crashes on purpose when the test variable asks for it, after <see cref="TestCrashFrame"/> frames.</summary>
    public static void TestCrash(long frame)
    {
        if (frame != TestCrashFrame) return;
        switch (Environment.GetEnvironmentVariable(TestVariable))
        {
            case "frame":
                throw new InvalidOperationException("A crash asked for by " + TestVariable + "=frame");
            case "thread":
                var worker = new Thread(() => throw new InvalidOperationException("A crash asked for by " + TestVariable + "=thread")) { Name = "crash test" };
                worker.Start();
                worker.Join();
                break;
        }
    }

    private static string Describe(Exception exception, DateTime now)
    {
        World? world;
        int seed;
        lock (_gate) { (world, seed) = (_world, _seed); }
        var text = new StringBuilder();
        text.AppendLine("Brinewatch crash report");
        text.AppendLine($"Version: {Safe(() => world?.Platform.Application.Version) ?? new DesktopApplication().Version}");
        text.AppendLine($"Runtime: .NET {Environment.Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        text.AppendLine(FormattableString.Invariant($"Time: {now:yyyy-MM-dd HH:mm:ss} UTC"));
        text.AppendLine(FormattableString.Invariant($"Seed: {seed}"));
        text.AppendLine($"Level: {Safe(() => world?.Scenes.ActiveScene.Name) ?? "none (the game had not started)"}");
        text.AppendLine($"Wave: {Safe(() => world?.FindObjectOfType<Brinewatch.Game.EnemyManager>()?.GetLastWave().ToString(CultureInfo.InvariantCulture)) ?? "none"}");
        text.AppendLine(FormattableString.Invariant($"Game time: {Safe(() => world?.Time.GameTime.ToString("0.00", CultureInfo.InvariantCulture)) ?? "-"} s"));
        text.AppendLine($"Thread: {Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)}");
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(exception.ToString());
        text.AppendLine();
        var lines = Recent.Snapshot();
        text.AppendLine($"Last {lines.Length} log lines:");
        foreach (var line in lines) text.AppendLine(line);
        return text.ToString();
    }

    // The game's state is read while it may be half-broken, perhaps from another thread: what cannot be read is left out.
    private static string? Safe(Func<string?> read)
    {
        try { return read(); }
        catch (Exception) { return null; }
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}

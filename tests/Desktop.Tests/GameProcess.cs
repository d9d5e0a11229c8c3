using System.Diagnostics;

namespace Brinewatch.Desktop.Tests;

/// <summary>What a run of the executable printed and returned.</summary>
public sealed record RunResult(int ExitCode, string Stdout, string Stderr);

/// <summary>Runs the built executable (brinewatch.dll next to the tests) as a separate process.</summary>
public static class GameProcess
{
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(3);

    public static string ExecutablePath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "brinewatch.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("brinewatch.dll is not next to the tests; build the solution first", path);
            return path;
        }
    }

    /// <summary>True when xvfb-run is on the PATH, so window runs can get a virtual display.</summary>
    public static bool HasVirtualDisplay => FindOnPath("xvfb-run") is not null;

    /// <summary>Runs the game without a display: DISPLAY and WAYLAND_DISPLAY are removed.</summary>
    public static RunResult Run(params string[] args) => Start("dotnet", [ExecutablePath, .. args], withoutDisplay: true);

    /// <summary>Runs the game with extra environment variables (and no display unless they name one).</summary>
    public static RunResult RunWith(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start("dotnet", [ExecutablePath, .. args], withoutDisplay: true, environment);

    /// <summary>Runs the game under a fresh 1280x720 virtual display.</summary>
    public static RunResult RunInWindow(params string[] args) => RunInWindowWith(new Dictionary<string, string>(), args);

    /// <summary>Runs the game under a fresh virtual display with extra environment variables.</summary>
    public static RunResult RunInWindowWith(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24 -noreset", "dotnet", ExecutablePath, .. args], withoutDisplay: false, environment);

    private static RunResult Start(string file, string[] args, bool withoutDisplay, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // The player's folders stay untouched.
        var home = Path.Combine(Path.GetTempPath(), "brinewatch-desktop-tests", Guid.NewGuid().ToString("N"));
        info.Environment["BRINEWATCH_HOME"] = home;
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        try
        {
            using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {file}");
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(_timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {_timeout.TotalMinutes} minutes");
            }
            process.WaitForExit();
            return new RunResult(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs a window: skipped, with the reason, where xvfb-run is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasVirtualDisplay)
            Skip = "xvfb-run is not installed, so there is no virtual display for window tests (apt-get install xvfb xauth libgl1-mesa-dri)";
    }
}

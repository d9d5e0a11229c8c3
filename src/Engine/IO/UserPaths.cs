namespace Brinewatch.Engine;

/// <summary>
/// Where the player's files live: preferences, the services database, analytics and the log. A kind of file
/// may have no folder (no usable HOME and no XDG variable for it); its files then live in memory for the run,
/// and <see cref="Problem"/> says so in one sentence for the log. Files never go to the working directory.
/// </summary>
public sealed class UserPaths
{
    /// <summary>The environment variable that puts every user file in one folder.</summary>
    public const string HomeVariable = "BRINEWATCH_HOME";

    private const string AppFolder = "brinewatch";

    // No folder can be made under a device, so a caller that does not ask the Has properties fails to make
    // its file and keeps to memory, instead of writing wherever the game was started from.
    private static readonly string NoFolder = OperatingSystem.IsWindows() ? @"\\.\NUL\brinewatch" : "/dev/null/brinewatch";

    private readonly string? _config;
    private readonly string? _data;
    private readonly string? _state;

    /// <summary>Folder of the preferences file; when <see cref="HasConfigDirectory"/> is false, a path no folder can be made at.</summary>
    public string ConfigDirectory => _config ?? NoFolder;
    /// <summary>Folder of the services database (the game records); when <see cref="HasDataDirectory"/> is false, a path no folder can be made at.</summary>
    public string DataDirectory => _data ?? NoFolder;
    /// <summary>Folder of the log file and analytics; when <see cref="HasStateDirectory"/> is false, a path no folder can be made at.</summary>
    public string StateDirectory => _state ?? NoFolder;

    /// <summary>Whether there is a folder for the preferences.</summary>
    public bool HasConfigDirectory => _config is not null;
    /// <summary>Whether there is a folder for the services database.</summary>
    public bool HasDataDirectory => _data is not null;
    /// <summary>Whether there is a folder for the log file and analytics.</summary>
    public bool HasStateDirectory => _state is not null;

    /// <summary>
    /// One sentence saying which kinds of file have no folder and why, to be logged once; null when every kind has one.
    /// </summary>
    public string? Problem { get; }

    /// <summary>Paths with explicit folders.</summary>
    public UserPaths(string config, string data, string state)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(state);
        _config = config;
        _data = data;
        _state = state;
    }

    private UserPaths(string? config, string? data, string? state, string? problem)
    {
        _config = config;
        _data = data;
        _state = state;
        Problem = problem;
    }

    /// <summary>All three kinds of file in one folder.</summary>
    public static UserPaths InOneFolder(string folder) => new(folder, folder, folder);

    /// <summary>No folder for any kind of file: everything stays in memory, for the reason given.</summary>
    public static UserPaths None(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new UserPaths(null, null, null, Sentence(reason, ["preferences", "game records", "log and analytics"]));
    }

    /// <summary>
    /// The platform's folders: BRINEWATCH_HOME when set, else XDG on Unix (each XDG variable, or its default
    /// under HOME) and %APPDATA% on Windows. A kind whose folder cannot be found has none.
    /// </summary>
    public static UserPaths FromEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        var home = getVariable(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return InOneFolder(Path.GetFullPath(home));

        if (OperatingSystem.IsWindows())
        {
            var appData = Rooted(getVariable("APPDATA")) ?? Rooted(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
            var local = Rooted(getVariable("LOCALAPPDATA")) ?? Rooted(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
            var config = appData is null ? null : Path.Combine(appData, AppFolder);
            var data = local is null ? null : Path.Combine(local, AppFolder);
            var state = local is null ? null : Path.Combine(local, AppFolder, "logs");
            return Build(config, data, state, "APPDATA and LOCALAPPDATA give no absolute folder");
        }

        var userHome = getVariable("HOME");
        var homeProblem = HomeProblem(userHome);
        var unset = new List<string>();
        string? Xdg(string variable, string fallback)
        {
            // XDG says relative values are invalid and must be ignored.
            var value = Rooted(getVariable(variable));
            if (value is not null) return Path.Combine(value, AppFolder);
            if (homeProblem is null) return Path.Combine(userHome!, fallback, AppFolder);
            unset.Add(variable);
            return null;
        }
        var configFolder = Xdg("XDG_CONFIG_HOME", ".config");
        var dataFolder = Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));
        var stateFolder = Xdg("XDG_STATE_HOME", Path.Combine(".local", "state"));
        var variables = unset.Count == 1 ? $"{unset[0]} is" : $"{string.Join(", ", unset.Take(unset.Count - 1))} and {unset.LastOrDefault()} are";
        return Build(configFolder, dataFolder, stateFolder, $"{homeProblem} and {variables} not set to an absolute path");
    }

    // Only an absolute path to an existing folder: a relative one would land in the working directory, and
    // a missing one (such as /nonexistent for service accounts) is not a home to make folders in.
    private static string? HomeProblem(string? home)
    {
        if (home is null) return "HOME is not set";
        if (string.IsNullOrWhiteSpace(home)) return "HOME is empty";
        if (!Path.IsPathRooted(home)) return $"HOME ({home}) is not an absolute path";
        return Directory.Exists(home) ? null : $"HOME ({home}) is not a folder";
    }

    private static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    private static UserPaths Build(string? config, string? data, string? state, string reason)
    {
        var missing = new List<string>();
        if (config is null) missing.Add("preferences");
        if (data is null) missing.Add("game records");
        if (state is null) missing.Add("log and analytics");
        return new UserPaths(config, data, state, missing.Count == 0 ? null : Sentence(reason, missing));
    }

    private static string Sentence(string reason, List<string> missing)
    {
        var what = missing.Count == 1 ? missing[0] : $"{string.Join(", ", missing.Take(missing.Count - 1))}, {missing[^1]}";
        return $"{reason}, so there is no folder for the {what}: they stay in memory this run (set {HomeVariable} to a folder to keep them)";
    }
}

namespace Brinewatch.Engine;

/// <summary>Where the player's files live: preferences, the services database, analytics and the log.</summary>
public sealed class UserPaths
{
    /// <summary>The environment variable that puts every user file in one folder.</summary>
    public const string HomeVariable = "BRINEWATCH_HOME";

    private const string AppFolder = "brinewatch";

    /// <summary>Folder of the preferences file.</summary>
    public string ConfigDirectory { get; }
    /// <summary>Folder of the services database and analytics.</summary>
    public string DataDirectory { get; }
    /// <summary>Folder of the log file.</summary>
    public string StateDirectory { get; }

    /// <summary>Paths with explicit folders.</summary>
    public UserPaths(string config, string data, string state)
    {
        ConfigDirectory = config;
        DataDirectory = data;
        StateDirectory = state;
    }

    /// <summary>All three kinds of file in one folder.</summary>
    public static UserPaths InOneFolder(string folder) => new(folder, folder, folder);

    /// <summary>
    /// The platform's folders: BRINEWATCH_HOME when set, else XDG on Unix and %APPDATA% on Windows.
    /// </summary>
    public static UserPaths FromEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        var home = getVariable(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return InOneFolder(Path.GetFullPath(home));

        if (OperatingSystem.IsWindows())
        {
            var appData = getVariable("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = getVariable("LOCALAPPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new UserPaths(Path.Combine(appData, AppFolder), Path.Combine(local, AppFolder), Path.Combine(local, AppFolder, "logs"));
        }

        var userHome = getVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback)
        {
            var value = getVariable(variable);
            // XDG says relative values are invalid and must be ignored.
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(userHome, fallback);
        }
        return new UserPaths(
            Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), AppFolder),
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder),
            Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")), AppFolder));
    }
}

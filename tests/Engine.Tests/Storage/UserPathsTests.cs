/*
 * Checks how UserPaths turns environment variables into the config, data and state folders, and
 * what a preferences store does when there is no folder. Each test hands From a small table
 * instead of changing the process environment, so variables set on the machine that runs the tests
 * play no part. The temporary folder serves as a home that really exists, since a usable HOME must
 * be a folder on disk.
 */
namespace Brinewatch.Engine.Tests;

public sealed class UserPathsTests : IDisposable
{
    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    private UserPaths From(params (string Name, string? Value)[] variables)
    {
        // InlineData takes only constants, so the home marker shows where the temporary folder's
        // path goes. A null value and a name missing from the table both come back as null, which
        // means unset.
        var table = variables.ToDictionary(v => v.Name, v => v.Value == "<home>" ? _home.Path : v.Value);
        return UserPaths.FromEnvironment(name => table.GetValueOrDefault(name));
    }

    [Theory]
    // HOME's value ("<home>" is a real folder, null unset), the XDG config variable, which kinds have a folder, words of the problem.
    [InlineData(null, null, "", "HOME is not set")]
    [InlineData("", null, "", "HOME is empty")]
    [InlineData("  ", null, "", "HOME is empty")]
    [InlineData("relative/home", null, "", "is not an absolute path")]
    [InlineData("/no/such/home/folder", null, "", "is not a folder")]
    [InlineData(null, "/xdg/config", "config", "XDG_DATA_HOME and XDG_STATE_HOME are not set")]
    [InlineData(null, "relative/config", "", "XDG_CONFIG_HOME, XDG_DATA_HOME and XDG_STATE_HOME are not set")]
    [InlineData("<home>", null, "config data state", null)]
    [InlineData("<home>", "relative/config", "config data state", null)]
    public void Without_a_usable_home_a_kind_of_file_has_no_folder_and_the_problem_says_why(
        string? home, string? xdgConfig, string present, string? words)
    {
        var paths = From(("HOME", home), ("XDG_CONFIG_HOME", xdgConfig));

        // Joins the names of the kinds that have a folder, in the fixed order config, data, state;
        // with only an absolute XDG_CONFIG_HOME the result is config.
        Assert.Equal(present, string.Join(" ", new[] { ("config", paths.HasConfigDirectory), ("data", paths.HasDataDirectory), ("state", paths.HasStateDirectory) }
            .Where(k => k.Item2).Select(k => k.Item1)));
        if (words is null) Assert.Null(paths.Problem);
        else Assert.Contains(words, paths.Problem);

        foreach (var folder in new[] { paths.ConfigDirectory, paths.DataDirectory, paths.StateDirectory })
        {
            // Never the working directory, whatever the variables say.
            Assert.True(Path.IsPathRooted(folder), folder);
        }
        if (!paths.HasDataDirectory)
        {
            // A caller that does not ask the flag fails to make its folder and so keeps to memory.
            Assert.ThrowsAny<IOException>(() => Directory.CreateDirectory(Path.Combine(paths.DataDirectory, "records")));
        }
    }

    [Fact]
    public void A_usable_home_holds_the_xdg_defaults_and_absolute_xdg_variables_win()
    {
        // XDG_CONFIG_HOME and XDG_DATA_HOME are left out, so those two folders must come from HOME
        // while state comes from its own variable.
        var paths = From(("HOME", "<home>"), ("XDG_STATE_HOME", "/var/state"));

        Assert.Equal(Path.Combine(_home.Path, ".config", "brinewatch"), paths.ConfigDirectory);
        Assert.Equal(Path.Combine(_home.Path, ".local", "share", "brinewatch"), paths.DataDirectory);
        Assert.Equal(Path.Combine("/var/state", "brinewatch"), paths.StateDirectory);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void The_game_folder_variable_holds_everything_even_without_a_home(string? home)
    {
        var paths = From(("HOME", home), (UserPaths.HomeVariable, _home.Path));

        Assert.Null(paths.Problem);
        Assert.True(paths.HasConfigDirectory && paths.HasDataDirectory && paths.HasStateDirectory);
        // Used as it stands, with no brinewatch folder added below it as the XDG folders have.
        Assert.Equal(_home.Path, paths.ConfigDirectory);
        Assert.Equal(_home.Path, paths.StateDirectory);
    }

    [Fact]
    public void Preferences_without_a_folder_live_in_memory_and_say_so_once()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var paths = From(("HOME", ""));

        var prefs = new JsonFilePreferences(paths, log);
        prefs.SetFloat("MusicVolume", 0.5f);
        // Setting, flushing twice and disposing must neither throw nor repeat the warning counted
        // below, though there is no file to write.
        prefs.Flush();
        prefs.Flush();
        prefs.Dispose();

        Assert.False(prefs.IsPersistent);
        Assert.Equal(0.5f, prefs.GetFloat("MusicVolume"));
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(paths.Problem!, warning.Message);
        Assert.Equal("", prefs.FilePath);
        // Where an empty HOME used to put them.
        Assert.False(File.Exists(Path.Combine(".config", "brinewatch", JsonFilePreferences.FileName)));
    }
}

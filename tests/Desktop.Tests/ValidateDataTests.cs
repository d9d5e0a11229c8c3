/*
 * Runs the game on its shipped data and on damaged copies, and checks the exit code and the
 * messages. Validation alone ends with 0 for good data and 1 for faults, while a normal start on
 * faulty data ends with 5. ShippedCopy makes a private copy in the temp folder and BrokenCopy
 * plants two faults in one; the test that asked for the folder deletes it in its finally block.
 */
namespace Brinewatch.Desktop.Tests;

public class ValidateDataTests
{
    [Fact]
    public void The_shipped_data_validates_and_the_summary_says_what_was_checked()
    {
        var run = GameProcess.Run("--validate-data");
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains("Data is valid", run.Stdout);
        Assert.Contains("3 levels", run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    /// <summary>
    /// Copies the JSON files with their subfolders into a folder with a unique name, so tests
    /// running side by side do not meet. The folder comes into being as the parent of the first
    /// file copied. The caller must delete it.
    /// </summary>
    private static string ShippedCopy()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brinewatch-validate-data", Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(AppContext.BaseDirectory, "Data");
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return folder;
    }

    /// <summary>
    /// Plants a ship name that does not exist and a radius of 0. Replace changes nothing when its
    /// text is not found, so if the wording or spacing of the shipped Level_2.json changes, these
    /// strings must follow, or the tests fail for want of the expected errors.
    /// </summary>
    private static string BrokenCopy()
    {
        var folder = ShippedCopy();
        var level = Path.Combine(folder, "Levels", "Level_2.json");
        File.WriteAllText(level, File.ReadAllText(level)
            .Replace("\"EnemyShips\": [\"Raider Sloop\"", "\"EnemyShips\": [\"Ghost Ship\"")
            .Replace("\"Radius\": 12,", "\"Radius\": 0,"));
        return folder;
    }

    [Fact]
    public void The_game_will_not_start_on_broken_data_and_names_every_fault_without_a_stack_trace()
    {
        var folder = BrokenCopy();
        try
        {
            // The frame count only bounds the run should the game start after all; it has nothing
            // to do with the exit code 5 below.
            var run = GameProcess.Run("--headless", "--frames", "5", "--data", folder);
            Assert.Equal(5, run.ExitCode);
            Assert.Contains("cannot start", run.Stderr);
            Assert.Contains("Levels/Level_2.json: $.Islands[3].Radius: value 0 is invalid: must be greater than 0", run.Stderr);
            // Lines of a .NET stack trace begin with this text.
            Assert.DoesNotContain("   at ", run.Stderr);
        }
        finally
        {
            // Failing to delete is ignored, because an exception thrown from finally would replace
            // the assertion that failed.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void A_broken_folder_prints_each_error_and_exits_1()
    {
        var folder = BrokenCopy();
        try
        {
            var run = GameProcess.Run("--validate-data", "--data", folder);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("Levels/Level_2.json: $.Islands[3].Radius: value 0 is invalid: must be greater than 0", run.Stderr);
            Assert.Contains("Ghost Ship", run.Stderr);
            Assert.Contains($"data error(s) in {folder}", run.Stderr);
            Assert.DoesNotContain("Data is valid", run.Stdout);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [LinuxFact]
    public void A_pipe_for_a_data_file_and_a_pool_of_a_hundred_thousand_are_refused_at_once()
    {
        var folder = ShippedCopy();
        try
        {
            var ships = Path.Combine(folder, "Ships.json");
            // mkfifo refuses a path that already exists, so the real file goes first. Opening a
            // pipe for reading normally blocks until someone writes, and nobody does here, so the
            // game has to check the file's type before opening it or the run would hang.
            File.Delete(ships);
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", ships)) mkfifo.WaitForExit();
            var level = Path.Combine(folder, "Levels", "Level_1.json");
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"AmountToPool\": 80,", "\"AmountToPool\": 100000,", StringComparison.Ordinal));
            var run = GameProcess.Run("--validate-data", "--data", folder);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("Ships.json: $: is not a regular file (a named pipe); only regular files are read", run.Stderr);
            Assert.Contains("Levels/Level_1.json: $.Pool[8].AmountToPool: value 100000 is invalid: must be at most 500", run.Stderr);
            Assert.DoesNotContain("Data is valid", run.Stdout);

            // The same folder must also stop a normal start, which reads the data by way of a
            // different command line and ends with 5 instead of 1.
            var start = GameProcess.Run("--headless", "--frames", "5", "--data", folder);
            Assert.Equal(5, start.ExitCode);
            Assert.Contains("cannot start", start.Stderr);
            Assert.Contains("Ships.json: $: is not a regular file", start.Stderr);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>A test that needs Linux's file types (named pipes).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit skips a test whose Skip is set and shows the text as the reason; left null, the test
    /// runs.
    /// </summary>
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "named pipes are made and checked on Linux";
    }
}

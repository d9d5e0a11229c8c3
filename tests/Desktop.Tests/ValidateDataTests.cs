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

    [Fact]
    public void A_broken_folder_prints_each_error_and_exits_1()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brinewatch-validate-data", Guid.NewGuid().ToString("N"));
        try
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "Data");
            foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
            {
                var target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var level = Path.Combine(folder, "Levels", "Level_2.json");
            File.WriteAllText(level, File.ReadAllText(level)
                .Replace("\"EnemyShips\": [\"Raider Sloop\"", "\"EnemyShips\": [\"Ghost Ship\"")
                .Replace("\"Radius\": 12,", "\"Radius\": 0,"));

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
}

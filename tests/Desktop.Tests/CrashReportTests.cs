/*
 * Makes the game crash on purpose and follows the report from the crash to the next two starts.
 * The environment variable named by CrashReport.TestVariable chooses where it crashes, and
 * BRINEWATCH_HOME gives the three runs one private folder, through which the later starts learn of
 * the crash. Two smaller tests call the classes directly: one for the limited memory of log lines,
 * one for a note whose report has been deleted.
 */
namespace Brinewatch.Desktop.Tests;

public class CrashReportTests
{
    [Theory]
    [InlineData("frame")]
    [InlineData("thread")]
    public void A_crash_writes_a_report_exits_non_zero_and_the_next_start_alone_points_it_out(string where)
    {
        var home = Path.Combine(Path.GetTempPath(), "brinewatch-crash-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var environment = new Dictionary<string, string> { ["BRINEWATCH_HOME"] = home, [CrashReport.TestVariable] = where };
            var crash = GameProcess.RunWith(environment, "--headless", "--frames", "20", "--seed", "4711");
            Assert.Equal(ExitCodes.Crashed, crash.ExitCode);
            Assert.DoesNotContain("Ran 20 frames", crash.Stderr);

            var report = Assert.Single(Directory.GetFiles(home, "crash-*.txt"));
            // One line tells the player what happened and where the report is.
            var farewell = Assert.Single(crash.Stderr.Split('\n'), l => l.StartsWith("Brinewatch crashed", StringComparison.Ordinal));
            Assert.Contains(report, farewell);
            var text = File.ReadAllText(report);
            foreach (var expected in new[] { "Version: ", "Seed: 4711", "Level: MainMenu", "Wave: ", "Time: ", "InvalidOperationException",
                $"{CrashReport.TestVariable}={where}", "at Brinewatch.Desktop.CrashReport.", "TestCrash", "Last ", "[Info] Brinewatch " })
                Assert.Contains(expected, text);
            // .NET adds line numbers to a stack trace only when it finds the debug symbols, so
            // this also checks that they are there beside the game.
            Assert.Contains(":line ", text);

            // Without this the next start would crash as well. The home folder stays in the
            // dictionary, so that start finds what the crash left.
            environment.Remove(CrashReport.TestVariable);
            var next = GameProcess.RunWith(environment, "--headless", "--frames", "2");
            Assert.Equal(0, next.ExitCode);
            Assert.Contains($"crashed; its crash report is at {report}", next.Stderr);
            // The log of that start says it too.
            Assert.Contains(report, File.ReadAllText(Path.Combine(home, "brinewatch.log")));

            // The start before this one has used up the notice, so a second one must stay silent.
            var after = GameProcess.RunWith(environment, "--headless", "--frames", "2");
            Assert.Equal(0, after.ExitCode);
            Assert.DoesNotContain("crash report", after.Stderr);
            Assert.True(File.Exists(report), "the report itself is kept");
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void The_recent_lines_keep_the_last_200_oldest_first()
    {
        var recent = new RecentLogLines();
        var log = new Brinewatch.Engine.Log();
        log.AddSink(recent);
        for (int i = 1; i <= RecentLogLines.Capacity + 50; i++) log.Info($"line {i}");
        var lines = recent.Snapshot();
        Assert.Equal(RecentLogLines.Capacity, lines.Length);
        Assert.EndsWith("line 51", lines[0]);
        Assert.EndsWith($"line {RecentLogLines.Capacity + 50}", lines[^1]);
    }

    [Fact]
    public void A_note_naming_a_report_that_is_gone_is_dropped_without_a_word()
    {
        var home = Path.Combine(Path.GetTempPath(), "brinewatch-crash-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            var paths = Brinewatch.Engine.UserPaths.InOneFolder(home);
            // The note is written by hand and names a file that was never made. The first call
            // must return null and still delete the note; the second covers a folder with no note.
            File.WriteAllText(Path.Combine(home, CrashReport.UnseenFileName), Path.Combine(home, "crash-removed.txt"));
            Assert.Null(CrashReport.TakeUnseen(paths));
            Assert.False(File.Exists(Path.Combine(home, CrashReport.UnseenFileName)));
            Assert.Null(CrashReport.TakeUnseen(paths));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}

/*
 * Starts the executable as a separate process to record a run, play it back and compare what it
 * prints and its exit code. The runs that record, and their replays, share one home folder, so a
 * recording and the preferences written beside it are still there for the next process. The exit
 * codes under test are 0 for a match, 1 for a replay that differs and 2 for options or files that
 * cannot be used. One test also edits a recording's bytes, finding the place by the layout of a
 * checkpoint record.
 */
namespace Brinewatch.Desktop.Tests;

/// <summary>--record and --replay as a player runs them: a headless bot run recorded and played back, and what goes wrong.</summary>
public sealed class ReplayOptionTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test case, so each gets its own folder.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "brinewatch-replay-tests", Guid.NewGuid().ToString("N"));

    public ReplayOptionTests() => Directory.CreateDirectory(_home);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Replaces the throwaway home that GameProcess sets for each run. That one is deleted when the
    /// process ends, while this one lasts until Dispose.
    /// </summary>
    private Dictionary<string, string> Home => new() { ["BRINEWATCH_HOME"] = _home };

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below are written with
    /// their full name.
    /// </summary>
    private string File(string name) => Path.Combine(_home, name);

    /// <summary>
    /// Each row holds the arguments, then the fragments that must all appear in the error output.
    /// </summary>
    public static TheoryData<string[], string[]> UsageErrors => new()
    {
        { ["--headless", "--bot", "--record", "/nonexistent-folder/run.replay"], ["--record", "does not exist"] },
        { ["--headless", "--bot", "--record", "/"], ["--record", "folder"] },
        { ["--headless", "--record", "x.replay"], ["--record", "--bot"] },
        { ["--headless", "--record", "a.replay", "--replay", "b.replay"], ["--record", "--replay", "exclude"] },
        { ["--headless", "--replay", "/nonexistent-folder/run.replay"], ["replay /nonexistent-folder/run.replay: cannot be read"] },
        { ["--headless", "--replay", "run.replay", "--seed", "3"], ["--replay", "--seed"] },
        { ["--headless", "--replay", "run.replay", "--cheats"], ["--replay", "--cheats"] },
        { ["--record", "x.replay", "--open-level", "1"], ["--record", "--open-level", "--level"] },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void A_replay_option_that_cannot_work_exits_2_and_says_why(string[] args, string[] named)
    {
        // One frame keeps the run short should the options be accepted after all; the missing "Ran
        // " line then shows that no run took place.
        var run = GameProcess.Run([.. args, "--frames", "1"]);
        Assert.Equal(2, run.ExitCode);
        foreach (var text in named) Assert.Contains(text, run.Stderr);
        Assert.DoesNotContain("Ran ", run.Stderr);
    }

    [Fact]
    public void A_recorded_bot_run_replays_to_the_same_hashes_without_touching_the_players_files()
    {
        var record = GameProcess.RunWith(Home, "--headless", "--bot", "--level", "1", "--frames", "600", "--record", File("run.replay"));
        Assert.True(record.ExitCode == 0, record.Stderr);
        Assert.Contains($"Recorded 1200 frames to {File("run.replay")}", record.Stdout);
        // Single also demands that the recording run left exactly one preferences file; without it
        // the comparison below would prove nothing.
        var preferences = Directory.GetFiles(_home, "preferences.json", SearchOption.AllDirectories).Single();
        var bytesBefore = System.IO.File.ReadAllBytes(preferences);
        // The time is compared as well as the bytes, because rewriting the same content would
        // leave the bytes equal.
        var writtenBefore = System.IO.File.GetLastWriteTimeUtc(preferences);
        // The log is the run's own diary, not the player's; every other file stays as it was.
        var filesBefore = Directory.GetFiles(_home, "*", SearchOption.AllDirectories).Where(f => !Path.GetFileName(f).Contains(".log", StringComparison.Ordinal)).Order().ToArray();

        var replay = GameProcess.RunWith(Home, "--headless", "--replay", File("run.replay"));
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        // One checkpoint every 60 frames gives 1200 / 60 = 20, and the printed count is one
        // higher, as in the window test below.
        Assert.Contains($"replay {File("run.replay")}: 1200 frames, 21 checkpoints match", replay.Stdout);
        Assert.Equal(bytesBefore, System.IO.File.ReadAllBytes(preferences));
        Assert.Equal(writtenBefore, System.IO.File.GetLastWriteTimeUtc(preferences));
        Assert.Equal(filesBefore, Directory.GetFiles(_home, "*", SearchOption.AllDirectories).Where(f => !Path.GetFileName(f).Contains(".log", StringComparison.Ordinal)).Order());

        // A hash changed after frame 600 is a difference there, with exit code 1.
        var bytes = System.IO.File.ReadAllBytes(File("run.replay"));
        // Skips the tag and the two count bytes. Flipping a single bit guarantees a different
        // value whatever was there.
        bytes[CheckpointAt(bytes, 600) + 3] ^= 0x01;
        System.IO.File.WriteAllBytes(File("tampered.replay"), bytes);
        var tampered = GameProcess.RunWith(Home, "--headless", "--replay", File("tampered.replay"));
        Assert.Equal(1, tampered.ExitCode);
        // The path is escaped because its dots and separators could otherwise act as regular
        // expression syntax.
        Assert.Matches($@"replay {System.Text.RegularExpressions.Regex.Escape(File("tampered.replay"))}: differs at frame 600 \(expected [0-9a-f]{{16}}, got [0-9a-f]{{16}}\)", tampered.Stderr);

        // Not a replay at all.
        System.IO.File.WriteAllText(File("notes.replay"), "just some notes");
        var garbage = GameProcess.RunWith(Home, "--headless", "--replay", File("notes.replay"));
        Assert.Equal(2, garbage.ExitCode);
        Assert.Contains($"replay {File("notes.replay")}: this is not a replay file", garbage.Stderr);
        // An exception type in the output would mean that the failure was not turned into a
        // message.
        Assert.DoesNotContain("System.", garbage.Stderr);
    }

    [WindowFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_hashes()
    {
        var record = GameProcess.RunInWindowWith(Home, "--bot", "--level", "1", "--frames", "400", "--record", File("window.replay"));
        Assert.True(record.ExitCode == 0, record.Stderr);
        // The frame and checkpoint counts come from the recording itself, so the replay is checked
        // against the file and not against the 400 asked for.
        var recorded = Brinewatch.Game.ReplayReader.Read(File("window.replay"), out var error);
        Assert.True(recorded is { Complete: true }, error);
        Assert.True(recorded.FrameCount > 100, $"{recorded.FrameCount} frames");

        var replay = GameProcess.RunWith(Home, "--headless", "--replay", File("window.replay"));
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Contains($"{recorded.FrameCount} frames, {recorded.CheckpointCount + 1} checkpoints match", replay.Stdout);
    }

    // The checkpoint record after the given frame: its tag, then the frame as a two-byte count.
    private static int CheckpointAt(byte[] bytes, int frame)
    {
        // Seven bits a byte, low part first, with the top bit marking that another byte follows:
        // 600 gives 88 | 0x80 = 0xD8, then 600 >> 7 = 4. Two bytes fit frames 128 to 16383 only.
        byte low = (byte)(frame & 0x7F | 0x80), high = (byte)(frame >> 7);
        // The same three bytes could turn up inside other data, so the file cut off after this
        // 15-byte record must also parse and hold frame / 60 checkpoints, 10 for frame 600.
        for (int i = 0; i + 15 <= bytes.Length; i++)
            if (bytes[i] == (byte)'C' && bytes[i + 1] == low && bytes[i + 2] == high
                && Brinewatch.Game.ReplayReader.Parse(bytes[..(i + 15)], "x", out _) is { CheckpointCount: var n } && n == frame / 60)
                return i;
        throw new InvalidOperationException($"no checkpoint after frame {frame}");
    }
}

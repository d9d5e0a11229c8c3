/*
 * Starts the game with various command lines and checks the exit code and what it prints. Code 0
 * stands for a run that did its work, 2 for a wrong command line and 3 for a display that is
 * missing or cannot be reached. The wrong command lines sit in one table, each with the texts its
 * message must contain. One test starts no process: it compares the scene names the program checks
 * against with those the scenes register.
 */
namespace Brinewatch.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = GameProcess.Run("--help");
        Assert.Equal(0, run.ExitCode);
        // The fixed list catches an option that was removed or renamed. The loop below cannot, as
        // it takes its names from the program itself.
        foreach (var option in new[] { "--windowed", "--fullscreen", "--resolution", "--vsync", "--max-fps", "--level", "--seed", "--frames", "--screenshot", "--headless", "--validate-data", "--data", "--scene", "--render-scale" })
            Assert.Contains(option, run.Stdout);
        // Every option the command takes, none hidden: whatever is added later shows up in the help too.
        foreach (var option in Program.BuildCommand().Options)
        {
            Assert.False(option.Hidden, $"{option.Name} is hidden from --help");
            Assert.Contains(option.Name, run.Stdout);
        }
        Assert.Contains("Showcase", run.Stdout);
        Assert.Contains("CombatShowcase", run.Stdout);
    }

    /// <summary>
    /// The --screenshot and --write-icon rows without --headless also fix the order of the checks:
    /// the path must be refused with 2 before a missing display can end the run with 3.
    /// </summary>
    public static TheoryData<string[], string[]> UsageErrors => new()
    {
        // arguments (each run also gets --frames 1 unless it says otherwise) -> what the message must name
        { ["--max-fps", "-1", "--headless"], ["--max-fps", "-1"] },
        { ["--max-fps", "1001", "--headless"], ["--max-fps", "1001"] },
        { ["--resolution", "junk", "--headless"], ["--resolution", "junk"] },
        { ["--resolution", "1280x", "--headless"], ["--resolution", "1280x"] },
        { ["--resolution", "0x720", "--headless"], ["--resolution", "0x720"] },
        { ["--level", "0", "--headless"], ["--level", "from 1 to 3"] },
        { ["--level", "4", "--headless"], ["--level", "from 1 to 3"] },
        { ["--level", "-1", "--headless"], ["--level", "from 1 to 3"] },
        { ["--level", "abc", "--headless"], ["--level", "'abc'", "a level number"] },
        { ["--seed", "x", "--headless"], ["--seed", "'x'", "a whole number"] },
        { ["--frames", "1.5", "--headless"], ["--frames", "'1.5'"] },
        { ["--render-scale", "abc", "--headless"], ["--render-scale", "'abc'", "0.25 to 2"] },
        { ["--scene", "Nope", "--headless"], ["--scene", "'Nope'", "Showcase", "BuildMenuHelp", "Level_3", "MainMenu"] },
        { ["--headless", "--screenshot", "x.png"], ["--screenshot", "--headless"] },
        { ["--screenshot", "/nonexistent-folder/x.png"], ["--screenshot", "does not exist"] },
        { ["--screenshot", "/"], ["--screenshot", "folder"] },
        { ["--write-icon", "/nonexistent-folder/icon.png"], ["--write-icon", "does not exist"] },
        { ["--write-icon", ""], ["--write-icon", "needs a file name"] },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void A_wrong_command_line_exits_2_before_the_first_frame_and_says_what_is_right(string[] args, string[] named)
    {
        // The frame limit ends the run after one frame if a wrong command line is accepted. The
        // row that tests --frames keeps its own value, so the option is not given twice.
        var run = GameProcess.Run(args.Contains("--frames") ? args : [.. args, "--frames", "1"]);
        Assert.Equal(2, run.ExitCode);
        foreach (var text in named) Assert.Contains(text, run.Stderr);
        // A .NET exception type such as System.FormatException in the output would mean the player
        // got a raw exception instead of a message.
        Assert.DoesNotContain("System.", run.Stderr);
        Assert.DoesNotContain("Ran ", run.Stderr);
        Assert.DoesNotContain("frames", run.Stdout);
    }

    [Fact]
    public void The_scene_names_checked_before_loading_are_the_ones_the_game_registers()
    {
        // This world gets the same registrations by hand, so a scene registered here but missing
        // from Program.SceneNames fails the comparison, and so does the reverse. Sorting both
        // sides makes the order of registration irrelevant.
        var world = new Brinewatch.Engine.World();
        var data = Brinewatch.Game.GameData.Load(Brinewatch.Game.GameData.DefaultFolder);
        Brinewatch.Game.GameScenes.RegisterAll(world.Scenes, data);
        ProjectionTestScene.Register(world.Scenes);
        AchievementsPreviewScene.Register(world.Scenes, new Brinewatch.Services.AchievementsScreen(world));
        Assert.Equal(world.Scenes.Names.Order(StringComparer.Ordinal),
            Program.SceneNames(Program.LevelFileCount(Brinewatch.Game.GameData.DefaultFolder)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Headless_runs_the_frames_without_a_display()
    {
        var run = GameProcess.Run("--headless", "--frames", "10");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Ran 10 frames headless", run.Stderr);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_points_to_headless()
    {
        var run = GameProcess.Run("--frames", "5");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    [Fact]
    public void A_display_that_cannot_be_reached_is_reported_before_raylib_tries_it()
    {
        // DISPLAY is set here but names a display number where no server is expected, so the
        // message must differ from the one for no display at all.
        var run = GameProcess.RunWith(new Dictionary<string, string> { ["DISPLAY"] = ":1987" }, "--frames", "5");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("cannot be reached", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }
}

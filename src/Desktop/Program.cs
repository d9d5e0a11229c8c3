/*
 * Turns the command line into one run of the game and a process exit code. Main parses the
 * arguments with the command BuildCommand describes and stops at a parse error; otherwise Invoke
 * runs the command's action. The action first handles the options that do one job and exit, then
 * checks the remaining options one after another, returning at the first that fails. What passes
 * is gathered into a DesktopOptions record, partly overwritten from the recording when a replay is
 * asked for, and handed to HeadlessRun or DesktopHost. CrashGuard wraps the whole action, so an
 * exception there becomes a report and its own exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Brinewatch.Desktop;

/// <summary>The executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        // CrashGuard covers only the action that Invoke runs; building and parsing the command
        // line happen outside it, so this call comes before both.
        CrashReport.Install();
        StartupTimeline.Mark("runtime ready");
        var parsed = BuildCommand().Parse(args);
        // Errors added by the custom parsers, such as WholeNumber, arrive here together with the
        // library's own. Returning now keeps the action from running on values that failed to
        // parse.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("Try 'brinewatch --help'.");
            return ExitCodes.Usage;
        }
        // Runs the action set in BuildCommand, or the library's built-in one for --help, and
        // passes its result on as the exit code.
        return parsed.Invoke();
    }

    /// <summary>The command line: every option, and the run it starts.</summary>
    internal static RootCommand BuildCommand()
    {
        // Fullscreen alone decides the mode. This flag only records that a window was asked for:
        // it sets WindowModeGiven and conflicts with --fullscreen.
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (borderless, at the desktop's resolution); F11 or Alt+Enter toggles" };
        var resolution = new Option<string?>("--resolution") { Description = "Window size as WxH, e.g. 1600x900 (default 1280x720)", HelpName = "WxH" };
        // With a default value the text reads "on" even when the option is absent, so whether the
        // player gave it has to be asked of the parse result (see VsyncGiven below).
        var vsync = new Option<string>("--vsync") { Description = "Wait for the display's refresh: on or off", DefaultValueFactory = _ => "on", HelpName = "on|off" };
        // Null means not given, which is different from 0, no cap. The parser only requires a
        // whole number; the range is checked in the action.
        var maxFps = new Option<int?>("--max-fps")
        {
            CustomParser = r => WholeNumber(r, "--max-fps", "a frame rate (a whole number, 0 for no cap)"),
            Description = $"Highest frame rate, 0 for no cap (default {FramePacer.DefaultMaxFps}; with vsync on, at least the display's refresh rate). "
                + $"With vsync off a level runs at most at the 30 fps it asks for; behind another window the game runs at {FramePacer.UnfocusedFps} fps, minimised it draws nothing",
            HelpName = "N",
        };
        var level = new Option<int?>("--level")
        {
            Description = "Level to start",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--level", "a level number (1, 2, 3, ...)"),
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random source (default 1)",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--seed", "a whole number"),
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then exit",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--frames", "a number of frames"),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (runs 90 frames unless --frames says otherwise)", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "No window: the frame loop with a fixed 1/30 s delta (300 frames unless --frames says otherwise)" };
        var validateData = new Option<bool>("--validate-data") { Description = "Check the game's data files, print every error and exit (1 when there are errors)" };
        var dataFolder = new Option<string?>("--data") { Description = "Data folder to play or check (default: the game's own)", HelpName = "DIR" };
        var scene = new Option<string?>("--scene")
        {
            Description = $"Show a scene instead of the menu: {Brinewatch.Game.ShowcaseScene.Name} (every kind of model, the interface and a sound), {Brinewatch.Game.CombatShowcaseScene.Name} (a broadside, hits, splashes, a sinking), {Brinewatch.Game.CardPicturesScene.Name} (the build and refit card pictures, in colour and greyed), or the building gallery as the follow camera sees it ({Brinewatch.Game.ShowcaseScene.BuildingsName}), from above ({Brinewatch.Game.ShowcaseScene.BuildingsAboveName}) or a row at a time ({Brinewatch.Game.ShowcaseScene.BuildingsRowPrefix}1 to 3), or Level 1 with its build menu open on one view ({Brinewatch.Game.BuildMenuShowcase.Prefix}Defense, Civil, Ship, Fix, Demolish, Help, Placing, PlacingTower)",
            HelpName = "NAME",
        };
        var renderScale = new Option<float?>("--render-scale")
        {
            Description = "Share of the window's resolution the 3D scene renders at (0.25 to 2); given, it stays fixed, else the levels lower it while the frame rate is under 30 fps",
            HelpName = "S",
            CustomParser = r =>
            {
                // Parsed with the invariant culture, so "0.5" reads the same under any system
                // language and "0,5" is refused. "NaN" does parse as a float; the range check in
                // the action turns it away.
                var token = LastToken(r);
                if (float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
                r.AddError($"--render-scale: '{token}' is not a number from 0.25 to 2");
                return null;
            },
        };

        var msaa = new Option<string>("--msaa")
        {
            Description = "Anti-aliasing: 0 (off), 4 (4x multisampling) or auto (4x unless the OpenGL driver draws on the processor, where it costs most)",
            DefaultValueFactory = _ => "auto",
            HelpName = "0|4|auto",
        };
        var frameLog = new Option<string?>("--frame-log")
        {
            Description = "Write a CSV row per frame to FILE: frame, total, simulation, draw-list building, 3D pass, interface pass and swap times (ms), "
                + "then the draws, instances, sprites and particles drawn. While it is written each pass waits for the GPU to finish (glFinish), so its time is "
                + "the GPU's too; that costs a little speed. F3 shows the same figures in the window",
            HelpName = "FILE",
        };

        var fixedDelta = new Option<bool>("--fixed-delta")
        {
            Description = "In a window, advance the game by 1/30 s every frame whatever the clock says, so a screenshot after N frames shows the same moment on any machine",
        };

        // Not part of DesktopOptions: the number goes to DesktopHost as a separate argument, which
        // is why the action refuses it together with --headless.
        var openLevel = new Option<int?>("--open-level")
        {
            Description = "After the first menu frame, press level N's button on the menu, as a player would (to time a level's load from its button; "
                + "the log's \"Startup:\" lines give the times)",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--open-level", "a level number (1, 2, 3, ...)"),
        };

        var bot = new Option<bool>("--bot") { Description = "A scripted player sails, fights and builds in every level loaded, for watching" };

        var cheats = new Option<bool>("--cheats")
        {
            Description = "Allow the debug cheat overlay in levels (Tab, or five fingers, shows and hides it)",
        };

        var exportAudio = new Option<string?>("--export-audio")
        {
            Description = "Write every sound and music piece the game makes to 16-bit WAV files in DIR (made if missing), print each file's length and peak level, and exit",
            HelpName = "DIR",
        };

        var writeIcon = new Option<string?>("--write-icon")
        {
            Description = $"Write the game's icon as a {GameIcon.FileSize}x{GameIcon.FileSize} PNG to FILE and exit (packaging makes the desktop launcher's icon with it)",
            HelpName = "FILE",
        };

        var record = new Option<string?>("--record")
        {
            Description = "Record the run to FILE as it is played (in the window, or headless with --bot): the game then runs in whole frames of 1/60 s whatever the drawing rate, and the file keeps every frame's input and a state hash every second",
            HelpName = "FILE",
        };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a recorded run from FILE (in a window of the recorded size, or --headless) instead of reading the devices, check its state hashes and print whether they match; exits 1 when they differ",
            HelpName = "FILE",
        };

        // The parser knows an option only once it is in this list. One declared above but left out
        // here would be rejected as an unrecognised argument.
        var root = new RootCommand("Brinewatch: naval tower defence")
        {
            windowed, fullscreen, resolution, vsync, maxFps, level, seed, frames, screenshot, headless, validateData, dataFolder, scene, renderScale, msaa, frameLog, fixedDelta, openLevel, cheats, exportAudio, writeIcon, bot, record, replay,
        };
        // The action closes over the option objects above and looks values up by them, not by
        // name. The order of its checks decides which message a command with several mistakes
        // gets.
        root.SetAction(parse => CrashGuard(() =>
        {
            StartupTimeline.Mark("command line read");
            // Comes before the other checks, so they do not apply to it: "--validate-data --frames
            // 0" checks the data and never reaches the complaint about the frame count.
            if (parse.GetValue(validateData)) return ValidateData(parse.GetValue(dataFolder) ?? Brinewatch.Game.GameData.DefaultFolder);
            // GetResult tells whether the option was given at all. A blank name therefore gets an
            // error here instead of being taken for no option and starting the game.
            if (parse.GetResult(writeIcon) is not null)
            {
                var iconPath = parse.GetValue(writeIcon);
                if (string.IsNullOrWhiteSpace(iconPath)) return UsageError("--write-icon needs a file name");
                if (CannotWrite(iconPath) is { } iconProblem) return UsageError($"--write-icon: {iconProblem}");
                GameIcon.WritePng(iconPath);
                Console.WriteLine($"Icon written to {Path.GetFullPath(iconPath)}");
                return ExitCodes.Ok;
            }
            if (parse.GetResult(exportAudio) is not null)
            {
                var audioFolder = parse.GetValue(exportAudio);
                if (string.IsNullOrWhiteSpace(audioFolder)) return UsageError("--export-audio needs a folder");
                // The folder is tested before any sound is made, and the problem is reported as a
                // usage error.
                if (AudioExport.CannotWriteFolder(audioFolder) is { } audioProblem) return UsageError($"--export-audio: {audioProblem}");
                return AudioExport.Run(audioFolder, Console.Out);
            }

            // These defaults stand when --resolution is absent, because the && below then skips
            // the parser that would overwrite both.
            int width = DesktopOptions.DefaultWidth, height = DesktopOptions.DefaultHeight;
            var resolutionText = parse.GetValue(resolution);
            if (resolutionText is not null && !DesktopOptions.TryParseResolution(resolutionText, out width, out height))
                return UsageError($"--resolution: '{resolutionText}' is not a size like 1280x720 (width x height, 1 to 16384 each)");
            if (!DesktopOptions.TryParseSwitch(parse.GetValue(vsync), out bool vsyncOn))
                return UsageError($"--vsync: '{parse.GetValue(vsync)}' is neither on nor off");
            // A null cap fails both comparisons of the pattern and passes. 0 passes too, as no
            // cap, while -1 is refused.
            int? fpsCap = parse.GetValue(maxFps);
            if (fpsCap is < 0 or > DesktopOptions.MaxFpsLimit)
                return UsageError($"--max-fps: {fpsCap} is not a frame rate from 0 (no cap) to {DesktopOptions.MaxFpsLimit}");
            // Null passes and leaves the number of frames to the run's own default; 0 and below
            // are refused.
            int? frameCount = parse.GetValue(frames);
            if (frameCount is < 1) return UsageError($"--frames: {frameCount} is not a positive number of frames");
            int? pressLevel = parse.GetValue(openLevel);
            if (pressLevel is < 1) return UsageError($"--open-level: {pressLevel} is not a level number");
            if (pressLevel is not null && parse.GetValue(headless)) return UsageError("--open-level presses a button in the window; --headless has none");
            var folder = parse.GetValue(dataFolder) ?? Brinewatch.Game.GameData.DefaultFolder;
            // 0 means the levels could not be counted, and the upper limits below are then
            // skipped. With 5 levels "--level 6" is refused here; with a count of 0 it goes
            // through to the run.
            int levelCount = LevelFileCount(folder);
            int? startLevel = parse.GetValue(level);
            if (startLevel is int l && levelCount > 0 && (l < 1 || l > levelCount))
                return UsageError($"--level: {l} is not a level of this game; say a level number from 1 to {levelCount}");
            // Only the upper limit is left to test, as numbers below 1 were refused above whatever
            // the level count.
            if (pressLevel is int p && levelCount > 0 && p > levelCount)
                return UsageError($"--open-level: {p} is not a level of this game; say a level number from 1 to {levelCount}");
            var sceneName = parse.GetValue(scene);
            if (sceneName is not null && !KnownScene(sceneName, levelCount))
                return UsageError($"--scene: there is no scene '{sceneName}'; the scenes are {string.Join(", ", SceneNames(levelCount))}");
            if (parse.GetValue(windowed) && parse.GetValue(fullscreen)) return UsageError("--windowed and --fullscreen exclude each other");
            // The range test is written as a negated "inside" because every comparison with NaN is
            // false: NaN is not inside, so it is refused. Testing for "below 0.25 or above 2"
            // would let it through.
            float? scale = parse.GetValue(renderScale);
            if (scale is not null && !(scale >= 0.25f && scale <= 2f)) return UsageError($"--render-scale: {scale} is not between 0.25 and 2");
            // Null stands for auto and is passed on as such, so a bad text needs a value of its
            // own: "8" gives -1 and is refused below. Case and surrounding spaces do not matter.
            int? samples = parse.GetValue(msaa)?.Trim().ToLowerInvariant() switch
            {
                "auto" => null,
                "0" or "off" => 0,
                "4" => 4,
                _ => -1,
            };
            if (samples == -1) return UsageError($"--msaa: '{parse.GetValue(msaa)}' is not 0, 4 or auto");
            // Null means no log was asked for; a blank name was given and is an error. The
            // screenshot path follows the same rule.
            var logPath = parse.GetValue(frameLog);
            if (logPath is not null && string.IsNullOrWhiteSpace(logPath)) return UsageError("--frame-log needs a file name");
            var shot = parse.GetValue(screenshot);
            if (shot is not null && string.IsNullOrWhiteSpace(shot)) return UsageError("--screenshot needs a file name");
            if (shot is not null && parse.GetValue(headless)) return UsageError("--screenshot saves what the window shows; --headless has no window");
            // A file that cannot be written is found now, not after the whole run.
            if (shot is not null && CannotWrite(shot) is { } shotProblem) return UsageError($"--screenshot: {shotProblem}");
            // Unlike the screenshot and the recording, the log may name a folder that does not
            // exist yet; the test creates it.
            if (logPath is not null && CannotWrite(logPath, makeFolder: true) is { } logProblem) return UsageError($"--frame-log: {logProblem}");

            var recordPath = parse.GetValue(record);
            if (parse.GetResult(record) is not null && string.IsNullOrWhiteSpace(recordPath)) return UsageError("--record needs a file name");
            if (recordPath is not null && CannotWrite(recordPath) is { } recordProblem) return UsageError($"--record: {recordProblem}");
            var replayPath = parse.GetValue(replay);
            if (parse.GetResult(replay) is not null && string.IsNullOrWhiteSpace(replayPath)) return UsageError("--replay needs a file name");
            if (recordPath is not null && replayPath is not null) return UsageError("--record and --replay exclude each other");
            if (recordPath is not null && parse.GetValue(headless) && !parse.GetValue(bot)) return UsageError("--record --headless has nobody playing: add --bot, or record in the window");
            // Its press goes to the button itself, past the input a recording keeps.
            if (recordPath is not null && pressLevel is not null) return UsageError("--record keeps the player's input; --open-level presses its button past it: open the level with --level");
            // Stays null in an ordinary run; the block after the options relies on that to leave
            // them as given.
            Brinewatch.Game.ReplayFile? replayFile = null;
            if (replayPath is not null)
            {
                // Lists what the recording itself decides. The first entry given is the one named:
                // "--seed 3 --bot" complains about --seed only. --windowed is not in it, since a
                // replay is set to a window below anyway, and neither are --headless and --frames,
                // which still apply.
                foreach (var (given, name) in new[] { (parse.GetResult(seed) is not null, "--seed"), (startLevel is not null, "--level"), (sceneName is not null, "--scene"), (parse.GetValue(bot), "--bot"), (resolutionText is not null, "--resolution"), (parse.GetValue(fullscreen), "--fullscreen"), (parse.GetValue(cheats), "--cheats"), (pressLevel is not null, "--open-level") })
                    if (given) return UsageError($"--replay plays the recorded run as it started; {name} cannot change it");
                // A file that cannot be used gives null and a message. That message is printed
                // without the --help hint, but the exit code is the same as for other usage
                // errors.
                replayFile = Brinewatch.Game.ReplayReader.Read(replayPath, out var replayError);
                if (replayFile is null)
                {
                    Console.Error.WriteLine(replayError);
                    return ExitCodes.Usage;
                }
            }

            // Static state, set before the host or the headless run is created. For a replay it is
            // false at this point, as --cheats was refused above, and the recorded value replaces
            // it.
            Brinewatch.Game.CheatManager.EnabledByCommandLine = parse.GetValue(cheats);
            // The ...Given members keep a player's choice apart from a default of the same value:
            // "--vsync on" and no --vsync both give Vsync true, but only the first sets
            // VsyncGiven. NoteUnseenCrash runs in this initialiser, after the checks, so a refused
            // command does not use up the notice of an earlier crash.
            var options = new DesktopOptions
            {
                Fullscreen = parse.GetValue(fullscreen),
                WindowModeGiven = parse.GetValue(fullscreen) || parse.GetValue(windowed),
                ResolutionGiven = resolutionText is not null,
                VsyncGiven = parse.GetResult(vsync) is { Implicit: false },
                Width = width,
                Height = height,
                Vsync = vsyncOn,
                MaxFps = fpsCap,
                Level = startLevel,
                Seed = parse.GetValue(seed) ?? 1,
                Frames = frameCount,
                ScreenshotPath = shot,
                Headless = parse.GetValue(headless),
                Scene = sceneName,
                RenderScale = scale,
                DataFolder = parse.GetValue(dataFolder),
                Msaa = samples,
                FrameLogPath = logPath,
                FixedDelta = parse.GetValue(fixedDelta),
                Bot = parse.GetValue(bot),
                UnseenCrashReport = NoteUnseenCrash(),
                RecordPath = recordPath,
            };
            if (replayFile is { Header: var recorded })
            {
                // The run starts as recorded: seed, scene, screen, the scripted player and the cheats.
                Brinewatch.Game.CheatManager.EnabledByCommandLine = recorded.Cheats;
                // Only the members named here change; the frame count, headless mode, vsync and
                // the rest keep their command-line values. Level is cleared because the recorded
                // scene decides where the run starts.
                options = options with
                {
                    Replay = replayFile,
                    Seed = recorded.Seed,
                    Scene = recorded.StartScene,
                    Level = null,
                    Width = recorded.Width,
                    Height = recorded.Height,
                    ResolutionGiven = true,
                    WindowModeGiven = true,
                    Fullscreen = false,
                    Bot = recorded.Bot,
                };
            }
            // pressLevel is null on the headless path, since the two options together were refused
            // above.
            return options.Headless ? HeadlessRun.Run(options) : new DesktopHost(options, pressLevel).Run();
        }));
        return root;
    }

    // What escapes a run ends it with a crash report, not with the command line's own error print.
    private static int CrashGuard(Func<int> run)
    {
        // The "is var" in the filter matches whatever Write returns, null included, so it serves
        // only to run Write early and keep its result for the message.
        try
        {
            return run();
        }
        // The report is written before the stack unwinds, while the game's state is still as it died.
        catch (Exception e) when (CrashReport.Write(e) is var report)
        {
            Console.Error.WriteLine(CrashReport.Farewell(e, report));
            return ExitCodes.Crashed;
        }
    }

    // A crash in the last run is pointed out at this start, and only this one.
    private static string? NoteUnseenCrash()
    {
        // The path goes both to the error output and, through the options, to the run; null means
        // there is nothing to point out.
        var report = CrashReport.TakeUnseen(Brinewatch.Engine.UserPaths.FromEnvironment());
        if (report is not null) Console.Error.WriteLine($"The last run of Brinewatch crashed; its crash report is at {report}");
        return report;
    }

    /// <summary>
    /// Shared parser of the whole-number options. It accepts digits with an optional leading sign,
    /// so "-5" parses and is left to the action's range checks, while "1.5", "1,000" and
    /// "3000000000" (too large for an int) are errors. The null returned after AddError is not
    /// used, because Main stops on the error.
    /// </summary>
    private static int? WholeNumber(ArgumentResult result, string option, string what)
    {
        var token = LastToken(result);
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        result.AddError($"{option}: '{token}' is not {what}");
        return null;
    }

    /// <summary>
    /// Without tokens the text is empty, which the number parsers report as an ordinary error
    /// instead of failing on an index.
    /// </summary>
    private static string LastToken(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;

    // Levels are Levels/Level_N.json from 1; a folder that cannot be listed is left to the data check.
    internal static int LevelFileCount(string dataFolder)
    {
        try
        {
            var folder = Path.Combine(dataFolder, Brinewatch.Game.GameData.LevelsFolderName);
            if (!Directory.Exists(folder)) return 0;
            // Counts upward from 1 and stops at the first gap: with files 1, 2 and 4 the result is
            // 2. The count is thus also the highest level number that can be asked for.
            int count = 0;
            while (File.Exists(Path.Combine(folder, $"Level_{count + 1}.json"))) count++;
            return count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // 0 is not an error to the callers: it turns off the upper level limits and makes
            // KnownScene accept any name with the level prefix.
            return 0;
        }
    }

    /// <summary>
    /// Serves both the check and the list in the error message, so the two cannot disagree. A count
    /// of 3 adds the level prefix followed by 1, 2 and 3; a count of 0 adds no level.
    /// </summary>
    internal static IEnumerable<string> SceneNames(int levelCount) =>
        Brinewatch.Game.GameScenes.NamesBesideLevels
            .Concat(Enumerable.Range(1, levelCount).Select(static n => Brinewatch.Game.LevelManager.LevelScenePrefix + n))
            .Append(ProjectionTestScene.Name)
            .Append(AchievementsPreviewScene.Name);

    /// <summary>
    /// Names must match exactly, including case. With 3 levels the level prefix followed by 4 is
    /// unknown; with a count of 0 it passes.
    /// </summary>
    private static bool KnownScene(string name, int levelCount) =>
        // Without a level list (an unreadable folder) any level name may be right; the data check says more.
        SceneNames(levelCount).Contains(name, StringComparer.Ordinal)
        || (levelCount == 0 && name.StartsWith(Brinewatch.Game.LevelManager.LevelScenePrefix, StringComparison.Ordinal));

    // Null when the file can be made or replaced; else why not. Nothing is left behind but, when asked, its
    // folder (the frame log makes it anyway).
    internal static string? CannotWrite(string path, bool makeFolder = false)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // Tested first so that a folder gets a plain message instead of the system's error
            // from trying to open it.
            if (Directory.Exists(full)) return $"'{path}' is a folder";
            var folder = Path.GetDirectoryName(full);
            if (folder is not null && makeFolder) Directory.CreateDirectory(folder);
            if (folder is not null && !Directory.Exists(folder)) return $"the folder of '{path}' does not exist";
            // Must be read before the file is opened, because opening creates it. Afterwards a
            // file made by this test could not be told from the player's own, which the clean-up
            // must not delete.
            bool existed = File.Exists(full);
            // The opening is the test: a refusal throws and becomes the message below.
            // OpenOrCreate leaves the contents of an existing file alone, where Create would empty
            // it.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be written: {e.Message}";
        }
    }

    /// <summary>
    /// Returns the exit code so that a check can print and leave the action in one statement.
    /// </summary>
    private static int UsageError(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine("Try 'brinewatch --help'.");
        return ExitCodes.Usage;
    }

    private static int ValidateData(string folder)
    {
        // Errors are printed first, whatever the outcome; whether Data is there decides between
        // success and failure.
        var result = Brinewatch.Game.DataValidator.Check(folder);
        foreach (var error in result.Errors) Console.Error.WriteLine(error);
        if (result.Data is not { } data)
        {
            // A long report counts the faults of a rule it does not list one by one.
            int faults = result.Errors.Sum(static e => e.Hidden > 0 ? e.Hidden : 1);
            // An entry with nothing hidden counts as one fault, others as their Hidden number:
            // entries with 0, 0 and 12 make 14.
            Console.Error.WriteLine($"{faults} data error(s) in {folder}");
            return ExitCodes.Failed;
        }
        Console.WriteLine($"Data is valid: {data.Ships.Count} ship kinds, {data.Buildings.Count} building kinds, {data.Achievements.Count} achievements, {data.Levels.Count} levels in {folder}");
        return ExitCodes.Ok;
    }
}

/*
 * Turns command-line arguments into a DesktopOptions and hands it to either the headless run or
 * the window host, whose result becomes the process exit code. Main parses with the command from
 * BuildCommand and reports syntax errors itself; Invoke then runs the action, which checks the
 * values that parse but make no sense. The action returns at the first bad value, so nothing
 * starts until all checks have passed. --validate-data leaves this path early and only checks the
 * data files.
 */
using System.CommandLine;

namespace Brinewatch.Desktop;

/// <summary>The executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        // Stays ahead of the parsing, so that this mark and the action's "command line read"
        // enclose the time spent building and parsing the command.
        StartupTimeline.Mark("runtime ready");
        var parsed = BuildCommand().Parse(args);
        // Catches what the library cannot parse, such as "--frames abc", before Invoke, so these
        // errors end with the same exit code and hint as those from UsageError. Unlike the
        // action's checks, it prints every error at once.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("Try 'brinewatch --help'.");
            return ExitCodes.Usage;
        }
        // Runs the action set in BuildCommand, or the library's own for --help, and passes its
        // exit code on.
        return parsed.Invoke();
    }

    /// <summary>The command line: every option, and the run it starts.</summary>
    internal static RootCommand BuildCommand()
    {
        // The action below reads each value through these same option objects. A new option
        // therefore has to be declared here, listed in the root command and read in the action.
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (borderless, at the desktop's resolution); F11 or Alt+Enter toggles" };
        var resolution = new Option<string?>("--resolution") { Description = "Window size as WxH, e.g. 1600x900 (default 1280x720)", HelpName = "WxH" };
        var vsync = new Option<string>("--vsync") { Description = "Wait for the display's refresh: on or off", DefaultValueFactory = _ => "on", HelpName = "on|off" };
        // Nullable, so that "not given" (null) stays distinct from 0, which means no cap. The
        // other nullable options keep the same distinction.
        var maxFps = new Option<int?>("--max-fps")
        {
            Description = $"Highest frame rate, 0 for no cap (default {FramePacer.DefaultMaxFps}; with vsync on, at least the display's refresh rate). "
                + $"With vsync off a level runs at most at the 30 fps it asks for; behind another window the game runs at {FramePacer.UnfocusedFps} fps, minimised it draws nothing",
            HelpName = "N",
        };
        var level = new Option<int?>("--level") { Description = "Level to start", HelpName = "N" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random source", DefaultValueFactory = _ => 1, HelpName = "N" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (runs 90 frames unless --frames says otherwise)", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "No window: the frame loop with a fixed 1/30 s delta (300 frames unless --frames says otherwise)" };
        var validateData = new Option<bool>("--validate-data") { Description = "Check the game's data files, print every error and exit (1 when there are errors)" };
        var dataFolder = new Option<string?>("--data") { Description = "Data folder to play or check (default: the game's own)", HelpName = "DIR" };
        // The scene names come from the scene classes' own constants, so the help follows a
        // rename. The name given is not checked here but goes into the options as typed.
        var scene = new Option<string?>("--scene")
        {
            Description = $"Show a scene instead of the menu: {Brinewatch.Game.ShowcaseScene.Name} (every kind of model, the interface and a sound), {Brinewatch.Game.CombatShowcaseScene.Name} (a broadside, hits, splashes, a sinking), {Brinewatch.Game.CardPicturesScene.Name} (the build and refit card pictures, in colour and greyed), or the building gallery as the follow camera sees it ({Brinewatch.Game.ShowcaseScene.BuildingsName}), from above ({Brinewatch.Game.ShowcaseScene.BuildingsAboveName}) or a row at a time ({Brinewatch.Game.ShowcaseScene.BuildingsRowPrefix}1 to 3), or Level 1 with its build menu open on one view ({Brinewatch.Game.BuildMenuShowcase.Prefix}Defense, Civil, Ship, Fix, Demolish, Help, Placing, PlacingTower)",
            HelpName = "NAME",
        };
        var renderScale = new Option<float?>("--render-scale") { Description = "Share of the window's resolution the 3D scene renders at (0.25 to 2); given, it stays fixed, else the levels lower it while the frame rate is under 30 fps", HelpName = "S" };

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

        var openLevel = new Option<int?>("--open-level")
        {
            Description = "After the first menu frame, press level N's button on the menu, as a player would (to time a level's load from its button; "
                + "the log's \"Startup:\" lines give the times)",
            HelpName = "N",
        };

        var cheats = new Option<bool>("--cheats")
        {
            Description = "Allow the debug cheat overlay in levels (Tab, or five fingers, shows and hides it)",
        };

        var root = new RootCommand("Brinewatch: naval tower defence")
        {
            windowed, fullscreen, resolution, vsync, maxFps, level, seed, frames, screenshot, headless, validateData, dataFolder, scene, renderScale, msaa, frameLog, fixedDelta, openLevel, cheats,
        };
        root.SetAction(parse =>
        {
            StartupTimeline.Mark("command line read");
            // Comes before the other checks, so a data check opens no window and ignores mistakes
            // in the remaining options.
            if (parse.GetValue(validateData)) return ValidateData(parse.GetValue(dataFolder) ?? Brinewatch.Game.GameData.DefaultFolder);

            // These defaults survive only when --resolution is absent, because the null test then
            // skips the parser. When it runs, the parser overwrites both: 1600x900 gives width
            // 1600 and height 900.
            int width = DesktopOptions.DefaultWidth, height = DesktopOptions.DefaultHeight;
            var resolutionText = parse.GetValue(resolution);
            if (resolutionText is not null && !DesktopOptions.TryParseResolution(resolutionText, out width, out height))
                return UsageError($"--resolution: '{resolutionText}' is not a size like 1280x720 (width x height, 1 to 16384 each)");
            if (!DesktopOptions.TryParseSwitch(parse.GetValue(vsync), out bool vsyncOn))
                return UsageError($"--vsync: '{parse.GetValue(vsync)}' is neither on nor off");
            int? fpsCap = parse.GetValue(maxFps);
            // A null cap matches neither pattern and passes through unset; 0 and MaxFpsLimit
            // themselves are accepted.
            if (fpsCap is < 0 or > DesktopOptions.MaxFpsLimit)
                return UsageError($"--max-fps: {fpsCap} is not a frame rate from 0 (no cap) to {DesktopOptions.MaxFpsLimit}");
            int? frameCount = parse.GetValue(frames);
            if (frameCount is < 1) return UsageError($"--frames: {frameCount} is not a positive number of frames");
            int? pressLevel = parse.GetValue(openLevel);
            if (pressLevel is < 1) return UsageError($"--open-level: {pressLevel} is not a level number");
            // The level to press goes to DesktopHost alone, outside the options, so a headless run
            // could not honour it.
            if (pressLevel is not null && parse.GetValue(headless)) return UsageError("--open-level presses a button in the window; --headless has none");
            // The only place --windowed is read: the options carry just Fullscreen, and a window
            // is what remains when that is false.
            if (parse.GetValue(windowed) && parse.GetValue(fullscreen)) return UsageError("--windowed and --fullscreen exclude each other");
            float? scale = parse.GetValue(renderScale);
            // Written as a negated range so that NaN is refused too: its comparisons are all
            // false, whereas "scale < 0.25f || scale > 2f" would let it through.
            if (scale is not null && !(scale >= 0.25f && scale <= 2f)) return UsageError($"--render-scale: {scale} is not between 0.25 and 2");
            // Null stands for auto and leaves the choice to the run, while -1 only marks text that
            // was not understood and never reaches the options. " OFF " is trimmed and lowercased
            // to "off", giving 0.
            int? samples = parse.GetValue(msaa)?.Trim().ToLowerInvariant() switch
            {
                "auto" => null,
                "0" or "off" => 0,
                "4" => 4,
                _ => -1,
            };
            if (samples == -1) return UsageError($"--msaa: '{parse.GetValue(msaa)}' is not 0, 4 or auto");
            var logPath = parse.GetValue(frameLog);
            if (logPath is not null && string.IsNullOrWhiteSpace(logPath)) return UsageError("--frame-log needs a file name");
            var shot = parse.GetValue(screenshot);
            if (shot is not null && string.IsNullOrWhiteSpace(shot)) return UsageError("--screenshot needs a file name");

            // A static switch rather than an option field, so it has to be set before the run
            // below starts.
            Brinewatch.Game.CheatManager.EnabledByCommandLine = parse.GetValue(cheats);
            var options = new DesktopOptions
            {
                Fullscreen = parse.GetValue(fullscreen),
                Width = width,
                Height = height,
                Vsync = vsyncOn,
                MaxFps = fpsCap,
                Level = parse.GetValue(level),
                Seed = parse.GetValue(seed),
                Frames = frameCount,
                ScreenshotPath = shot,
                Headless = parse.GetValue(headless),
                Scene = parse.GetValue(scene),
                RenderScale = scale,
                DataFolder = parse.GetValue(dataFolder),
                Msaa = samples,
                FrameLogPath = logPath,
                FixedDelta = parse.GetValue(fixedDelta),
            };
            return options.Headless ? HeadlessRun.Run(options) : new DesktopHost(options, pressLevel).Run();
        });
        return root;
    }

    /// <summary>
    /// Writes to standard error and returns the code, so that a check can end the action with a
    /// single return.
    /// </summary>
    private static int UsageError(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine("Try 'brinewatch --help'.");
        return ExitCodes.Usage;
    }

    /// <summary>
    /// Prints every error found, then decides by whether Data is present rather than by the error
    /// count. Errors go to standard error and the summary of valid data to standard output, so a
    /// script can tell them apart.
    /// </summary>
    private static int ValidateData(string folder)
    {
        var result = Brinewatch.Game.DataValidator.Check(folder);
        foreach (var error in result.Errors) Console.Error.WriteLine(error);
        if (result.Data is not { } data)
        {
            Console.Error.WriteLine($"{result.Errors.Count} data error(s) in {folder}");
            return ExitCodes.Failed;
        }
        Console.WriteLine($"Data is valid: {data.Ships.Count} ship kinds, {data.Buildings.Count} building kinds, {data.Achievements.Count} achievements, {data.Levels.Count} levels in {folder}");
        return ExitCodes.Ok;
    }
}

using System.Diagnostics;
using Brinewatch.Engine;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>The game in a native window: opens it, runs the engine's frame loop, draws each frame, closes cleanly.</summary>
internal sealed class DesktopHost
{
    private const string Title = "Brinewatch";

    private readonly DesktopOptions _options;
    private readonly DesktopInput _input = new();
    private readonly FramePacer _pacer = new(new SystemFrameClock());
    private World? _world;
    private DesktopAudio? _audio;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _audioAt;
    private bool _paused;
    private string _renderer = "";
    private readonly FrameHistory _history = new();
    private FrameOverlay? _overlay;

    private readonly int? _openLevel;
    // Where the current scene load stands, for the start-up timeline.
    private double _frameStartedAt;
    private double _loadRequestedAt = -1;
    private string? _builtScene;
    private bool _firstFrameShown;
    private bool _warmCollected;
    private DesktopDisplay? _display;
    private bool _focused = true;

    /// <param name="openLevel">A level whose menu button is pressed after the first menu frame (to time its load).</param>
    public DesktopHost(DesktopOptions options, int? openLevel = null)
    {
        _options = options;
        _openLevel = openLevel;
        _pacer.MaxFps = options.MaxFps;
        _pacer.Vsync = options.Vsync;
    }

    public int Run()
    {
        // What needs no window is made on workers while the window opens.
        var data = Task.Run(() => Brinewatch.Game.GameData.Load(_options.DataFolder ?? Brinewatch.Game.GameData.DefaultFolder));
        UiFonts.StartRasterising();
        Brinewatch.Game.GameSounds.HoldBackgroundWorkFor = UiFonts.Rasterising;
        Brinewatch.Game.GameSounds.PrewarmMenu();
        var verdict = DisplayCheck.Probe(out var why);
        StartupTimeline.Mark("display probed");
        switch (verdict)
        {
            case DisplayVerdict.NoDisplay:
                Console.Error.WriteLine($"There is no display to open a window on ({why}). Use --headless to run without a window.");
                return ExitCodes.NoDisplay;
            case DisplayVerdict.NoOpenGl33:
                Console.Error.WriteLine($"Brinewatch needs OpenGL 3.3 and {why}. On Linux, install Mesa (libgl1-mesa-dri) or your GPU's driver; --headless runs without a window.");
                return ExitCodes.NoOpenGl;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Left to the game, multisampling is kept only where the GPU does it: on a driver that draws on the
        // processor it costs a large share of the frame. The probe's context named the driver before the window opens.
        bool msaa = _options.Msaa switch { 0 => false, 4 => true, _ => !GlInfo.IsSoftware(DisplayCheck.ProbedRenderer) };
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        DisplayCheck.ReleaseHeldDisplay();
        StartupTimeline.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window: no usable display, or no OpenGL 3.3 driver (raylib's warnings above say which). Use --headless to run without a window.");
            return ExitCodes.NoDisplay;
        }
        _renderer = GlInfo.Renderer();
        GameIcon.SetOnWindow();
        try
        {
            if (Rlgl.GetVersion() < GlVersion.OpenGl33)
            {
                Console.Error.WriteLine($"The display's OpenGL is too old ({Rlgl.GetVersion()}); Brinewatch needs OpenGL 3.3. On Linux, install Mesa (libgl1-mesa-dri).");
                return ExitCodes.NoOpenGl;
            }
            return RunWindow(data);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int RunWindow(Task<Brinewatch.Game.GameData> data)
    {
        // Escape is the game's back key, not raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(1, 1);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var world = new World(_options.Seed);
        if (_options.Bot) Brinewatch.Game.BotPlayer.Attach(world);
        _world = world;
        CrashReport.Watch(world, _options.Seed);
        world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The loop paces itself (FramePacer): raylib's own wait busy-spins the end of every frame.
        Raylib.SetTargetFPS(0);
        _pacer.RefreshRate = Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        if (!DataReport.TryStart(() => GameSession.Start(world, _options, ApplyFrameRate, data), out var session)) return ExitCodes.BadData;
        using var _ = session;
        _builtScene = session.SceneName;
        if (session.SceneName != Brinewatch.Game.LevelManager.MenuSceneName) ReturnFreeMemory();
        // The stored display settings, under what the command line asked for this run.
        var display = new DesktopDisplay(world, _pacer, ApplyFrameRate, new DisplaySettings
        {
            Mode = _options.Fullscreen ? WindowMode.Borderless : WindowMode.Windowed,
            Resolution = new DisplayResolution(_options.Width, _options.Height),
            Vsync = _options.Vsync,
            MaxFps = _options.MaxFps ?? FramePacer.DefaultMaxFps,
            RenderScale = _options.RenderScale ?? 0f,
            InterfaceScale = world.Ui.InterfaceScale,
        });
        _display = display;
        world.Platform.Display = display;
        var thisRun = DesktopDisplay.ForThisRun(DisplaySettings.Load(world.Platform.Preferences), _options);
        if (thisRun != display.Current) display.Apply(thisRun);
        ApplyFrameRate(session.Application.TargetFrameRate);
        world.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Rlgl.GetVersion()}{(_renderer.Length > 0 ? $" ({_renderer})" : "")}, {GlInfo.Describe()}, vsync {(_options.Vsync ? "on" : "off")}, display {_pacer.RefreshRate} Hz");
        if (!MouseEdgeHook.TryInstall(out var noHook))
            world.Log.Info($"Clicks shorter than a frame may be missed: the mouse's own events cannot be followed ({noHook})");

        world.Scenes.SceneLoaded += NoteSceneBuilt;
        using var renderer = new WorldRenderer(world.Log);
        StartupTimeline.Mark("shaders compiled");
        using var interfaceRenderer = new UiRenderer(world.Log);
        StartupTimeline.Mark("interface renderer ready");
        renderer.Overlays.Add(interfaceRenderer);
        _overlay = new FrameOverlay(_history, interfaceRenderer);
        renderer.Overlays.Add(_overlay);
        if (_options.UnseenCrashReport is string report)
        {
            world.Log.Warning($"The last run crashed; its crash report is at {report}");
            renderer.Overlays.Add(new CrashNotice(report, interfaceRenderer));
        }
        FrameLog? frameLog = null;
        if (_options.FrameLogPath is string logPath)
        {
            frameLog = FrameLog.TryOpen(logPath, out var logError);
            if (frameLog is null) world.Log.Warning($"No frame log at {logPath}: {logError}");
            else
            {
                renderer.FencePasses = GpuFence.Available;
                world.Log.Info($"Frame log: {Path.GetFullPath(logPath)}{(GpuFence.Available ? ", each pass waiting for the GPU" : ", without GPU fences (glFinish not found)")}");
            }
        }
        using var closeLog = frameLog;
        using var audio = DesktopAudio.Start(world);
        _audio = audio;
        StartupTimeline.Mark("audio started");
        _audioAt = _clock.Elapsed.TotalSeconds;
        // An idle frame is longer than the sound stream's lead: feed it while the loop sleeps.
        _pacer.BetweenSleeps = FeedAudio;
        renderer.Preload(world);
        world.Scenes.SceneLoaded += _ => renderer.Preload(world);
        StartupTimeline.Mark("meshes uploaded");
        using var tape = RunTape.Start(world, _options, session, out var tapeError);
        if (tapeError is not null)
        {
            Console.Error.WriteLine(tapeError);
            return ExitCodes.Usage;
        }
        bool replaying = tape?.Player is not null;
        int? frameLimit = _options.FrameLimit;
        string? screenshotError = null;
        long frames = 0;
        double previous = _clock.Elapsed.TotalSeconds;
        var sample = new FrameSample();
        long frameStart = Ticks.Now;
        bool sampled = false;

        while (!Raylib.WindowShouldClose() && !session.Application.QuitRequested && tape?.StopRequested != true)
        {
            double now = _clock.Elapsed.TotalSeconds;
            _frameStartedAt = StartupTimeline.Now;
            if (_openLevel is int open && _firstFrameShown && frames == 1) PressLevelButton(world, open);
            float delta = _options.FixedDelta ? DesktopOptions.FixedFrameTime : (float)(now - previous);
            previous = now;
            long started = Ticks.Now;
            if (sampled)
            {
                Record(frameLog, ref sample, frameStart, started);
                if (!_paused && _pacer.NoteFrame(sample.TotalMs / 1000.0))
                {
                    world.Log.Info(_pacer.VsyncHonoured == true
                        ? "The display waits for its refresh"
                        : "The display does not wait for its refresh although vsync was asked for: the loop paces itself");
                    ApplyFrameRate(_pacer.GameTarget);
                }
            }
            frameStart = started;
            sampled = false;

            bool minimised = Raylib.IsWindowMinimized();
            bool focused = Raylib.IsWindowFocused();
            if (focused != _focused)
            {
                _focused = focused;
                _display?.NoteFocus(focused);
            }
            // Behind another window the game pauses unless the player chose to let it run there; a replay plays
            // the pauses it recorded instead.
            bool pause = !replaying && (minimised || (!focused && _display?.PausesWhenUnfocused != false));
            // In lockstep a drawn frame may run no world frame: the input waits for the next that does, and so
            // does a pause, so that the world sees every press and every focus change.
            bool due = world.FramesDue(delta) > 0;
            if (!due) pause = _paused;
            bool pauseChanged = pause != _paused;
            _paused = pause;

            int width = Math.Max(1, Raylib.GetScreenWidth());
            int height = Math.Max(1, Raylib.GetScreenHeight());
            if (!due || replaying)
            {
                // The devices' queues are kept (waiting) or emptied (a replay reads none of them).
                if (due) _input.Discard();
                else _input.Collect();
            }
            else if (_paused)
            {
                // Keys and a drag in progress are let go once (the game sees them come up), then nothing is held.
                world.Input.BeginFrame();
                if (pauseChanged) _input.Release(world.Input);
                else
                {
                    world.Input.ReleaseAll();
                    _input.Discard();
                }
            }
            else
            {
                _input.Fill(world.Input, height);
                HandleWindowKeys(world.Input);
            }
            if (pauseChanged)
            {
                world.Log.Info(pause ? (minimised ? "Paused: the window is minimised" : "Paused: the window lost focus") : "Resumed");
                world.SetApplicationPause(pause);
            }
            world.Screen.SetSize(width, height);
            long simulationStart = Ticks.Now;
            world.Frame(delta);
            if (frames == 0) StartupTimeline.Mark("first frame updated");
            CrashReport.TestCrash(frames + 1);
            if (_loadRequestedAt < 0 && world.Scenes.IsLoading) _loadRequestedAt = _frameStartedAt;
            sample = new FrameSample { Frame = frames, SimulationMs = Ticks.Ms(simulationStart, Ticks.Now) };
            FeedAudio();
            frames++;

            // A replay ends with its last recorded frame (a screenshot then shows where it ended).
            bool lastFrame = (frameLimit is int limit && frames >= limit) || tape?.Finished == true;
            // Minimised there is nothing to see: the loop only keeps time, sound and events going.
            if (!minimised || lastFrame)
            {
                Raylib.BeginDrawing();
                renderer.Render(world, width, height);
                if (lastFrame && _options.ScreenshotPath is string path) screenshotError = Screenshot.Save(path);
                // Swaps and polls events.
                long swapStart = Ticks.Now;
                Raylib.EndDrawing();
                sample.SwapMs = Ticks.Ms(swapStart, Ticks.Now);
                if (_builtScene is not null) NoteSceneShown();
                else if (!_warmCollected && Brinewatch.Game.GameSounds.LevelWarmed) CollectAfterWarm(world);
                var drawn = renderer.Stats;
                sample.BuildMs = Ticks.Ms(0, drawn.BuildTicks);
                sample.WorldMs = Ticks.Ms(0, drawn.WorldTicks - drawn.BuildTicks);
                sample.InterfaceMs = Ticks.Ms(0, drawn.InterfaceTicks);
                sample.Draws = drawn.DrawCalls;
                sample.Instances = drawn.Objects;
                sample.Sprites = drawn.Sprites;
                sample.Particles = drawn.Particles;
                sampled = true;
                if (lastFrame)
                {
                    Record(frameLog, ref sample, frameStart, Ticks.Now);
                    break;
                }
                _input.Collect();
            }

            // Sleep first, then poll, so the next frame sees input as fresh as it can be.
            _pacer.Wait(minimised ? PaceMode.Minimised : pause ? PaceMode.Unfocused : PaceMode.Active);
            Raylib.PollInputEvents();
        }

        StartupTimeline.Memory($"at the end ({world.Scenes.ActiveScene.Name}, {frames} frames)");
        var stats = renderer.Stats;
        world.Log.Info($"Closed after {frames} frames; the last drew {stats.Objects} objects in {stats.DrawCalls} draw calls and {stats.Sprites} sprites{(stats.SkySkipped ? ", the sea hiding the sky" : "")}");
        int tapeResult = tape?.Finish(Console.Out, Console.Error) ?? ExitCodes.Ok;
        if (screenshotError is not null)
        {
            Console.Error.WriteLine(screenshotError);
            return ExitCodes.Failed;
        }
        return tapeResult;
    }

    private void NoteSceneBuilt(Scene scene)
    {
        // A load at once (a retry, the first scene) was asked for in the frame that built it.
        double requested = _loadRequestedAt >= 0 ? _loadRequestedAt : _frameStartedAt;
        StartupTimeline.Mark($"{scene.Name} built");
        if (_firstFrameShown) ReturnFreeMemory();
        _builtScene = scene.Name;
        _loadRequestedAt = _firstFrameShown ? requested : 0;
    }

    // The frame a scene first appears in: the end of the start-up, or of a level's load.
    private void NoteSceneShown()
    {
        string name = _builtScene!;
        _builtScene = null;
        double now = StartupTimeline.Now;
        StartupTimeline.Mark($"first frame of {name} presented");
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            _world!.Log.Info(FormattableString.Invariant($"Startup: first frame {now:0.000} s after the process started ({name})"));
        }
        else
        {
            _world!.Log.Info(FormattableString.Invariant($"Startup: {name} ready {now - _loadRequestedAt:0.000} s after it was asked for"));
        }
        StartupTimeline.Memory($"in {name}");
        _loadRequestedAt = -1;
    }

    // A load leaves the old scene and the sound synthesis behind as garbage, and the collector keeps the space it
    // grew to for them. Right after a build, while the player waits anyway, one full compacting collection
    // gives it back to the system (some 40 ms against a build of several hundred).
    private static void ReturnFreeMemory() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    // The menu makes a level's sounds in the background, leaving some hundred megabytes of scratch buffers
    // behind: once they are made, the space goes back to the system (a level's load does the same anyway).
    private void CollectAfterWarm(World world)
    {
        _warmCollected = true;
        if (world.Scenes.IsLoading || world.Scenes.ActiveScene.Name != Brinewatch.Game.LevelManager.MenuSceneName) return;
        ReturnFreeMemory();
        StartupTimeline.Memory("in MainMenu once the level's sounds are made");
    }

    private void PressLevelButton(World world, int level)
    {
        // A first start asks for the player's name first: the default is kept. The level buttons are on the
        // map, which the start panel's play button opens.
        world.Find("Player Name Panel")?.GetComponent<Brinewatch.Game.PlayerNamePanelHandler>()?.Confirm();
        world.Find("Play")?.GetComponent<Brinewatch.Engine.Button>()?.Click();
        var button = world.Find($"Level {level}")?.GetComponent<Brinewatch.Engine.Button>();
        if (button is null)
        {
            world.Log.Warning($"--open-level: the menu has no button for level {level}");
            return;
        }
        _frameStartedAt = StartupTimeline.Now;
        _loadRequestedAt = _frameStartedAt;
        button.Click();
    }

    private void Record(FrameLog? log, ref FrameSample sample, long start, long end)
    {
        sample.TotalMs = Ticks.Ms(start, end);
        _history.Add(sample);
        log?.Write(sample);
    }

    // The sound advances by the real time since it was last fed, whether that was a frame or a slice of a wait.
    private void FeedAudio()
    {
        double now = _clock.Elapsed.TotalSeconds;
        _audio?.Update((float)(now - _audioAt));
        _audioAt = now;
    }

    private void ApplyFrameRate(int target)
    {
        _pacer.GameTarget = target;
        _world?.Log.Info($"Frame rate: {DescribePacing(target)}; {_pacer.FramesPerSecond(PaceMode.Unfocused):0.#} fps behind another window");
    }

    private string DescribePacing(int target)
    {
        double fps = _pacer.FramesPerSecond(PaceMode.Active);
        string most = fps > 0 ? $"at most {fps:0.#} fps" : "no cap";
        string cap = (_options.MaxFps, _pacer.MaxFps) switch
        {
            (null, null or FramePacer.DefaultMaxFps) => $"--max-fps {FramePacer.DefaultMaxFps} by default",
            (int n, _) when n == _pacer.MaxFps => $"--max-fps {n}",
            (_, int n) => n == 0 ? "no cap in the display settings" : $"a cap of {n} fps in the display settings",
            _ => $"--max-fps {FramePacer.DefaultMaxFps} by default",
        };
        string display = _pacer.RefreshRate > 0 ? $"{_pacer.RefreshRate} Hz" : "rate unknown";
        if (_pacer.Vsync && _pacer.VsyncHonoured == false)
            return $"{most} (vsync asked for but the display does not wait, {cap}{(target > 0 ? $", the game asks for {target}" : "")})";
        if (_pacer.Vsync)
            return $"paced by the display (vsync on, {display}), {most} should it not wait ({cap}{(target > 0 ? $"; the game's {target} fps is left to the display" : "")})";
        return $"{most} (vsync off, {cap}{(target > 0 ? $", the game asks for {target}" : "")})";
    }

    private void HandleWindowKeys(InputState input)
    {
        if (input.GetKeyDown(Key.F3) && _overlay is not null) _overlay.Visible = !_overlay.Visible;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        // Borderless fullscreen: no video mode change, so it survives focus changes on X11.
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
        {
            if (_display is { } display && _world is { } world)
            {
                // The key is a quick way to the display settings' window mode, and is kept as they are.
                var toggled = display.Current with { Mode = display.Current.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed };
                display.Apply(toggled);
                toggled.Save(world.Platform.Preferences);
            }
            else Raylib.ToggleBorderlessWindowed();
        }
    }
}

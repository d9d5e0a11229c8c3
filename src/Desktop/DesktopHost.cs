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
    private bool _paused;

    public DesktopHost(DesktopOptions options) => _options = options;

    public int Run()
    {
        switch (DisplayCheck.Probe(out var why))
        {
            case DisplayVerdict.NoDisplay:
                Console.Error.WriteLine($"There is no display to open a window on ({why}). Use --headless to run without a window.");
                return ExitCodes.NoDisplay;
            case DisplayVerdict.NoOpenGl33:
                Console.Error.WriteLine($"Brinewatch needs OpenGL 3.3 and {why}. On Linux, install Mesa (libgl1-mesa-dri) or your GPU's driver; --headless runs without a window.");
                return ExitCodes.NoOpenGl;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint;
        if (_options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        DisplayCheck.ReleaseHeldDisplay();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window: no usable display, or no OpenGL 3.3 driver (raylib's warnings above say which). Use --headless to run without a window.");
            return ExitCodes.NoDisplay;
        }
        try
        {
            if (Rlgl.GetVersion() < GlVersion.OpenGl33)
            {
                Console.Error.WriteLine($"The display's OpenGL is too old ({Rlgl.GetVersion()}); Brinewatch needs OpenGL 3.3. On Linux, install Mesa (libgl1-mesa-dri).");
                return ExitCodes.NoOpenGl;
            }
            return RunWindow();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int RunWindow()
    {
        // Escape is the game's back key, not raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(1, 1);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var world = new World(_options.Seed);
        world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!DataReport.TryStart(() => GameSession.Start(world, _options, ApplyFrameRate), out var session)) return ExitCodes.BadData;
        using var _ = session;
        ApplyFrameRate(session.Application.TargetFrameRate);
        world.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Rlgl.GetVersion()}, {GlInfo.Describe()}, vsync {(_options.Vsync ? "on" : "off")}");

        using var renderer = new WorldRenderer(world.Log);
        renderer.Overlays.Add(new UiRenderer(world.Log));
        using var audio = DesktopAudio.Start(world);
        renderer.Preload(world);
        world.Scenes.SceneLoaded += _ => renderer.Preload(world);
        int? frameLimit = _options.FrameLimit;
        string? screenshotError = null;
        long frames = 0;
        var clock = Stopwatch.StartNew();
        double previous = 0;

        while (!Raylib.WindowShouldClose() && !session.Application.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float delta = (float)(now - previous);
            previous = now;

            HandleWindowKeys();
            bool minimised = Raylib.IsWindowMinimized();
            bool pause = minimised || !Raylib.IsWindowFocused();
            bool pauseChanged = pause != _paused;
            _paused = pause;

            int width = Math.Max(1, Raylib.GetScreenWidth());
            int height = Math.Max(1, Raylib.GetScreenHeight());
            if (_paused)
            {
                // Keys and a drag in progress are let go once (the game sees them come up), then nothing is held.
                world.Input.BeginFrame();
                if (pauseChanged) _input.Release(world.Input);
                else world.Input.ReleaseAll();
            }
            else
            {
                _input.Fill(world.Input, height);
            }
            if (pauseChanged)
            {
                world.Log.Info(pause ? (minimised ? "Paused: the window is minimised" : "Paused: the window lost focus") : "Resumed");
                world.SetApplicationPause(pause);
            }
            world.Screen.SetSize(width, height);
            world.Frame(delta);
            audio.Update(delta);
            frames++;

            bool lastFrame = frameLimit is int limit && frames >= limit;
            if (minimised && !lastFrame)
            {
                // Nothing to see: keep the loop alive for events without burning a core.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                continue;
            }

            Raylib.BeginDrawing();
            renderer.Render(world, width, height);
            if (lastFrame && _options.ScreenshotPath is string path) screenshotError = Screenshot.Save(path);
            Raylib.EndDrawing();
            if (lastFrame) break;
        }

        var stats = renderer.Stats;
        world.Log.Info($"Closed after {frames} frames; the last drew {stats.Objects} objects in {stats.DrawCalls} draw calls and {stats.Sprites} sprites");
        if (screenshotError is not null)
        {
            Console.Error.WriteLine(screenshotError);
            return ExitCodes.Failed;
        }
        return ExitCodes.Ok;
    }

    private void ApplyFrameRate(int target)
    {
        // With vsync the display's refresh paces the loop; without it the game's target does (-1: the display's rate).
        if (_options.Vsync) { Raylib.SetTargetFPS(0); return; }
        if (target > 0) { Raylib.SetTargetFPS(target); return; }
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
    }

    private static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Borderless fullscreen: no video mode change, so it survives focus changes on X11.
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
    }
}

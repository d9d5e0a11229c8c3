using Brinewatch.Engine;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>
/// The window and monitor behind the display settings: window mode, size, vsync, the frame-rate cap and the 3D
/// resolution go to raylib, the pacer and the renderer; the interface size is the game's own. What the command
/// line set for this run wins over the stored settings, and is not stored.
/// </summary>
internal sealed class DesktopDisplay : IDisplay
{
    // Common sizes a monitor offers; the list shows those that fit the monitor, and its own size.
    private static readonly DisplayResolution[] CommonSizes =
    [
        new(3840, 2160), new(3440, 1440), new(2560, 1440), new(2560, 1080), new(1920, 1200), new(1920, 1080),
        new(1680, 1050), new(1600, 900), new(1440, 900), new(1366, 768), new(1280, 800), new(1280, 720),
    ];

    private readonly World _world;
    private readonly FramePacer _pacer;
    private readonly Action<int> _refreshPacing;

    public DesktopDisplay(World world, FramePacer pacer, Action<int> refreshPacing, DisplaySettings current)
    {
        _world = world;
        _pacer = pacer;
        _refreshPacing = refreshPacing;
        Current = current;
    }

    public DisplaySettings Current { get; private set; }

    public IReadOnlyList<DisplayResolution> Resolutions
    {
        get
        {
            int monitor = Raylib.GetCurrentMonitor();
            int width = Raylib.GetMonitorWidth(monitor), height = Raylib.GetMonitorHeight(monitor);
            var sizes = new List<DisplayResolution>();
            if (width > 0 && height > 0) sizes.Add(new DisplayResolution(width, height));
            foreach (var size in CommonSizes)
                if ((width <= 0 || size.Width <= width) && (height <= 0 || size.Height <= height) && !sizes.Contains(size)) sizes.Add(size);
            return sizes;
        }
    }

    /// <summary>The stored settings with what the command line said for this run laid over them.</summary>
    public static DisplaySettings ForThisRun(DisplaySettings stored, DesktopOptions options)
    {
        var run = stored;
        if (options.WindowModeGiven) run = run with { Mode = options.Fullscreen ? WindowMode.Borderless : WindowMode.Windowed };
        if (options.ResolutionGiven) run = run with { Resolution = new DisplayResolution(options.Width, options.Height) };
        if (options.VsyncGiven) run = run with { Vsync = options.Vsync };
        if (options.MaxFps is int fps) run = run with { MaxFps = fps };
        if (options.RenderScale is float scale) run = run with { RenderScale = scale };
        return run;
    }

    public void Apply(DisplaySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var before = Current;
        ApplyMode(settings, before);
        if (settings.Vsync != before.Vsync)
        {
            if (settings.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        _pacer.Vsync = settings.Vsync;
        _pacer.MaxFps = settings.MaxFps;
        var rendering = _world.Rendering.Settings;
        if (settings.RenderScale > 0f) (rendering.RenderScale, rendering.RenderScaleFixed) = (settings.RenderScale, true);
        else if (before.RenderScale > 0f) (rendering.RenderScale, rendering.RenderScaleFixed) = (1f, false);
        _world.Ui.InterfaceScale = settings.InterfaceScale;
        if (!settings.MuteOnFocusLoss) Raylib.SetMasterVolume(1f);
        Current = settings;
        _refreshPacing(_world.Platform.Application.TargetFrameRate);
        _world.Log.Info($"Display: {settings.Mode}, {(settings.Mode == WindowMode.Borderless ? "desktop size" : settings.Resolution.ToString())}, vsync {(settings.Vsync ? "on" : "off")}, "
            + $"cap {(settings.MaxFps == 0 ? "none" : settings.MaxFps + " fps")}, 3D {(settings.RenderScale == 0f ? "automatic" : settings.RenderScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture))}, interface {settings.InterfaceScale:0.##}");
    }

    /// <summary>What the window does when the focus comes or goes, by the settings: whether the game pauses.</summary>
    public bool PausesWhenUnfocused => Current.PauseOnFocusLoss;

    /// <summary>Quiets or restores the sound for the window's focus, as the settings say.</summary>
    public void NoteFocus(bool focused)
    {
        if (Current.MuteOnFocusLoss) Raylib.SetMasterVolume(focused ? 1f : 0f);
    }

    private static void ApplyMode(DisplaySettings settings, DisplaySettings before)
    {
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool fullscreen = Raylib.IsWindowFullscreen();
        // Leave the mode the window is in before taking another or resizing.
        if (borderless && settings.Mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        if (fullscreen && settings.Mode != WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        var size = settings.Resolution;
        switch (settings.Mode)
        {
            case WindowMode.Windowed:
                if (settings.Resolution != before.Resolution || borderless || fullscreen || Raylib.GetScreenWidth() != size.Width || Raylib.GetScreenHeight() != size.Height)
                {
                    Raylib.SetWindowSize(size.Width, size.Height);
                    // A window grown where it stood may hang off the screen: it goes to the middle of its monitor.
                    int monitor = Raylib.GetCurrentMonitor();
                    Raylib.SetWindowPosition(
                        Raylib.GetMonitorPosition(monitor) is var at ? (int)at.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - size.Width) / 2) : 0,
                        (int)Raylib.GetMonitorPosition(monitor).Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - size.Height) / 2));
                }
                break;
            case WindowMode.Borderless:
                if (!borderless) Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                // The monitor takes the window's size as its mode.
                if (!fullscreen)
                {
                    Raylib.SetWindowSize(size.Width, size.Height);
                    Raylib.ToggleFullscreen();
                }
                else if (settings.Resolution != before.Resolution) Raylib.SetWindowSize(size.Width, size.Height);
                break;
        }
    }
}

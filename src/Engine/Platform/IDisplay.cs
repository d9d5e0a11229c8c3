namespace Brinewatch.Engine;

/// <summary>How the game's window sits on the screen.</summary>
public enum WindowMode
{
    /// <summary>A window with a frame, of the chosen size.</summary>
    Windowed,
    /// <summary>A window without a frame over the whole monitor, at the desktop's resolution.</summary>
    Borderless,
    /// <summary>The monitor switched to the chosen resolution.</summary>
    Fullscreen,
}

/// <summary>A size of the window or of a monitor mode, in pixels.</summary>
/// <param name="Width">Pixels across.</param>
/// <param name="Height">Pixels down.</param>
public readonly record struct DisplayResolution(int Width, int Height)
{
    /// <inheritdoc />
    public override string ToString() => $"{Width} × {Height}";
}

/// <summary>
/// What the player chose for the display, kept in the preferences and applied at start. A stored value that is
/// missing or out of range reads as its default, so a damaged entry never stops the game from showing.
/// </summary>
public sealed record DisplaySettings
{
    /// <summary>Frame-rate caps the settings offer; 0 is no cap.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 240, 0];

    /// <summary>Shares of the window's resolution the 3D scene may render at; 0 lets the game choose.</summary>
    public static readonly float[] RenderScales = [0f, 0.5f, 0.75f, 1f, 1.25f, 1.5f];

    /// <summary>Interface scales the settings offer.</summary>
    public static readonly float[] InterfaceScales = [0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f, 3f];

    /// <summary>Smallest and largest interface scale.</summary>
    public const float MinInterfaceScale = 0.75f, MaxInterfaceScale = 3f;

    /// <summary>Largest window the settings accept.</summary>
    public const int MaxSize = 16384;

    /// <summary>Highest frame-rate cap accepted.</summary>
    public const int MaxFrameRate = 1000;

    /// <summary>The window's mode.</summary>
    public WindowMode Mode { get; init; } = WindowMode.Windowed;

    /// <summary>Window size (windowed) or monitor mode (fullscreen); borderless uses the desktop's.</summary>
    public DisplayResolution Resolution { get; init; } = new(1280, 720);

    /// <summary>Whether frames wait for the display's refresh.</summary>
    public bool Vsync { get; init; } = true;

    /// <summary>Highest frame rate, 0 for no cap.</summary>
    public int MaxFps { get; init; } = 60;

    /// <summary>Share of the window's resolution the 3D scene renders at; 0 lets the game lower it under load.</summary>
    public float RenderScale { get; init; }

    /// <summary>Size of the interface against its automatic fit to the window.</summary>
    public float InterfaceScale { get; init; } = 1f;

    /// <summary>Whether the game pauses when its window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Whether the sound goes quiet while the window does not have the focus.</summary>
    public bool MuteOnFocusLoss { get; init; }

    /// <summary>True when the change from <paramref name="before"/> may leave the screen unusable, so it is kept only when confirmed.</summary>
    public bool NeedsConfirmationAfter(DisplaySettings before)
    {
        ArgumentNullException.ThrowIfNull(before);
        return Mode != before.Mode || Resolution != before.Resolution || InterfaceScale != before.InterfaceScale;
    }

#pragma warning disable CS1591 // the keys are named after what they hold
    public const string ModeKey = "DisplayMode", WidthKey = "DisplayWidth", HeightKey = "DisplayHeight", VsyncKey = "DisplayVsync",
        MaxFpsKey = "DisplayMaxFps", RenderScaleKey = "DisplayRenderScale", InterfaceScaleKey = "DisplayInterfaceScale",
        PauseOnFocusLossKey = "PauseOnFocusLoss", MuteOnFocusLossKey = "MuteOnFocusLoss";
#pragma warning restore CS1591

    /// <summary>The stored settings; each value that is missing, of another type or out of range is its default.</summary>
    public static DisplaySettings Load(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var d = new DisplaySettings();
        int mode = Read(preferences, ModeKey, (int)d.Mode);
        int width = Read(preferences, WidthKey, d.Resolution.Width);
        int height = Read(preferences, HeightKey, d.Resolution.Height);
        int fps = Read(preferences, MaxFpsKey, d.MaxFps);
        float render = ReadFloat(preferences, RenderScaleKey, d.RenderScale);
        float ui = ReadFloat(preferences, InterfaceScaleKey, d.InterfaceScale);
        bool sizeOk = width is >= 320 and <= MaxSize && height is >= 200 and <= MaxSize;
        return d with
        {
            Mode = Enum.IsDefined((WindowMode)mode) ? (WindowMode)mode : d.Mode,
            Resolution = sizeOk ? new DisplayResolution(width, height) : d.Resolution,
            Vsync = Read(preferences, VsyncKey, 1) != 0,
            MaxFps = fps is >= 0 and <= MaxFrameRate ? fps : d.MaxFps,
            RenderScale = render == 0f || render is >= 0.25f and <= 2f ? render : d.RenderScale,
            InterfaceScale = ui is >= MinInterfaceScale and <= MaxInterfaceScale ? ui : d.InterfaceScale,
            PauseOnFocusLoss = Read(preferences, PauseOnFocusLossKey, 1) != 0,
            MuteOnFocusLoss = Read(preferences, MuteOnFocusLossKey, 0) != 0,
        };
    }

    /// <summary>Stores the settings and flushes the preferences.</summary>
    public void Save(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(ModeKey, (int)Mode);
        preferences.SetInt(WidthKey, Resolution.Width);
        preferences.SetInt(HeightKey, Resolution.Height);
        preferences.SetInt(VsyncKey, Vsync ? 1 : 0);
        preferences.SetInt(MaxFpsKey, MaxFps);
        preferences.SetFloat(RenderScaleKey, RenderScale);
        preferences.SetFloat(InterfaceScaleKey, InterfaceScale);
        preferences.SetInt(PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
        preferences.SetInt(MuteOnFocusLossKey, MuteOnFocusLoss ? 1 : 0);
        preferences.Flush();
    }

    // A value stored under another type reads as its default (the store's getters say so).
    private static int Read(IPreferences preferences, string key, int fallback) => preferences.GetInt(key, fallback);

    private static float ReadFloat(IPreferences preferences, string key, float fallback)
    {
        var value = preferences.GetFloat(key, fallback);
        return float.IsFinite(value) ? value : fallback;
    }
}

/// <summary>The window and monitor as the settings see them. The host applies what the game asks for.</summary>
public interface IDisplay
{
    /// <summary>The monitor's modes, largest first; empty when the host cannot tell.</summary>
    IReadOnlyList<DisplayResolution> Resolutions { get; }

    /// <summary>The settings in effect.</summary>
    DisplaySettings Current { get; }

    /// <summary>Puts the settings into effect as far as the host can; the interface scale is the game's own.</summary>
    void Apply(DisplaySettings settings);
}

/// <summary>A display without a window: it keeps what it is given and offers a few common sizes.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    /// <inheritdoc />
    public IReadOnlyList<DisplayResolution> Resolutions { get; set; } =
        [new(2560, 1440), new(1920, 1080), new(1600, 900), new(1366, 768), new(1280, 720)];

    /// <inheritdoc />
    public DisplaySettings Current { get; private set; } = new();

    /// <summary>Every settings applied, in order.</summary>
    public List<DisplaySettings> Applied { get; } = new();

    /// <inheritdoc />
    public void Apply(DisplaySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Current = settings;
        Applied.Add(settings);
    }
}

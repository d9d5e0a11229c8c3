namespace Brinewatch.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultScreenshotFrames = 90;
    public const int DefaultHeadlessFrames = 300;
    /// <summary>The highest frame-rate cap the command line takes.</summary>
    public const int MaxFpsLimit = 1000;

    public bool Fullscreen { get; init; }
    /// <summary>True when --windowed or --fullscreen was given: this run's mode, over the stored one.</summary>
    public bool WindowModeGiven { get; init; }
    /// <summary>True when --resolution was given.</summary>
    public bool ResolutionGiven { get; init; }
    /// <summary>True when --vsync was given.</summary>
    public bool VsyncGiven { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Vsync { get; init; } = true;
    /// <summary>Highest frame rate: null for the default, 0 for no cap.</summary>
    public int? MaxFps { get; init; }
    public int? Level { get; init; }
    public int Seed { get; init; } = 1;
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public float? RenderScale { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>Where to write one CSV row of timings and counts per frame, or null for none.</summary>
    public string? FrameLogPath { get; init; }
    /// <summary>Every frame advances the game by <see cref="FixedFrameTime"/>, whatever the clock says: pictures that do not depend on the machine's speed.</summary>
    public bool FixedDelta { get; init; }
    /// <summary>A scripted player plays every level loaded.</summary>
    public bool Bot { get; init; }

    /// <summary>Where to record the run (lockstep frames, every frame's input, state hashes), or null.</summary>
    public string? RecordPath { get; init; }
    /// <summary>A recorded run to play instead of reading the devices, or null.</summary>
    public Brinewatch.Game.ReplayFile? Replay { get; init; }

    /// <summary>The frame time of <see cref="FixedDelta"/> runs and of headless ones.</summary>
    public const float FixedFrameTime = 1f / 30f;
    /// <summary>A crash report the previous run left, to be pointed out once; null when there is none.</summary>
    public string? UnseenCrashReport { get; init; }
    /// <summary>Samples per pixel: 0 (none) or 4; null lets the game choose (4 unless the driver renders on the CPU).</summary>
    public int? Msaa { get; init; }

    /// <summary>Frames to run before exiting, or null to run until the window closes.</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath is not null ? DefaultScreenshotFrames : null);

    /// <summary>Parses "WxH" (e.g. 1280x720); sizes from 1 to 16384.</summary>
    public static bool TryParseResolution(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var span = text.AsSpan().Trim();
        int x = span.IndexOfAny('x', 'X');
        if (x <= 0 || x == span.Length - 1) return false;
        if (!int.TryParse(span[..x], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(span[(x + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }

    /// <summary>Parses "on" or "off" (also true/false, 1/0, yes/no).</summary>
    public static bool TryParseSwitch(string? text, out bool on)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "on" or "true" or "1" or "yes": on = true; return true;
            case "off" or "false" or "0" or "no": on = false; return true;
            default: on = false; return false;
        }
    }
}

/// <summary>Exit codes of the executable.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run finished but something it was asked to produce failed (an unwritable screenshot).</summary>
    public const int Failed = 1;
    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
    /// <summary>No display to open a window on.</summary>
    public const int NoDisplay = 3;
    /// <summary>A window opened but without an OpenGL 3.3 context.</summary>
    public const int NoOpenGl = 4;
    /// <summary>The game's data files are broken; each fault was printed.</summary>
    public const int BadData = 5;
    /// <summary>The game died of an error; a crash report was written to the state folder.</summary>
    public const int Crashed = 6;
}

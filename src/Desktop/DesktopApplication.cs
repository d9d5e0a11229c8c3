using System.Reflection;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>The application as the game sees it on the desktop: quit closes the window after the frame.</summary>
internal sealed class DesktopApplication : IApplication
{
    private int _targetFrameRate = -1;
    private readonly Action<int>? _applyFrameRate;

    /// <param name="applyFrameRate">Called with the new target frame rate (-1 is the platform's default); null without a window.</param>
    public DesktopApplication(Action<int>? applyFrameRate = null)
    {
        _applyFrameRate = applyFrameRate;
        Version = BuildVersion();
    }

    /// <summary>True once the game asked to quit; the host closes after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public string Version { get; }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value <= 0 ? -1 : value;
            _applyFrameRate?.Invoke(_targetFrameRate);
        }
    }

    // Desktop screens dim as the system decides; the value is kept for the game to read back.
    public int SleepTimeout { get; set; } = ScreenSleepTimeout.SystemSetting;

    public void Quit() => QuitRequested = true;

    private static string BuildVersion()
    {
        var info = typeof(DesktopApplication).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) return HeadlessApplication.DevelopmentVersion;
        // The SDK appends "+<commit>"; the game shows the plain version.
        int plus = info.IndexOf('+');
        return plus > 0 ? info[..plus] : info;
    }
}

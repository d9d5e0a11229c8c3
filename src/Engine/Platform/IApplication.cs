namespace Brinewatch.Engine;

/// <summary>The special values of <see cref="IApplication.SleepTimeout"/>; positive values are seconds.</summary>
public static class ScreenSleepTimeout
{
    /// <summary>The screen never dims while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The screen dims as the system settings say.</summary>
    public const int SystemSetting = -2;
}

/// <summary>The running application as the game sees it.</summary>
public interface IApplication
{
    /// <summary>Asks the application to end after the current frame.</summary>
    void Quit();

    /// <summary>The version string of the build, e.g. "1.2.0".</summary>
    string Version { get; }

    /// <summary>Frames per second the host aims for; -1 is the platform's default.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Screen sleep time-out: <see cref="ScreenSleepTimeout.NeverSleep"/>, <see cref="ScreenSleepTimeout.SystemSetting"/> or seconds.</summary>
    int SleepTimeout { get; set; }
}

/// <summary>The application without a window: quitting only raises a flag the host reads.</summary>
public sealed class HeadlessApplication : IApplication
{
    /// <summary>The version reported by builds that set none.</summary>
    public const string DevelopmentVersion = "0.0.0-dev";

    /// <summary>An application reporting <paramref name="version"/>, or <see cref="DevelopmentVersion"/>.</summary>
    public HeadlessApplication(string? version = null)
    {
        Version = string.IsNullOrWhiteSpace(version) ? DevelopmentVersion : version;
    }

    /// <summary>Whether <see cref="Quit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc />
    public string Version { get; }

    /// <inheritdoc />
    public int TargetFrameRate { get; set; } = -1;

    /// <inheritdoc />
    public int SleepTimeout { get; set; } = ScreenSleepTimeout.SystemSetting;

    /// <inheritdoc />
    public void Quit() => QuitRequested = true;
}

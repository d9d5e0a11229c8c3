/*
 * Keeps application settings in memory and logs each frame-rate or sleep-timeout assignment and
 * each quit through the inherited recorder; reads and changes to Version leave no entry.
 */
namespace Brinewatch.Engine;

/// <summary>An application that records what the game asks of it: <c>Quit()</c>, <c>TargetFrameRate=30</c>, <c>SleepTimeout=NeverSleep</c>.</summary>
public sealed class FakeApplication : RecordingFake, IApplication
{
    /// <summary>
    /// Starting values sit in the fields, so construction records nothing.
    /// </summary>
    private int _targetFrameRate = -1;
    private int _sleepTimeout = ScreenSleepTimeout.SystemSetting;

    /// <summary>Whether <see cref="Quit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc />
    public string Version { get; set; } = HeadlessApplication.DevelopmentVersion;

    /// <inheritdoc />
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            RecordSet(nameof(TargetFrameRate), value);
            _targetFrameRate = value;
        }
    }

    /// <inheritdoc />
    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            // Named constants replace the special numbers in the log: -1 gives
            // "SleepTimeout=NeverSleep", while 30 falls through and gives "SleepTimeout=30".
            RecordSet(nameof(SleepTimeout), value switch
            {
                ScreenSleepTimeout.NeverSleep => nameof(ScreenSleepTimeout.NeverSleep),
                ScreenSleepTimeout.SystemSetting => nameof(ScreenSleepTimeout.SystemSetting),
                _ => value,
            });
            _sleepTimeout = value;
        }
    }

    /// <inheritdoc />
    public void Quit()
    {
        // Ends nothing: repeated calls each add "Quit()", and the flag stays true.
        Record(nameof(Quit));
        QuitRequested = true;
    }
}

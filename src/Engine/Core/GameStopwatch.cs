namespace Brinewatch.Engine;

/// <summary>
/// A stopwatch on the world's real-time clock: real seconds on the desktop, the fixed frame delta under
/// the headless host, so measurements are repeatable in tests.
/// </summary>
public sealed class GameStopwatch
{
    private readonly Time _time;
    private double _startedAt;
    private double _banked;

    /// <summary>A stopped stopwatch at zero.</summary>
    public GameStopwatch(Time time) => _time = time;

    /// <summary>True while running.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Elapsed real seconds.</summary>
    public double Elapsed => _banked + (IsRunning ? _time.RealtimeSinceStartup - _startedAt : 0);

    /// <summary>Elapsed whole milliseconds.</summary>
    public long ElapsedMilliseconds => (long)(Elapsed * 1000.0 + 1e-7);

    /// <summary>Starts or resumes.</summary>
    public void Start()
    {
        if (IsRunning) return;
        _startedAt = _time.RealtimeSinceStartup;
        IsRunning = true;
    }

    /// <summary>Stops, keeping the elapsed time.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        _banked += _time.RealtimeSinceStartup - _startedAt;
        IsRunning = false;
    }

    /// <summary>Zero and running.</summary>
    public void Restart()
    {
        _banked = 0;
        _startedAt = _time.RealtimeSinceStartup;
        IsRunning = true;
    }

    /// <summary>Zero and stopped.</summary>
    public void Reset()
    {
        _banked = 0;
        IsRunning = false;
    }
}

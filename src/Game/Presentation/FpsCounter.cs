using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Measures frames per second over real-time intervals.</summary>
public sealed class FpsCounter : Behaviour
{
    private GameStopwatch? _stopwatch;
    private int _frames;

    /// <summary>The last measured frames per second; 0 until the first measurement.</summary>
    public float Fps;

    /// <summary>Real seconds per measurement.</summary>
    public float Interval = 1f;

    protected override void Awake() => _stopwatch = new GameStopwatch(World.Time);

    protected override void Update()
    {
        var stopwatch = _stopwatch ??= new GameStopwatch(World.Time);
        if (!stopwatch.IsRunning) stopwatch.Start();
        _frames += 1;
        float elapsed = stopwatch.ElapsedMilliseconds / 1000f;
        if (elapsed >= Interval)
        {
            Fps = _frames / elapsed;
            _frames = 0;
            stopwatch.Restart();
        }
    }
}

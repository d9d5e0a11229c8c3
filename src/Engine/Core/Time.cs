namespace Brinewatch.Engine;

/// <summary>
/// The clock of one world. The frame delta is capped at <see cref="MaximumDeltaTime"/> before the
/// time scale; game time stops at scale 0 while unscaled time keeps running.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Greatest frame delta taken in one frame; any backlog beyond it is dropped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Factor from real to game time; 0 stops physics steps and game-time waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Game seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Game seconds of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime => _frameDelta;

    /// <summary>Real seconds of this frame (capped like the game delta, never scaled).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started (at the start of this frame's update).</summary>
    public double GameTime { get; private set; }

    /// <summary>Game time as float, for per-frame maths.</summary>
    public float GameTimeF => (float)GameTime;

    /// <summary>Game time at the last physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the world started (capped per frame like the deltas).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the world started, every frame counted in full (for measuring frame rates).</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames completed since the world started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics steps run.</summary>
    public bool InFixedStep { get; internal set; }

    private double _accumulator;

    /// <summary>
    /// Advances the clock by one frame; returns how many physics steps are due. <paramref name="drawnDelta"/>,
    /// when given, is the host's real frame time for <see cref="RealtimeSinceStartup"/> where the frame itself is
    /// of a fixed length (lockstep), so frame rates measured with it stay those of the drawing.
    /// </summary>
    internal int BeginFrame(float realDelta, float drawnDelta = -1f)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        RealtimeSinceStartup += float.IsFinite(drawnDelta) && drawnDelta >= 0f ? drawnDelta : realDelta;
        float capped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        UnscaledTime += capped;
        _frameDelta = capped * _timeScale;
        _accumulator += _frameDelta;
        // Guard against float drift leaving a step pending forever: a tiny epsilon counts as due.
        int steps = 0;
        double step = FixedDeltaTime;
        if (step <= 0) return 0;
        while (_accumulator + 1e-7 >= step)
        {
            _accumulator -= step;
            steps++;
        }
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal void AdvanceGameTime() => GameTime += _frameDelta;

    internal void EndFrame() => FrameCount++;
}

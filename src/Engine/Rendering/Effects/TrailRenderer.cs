using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>A point of a trail ribbon.</summary>
public struct TrailPoint
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>Seconds since the point was laid.</summary>
    public float Age;
}

/// <summary>
/// A ribbon that follows its object and fades over <see cref="Time"/> seconds; drawn camera-facing.
/// In LateUpdate (after game code moved the object) it ages its points by the game's frame delta, drops
/// those older than <see cref="Time"/>, and lays a new one once the object is more than
/// <see cref="MinVertexDistance"/> from the last. Points sit in one array used as a sliding window that
/// only grows, so a steady trail allocates nothing.
/// </summary>
public sealed partial class TrailRenderer : Behaviour
{
    private TrailPoint[] _points = new TrailPoint[32];
    private int _start;
    private int _count;
    private int _maxPoints = 1024;

    /// <summary>The trail's points, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => _points.AsSpan(_start, _count);

    /// <summary>Seconds a point lives.</summary>
    public new float Time { get; set; } = 0.5f;

    /// <summary>Width at the head.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the head.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the tail.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Distance the object must move from the last point before another is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are laid; existing ones keep ageing either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Age points by real (unscaled) time instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Most points kept; past it the oldest is dropped for each new one.</summary>
    public int MaxPoints
    {
        get => _maxPoints;
        set
        {
            _maxPoints = Math.Max(2, value);
            if (_count > _maxPoints)
            {
                _start += _count - _maxPoints;
                _count = _maxPoints;
            }
        }
    }

    /// <summary>Slots allocated for points (grows only).</summary>
    internal int Capacity => _points.Length;

    /// <summary>Removes every point at once (a pooled ball re-fired must not draw a streak from its old place).</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>Width along the ribbon: 0 is the head (just laid), 1 the tail (about to vanish).</summary>
    public float WidthAt(float t01) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t01, 0f, 1f);

    /// <summary>Colour along the ribbon: 0 is the head, 1 the tail.</summary>
    public Color ColorAt(float t01) => Color.Lerp(StartColor, EndColor, t01);

    /// <summary>Where a point sits along the ribbon for <see cref="WidthAt"/> and <see cref="ColorAt"/>: its age over <see cref="Time"/>.</summary>
    public float FractionOf(in TrailPoint point) => Time > 0f ? Math.Clamp(point.Age / Time, 0f, 1f) : 1f;

    /// <summary>Lays a point at a world position now, whatever the distance from the last.</summary>
    public void AddPosition(Vector3 position)
    {
        if (_count >= _maxPoints)
        {
            _start++;
            _count--;
        }
        if (_start + _count == _points.Length)
        {
            // Slide the window back while at least half the array is free, else double it: appends stay amortised O(1).
            if (_count * 2 <= _points.Length)
            {
                Array.Copy(_points, _start, _points, 0, _count);
                _start = 0;
            }
            else
            {
                Array.Resize(ref _points, _points.Length * 2);
            }
        }
        _points[_start + _count] = new TrailPoint { Position = position, Age = 0f };
        _count++;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Clear();

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        var clock = World.Time;
        float dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (dt > 0f && _count > 0) Age(dt);
        if (!Emitting) return;
        var position = Transform.Position;
        if (_count == 0)
        {
            AddPosition(position);
            return;
        }
        float min = MathF.Max(MinVertexDistance, 0f);
        if (Vector3.DistanceSquared(position, _points[_start + _count - 1].Position) > min * min) AddPosition(position);
    }

    private void Age(float dt)
    {
        int end = _start + _count;
        for (int i = _start; i < end; i++) _points[i].Age += dt;
        float life = Time;
        // Oldest first, so expired points are a prefix of the window.
        while (_count > 0 && _points[_start].Age > life)
        {
            _start++;
            _count--;
        }
        if (_count == 0) _start = 0;
    }

    internal override void EngineEnable() => World.Rendering.Trails.Add(this);

    internal override void EngineDisable() => World.Rendering.Trails.Remove(this);
}

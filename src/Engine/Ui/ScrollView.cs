using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum ScrollMovement
{
    /// <summary>No limits.</summary>
    Unrestricted,
    /// <summary>Past the edge the drag stretches like rubber and springs back when released.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scrolled list: the <see cref="Content"/> element (a direct child of the <see cref="Viewport"/>) is
/// moved by dragging, keeps moving with inertia after release and, when elastic, springs back inside.
/// Put a <see cref="RectMask"/> on the viewport so the content is clipped, for drawing and for taps.
/// A drag that starts on a button inside the content scrolls and cancels that button's click.
/// Horizontal by default; runs on unscaled time so menus scroll while the game is paused.
/// </summary>
public class ScrollView : UiBehaviour
{
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private UiRect _previousBounds;
    private UiRect _viewBounds;
    private UiRect _contentBounds;
    private RectTransform? _viewport;

    /// <summary>The moved element, a direct child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window (default: the scroll view's own element).</summary>
    public RectTransform Viewport
    {
        get => _viewport is { IsDestroyed: false } v ? v : RectTransform;
        set => _viewport = value;
    }

    /// <summary>Scrolls along x.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scrolls along y.</summary>
    public bool Vertical { get; set; }

    /// <summary>Behaviour at the edges.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic spring takes to settle, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Velocity of the content in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while a pointer drags the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Listeners of a change of the scroll position (normalized).</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The scroll position, 0..1 per axis (0 shows the start: left or bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>The horizontal scroll position, 0 at the left end, 1 at the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>Stops any coasting or spring movement.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <inheritdoc />
    protected internal override bool ReceivesDrag => true;

    /// <inheritdoc />
    protected internal override void HandlePotentialDrag(PointerEvent e) => Velocity = Vector2.Zero;

    /// <inheritdoc />
    protected internal override void HandleBeginDrag(PointerEvent e)
    {
        // From where the pointer went down, so the content stays under the finger past the drag threshold.
        if (Content is null || !Viewport.ScreenToLocal(e.PressPosition, out _pointerStart)) return;
        UpdateBounds();
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    /// <inheritdoc />
    protected internal override void HandleDrag(PointerEvent e)
    {
        if (!_dragging || Content is null || !Viewport.ScreenToLocal(e.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    /// <inheritdoc />
    protected internal override void HandleEndDrag(PointerEvent e) => _dragging = false;

    internal override void OnUiDisabled() => _dragging = false;

    internal override void UiTick(float dt)
    {
        var content = Content;
        if (content is null) return;
        UpdateBounds();
        if (dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var velocity = Velocity;
            if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                var position = content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    if (!AxisEnabled(axis)) { velocity = With(velocity, axis, 0f); continue; }
                    float v = Get(velocity, axis);
                    if (MovementType == ScrollMovement.Elastic && Get(offset, axis) != 0f)
                    {
                        float p = Get(position, axis);
                        p = SmoothDamp(p, p + Get(offset, axis), ref v, MathF.Max(1e-3f, Elasticity), dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        position = With(position, axis, p);
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        position = With(position, axis, Get(position, axis) + v * dt);
                    }
                    else v = 0f;
                    velocity = With(velocity, axis, v);
                }
                Velocity = velocity;
                if (MovementType == ScrollMovement.Clamped)
                    position += CalculateOffset(position - content.AnchoredPosition);
                SetContentPosition(position);
            }
            if (_dragging && Inertia)
            {
                var measured = (content.AnchoredPosition - _previousPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1f, dt * 10f));
            }
        }
        UpdateBounds();
        if (_contentBounds != _previousBounds || content.AnchoredPosition != _previousPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            _previousBounds = _contentBounds;
        }
        _previousPosition = content.AnchoredPosition;
    }

    private bool AxisEnabled(int axis) => axis == 0 ? Horizontal : Vertical;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        _viewBounds = Viewport.Rect;
        var content = Content;
        if (content is null) { _contentBounds = default; return; }
        var scale = content.Transform.LocalScale;
        var r = content.Rect;
        var lp = content.LocalPosition;
        var min = lp + new Vector2(r.X * scale.X, r.Y * scale.Y);
        var size = new Vector2(r.Width * scale.X, r.Height * scale.Y);
        // Content smaller than the view rests where its pivot puts it.
        var centre = min + size * 0.5f;
        var excess = _viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0f) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new UiRect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.X) offset.X = _viewBounds.X - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.Y) offset.Y = _viewBounds.Y - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        if (contentSize - viewSize <= 1e-4f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        var content = Content;
        if (content is null || !float.IsFinite(value)) return;
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float hidden = contentSize - viewSize;
        float targetMin = viewMin - value * hidden;
        float move = targetMin - contentMin;
        if (MathF.Abs(move) < 0.01f) return;
        var p = content.AnchoredPosition;
        content.AnchoredPosition = axis == 0 ? p with { X = p.X + move } : p with { Y = p.Y + move };
        Velocity = With(Velocity, axis, 0f);
        UpdateBounds();
    }

    // The usual critically damped spring toward a target.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}

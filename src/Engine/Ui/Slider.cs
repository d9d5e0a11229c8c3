using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    /// <summary>Minimum at the left.</summary>
    LeftToRight,
    /// <summary>Minimum at the right.</summary>
    RightToLeft,
}

/// <summary>
/// A horizontal slider. Pressing anywhere on it moves the value there (pressing the handle keeps the
/// grab point); dragging follows the pointer at once. The fill's and the handle's anchors follow the
/// value; the pointer is measured against the handle's parent (the slide area), or the fill's parent,
/// or the slider itself.
/// </summary>
public class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private Vector2 _grabOffset;

    /// <summary>The fill element: stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The handle element: placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; }

    /// <summary>Listeners of a value change (by the pointer or by <see cref="Value"/>).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    /// <summary>The value, kept within the range (and whole when asked); setting it notifies on change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Set(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), true);
    }

    /// <summary>Sets the value without calling the listeners (to show a stored setting).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (!float.IsFinite(value)) value = lo;
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    /// <summary>Places the fill and the handle at the value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is { } fill)
        {
            if (Direction == SliderDirection.LeftToRight)
            {
                fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
                fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
            }
            else
            {
                fill.AnchorMin = new Vector2(1f - t, fill.AnchorMin.Y);
                fill.AnchorMax = new Vector2(1f, fill.AnchorMax.Y);
            }
        }
        if (HandleRect is { } handle)
        {
            float x = Direction == SliderDirection.LeftToRight ? t : 1f - t;
            handle.AnchorMin = new Vector2(x, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(x, handle.AnchorMax.Y);
        }
    }

    private RectTransform DragArea => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    /// <inheritdoc />
    protected internal override bool ReceivesDrag => true;

    /// <inheritdoc />
    protected internal override bool UsesDragThreshold => false;

    /// <inheritdoc />
    protected internal override void HandlePointerDown(PointerEvent e)
    {
        base.HandlePointerDown(e);
        if (!IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        var area = DragArea;
        if (HandleRect is { } handle && handle.ContainsScreenPoint(e.Position)
            && area.ScreenToLocal(e.Position, out var local) && area.ScreenToLocal(handle.ScreenCenter, out var centre))
            _grabOffset = local - centre;
        UpdateDrag(e.Position);
    }

    /// <inheritdoc />
    protected internal override void HandleDrag(PointerEvent e)
    {
        base.HandleDrag(e);
        if (IsInteractable()) UpdateDrag(e.Position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        var area = DragArea;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        if (r.Width <= 0f) return;
        float t = Math.Clamp((local.X - _grabOffset.X - r.X) / r.Width, 0f, 1f);
        NormalizedValue = Direction == SliderDirection.LeftToRight ? t : 1f - t;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateVisuals();
    }
}

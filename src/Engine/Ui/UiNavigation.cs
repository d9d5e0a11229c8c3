using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Moving through buttons without the pointer: within the current <see cref="Scope"/> (a panel the game names
/// while it is the one the player answers), Tab and Shift+Tab step through the controls in order, the arrow keys,
/// the gamepad's pad and its left stick move to the nearest control that way, and Enter or the gamepad's south button presses the
/// focused one (a toggle flips, a text field takes the keyboard); left and right move a focused slider. The focused
/// control shows a strong light edge. Nothing has the focus until a navigation key is pressed, and moving the mouse
/// gives it up, so pointer play never sees it. Without a scope, <see cref="Everywhere"/> lets the keys move through
/// every control on every canvas shown (a level between waves); where the arrow keys steer, <see cref="ArrowKeys"/>
/// leaves them to the game and Tab and the pad's cross still move.
/// </summary>
public sealed class UiNavigation
{
    /// <summary>Share of a slider's range one arrow press moves it.</summary>
    public const float SliderStep = 0.05f;

    private readonly World _world;
    private readonly List<Selectable> _candidates = new();
    private RectTransform? _scope;
    private Selectable? _focused;
    private bool _everywhere;
    private long _tookFrame = -1;

    internal UiNavigation(World world) => _world = world;

    /// <summary>
    /// The panel whose controls the keys move through; null leaves navigation to <see cref="Everywhere"/> (off: a
    /// level being played). A new scope drops the focus and gives the arrow keys back to navigation.
    /// </summary>
    public RectTransform? Scope
    {
        get => _scope is { IsAlive: true } s ? s : null;
        set
        {
            if (ReferenceEquals(_scope, value)) return;
            _scope = value;
            ArrowKeys = true;
            SetFocus(null);
        }
    }

    /// <summary>Without a <see cref="Scope"/>, whether the keys move through every control shown on any canvas.</summary>
    public bool Everywhere
    {
        get => _everywhere;
        set
        {
            if (_everywhere == value) return;
            _everywhere = value;
            if (Scope is null) SetFocus(null);
        }
    }

    /// <summary>Whether the arrow keys move the focus (false where they steer; Tab and the pad's cross still move it).</summary>
    public bool ArrowKeys { get; set; } = true;

    /// <summary>True in a frame whose key or button press moved the focus or pressed the focused control.</summary>
    public bool TookInputThisFrame => _tookFrame == _world.Time.FrameCount;

    /// <summary>The control the keys act on, if any.</summary>
    public Selectable? Focused => _focused is { IsAlive: true } f && f.IsInteractable() ? f : null;

    /// <summary>Gives the focus to a control (null drops it).</summary>
    public void SetFocus(Selectable? target)
    {
        if (ReferenceEquals(_focused, target)) return;
        if (_focused is { } before)
        {
            before.VisualFocus = false;
            if (before.IsAlive) before.UpdateState();
        }
        _focused = target;
        if (target is null) return;
        target.VisualFocus = true;
        target.UpdateState();
        Reveal(target);
    }

    // A control scrolled out of its view is scrolled back in, so the focus never sits where nobody sees it.
    private static void Reveal(Selectable target)
    {
        const float margin = 8f;
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is not { Content: { } content } view) continue;
            var port = view.Viewport.ScreenRect;
            var r = target.RectTransform.ScreenRect;
            var shift = new Vector2(
                view.Horizontal ? Into(r.X, r.Width, port.X, port.Width, margin) : 0f,
                view.Vertical ? Into(r.Y, r.Height, port.Y, port.Height, margin) : 0f);
            if (shift == Vector2.Zero) return;
            view.StopMovement();
            content.ScreenPosition += shift;
            return;
        }
    }

    private static float Into(float at, float size, float portAt, float portSize, float margin)
    {
        if (at < portAt) return portAt - at + margin;
        float over = at + size - (portAt + portSize);
        return over > 0f ? -over - margin : 0f;
    }

    /// <summary>
    /// Gives the focus to a control being shown just now, once it can take it (it may wake on a later frame);
    /// given up when it has not within a few frames.
    /// </summary>
    public void SetFocusSoon(Selectable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsInteractable() && IsOn())
        {
            SetFocus(target);
            return;
        }
        _pending = target;
        _pendingUntil = _world.Time.FrameCount + PendingFrames;
    }

    private const int PendingFrames = 5;

    /// <summary>How far the stick must be pushed along one axis to move the focus.</summary>
    public const float StickStep = 0.6f;

    private Vector2 _stickBefore;

    private static Vector2 StickDirection(Vector2 stick)
    {
        float x = MathF.Abs(stick.X), y = MathF.Abs(stick.Y);
        if (MathF.Max(x, y) < StickStep) return Vector2.Zero;
        return x > y ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }
    private Selectable? _pending;
    private long _pendingUntil;

    /// <summary>The controls the keys move through now, in Tab order (empty when navigation is off).</summary>
    public IReadOnlyList<Selectable> Ring()
    {
        if (!IsOn()) return [];
        Collect();
        SortInTabOrder();
        return _candidates.ToArray();
    }

    private bool IsOn() => Scope is { } scope ? scope.GameObject.ActiveInHierarchy : _everywhere;

    internal void Tick()
    {
        if (_pending is { } pending)
        {
            if (pending.IsAlive && pending.IsInteractable() && IsOn())
            {
                _pending = null;
                SetFocus(pending);
            }
            else if (_world.Time.FrameCount > _pendingUntil || !pending.IsAlive) _pending = null;
        }
        if (!IsOn())
        {
            if (_focused is not null) SetFocus(null);
            return;
        }
        var input = _world.Input;
        if (input.MouseDelta.LengthSquared() > 4f || input.TouchCount > 0)
        {
            if (_focused is not null) SetFocus(null);
            return;
        }
        // A text field being typed in keeps the keys.
        if (TextField.FocusedIn(_world) is not null) return;
        if (_focused is not null && Focused is null) SetFocus(null);

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool arrows = ArrowKeys;
        Vector2? direction = null;
        if ((arrows && input.GetKeyDown(Key.Up)) || input.GetButtonDown(GamepadButton.DpadUp)) direction = Vector2.UnitY;
        else if ((arrows && input.GetKeyDown(Key.Down)) || input.GetButtonDown(GamepadButton.DpadDown)) direction = -Vector2.UnitY;
        else if ((arrows && input.GetKeyDown(Key.Left)) || input.GetButtonDown(GamepadButton.DpadLeft)) direction = -Vector2.UnitX;
        else if ((arrows && input.GetKeyDown(Key.Right)) || input.GetButtonDown(GamepadButton.DpadRight)) direction = Vector2.UnitX;
        // The stick moves the focus wherever the arrows do, one step each time it is pushed past the mark.
        var stick = arrows ? StickDirection(input.GamepadLeftStick) : Vector2.Zero;
        if (stick != _stickBefore && stick != Vector2.Zero) direction ??= stick;
        _stickBefore = stick;

        if (input.GetKeyDown(Key.Tab))
        {
            _tookFrame = _world.Time.FrameCount;
            Step(shift ? -1 : 1);
            return;
        }
        if (direction is { } d)
        {
            _tookFrame = _world.Time.FrameCount;
            if (Focused is Slider slider && d.Y == 0f)
            {
                float range = slider.MaxValue - slider.MinValue;
                float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range * SliderStep)) : range * SliderStep;
                slider.Value += d.X * step;
                return;
            }
            Move(d);
            return;
        }
        if (Focused is { } focused && (input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South)))
        {
            _tookFrame = _world.Time.FrameCount;
            Press(focused);
        }
    }

    private static void Press(Selectable target)
    {
        switch (target)
        {
            case Button button: button.Click(); break;
            case Toggle toggle: toggle.IsOn = !toggle.IsOn; break;
            case TextField field: field.Focus(); break;
        }
    }

    private void Collect()
    {
        _candidates.Clear();
        if (Scope is { } scope)
        {
            CollectUnder(scope);
            return;
        }
        if (!_everywhere) return;
        var canvases = _world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] is { IsActiveAndEnabled: true } canvas) CollectUnder(canvas.RectTransform);
    }

    private void CollectUnder(RectTransform root)
    {
        foreach (var selectable in root.GetComponentsInChildren<Selectable>())
        {
            if (!selectable.IsInteractable()) continue;
            var rect = selectable.RectTransform.Rect;
            if (rect.Width < 1f || rect.Height < 1f) continue;
            // A canvas inside another canvas is met twice: once by itself, once under its parent.
            if (_candidates.Contains(selectable)) continue;
            _candidates.Add(selectable);
        }
    }

    // Tab order: top to bottom, then left to right, as the controls read.
    private void SortInTabOrder() =>
        _candidates.Sort(static (a, b) =>
        {
            var pa = a.RectTransform.ScreenCenter;
            var pb = b.RectTransform.ScreenCenter;
            if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });

    private void Step(int by)
    {
        Collect();
        if (_candidates.Count == 0) return;
        SortInTabOrder();
        int at = Focused is { } f ? _candidates.IndexOf(f) : -1;
        int next = at < 0 ? (by > 0 ? 0 : _candidates.Count - 1) : ((at + by) % _candidates.Count + _candidates.Count) % _candidates.Count;
        SetFocus(_candidates[next]);
    }

    // The nearest control that lies that way, the way counting more than the side step.
    private void Move(Vector2 direction)
    {
        Collect();
        if (_candidates.Count == 0) return;
        if (Focused is not { } from)
        {
            Step(1);
            return;
        }
        var origin = from.RectTransform.ScreenCenter;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var delta = c.RectTransform.ScreenCenter - origin;
            float along = Vector2.Dot(delta, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0f ? delta.Y : delta.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) SetFocus(best);
    }
}

using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Moving through buttons without the pointer: within the current <see cref="Scope"/> (a panel the game names
/// while it is the one the player answers), Tab and Shift+Tab step through the controls in order, the arrow keys
/// and the gamepad's pad move to the nearest control that way, and Enter or the gamepad's south button presses the
/// focused one (a toggle flips, a text field takes the keyboard); left and right move a focused slider. The focused
/// control shows a light edge. Nothing has the focus until a navigation key is pressed, and moving the mouse
/// gives it up, so pointer play never sees it.
/// </summary>
public sealed class UiNavigation
{
    /// <summary>Share of a slider's range one arrow press moves it.</summary>
    public const float SliderStep = 0.05f;

    private static readonly Color FocusEdge = UiStyle.OffWhite;

    private readonly World _world;
    private readonly List<Selectable> _candidates = new();
    private RectTransform? _scope;
    private Selectable? _focused;
    private Image? _edged;
    private Color _edgeBefore;
    private float _edgeWidthBefore;

    internal UiNavigation(World world) => _world = world;

    /// <summary>The panel whose controls the keys move through; null turns navigation off (a level being played).</summary>
    public RectTransform? Scope
    {
        get => _scope is { IsAlive: true } s ? s : null;
        set
        {
            if (ReferenceEquals(_scope, value)) return;
            _scope = value;
            SetFocus(null);
        }
    }

    /// <summary>The control the keys act on, if any.</summary>
    public Selectable? Focused => _focused is { IsAlive: true } f && f.IsInteractable() ? f : null;

    /// <summary>Gives the focus to a control (null drops it).</summary>
    public void SetFocus(Selectable? target)
    {
        if (ReferenceEquals(_focused, target)) return;
        ClearEdge();
        _focused = target;
        if (target?.TargetGraphic is Image image)
        {
            _edged = image;
            _edgeBefore = image.OutlineColor;
            _edgeWidthBefore = image.OutlineWidth;
            // A slider's handle is light already: its edge goes dark instead.
            image.OutlineColor = target is Slider ? UiStyle.Navy : FocusEdge;
            image.OutlineWidth = MathF.Max(image.OutlineWidth, UiStyle.EdgeWidth) + (target is Slider ? 2f : 1f);
        }
    }

    internal void Tick()
    {
        var scope = Scope;
        if (scope is null || !scope.GameObject.ActiveInHierarchy)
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
        Vector2? direction = null;
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp)) direction = Vector2.UnitY;
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown)) direction = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) direction = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)) direction = Vector2.UnitX;

        if (input.GetKeyDown(Key.Tab))
        {
            Step(shift ? -1 : 1);
            return;
        }
        if (direction is { } d)
        {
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
        if (Focused is { } focused && (input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South))) Press(focused);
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
        if (Scope is not { } scope) return;
        foreach (var selectable in scope.GetComponentsInChildren<Selectable>())
        {
            if (!selectable.IsInteractable()) continue;
            var rect = selectable.RectTransform.Rect;
            if (rect.Width < 1f || rect.Height < 1f) continue;
            _candidates.Add(selectable);
        }
    }

    // Tab order: top to bottom, then left to right, as the controls read.
    private void Step(int by)
    {
        Collect();
        if (_candidates.Count == 0) return;
        _candidates.Sort(static (a, b) =>
        {
            var pa = a.RectTransform.ScreenCenter;
            var pb = b.RectTransform.ScreenCenter;
            if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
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

    private void ClearEdge()
    {
        if (_edged is Image { IsAlive: true } image)
        {
            image.OutlineColor = _edgeBefore;
            image.OutlineWidth = _edgeWidthBefore;
        }
        _edged = null;
    }
}

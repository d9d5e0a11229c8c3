namespace Brinewatch.Engine;

/// <summary>
/// A push button. A click is a pointer going down and coming up on the same button without a drag
/// being taken over by a scroll view in between. <see cref="OnPointerDown"/> and
/// <see cref="OnPointerUp"/> fire for an interactable button (an up for every down that fired);
/// <see cref="IsHeld"/> is true from down to up, for the game's hold-to-fire buttons. A keyboard key
/// or gamepad button can press it as a pointer would.
/// </summary>
public class Button : Selectable
{
    private int _pointersHolding;
    private bool _shortcutHolding;

    /// <summary>Listeners of a click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Listeners of a pointer (or shortcut) going down on the button.</summary>
    public UiEvent OnPointerDown { get; } = new();

    /// <summary>Listeners of that pointer (or shortcut) coming up.</summary>
    public UiEvent OnPointerUp { get; } = new();

    /// <summary>A key that presses the button while held, clicking when released (none by default).</summary>
    public Key Shortcut { get; set; }

    /// <summary>A gamepad button that presses the button like <see cref="Shortcut"/>.</summary>
    public GamepadButton? GamepadShortcut { get; set; }

    /// <summary>True while a pointer or shortcut that went down on the interactable button is still down.</summary>
    public bool IsHeld => (_pointersHolding > 0 || _shortcutHolding) && IsInteractable();

    /// <summary>Clicks the button from code (as a tap would, when interactable and live).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <inheritdoc />
    protected internal override void HandlePointerDown(PointerEvent e)
    {
        base.HandlePointerDown(e);
        if (!IsInteractable()) return;
        _pointersHolding++;
        OnPointerDown.Invoke();
    }

    /// <inheritdoc />
    protected internal override void HandlePointerUp(PointerEvent e)
    {
        base.HandlePointerUp(e);
        if (_pointersHolding == 0) return;
        _pointersHolding--;
        OnPointerUp.Invoke();
    }

    /// <inheritdoc />
    protected internal override void HandlePointerClick(PointerEvent e)
    {
        base.HandlePointerClick(e);
        Click();
    }

    internal override void UiTick(float unscaledDelta)
    {
        if (Shortcut == Key.None && GamepadShortcut is null) return;
        var input = World.Input;
        bool held = (Shortcut != Key.None && input.GetKey(Shortcut)) || (GamepadShortcut is { } pad && input.GetButton(pad));
        if (held && !_shortcutHolding && IsInteractable())
        {
            _shortcutHolding = true;
            OnPointerDown.Invoke();
        }
        else if (!held && _shortcutHolding)
        {
            _shortcutHolding = false;
            OnPointerUp.Invoke();
            Click();
        }
        if (_shortcutHolding) VisualPressed = true;
    }

    internal override void OnUiDisabled()
    {
        base.OnUiDisabled();
        _pointersHolding = 0;
        _shortcutHolding = false;
    }
}

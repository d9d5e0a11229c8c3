namespace Brinewatch.Engine;

/// <summary>The visual state of a selectable.</summary>
public enum SelectionState
{
    /// <summary>Idle.</summary>
    Normal,
    /// <summary>The mouse is over it.</summary>
    Highlighted,
    /// <summary>A pointer pressed on it is down over it.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}

/// <summary>Tints of the states of a selectable, multiplied into its target graphic's colour.</summary>
/// <param name="Normal">Idle tint.</param>
/// <param name="Highlighted">Tint under the mouse.</param>
/// <param name="Pressed">Tint while pressed.</param>
/// <param name="Disabled">Tint when not interactable.</param>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>White, a faint darkening when highlighted, darker when pressed, greyed and half transparent when disabled.</summary>
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.6f, 0.6f, 0.6f, 0.6f));
}

/// <summary>
/// Base of the controls the player presses: an interactable flag, a target graphic and tints per state.
/// A non-interactable selectable (itself, or under a non-interactable <see cref="CanvasGroup"/>) still
/// takes the pointer — what lies behind it is not pressed — but does nothing.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    private Graphic? _target;
    private bool _interactable = true;

    internal bool VisualPressed;
    internal bool VisualHover;

    /// <summary>Whether the control responds.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (IsActiveAndEnabled) UpdateState();
        }
    }

    /// <summary>The graphic that shows the state (default: the graphic on the same object).</summary>
    public Graphic? TargetGraphic
    {
        get => _target is { IsDestroyed: false } t ? t : _target = GameObject.GetComponent<Graphic>();
        set
        {
            if (_target is not null && _target != value) _target.StateTint = Color.White;
            _target = value;
        }
    }

    /// <summary>Tints per state.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>False leaves the target graphic untinted (the game swaps sprites itself).</summary>
    public bool UseColorTint { get; set; } = true;

    /// <summary>The state shown this frame.</summary>
    public SelectionState CurrentState { get; private set; }

    /// <summary>True when interactable, live and not under a non-interactable group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rect = t.GameObject.GetComponent<RectTransform>();
            if (rect?.Group is { Interactable: false }) return false;
        }
        return true;
    }

    /// <inheritdoc />
    protected internal override bool ReceivesPointerPress => true;

    internal void UpdateState()
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : VisualPressed ? SelectionState.Pressed
            : VisualHover ? SelectionState.Highlighted
            : SelectionState.Normal;
        CurrentState = state;
        var target = TargetGraphic;
        if (target is null) return;
        target.StateTint = !UseColorTint ? Color.White : state switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
    }

    internal override void OnUiDisabled()
    {
        VisualPressed = false;
        VisualHover = false;
        CurrentState = SelectionState.Normal;
        if (_target is not null) _target.StateTint = Color.White;
    }
}

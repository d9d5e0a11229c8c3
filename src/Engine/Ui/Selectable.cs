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
    /// <summary>The highlighted tint that means "lighten the fill" rather than a plain multiply (white to the eye).</summary>
    public static Color Lighten { get; } = new(0.999f, 0.999f, 0.999f);

    // After Lighten: statics are set in the order written.
    /// <summary>
    /// White; highlighted, the fill lighter (see <see cref="Selectable.LightenedTint"/>); darker when pressed;
    /// greyed and half transparent when disabled.
    /// </summary>
    public static ColorBlock Default { get; } = new(
        Color.White,
        Lighten,
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.6f, 0.6f, 0.6f, 0.6f));
}

/// <summary>
/// Base of the controls the player presses: an interactable flag, a target graphic and tints per state.
/// A non-interactable selectable (itself, or under a non-interactable <see cref="CanvasGroup"/>) still
/// takes the pointer — what lies behind it is not pressed — but does nothing. Under the mouse an image
/// target gets a lighter fill and a light edge; with the keyboard focus a stronger, wider edge, so both
/// read on any fill, not just as a change of tint.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    private Graphic? _target;
    private bool _interactable = true;

    internal bool VisualPressed;
    internal bool VisualHover;
    internal bool VisualFocus;

    /// <summary>Share of the way to white a highlighted fill goes.</summary>
    public const float HighlightLift = 0.28f;

    /// <summary>The edge under the mouse.</summary>
    public static readonly Color HoverEdge = UiStyle.OffWhite.WithAlpha(0.8f);

    /// <summary>The edge of the control with the keyboard focus.</summary>
    public static readonly Color FocusEdge = UiStyle.OffWhite;

    private Image? _edged;
    private Color _ownEdge;
    private float _ownEdgeWidth;

    /// <summary>True while the keyboard or gamepad focus is on this control.</summary>
    public bool HasFocus => VisualFocus;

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
        // The focused control reads as lit too: the keyboard player sees the same cue as the mouse player.
        bool lit = state == SelectionState.Highlighted || (VisualFocus && state == SelectionState.Normal);
        target.StateTint = !UseColorTint ? Color.White : lit
            ? (Colors.Highlighted == ColorBlock.Lighten ? LightenedTint(target.Color, HighlightLift) : Colors.Highlighted)
            : state switch
            {
                SelectionState.Pressed => Colors.Pressed,
                SelectionState.Disabled => Colors.Disabled,
                _ => Colors.Normal,
            };
        ShowEdge(target as Image, state);
    }

    /// <summary>
    /// The tint that takes <paramref name="color"/> <paramref name="share"/> of the way to white when multiplied in
    /// (channels above 1; the colour the game set stays as it is).
    /// </summary>
    public static Color LightenedTint(Color color, float share)
    {
        static float Channel(float c, float share) => c <= 0.01f ? 1f : (c + (1f - c) * share) / c;
        return new Color(Channel(color.R, share), Channel(color.G, share), Channel(color.B, share));
    }

    // The edge is the image's own outline, lent while lit and handed back as it was.
    private void ShowEdge(Image? image, SelectionState state)
    {
        bool focus = VisualFocus && state != SelectionState.Disabled;
        bool hover = state is SelectionState.Highlighted or SelectionState.Pressed;
        if (!ReferenceEquals(image, _edged)) RestoreEdge();
        // A field being typed in shows its own edge.
        if (image is null || (!focus && !hover) || this is TextField { IsFocused: true })
        {
            RestoreEdge();
            return;
        }
        if (_edged is null)
        {
            _edged = image;
            _ownEdge = image.OutlineColor;
            _ownEdgeWidth = image.OutlineWidth;
        }
        float width = MathF.Max(_ownEdgeWidth, UiStyle.EdgeWidth);
        // A slider's handle is light already: its focus edge goes dark instead.
        image.OutlineColor = focus ? (this is Slider ? UiStyle.Navy : FocusEdge) : HoverEdge;
        image.OutlineWidth = focus ? width + 2f : width;
    }

    private void RestoreEdge()
    {
        if (_edged is { IsAlive: true } image)
        {
            image.OutlineColor = _ownEdge;
            image.OutlineWidth = _ownEdgeWidth;
        }
        _edged = null;
    }

    internal override void OnUiDisabled()
    {
        VisualPressed = false;
        VisualHover = false;
        CurrentState = SelectionState.Normal;
        RestoreEdge();
        if (_target is not null) _target.StateTint = Color.White;
    }
}

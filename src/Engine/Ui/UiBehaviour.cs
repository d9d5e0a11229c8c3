using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>What the event system knows about one pointer (a finger, or the mouse as finger 0) when it calls a handler.</summary>
public sealed class PointerEvent
{
    /// <summary>The finger id (0 is the mouse).</summary>
    public int FingerId { get; internal set; }

    /// <summary>Position now, screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True once the pointer has started dragging something.</summary>
    public bool IsDragging { get; internal set; }
}

/// <summary>
/// Base of the interactive interface components. The event system finds handlers by walking up from
/// the topmost graphic under the pointer: the first active handler that takes presses gets down, up and
/// click; the first that takes drags gets the drag. Override the Handle methods (calling the base) to
/// add behaviour in a subclass.
/// </summary>
public abstract class UiBehaviour : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The element's rectangle (added when missing).</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True for handlers of pointer down, up and click.</summary>
    protected internal virtual bool ReceivesPointerPress => false;

    /// <summary>True for handlers of drags.</summary>
    protected internal virtual bool ReceivesDrag => false;

    /// <summary>False when a drag starts at the first movement instead of after the drag threshold.</summary>
    protected internal virtual bool UsesDragThreshold => true;

    /// <summary>A pointer came over the element.</summary>
    protected internal virtual void HandlePointerEnter(PointerEvent e) { }

    /// <summary>A pointer left the element.</summary>
    protected internal virtual void HandlePointerExit(PointerEvent e) { }

    /// <summary>A pointer went down on the element.</summary>
    protected internal virtual void HandlePointerDown(PointerEvent e) { }

    /// <summary>A pointer that went down on the element came up (wherever it is now).</summary>
    protected internal virtual void HandlePointerUp(PointerEvent e) { }

    /// <summary>A pointer went down and up on the element without dragging something else.</summary>
    protected internal virtual void HandlePointerClick(PointerEvent e) { }

    /// <summary>A pointer went down over the element: a drag may follow.</summary>
    protected internal virtual void HandlePotentialDrag(PointerEvent e) { }

    /// <summary>A drag began.</summary>
    protected internal virtual void HandleBeginDrag(PointerEvent e) { }

    /// <summary>The dragging pointer moved.</summary>
    protected internal virtual void HandleDrag(PointerEvent e) { }

    /// <summary>The drag ended (the pointer came up or was cancelled).</summary>
    protected internal virtual void HandleEndDrag(PointerEvent e) { }

    /// <summary>Every frame while live, from the event system, after pointer events (unscaled time).</summary>
    internal virtual void UiTick(float unscaledDelta) { }

    internal override void EngineEnable() => World.Ui.AddBehaviour(this);

    internal override void EngineDisable()
    {
        World.Ui.RemoveBehaviour(this);
        OnUiDisabled();
    }

    internal override void EngineDestroy()
    {
        World.Ui.RemoveBehaviour(this);
        OnUiDisabled();
    }

    /// <summary>The component stopped being live: drop pointer state.</summary>
    internal virtual void OnUiDisabled() { }
}

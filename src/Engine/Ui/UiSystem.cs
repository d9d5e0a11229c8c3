using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>Receives the interface of a world in drawing order (the desktop renderer implements it).</summary>
public interface IUiDrawSink
{
    /// <summary>A root canvas begins; its elements follow in hierarchy order.</summary>
    void BeginCanvas(Canvas canvas);

    /// <summary>The clip rectangle changed (screen pixels, bottom-left origin); <paramref name="clipped"/> false means none.</summary>
    void SetClip(bool clipped, in UiRect screenRect);

    /// <summary>Draws a graphic with its final colour (its own colour × state tint × group alpha).</summary>
    void DrawGraphic(Graphic graphic, Color color);
}

/// <summary>
/// The interface of one world: its canvases, the event system and the text measurer.
/// <para>Every frame, before the physics steps and Update, the touches of the frame (the mouse is touch
/// 0) are hit-tested against the raycast-target graphics of the live canvases, from the topmost (the
/// last drawn: highest sort order, last in the hierarchy) down, inside the masks of their ancestors and
/// through rotation and scale. The topmost graphic wins; from it the event system walks up to the first
/// handler of presses (a selectable or joystick) and the first handler of drags. A pointer stays with
/// the handlers it went down on until it comes up (per-touch capture): up goes to the pressed handler
/// wherever the pointer is, a click only when it comes up over the same one. When a drag begins on a
/// handler other than the pressed one (a scroll view under a button), the button gets its up and no
/// click. The mouse also sends enter and exit (hover) while no button is down.</para>
/// <para>World taps are not filtered by the interface; <see cref="IsPointerOverUi"/> tells whether a point is over it.</para>
/// </summary>
public sealed class UiSystem
{
    private const int MaxPointers = 16;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<UiBehaviour> _behaviours = new();
    private readonly List<UiBehaviour> _tickBuffer = new();
    private readonly PointerSlot[] _slots = new PointerSlot[MaxPointers];
    private bool _orderDirty;
    private int _enableSequence;
    private TextMeasurer _measurer = ApproximateTextMeasurer.Instance;

    internal UiSystem(World world)
    {
        _world = world;
        Navigation = new UiNavigation(world);
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new PointerSlot();
        // Slot 0 is the mouse: it stays in use to track hover between presses.
        _slots[0].FingerId = 0;
        _slots[0].InUse = true;
        world.AddEarlyFrameService(Tick);
    }

    /// <summary>Measures text for layout (approximate by default; the desktop host installs the real font's).</summary>
    public TextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            var next = value ?? ApproximateTextMeasurer.Instance;
            if (ReferenceEquals(next, _measurer)) return;
            _measurer = next;
            TextMeasurerVersion++;
        }
    }

    /// <summary>Changes when the measurer changes; call <see cref="InvalidateTextLayout"/> when its metrics change.</summary>
    public int TextMeasurerVersion { get; private set; }

    /// <summary>Makes every label lay itself out again (the measurer's font was reloaded).</summary>
    public void InvalidateTextLayout() => TextMeasurerVersion++;

    /// <summary>Keyboard and gamepad moving through the controls of the panel the game names.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>How far (screen pixels) a pointer must move before a scroll view starts dragging.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// The player's interface size against each canvas's automatic fit to the window (0.75 to 3). However large,
    /// a canvas keeps at least <see cref="MinimumCanvasSize"/> units (the size the layouts are made for), so a
    /// larger size takes effect only where the window has room beyond that.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, DisplaySettings.MinInterfaceScale, DisplaySettings.MaxInterfaceScale) : 1f;
    }

    /// <summary>The smallest canvas, in units, the interface scale may leave.</summary>
    public static readonly System.Numerics.Vector2 MinimumCanvasSize = new(1280f, 720f);

    /// <summary>The largest interface scale that takes effect for a screen of this size (at least 1).</summary>
    public static float LargestEffectiveInterfaceScale(System.Numerics.Vector2 screen)
    {
        float automatic = Canvas.ComputeScale(screen, MinimumCanvasSize, 0.5f);
        return MathF.Max(1f, Canvas.ScaledFor(screen, automatic, DisplaySettings.MaxInterfaceScale) / automatic);
    }

    private float _interfaceScale = 1f;

    /// <summary>
    /// The high-contrast look: opaque panels, full white or black text with a dark outline, wider and brighter
    /// edges, dark frames round bars and halos round icons and markers. It changes how things are drawn only,
    /// never where they are or what they do (see <see cref="UiStyle.DrawnColor"/> and <see cref="UiStyle.Edge"/>).
    /// </summary>
    public bool HighContrast { get; set; }

    /// <summary>The live root canvases in drawing order (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { EnsureSorted(); return _sorted; }
    }

    /// <summary>True when a raycast-target graphic of a live canvas is under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) is not null;

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        EnsureSorted();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || !IsRoot(canvas)) continue;
            var hit = HitNode(canvas.RectTransform, screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The handler a press at the screen point would go to (a button, slider, toggle, joystick), or null.</summary>
    public UiBehaviour? PressTargetAt(Vector2 screen) => FindHandler(Raycast(screen), press: true);

    /// <summary>
    /// Lets go of every pointer in progress, as if each had been lifted off the screen: pressed handlers get
    /// their up without a click and drags end. A screen that opens over others calls it so that a finger
    /// held on something underneath stops acting there; a pointer still down presses again where it is.
    /// </summary>
    public void ReleasePointers()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (!slot.InUse || !slot.Down) continue;
            Release(slot, click: false);
            // Still on the screen, but spent: it presses nothing again until it has come up.
            slot.InUse = true;
            slot.Spent = true;
        }
    }

    /// <summary>Walks the live canvases in drawing order, giving each visible graphic to the sink.</summary>
    public void Draw(IUiDrawSink sink)
    {
        EnsureSorted();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || !IsRoot(canvas)) continue;
            sink.BeginCanvas(canvas);
            sink.SetClip(false, UiRect.Empty);
            DrawNode(sink, canvas.RectTransform, false, UiRect.Empty, 1f, HighContrast);
        }
    }

    // ---- registration ----------------------------------------------------------------------

    internal void AddCanvas(Canvas canvas)
    {
        canvas.EnableSequence = ++_enableSequence;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _orderDirty = true;
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    internal void AddBehaviour(UiBehaviour b)
    {
        if (!_behaviours.Contains(b)) _behaviours.Add(b);
    }

    internal void RemoveBehaviour(UiBehaviour b) => _behaviours.Remove(b);

    private static bool IsRoot(Canvas canvas) => canvas.RectTransform.ParentRect is null;

    private void EnsureSorted()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int at = _sorted.Count;
            while (at > 0 && Before(c, _sorted[at - 1])) at--;
            _sorted.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSequence < b.EnableSequence;

    // ---- hit testing and drawing -----------------------------------------------------------

    private static Graphic? HitNode(RectTransform rect, Vector2 p)
    {
        var go = rect.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (rect.Group is { BlocksRaycasts: false }) return null;
        var t = rect.Transform;
        if (t.ChildCount > 0 && (rect.Mask is null || rect.ScreenRect.Contains(p)))
        {
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
                if (child is null) continue;
                var hit = HitNode(child, p);
                if (hit is not null) return hit;
            }
        }
        var g = rect.Graphic;
        if (g is { RaycastTarget: true } && rect.ContainsScreenPoint(p)) return g;
        return null;
    }

    private static void DrawNode(IUiDrawSink sink, RectTransform rect, bool clipped, UiRect clip, float alpha, bool highContrast)
    {
        var go = rect.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (rect.Group is { } group)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            if (alpha <= 0f) return;
        }
        var g = rect.Graphic;
        if (g is not null)
        {
            var c = UiStyle.DrawnColor(g, g.Color * g.StateTint, highContrast);
            c = c with { A = c.A * alpha };
            if (c.A > 0f) sink.DrawGraphic(g, c);
        }
        var t = rect.Transform;
        if (t.ChildCount == 0) return;
        bool masked = rect.Mask is not null;
        var childClip = clip;
        if (masked)
        {
            childClip = clipped ? UiRect.Intersect(clip, rect.ScreenRect) : rect.ScreenRect;
            if (childClip.IsEmpty) return;
            sink.SetClip(true, childClip);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is not null) DrawNode(sink, child, clipped || masked, childClip, alpha, highContrast);
        }
        if (masked) sink.SetClip(clipped, clip);
    }

    private static UiBehaviour? FindHandler(Graphic? hit, bool press)
    {
        if (hit is null) return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UiBehaviour { IsActiveAndEnabled: true } u && (press ? u.ReceivesPointerPress : u.ReceivesDrag))
                    return u;
            }
        }
        return null;
    }

    // ---- the frame -------------------------------------------------------------------------

    internal void Tick()
    {
        var input = _world.Input;
        for (int i = 0; i < _slots.Length; i++) _slots[i].Seen = false;

        bool mouseTouched = false;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var slot = SlotFor(touch.FingerId);
            if (slot is null) continue;
            slot.Seen = true;
            if (touch.FingerId == 0) mouseTouched = true;
            var e = slot.Event;
            e.FingerId = touch.FingerId;
            e.Delta = touch.Position - e.Position;
            e.Position = touch.Position;
            if (slot.Spent)
            {
                if (touch.Phase == TouchPhase.Began) slot.Spent = false;
                else
                {
                    if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) Unspend(slot);
                    continue;
                }
            }
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (slot.Down) Release(slot, click: false);
                    Press(slot);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!slot.Down) Press(slot);
                    else Move(slot);
                    break;
                case TouchPhase.Ended:
                    if (slot.Down)
                    {
                        Move(slot);
                        Release(slot, click: true);
                    }
                    break;
                case TouchPhase.Canceled:
                    if (slot.Down) Release(slot, click: false);
                    break;
            }
        }

        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (slot.InUse && slot.Down && !slot.Seen) Release(slot, click: false);
            else if (slot.Spent && !slot.Seen) Unspend(slot);
        }

        // Between presses the mouse still hovers.
        if (!mouseTouched)
        {
            var mouse = _slots[0];
            mouse.Event.FingerId = 0;
            mouse.Event.Delta = input.MousePosition - mouse.Event.Position;
            mouse.Event.Position = input.MousePosition;
            SetHover(mouse, FindHandler(Raycast(input.MousePosition), press: true));
        }

        Navigation.Tick();
        TickBehaviours();
    }

    private void TickBehaviours()
    {
        _tickBuffer.Clear();
        for (int i = 0; i < _behaviours.Count; i++) _tickBuffer.Add(_behaviours[i]);

        for (int i = 0; i < _tickBuffer.Count; i++)
            if (_tickBuffer[i] is Selectable s) { s.VisualPressed = false; s.VisualHover = false; }
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = _slots[i];
            if (!slot.InUse) continue;
            if (slot.Hover is Selectable h)
            {
                h.VisualHover = true;
                if (slot.Down && slot.Press == h) h.VisualPressed = true;
            }
        }

        float dt = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _tickBuffer.Count; i++)
        {
            var b = _tickBuffer[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.UiTick(dt); }
            catch (Exception ex) { _world.Log.Error($"Exception in the interface tick of {b}: {ex}"); }
            if (b is Selectable s) s.UpdateState();
        }
        _tickBuffer.Clear();
    }

    private PointerSlot? SlotFor(int fingerId)
    {
        PointerSlot? free = null;
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (s.InUse && s.FingerId == fingerId) return s;
            if (!s.InUse && free is null) free = s;
        }
        if (free is null) return null;
        free.InUse = true;
        free.FingerId = fingerId;
        free.Event.Position = Vector2.Zero;
        return free;
    }

    private void Press(PointerSlot slot)
    {
        var e = slot.Event;
        e.Delta = Vector2.Zero;
        e.PressPosition = e.Position;
        e.IsDragging = false;
        slot.Down = true;
        slot.Dragging = false;
        slot.EligibleForClick = true;
        var hit = Raycast(e.Position);
        var press = FindHandler(hit, press: true);
        SetHover(slot, press);
        slot.Press = press;
        slot.Drag = FindHandler(hit, press: false);
        if (press is not null) Dispatch(Kind.Down, press, e);
        if (slot.Drag is { } drag) Dispatch(Kind.PotentialDrag, drag, e);
    }

    private void Move(PointerSlot slot)
    {
        var e = slot.Event;
        SetHover(slot, FindHandler(Raycast(e.Position), press: true));
        var drag = slot.Drag;
        if (drag is null || !drag.IsActiveAndEnabled) return;
        bool moved = e.Delta != Vector2.Zero;
        if (!slot.Dragging)
        {
            if (!moved) return;
            float threshold = drag.UsesDragThreshold ? DragThreshold : 0f;
            if (Vector2.DistanceSquared(e.Position, e.PressPosition) < threshold * threshold) return;
            if (slot.Press is { } press && press != drag)
            {
                // The drag belongs to something else (a scroll view): the press is over, without a click.
                slot.Press = null;
                slot.EligibleForClick = false;
                Dispatch(Kind.Up, press, e);
            }
            slot.Dragging = true;
            e.IsDragging = true;
            Dispatch(Kind.BeginDrag, drag, e);
        }
        if (moved && slot.Dragging) Dispatch(Kind.Drag, drag, e);
    }

    private void Release(PointerSlot slot, bool click)
    {
        var e = slot.Event;
        var press = slot.Press;
        var drag = slot.Dragging ? slot.Drag : null;
        bool eligible = slot.EligibleForClick;
        // The slot is up before any handler runs: a handler that lets go of every pointer skips this one.
        slot.Press = null;
        slot.Drag = null;
        slot.Down = false;
        slot.Dragging = false;
        if (press is not null)
        {
            Dispatch(Kind.Up, press, e);
            if (click && eligible && FindHandler(Raycast(e.Position), press: true) == press)
                Dispatch(Kind.Click, press, e);
        }
        if (drag is not null) Dispatch(Kind.EndDrag, drag, e);
        e.IsDragging = false;
        if (slot.FingerId != 0)
        {
            SetHover(slot, null);
            slot.InUse = false;
        }
    }

    private static void Unspend(PointerSlot slot)
    {
        slot.Spent = false;
        if (slot.FingerId != 0) slot.InUse = false;
    }

    private void SetHover(PointerSlot slot, UiBehaviour? target)
    {
        var old = slot.Hover;
        if (old == target) return;
        slot.Hover = target;
        if (old is not null) Dispatch(Kind.Exit, old, slot.Event);
        if (target is not null) Dispatch(Kind.Enter, target, slot.Event);
    }

    private void Dispatch(Kind kind, UiBehaviour target, PointerEvent e)
    {
        if (!target.IsActiveAndEnabled) return;
        try
        {
            switch (kind)
            {
                case Kind.Enter: target.HandlePointerEnter(e); break;
                case Kind.Exit: target.HandlePointerExit(e); break;
                case Kind.Down: target.HandlePointerDown(e); break;
                case Kind.Up: target.HandlePointerUp(e); break;
                case Kind.Click: target.HandlePointerClick(e); break;
                case Kind.PotentialDrag: target.HandlePotentialDrag(e); break;
                case Kind.BeginDrag: target.HandleBeginDrag(e); break;
                case Kind.Drag: target.HandleDrag(e); break;
                case Kind.EndDrag: target.HandleEndDrag(e); break;
            }
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Exception in the pointer {kind} handler of {target}: {ex}");
        }
    }

    private enum Kind { Enter, Exit, Down, Up, Click, PotentialDrag, BeginDrag, Drag, EndDrag }

    private sealed class PointerSlot
    {
        public int FingerId;
        public bool InUse;
        public bool Seen;
        public bool Down;
        public bool Dragging;
        public bool EligibleForClick;
        // Let go of by ReleasePointers while still down: ignored until it comes up.
        public bool Spent;
        public UiBehaviour? Press;
        public UiBehaviour? Drag;
        public UiBehaviour? Hover;
        public readonly PointerEvent Event = new();
    }
}

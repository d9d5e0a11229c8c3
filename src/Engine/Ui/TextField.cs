namespace Brinewatch.Engine;

/// <summary>
/// A one-line text entry. A click focuses it (one field at a time); typed characters go in at the end,
/// Backspace removes the last one (repeating while held), Enter or a press anywhere else ends the edit, and the
/// back key (Escape) puts back the text it had when focused. While it has the keyboard,
/// <see cref="IsCapturingKeys"/> tells the game's own key handlers to leave the keys alone, including on the
/// frame the field let go of them.
/// </summary>
public sealed class TextField : Selectable
{
    /// <summary>Seconds Backspace is held before it repeats.</summary>
    public const float RepeatDelay = 0.45f;

    /// <summary>Seconds between repeats while Backspace stays down.</summary>
    public const float RepeatInterval = 0.05f;

    /// <summary>Seconds of one caret blink (on, then off).</summary>
    public const float CaretPeriod = 1.06f;

    // One focused field per world, forgotten with the world.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, FocusHolder> _focus = new();

    private string _value = string.Empty;
    private string _valueWhenFocused = string.Empty;
    private int _maxLength = 32;
    private float _backspaceHeld;
    private float _repeatTimer;
    private float _caretClock;
    private long _releasedFrame = -1;

    /// <summary>The text shown; its content is <see cref="Value"/>, cut at the front to fit while typing.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the value is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>The caret, placed after the last character while focused.</summary>
    public Graphic? Caret { get; set; }

    /// <summary>Outline of the target image while focused (null leaves it alone).</summary>
    public Color? FocusedOutlineColor { get; set; }

    /// <summary>Outline of the target image while not focused.</summary>
    public Color? NormalOutlineColor { get; set; }

    /// <summary>Listeners of every change of the value by typing.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Listeners of the value when an edit ends by Enter, the focus moving away or the field hiding.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Listeners of the value when Enter ends an edit (after <see cref="OnEndEdit"/>).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Listeners of an edit given up with the back key; the value is back as it was.</summary>
    public UiEvent OnCancel { get; } = new();

    /// <summary>The text; setting it from code notifies nobody.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = Limit(value ?? string.Empty);
            Refresh();
        }
    }

    /// <summary>Most characters the value holds (at least 1).</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(1, value);
            _value = Limit(_value);
            Refresh();
        }
    }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused => IsAlive && FocusOf(World).Field == this;

    /// <summary>True while focused and on the frame the field let go of the keyboard (its Enter or Escape).</summary>
    public bool IsCapturingKeys => IsFocused || (IsAlive && _releasedFrame == World.Time.FrameCount);

    /// <summary>The field of a world that takes the keyboard, if any.</summary>
    public static TextField? FocusedIn(World world) =>
        world is not null && FocusOf(world).Field is { IsAlive: true } field ? field : null;

    /// <summary>Takes the keyboard; the field that had it submits first.</summary>
    public void Focus()
    {
        if (!IsInteractable() || IsFocused) return;
        FocusedIn(World)?.EndEdit();
        FocusOf(World).Field = this;
        _valueWhenFocused = _value;
        _caretClock = 0f;
        _backspaceHeld = 0f;
        Refresh();
    }

    /// <summary>Lets go of the keyboard and reports the value, as Enter does.</summary>
    public void Submit() => EndEdit(submit: true);

    /// <summary>Lets go of the keyboard and reports the value, as clicking away does.</summary>
    public void EndEdit() => EndEdit(submit: false);

    private void EndEdit(bool submit)
    {
        if (!IsFocused) return;
        Release();
        OnEndEdit.Invoke(_value);
        if (submit) OnSubmit.Invoke(_value);
    }

    /// <summary>Lets go of the keyboard and puts back the value it had when focused.</summary>
    public void Cancel()
    {
        if (!IsFocused) return;
        Release();
        _value = _valueWhenFocused;
        Refresh();
        OnCancel.Invoke();
    }

    /// <inheritdoc />
    protected internal override void HandlePointerClick(PointerEvent e)
    {
        base.HandlePointerClick(e);
        Focus();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Refresh();

    internal override void UiTick(float unscaledDelta)
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            EndEdit();
            return;
        }
        var input = World.Input;
        // A press that lands anywhere but here ends the edit, as clicking away does in any text box.
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            if (World.Ui.PressTargetAt(touch.Position) == this) continue;
            EndEdit();
            return;
        }
        if (input.BackPressed || input.GetKeyDown(Key.Escape))
        {
            Cancel();
            return;
        }
        bool changed = false;
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c) || _value.Length >= _maxLength) continue;
            // A lone half of a surrogate pair cannot be shown or stored.
            if (char.IsSurrogate(c)) continue;
            _value += c;
            changed = true;
        }
        // A quick tap shorter than a frame still removes one character.
        bool remove = input.GetKeyDown(Key.Backspace);
        if (input.GetKey(Key.Backspace))
        {
            if (remove) (_backspaceHeld, _repeatTimer) = (0f, 0f);
            else
            {
                _backspaceHeld += unscaledDelta;
                if (_backspaceHeld >= RepeatDelay)
                {
                    _repeatTimer += unscaledDelta;
                    if (_repeatTimer >= RepeatInterval)
                    {
                        _repeatTimer = 0f;
                        remove = true;
                    }
                }
            }
        }
        else (_backspaceHeld, _repeatTimer) = (0f, 0f);
        if (remove && _value.Length > 0)
        {
            bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
            _value = control ? WithoutLastWord(_value) : _value[..^1];
            changed = true;
        }
        _caretClock = changed ? 0f : (_caretClock + unscaledDelta) % CaretPeriod;
        if (changed)
        {
            Refresh();
            OnValueChanged.Invoke(_value);
        }
        else UpdateCaret();
        if (input.GetKeyDown(Key.Enter)) Submit();
    }

    internal override void OnUiDisabled()
    {
        base.OnUiDisabled();
        // A field that goes away keeps what was typed, as clicking away would.
        EndEdit();
        if (Caret is { } caret) caret.Enabled = false;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        var focus = FocusOf(World);
        if (focus.Field == this) focus.Field = null;
    }

    private void Release()
    {
        FocusOf(World).Field = null;
        _releasedFrame = World.Time.FrameCount;
        Refresh();
    }

    private string Limit(string value)
    {
        if (value.Length <= _maxLength) return value;
        int cut = char.IsHighSurrogate(value[_maxLength - 1]) ? _maxLength - 1 : _maxLength;
        return value[..cut];
    }

    private static string WithoutLastWord(string value)
    {
        int end = value.Length;
        while (end > 0 && value[end - 1] == ' ') end--;
        while (end > 0 && value[end - 1] != ' ') end--;
        return value[..end];
    }

    private void Refresh()
    {
        if (TextComponent is { } text) text.Value = Visible();
        if (Placeholder is { } placeholder) placeholder.Enabled = _value.Length == 0;
        if (TargetGraphic is Image frame && (IsFocused ? FocusedOutlineColor : NormalOutlineColor) is { } outline) frame.OutlineColor = outline;
        UpdateCaret();
    }

    // The end of the text stays in sight while typing: characters drop off the front until it fits.
    private string Visible()
    {
        if (TextComponent is not { } text || !IsFocused) return _value;
        float room = text.RectTransform.Rect.Width - CaretRoom;
        if (room <= 0f) return _value;
        var measurer = World.Ui.TextMeasurer;
        int start = 0;
        while (start < _value.Length && measurer.MeasureWidth(_value.AsSpan(start), text.FontSize, text.Bold) > room) start++;
        return _value[start..];
    }

    private const float CaretRoom = 6f;

    private static FocusHolder FocusOf(World world) => _focus.GetValue(world, static _ => new FocusHolder());

    private sealed class FocusHolder
    {
        public TextField? Field;
    }

    private void UpdateCaret()
    {
        if (Caret is not { } caret) return;
        bool focused = IsFocused;
        caret.Enabled = focused && _caretClock < CaretPeriod / 2f;
        if (!focused || TextComponent is not { } text) return;
        var shown = text.Value;
        float width = World.Ui.TextMeasurer.MeasureWidth(shown, text.FontSize, text.Bold);
        float room = text.RectTransform.Rect.Width;
        float left = text.Alignment switch
        {
            TextAlignment.MiddleCenter or TextAlignment.UpperCenter or TextAlignment.LowerCenter => (room - width) / 2f,
            TextAlignment.MiddleRight or TextAlignment.UpperRight or TextAlignment.LowerRight => room - width,
            _ => 0f,
        };
        // The caret hangs from the field's left edge; the text is a child of the field.
        var textRect = text.RectTransform;
        float textLeft = textRect.AnchorMin.X * RectTransform.Rect.Width + textRect.OffsetMin.X;
        var rect = caret.RectTransform;
        rect.AnchoredPosition = new System.Numerics.Vector2(textLeft + left + width + 1f, rect.AnchoredPosition.Y);
    }
}

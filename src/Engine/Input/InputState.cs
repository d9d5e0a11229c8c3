using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>Stage of a touch in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger lifted this frame.</summary>
    Ended,
    /// <summary>The system took the touch away.</summary>
    Canceled,
}

/// <summary>One touch (the mouse is touch 0): screen pixels from the bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keyboard keys the game and the host know about.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // key names speak for themselves
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, PageUp, PageDown, Home, End, Insert, Delete,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backquote,
    /// <summary>The system back action (Escape on the desktop).</summary>
    Back,
#pragma warning restore CS1591
}

/// <summary>Buttons of a gamepad, in a layout-neutral naming.</summary>
public enum GamepadButton
{
#pragma warning disable CS1591
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight,
#pragma warning restore CS1591
}

/// <summary>
/// The input of one frame, filled by the host before the frame runs (tests script it). Components read it;
/// nothing in the game reads a device directly.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Back + 1;
    private const int MouseButtons = 3;
    private const int PadButtons = (int)GamepadButton.DpadRight + 1;

    /// <summary>Presses a key or button may owe the game at most; a longer burst between two frames is cut short.</summary>
    public const int MaxOwedPresses = 4;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[MouseButtons];
    private readonly bool[] _mouseBefore = new bool[MouseButtons];
    private readonly bool[] _pad = new bool[PadButtons];
    private readonly bool[] _padBefore = new bool[PadButtons];
    private readonly byte[] _keysOwed = new byte[KeyCount];
    private readonly byte[] _mouseOwed = new byte[MouseButtons];
    private readonly List<Touch> _touches = new(4);
    private readonly List<char> _typed = new(8);
    private Vector2 _mouseDelta;
    private float _scrollDelta;
    private Vector2 _stick;

    private static readonly IReadOnlyList<Touch> NoTouches = Array.Empty<Touch>();
    private static readonly IReadOnlyList<char> NoCharacters = Array.Empty<char>();
    private bool _consumed;

    /// <summary>
    /// True once <see cref="Consume"/> took this frame's input: until the next frame every read says nothing
    /// happened (no touches, keys, buttons, wheel, stick or typing); only <see cref="MousePosition"/> stays.
    /// </summary>
    public bool IsConsumed => _consumed;

    /// <summary>
    /// Takes the rest of this frame's input for whoever calls it: a screen on top of everything (a modal
    /// card) reads its own keys first, then calls this so that nothing under it sees the press. The
    /// interface's pointer events have run already by then; a modal blocks those with its own backdrop.
    /// </summary>
    public void Consume() => _consumed = true;

    /// <summary>Touches this frame, in finger order.</summary>
    public IReadOnlyList<Touch> Touches => _consumed ? NoTouches : _touches;

    /// <summary>Number of touches this frame.</summary>
    public int TouchCount => _consumed ? 0 : _touches.Count;

    /// <summary>A touch by index.</summary>
    public Touch GetTouch(int index) => Touches[index];

    /// <summary>The mouse position in screen pixels (bottom-left origin).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved this frame.</summary>
    public Vector2 MouseDelta
    {
        get => _consumed ? Vector2.Zero : _mouseDelta;
        private set => _mouseDelta = value;
    }

    /// <summary>Wheel movement this frame (positive away from the player); the game treats it as pinch zoom.</summary>
    public float ScrollDelta
    {
        get => _consumed ? 0f : _scrollDelta;
        private set => _scrollDelta = value;
    }

    /// <summary>The gamepad's left stick, each axis in [-1, 1], y up.</summary>
    public Vector2 GamepadLeftStick
    {
        get => _consumed ? Vector2.Zero : _stick;
        private set => _stick = value;
    }

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TypedCharacters => _consumed ? NoCharacters : _typed;

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => !_consumed && _keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => !_consumed && _keys[(int)key] && !_keysBefore[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => !_consumed && !_keys[(int)key] && _keysBefore[(int)key];

    /// <summary>True in the frame the back action was asked for: the back key, or the gamepad's east button.</summary>
    public bool BackPressed => GetKeyDown(Key.Back) || GetButtonDown(GamepadButton.East);

    /// <summary>True while the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    public bool GetMouseButton(int button) => !_consumed && (uint)button < MouseButtons && _mouse[button];

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(int button) => !_consumed && (uint)button < MouseButtons && _mouse[button] && !_mouseBefore[button];

    /// <summary>True in the frame the mouse button came up.</summary>
    public bool GetMouseButtonUp(int button) => !_consumed && (uint)button < MouseButtons && !_mouse[button] && _mouseBefore[button];

    /// <summary>True while the gamepad button is held.</summary>
    public bool GetButton(GamepadButton button) => !_consumed && _pad[(int)button];

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool GetButtonDown(GamepadButton button) => !_consumed && _pad[(int)button] && !_padBefore[(int)button];

    /// <summary>True in the frame the gamepad button came up.</summary>
    public bool GetButtonUp(GamepadButton button) => !_consumed && !_pad[(int)button] && _padBefore[(int)button];

    // ---- host side ------------------------------------------------------------------------

    /// <summary>Starts a new frame of input: held state carries over, per-frame values clear.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _keysBefore, KeyCount);
        Array.Copy(_mouse, _mouseBefore, MouseButtons);
        Array.Copy(_pad, _padBefore, PadButtons);
        _consumed = false;
        _touches.Clear();
        _typed.Clear();
        ScrollDelta = 0f;
        MouseDelta = Vector2.Zero;
    }

    /// <summary>
    /// Starts another frame on the same device input (a faster game runs several a drawn frame): everything held
    /// stays held, no key, button or touch goes down or up again, and typed text, wheel and mouse movement were
    /// the first frame's.
    /// </summary>
    public void BeginRepeatedFrame()
    {
        // Taken input is taken for one frame only, as after BeginFrame: the next sees what is held.
        _consumed = false;
        Array.Copy(_keys, _keysBefore, KeyCount);
        Array.Copy(_mouse, _mouseBefore, MouseButtons);
        Array.Copy(_pad, _padBefore, PadButtons);
        _typed.Clear();
        ScrollDelta = 0f;
        MouseDelta = Vector2.Zero;
        int kept = 0;
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            _touches[kept++] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
        _touches.RemoveRange(kept, _touches.Count - kept);
    }

    /// <summary>Sets whether a key is held.</summary>
    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>
    /// Sets a key from the device: whether it is held now and how many times it went down since the last frame.
    /// A press that came and went between two frames reads as down this frame and up the next; a new press
    /// while the game still sees the key held reads as one frame up first. So every press is one down edge.
    /// </summary>
    public void ApplyKey(Key key, bool down, int presses)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount) return;
        _keys[k] = Latch(_keysBefore[k], down, presses, ref _keysOwed[k]);
    }

    /// <summary>Sets whether a mouse button is held.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < MouseButtons) _mouse[button] = down;
    }

    /// <summary>Sets a mouse button from the device, its presses since the last frame latched as <see cref="ApplyKey"/> does.</summary>
    public void ApplyMouseButton(int button, bool down, int presses)
    {
        if ((uint)button < MouseButtons) _mouse[button] = Latch(_mouseBefore[button], down, presses, ref _mouseOwed[button]);
    }

    // At most one edge a frame: owed presses are paid out as down, up, down... before the device state shows again.
    private static bool Latch(bool shownBefore, bool down, int presses, ref byte owed)
    {
        if (presses > 0) owed = (byte)Math.Min(owed + Math.Min(presses, MaxOwedPresses), MaxOwedPresses);
        if (owed == 0) return down;
        if (shownBefore) return false;
        owed--;
        return true;
    }

    /// <summary>Sets the mouse position; the delta from the last position is recorded.</summary>
    public void SetMousePosition(Vector2 position)
    {
        _mouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>Adds wheel movement.</summary>
    public void AddScroll(float delta) => _scrollDelta += delta;

    /// <summary>Adds a touch for this frame.</summary>
    public void AddTouch(in Touch touch) => _touches.Add(touch);

    /// <summary>Sets the gamepad state.</summary>
    public void SetGamepad(bool connected, Vector2 leftStick)
    {
        GamepadConnected = connected;
        GamepadLeftStick = connected ? Vector2.Clamp(leftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        if (!connected) Array.Clear(_pad);
    }

    /// <summary>Sets whether a gamepad button is held.</summary>
    public void SetGamepadButton(GamepadButton button, bool down) => _pad[(int)button] = down;

    /// <summary>Adds a typed character.</summary>
    public void AddTypedCharacter(char c) => _typed.Add(c);

    /// <summary>Clears every held key and button, for hosts that set the whole held state each frame.</summary>
    public void ClearHeld()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
    }

    /// <summary>Copies everything this frame's readers see (held and previous held state, touches, typing, pointer, wheel, gamepad) into <paramref name="snapshot"/>.</summary>
    public void Capture(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Array.Copy(_keys, snapshot.Keys, KeyCount);
        Array.Copy(_keysBefore, snapshot.KeysBefore, KeyCount);
        Array.Copy(_mouse, snapshot.Mouse, MouseButtons);
        Array.Copy(_mouseBefore, snapshot.MouseBefore, MouseButtons);
        Array.Copy(_pad, snapshot.Pad, PadButtons);
        Array.Copy(_padBefore, snapshot.PadBefore, PadButtons);
        snapshot.Touches.Clear();
        snapshot.Touches.AddRange(_touches);
        snapshot.Typed.Clear();
        snapshot.Typed.AddRange(_typed);
        snapshot.MousePosition = MousePosition;
        snapshot.MouseDelta = _mouseDelta;
        snapshot.Scroll = _scrollDelta;
        snapshot.Stick = _stick;
        snapshot.GamepadConnected = GamepadConnected;
        snapshot.Consumed = _consumed;
    }

    /// <summary>Makes this frame's input exactly <paramref name="snapshot"/> (a replay feeding recorded input); presses owed by the device are dropped.</summary>
    public void Restore(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Array.Copy(snapshot.Keys, _keys, KeyCount);
        Array.Copy(snapshot.KeysBefore, _keysBefore, KeyCount);
        Array.Copy(snapshot.Mouse, _mouse, MouseButtons);
        Array.Copy(snapshot.MouseBefore, _mouseBefore, MouseButtons);
        Array.Copy(snapshot.Pad, _pad, PadButtons);
        Array.Copy(snapshot.PadBefore, _padBefore, PadButtons);
        Array.Clear(_keysOwed);
        Array.Clear(_mouseOwed);
        _touches.Clear();
        _touches.AddRange(snapshot.Touches);
        _typed.Clear();
        _typed.AddRange(snapshot.Typed);
        MousePosition = snapshot.MousePosition;
        _mouseDelta = snapshot.MouseDelta;
        _scrollDelta = snapshot.Scroll;
        _stick = snapshot.Stick;
        GamepadConnected = snapshot.GamepadConnected;
        _consumed = snapshot.Consumed;
    }

    /// <summary>Releases everything (focus lost): keys, buttons and touches, and presses not yet seen.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        Array.Clear(_keysOwed);
        Array.Clear(_mouseOwed);
        GamepadLeftStick = Vector2.Zero;
    }
}

/// <summary>Everything one frame's input readers see, copied out of an <see cref="InputState"/> (recording) or into one (replay).</summary>
public sealed class InputSnapshot
{
    /// <summary>Number of keys (every <see cref="Key"/> value).</summary>
    public const int KeyCount = (int)Key.Back + 1;

    /// <summary>Number of mouse buttons.</summary>
    public const int MouseButtonCount = 3;

    /// <summary>Number of gamepad buttons (every <see cref="GamepadButton"/> value).</summary>
    public const int GamepadButtonCount = (int)GamepadButton.DpadRight + 1;

    /// <summary>Keys held this frame, by <see cref="Key"/> value.</summary>
    public bool[] Keys { get; } = new bool[KeyCount];

    /// <summary>Keys held the frame before.</summary>
    public bool[] KeysBefore { get; } = new bool[KeyCount];

    /// <summary>Mouse buttons held this frame.</summary>
    public bool[] Mouse { get; } = new bool[MouseButtonCount];

    /// <summary>Mouse buttons held the frame before.</summary>
    public bool[] MouseBefore { get; } = new bool[MouseButtonCount];

    /// <summary>Gamepad buttons held this frame.</summary>
    public bool[] Pad { get; } = new bool[GamepadButtonCount];

    /// <summary>Gamepad buttons held the frame before.</summary>
    public bool[] PadBefore { get; } = new bool[GamepadButtonCount];

    /// <summary>This frame's touches.</summary>
    public List<Touch> Touches { get; } = new(4);

    /// <summary>Characters typed this frame.</summary>
    public List<char> Typed { get; } = new(8);

    /// <summary>The mouse position.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>The mouse movement of this frame.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>The wheel movement of this frame.</summary>
    public float Scroll { get; set; }

    /// <summary>The gamepad's left stick.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Whether the frame's input was taken already.</summary>
    public bool Consumed { get; set; }

    /// <summary>Makes this a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(InputSnapshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.Keys, Keys, KeyCount);
        Array.Copy(other.KeysBefore, KeysBefore, KeyCount);
        Array.Copy(other.Mouse, Mouse, MouseButtonCount);
        Array.Copy(other.MouseBefore, MouseBefore, MouseButtonCount);
        Array.Copy(other.Pad, Pad, GamepadButtonCount);
        Array.Copy(other.PadBefore, PadBefore, GamepadButtonCount);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Typed.Clear();
        Typed.AddRange(other.Typed);
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        Scroll = other.Scroll;
        Stick = other.Stick;
        GamepadConnected = other.GamepadConnected;
        Consumed = other.Consumed;
    }
}

/// <summary>
/// What a pointer device saw between two frames besides its state now: how many times the button went down,
/// and where the last press and the last release happened (screen pixels, bottom-left origin).
/// </summary>
public readonly record struct PointerEdges(int Presses, Vector2 PressPosition, Vector2 ReleasePosition);

/// <summary>
/// Turns mouse button 0 into touch 0 (press, drag with movement, release): the desktop host and the
/// headless host both feed touches through it, so the game sees one kind of pointer.
/// </summary>
public sealed class PointerTouchTracker
{
    private bool _down;
    private Vector2 _last;
    private bool _releasePending;
    private Vector2 _releaseAt;

    /// <summary>Adds this frame's touch for the pointer, if it is down or was just released.</summary>
    public void Feed(InputState input, bool pressed, Vector2 position)
    {
        if (pressed && !_down)
        {
            input.AddTouch(new Touch(0, position, Vector2.Zero, TouchPhase.Began));
        }
        else if (pressed)
        {
            var delta = position - _last;
            input.AddTouch(new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (_down)
        {
            input.AddTouch(new Touch(0, position, position - _last, TouchPhase.Ended));
        }
        _down = pressed;
        _last = position;
    }

    /// <summary>
    /// Sets mouse button 0 and touch 0 from a device that also reports its edges since the last frame. A click
    /// that went down and up between two frames becomes a touch that begins this frame where it was pressed and
    /// ends in the next where it was released, so the control under it gets down, up and its click.
    /// </summary>
    public void Feed(InputState input, bool pressed, Vector2 position, in PointerEdges edges)
    {
        input.ApplyMouseButton(0, pressed, edges.Presses);
        bool shown = input.GetMouseButton(0);
        var at = position;
        if (shown && !pressed)
        {
            // Latched: the button is already up at the device.
            at = edges.PressPosition;
            _releasePending = true;
            _releaseAt = edges.ReleasePosition;
        }
        else if (!shown && pressed)
        {
            // Let go for a frame so that a press made while the last one still showed counts as its own.
            at = edges.ReleasePosition;
        }
        else if (!shown && _releasePending)
        {
            at = _releaseAt;
        }
        if (!shown) _releasePending = false;
        Feed(input, shown, at);
    }

    /// <summary>Cancels a touch in progress (focus lost).</summary>
    public void Cancel(InputState input)
    {
        if (_down) input.AddTouch(new Touch(0, _last, Vector2.Zero, TouchPhase.Canceled));
        _down = false;
        _releasePending = false;
    }
}

using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// The fixed on-screen joystick: the element is the round background, <see cref="Handle"/> (a child
/// anchored at its centre) follows the input. The pointer that goes down on it keeps steering while it
/// is dragged anywhere, until it comes up (or <see cref="Release"/> is called); the direction is the
/// offset from the centre over the radius, its length at most 1. While no pointer holds it, the
/// keyboard (the steering keys, two for each way, ±1 per axis, diagonals normalised) or else the gamepad's
/// left stick drive it. The keys are the owner's to choose; out of the box WASD and the arrows.
/// </summary>
public class Joystick : UiBehaviour
{
    private int _fingerId = -1;

    /// <summary>The knob moved with the input.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the handle travels, as a share of the radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Pointer input shorter than this (share of the radius) reads as zero.</summary>
    public float DeadZone { get; set; }

    /// <summary>Whether the steering keys drive the joystick when no pointer holds it.</summary>
    public bool KeyboardInput { get; set; } = true;

    /// <summary>Steers up (<see cref="Key.None"/>: no key).</summary>
    public Key UpKey { get; set; } = Key.W;

    /// <summary>Steers down.</summary>
    public Key DownKey { get; set; } = Key.S;

    /// <summary>Steers left.</summary>
    public Key LeftKey { get; set; } = Key.A;

    /// <summary>Steers right.</summary>
    public Key RightKey { get; set; } = Key.D;

    /// <summary>The second key that steers up.</summary>
    public Key SecondUpKey { get; set; } = Key.Up;

    /// <summary>The second key that steers down.</summary>
    public Key SecondDownKey { get; set; } = Key.Down;

    /// <summary>The second key that steers left.</summary>
    public Key SecondLeftKey { get; set; } = Key.Left;

    /// <summary>The second key that steers right.</summary>
    public Key SecondRightKey { get; set; } = Key.Right;

    /// <summary>Whether the gamepad's left stick drives the joystick when no pointer holds it.</summary>
    public bool GamepadInput { get; set; } = true;

    /// <summary>Stick input shorter than this reads as zero.</summary>
    public float GamepadDeadZone { get; set; } = 0.2f;

    /// <summary>The input, length at most 1 (y up).</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The x input in [-1, 1].</summary>
    public float Horizontal => Direction.X;

    /// <summary>The y input in [-1, 1].</summary>
    public float Vertical => Direction.Y;

    /// <summary>True while a pointer holds the joystick.</summary>
    public bool IsHeld => _fingerId >= 0;

    /// <summary>Lets go: the input returns to zero and the holding pointer no longer steers.</summary>
    public void Release()
    {
        _fingerId = -1;
        SetInput(Vector2.Zero);
    }

    /// <inheritdoc />
    protected internal override bool ReceivesPointerPress => true;

    /// <inheritdoc />
    protected internal override bool ReceivesDrag => true;

    /// <inheritdoc />
    protected internal override bool UsesDragThreshold => false;

    /// <inheritdoc />
    protected internal override void HandlePointerDown(PointerEvent e)
    {
        if (_fingerId >= 0) return;
        _fingerId = e.FingerId;
        FollowPointer(e.Position);
    }

    /// <inheritdoc />
    protected internal override void HandleDrag(PointerEvent e)
    {
        if (e.FingerId == _fingerId) FollowPointer(e.Position);
    }

    /// <inheritdoc />
    protected internal override void HandlePointerUp(PointerEvent e)
    {
        if (e.FingerId == _fingerId) Release();
    }

    private void FollowPointer(Vector2 screen)
    {
        var rect = RectTransform;
        if (!rect.ScreenToLocal(screen, out var local)) return;
        var r = rect.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0f) return;
        var input = (local - r.Center) / radius;
        float length = input.Length();
        if (length > 1f) input /= length;
        else if (length < DeadZone) input = Vector2.Zero;
        SetInput(input);
    }

    internal override void UiTick(float unscaledDelta)
    {
        if (_fingerId >= 0) return;
        var input = World.Input;
        var value = Vector2.Zero;
        if (KeyboardInput)
        {
            float x = (Held(input, RightKey, SecondRightKey) ? 1f : 0f) - (Held(input, LeftKey, SecondLeftKey) ? 1f : 0f);
            float y = (Held(input, UpKey, SecondUpKey) ? 1f : 0f) - (Held(input, DownKey, SecondDownKey) ? 1f : 0f);
            value = new Vector2(x, y);
            if (x != 0f && y != 0f) value = Vector2.Normalize(value);
        }
        if (value == Vector2.Zero && GamepadInput && input.GamepadConnected)
        {
            var stick = input.GamepadLeftStick;
            float length = stick.Length();
            if (length > 1f) value = stick / length;
            else if (length >= GamepadDeadZone) value = stick;
        }
        SetInput(value);
    }

    private static bool Held(InputState input, Key first, Key second) =>
        (first != Key.None && input.GetKey(first)) || (second != Key.None && input.GetKey(second));

    private void SetInput(Vector2 value)
    {
        Direction = value;
        if (Handle is not { IsDestroyed: false } handle) return;
        var r = RectTransform.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        handle.AnchoredPosition = value * radius * HandleRange;
    }

    internal override void OnUiDisabled() => Release();
}

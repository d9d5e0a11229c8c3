using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

/// <summary>A screen on top takes the rest of a frame's input; the next frame reads the devices again.</summary>
public class InputConsumeTests
{
    public enum Read { KeyDown, KeyHeld, BackPressed, MouseDown, MouseHeld, PadDown, Touches, Wheel, MouseDelta, Stick, Typed }

    private static bool Sees(InputState input, Read read) => read switch
    {
        Read.KeyDown => input.GetKeyDown(Key.Enter),
        Read.KeyHeld => input.GetKey(Key.Q),
        Read.BackPressed => input.BackPressed,
        Read.MouseDown => input.GetMouseButtonDown(0),
        Read.MouseHeld => input.GetMouseButton(1),
        Read.PadDown => input.GetButtonDown(GamepadButton.South),
        Read.Touches => input.TouchCount > 0 && input.Touches.Count > 0,
        Read.Wheel => input.ScrollDelta != 0f,
        Read.MouseDelta => input.MouseDelta != Vector2.Zero,
        Read.Stick => input.GamepadLeftStick != Vector2.Zero,
        Read.Typed => input.TypedCharacters.Count > 0,
        _ => throw new ArgumentOutOfRangeException(nameof(read)),
    };

    // One frame in which everything happens at once.
    private static InputState Busy(InputState? input = null)
    {
        input ??= new InputState();
        input.BeginFrame();
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Q, true);
        input.SetKey(Key.Back, true);
        input.SetMouseButton(0, true);
        input.SetMouseButton(1, true);
        input.SetGamepad(true, new Vector2(0.5f, 0f));
        input.SetGamepadButton(GamepadButton.South, true);
        input.AddTouch(new Touch(0, new Vector2(10f, 10f), Vector2.Zero, TouchPhase.Began));
        input.AddScroll(1f);
        input.SetMousePosition(input.MousePosition + new Vector2(40f, 30f));
        input.AddTypedCharacter('a');
        return input;
    }

    [Theory]
    [InlineData(Read.KeyDown)]
    [InlineData(Read.KeyHeld)]
    [InlineData(Read.BackPressed)]
    [InlineData(Read.MouseDown)]
    [InlineData(Read.MouseHeld)]
    [InlineData(Read.PadDown)]
    [InlineData(Read.Touches)]
    [InlineData(Read.Wheel)]
    [InlineData(Read.MouseDelta)]
    [InlineData(Read.Stick)]
    [InlineData(Read.Typed)]
    public void A_consumed_frame_reads_as_idle_and_the_next_frame_reads_the_devices_again(Read read)
    {
        var input = Busy();
        Assert.True(Sees(input, read));

        input.Consume();
        Assert.True(input.IsConsumed);
        Assert.False(Sees(input, read));
        // Where the pointer is stays known: hover and hit tests need it.
        Assert.Equal(new Vector2(40f, 30f), input.MousePosition);

        Busy(input);
        Assert.False(input.IsConsumed);
        bool edge = read is Read.KeyDown or Read.BackPressed or Read.MouseDown or Read.PadDown;
        // Held through the taken frame, a key is held, not pressed anew: the press belonged to the screen on top.
        Assert.Equal(!edge, Sees(input, read));
    }
}

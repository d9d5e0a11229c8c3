using System.Numerics;
using Brinewatch.Engine;
using Raylib_cs;
using EngineKey = Brinewatch.Engine.Key;
using EngineButton = Brinewatch.Engine.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Brinewatch.Desktop;

/// <summary>
/// Fills the engine's input state from raylib's devices once a frame: the mouse is touch 0, the wheel is pinch
/// zoom, keys map to the engine's keys (Escape is also the back key), gamepad 0 gives the left stick and buttons.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>Stick deflection below this reads as centred.</summary>
    public const float StickDeadZone = 0.15f;

    private const int GamepadIndex = 0;

    private static readonly (KeyboardKey Device, EngineKey Engine)[] _keys = BuildKeyTable();
    private static readonly (RlButton Device, EngineButton Engine)[] _buttons =
    [
        (RlButton.RightFaceDown, EngineButton.South),
        (RlButton.RightFaceRight, EngineButton.East),
        (RlButton.RightFaceLeft, EngineButton.West),
        (RlButton.RightFaceUp, EngineButton.North),
        (RlButton.LeftTrigger1, EngineButton.LeftShoulder),
        (RlButton.RightTrigger1, EngineButton.RightShoulder),
        (RlButton.MiddleRight, EngineButton.Start),
        (RlButton.MiddleLeft, EngineButton.Select),
        (RlButton.LeftFaceUp, EngineButton.DpadUp),
        (RlButton.LeftFaceDown, EngineButton.DpadDown),
        (RlButton.LeftFaceLeft, EngineButton.DpadLeft),
        (RlButton.LeftFaceRight, EngineButton.DpadRight),
    ];

    private readonly PointerTouchTracker _pointer = new();

    /// <summary>The device key for each engine key (Back has none of its own: it follows Escape).</summary>
    public static ReadOnlySpan<(KeyboardKey Device, EngineKey Engine)> KeyTable => _keys;

    /// <summary>Reads the devices into <paramref name="input"/>; <paramref name="screenHeight"/> flips raylib's top-left y.</summary>
    public void Fill(InputState input, int screenHeight)
    {
        input.BeginFrame();
        foreach (var (device, engine) in _keys) input.SetKey(engine, Raylib.IsKeyDown(device));
        input.SetKey(EngineKey.Back, Raylib.IsKeyDown(KeyboardKey.Escape));

        var mouse = Raylib.GetMousePosition();
        var position = ToScreen(mouse, screenHeight);
        input.SetMousePosition(position);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetMouseButton(0, left);
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        _pointer.Feed(input, left, position);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (c is > 0 and <= char.MaxValue) input.AddTypedCharacter((char)c);

        bool pad = Raylib.IsGamepadAvailable(GamepadIndex);
        if (pad)
        {
            var stick = new Vector2(
                Raylib.GetGamepadAxisMovement(GamepadIndex, GamepadAxis.LeftX),
                // Device y grows downwards; the engine's stick is y up.
                -Raylib.GetGamepadAxisMovement(GamepadIndex, GamepadAxis.LeftY));
            input.SetGamepad(true, ApplyDeadZone(stick));
            foreach (var (device, engine) in _buttons) input.SetGamepadButton(engine, Raylib.IsGamepadButtonDown(GamepadIndex, device));
        }
        else
        {
            input.SetGamepad(false, Vector2.Zero);
        }
    }

    /// <summary>Lets go of everything (focus lost): held keys, buttons and a touch in progress.</summary>
    public void Release(InputState input)
    {
        _pointer.Cancel(input);
        input.ReleaseAll();
    }

    /// <summary>Raylib's top-left mouse position to engine screen pixels (bottom-left origin, y up).</summary>
    public static Vector2 ToScreen(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    /// <summary>A radial dead zone: inside it the stick is centred, outside it the range is rescaled to start at 0.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > StickDeadZone)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    private static (KeyboardKey, EngineKey)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, EngineKey)>();
        for (int i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, EngineKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((KeyboardKey.Zero + i, EngineKey.Alpha0 + i));
        for (int i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, EngineKey.F1 + i));
        table.AddRange(
        [
            (KeyboardKey.Space, EngineKey.Space), (KeyboardKey.Enter, EngineKey.Enter),
            (KeyboardKey.Escape, EngineKey.Escape), (KeyboardKey.Backspace, EngineKey.Backspace), (KeyboardKey.Tab, EngineKey.Tab),
            (KeyboardKey.LeftShift, EngineKey.LeftShift), (KeyboardKey.RightShift, EngineKey.RightShift),
            (KeyboardKey.LeftControl, EngineKey.LeftControl), (KeyboardKey.RightControl, EngineKey.RightControl),
            (KeyboardKey.LeftAlt, EngineKey.LeftAlt), (KeyboardKey.RightAlt, EngineKey.RightAlt),
            (KeyboardKey.Up, EngineKey.Up), (KeyboardKey.Down, EngineKey.Down), (KeyboardKey.Left, EngineKey.Left), (KeyboardKey.Right, EngineKey.Right),
            (KeyboardKey.PageUp, EngineKey.PageUp), (KeyboardKey.PageDown, EngineKey.PageDown), (KeyboardKey.Home, EngineKey.Home), (KeyboardKey.End, EngineKey.End),
            (KeyboardKey.Insert, EngineKey.Insert), (KeyboardKey.Delete, EngineKey.Delete),
            (KeyboardKey.Minus, EngineKey.Minus), (KeyboardKey.Equal, EngineKey.Equals), (KeyboardKey.Comma, EngineKey.Comma),
            (KeyboardKey.Period, EngineKey.Period), (KeyboardKey.Slash, EngineKey.Slash), (KeyboardKey.Grave, EngineKey.Backquote),
        ]);
        return table.ToArray();
    }
}

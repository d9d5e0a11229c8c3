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
/// Presses that came and went since the last frame count: keys from raylib's pressed-key queue, mouse buttons
/// from <see cref="MouseEdgeHook"/>; the input state latches them across two frames.
/// <para>
/// Raylib's queues (pressed keys, typed characters, wheel) last until the next event poll. The host may poll
/// more than once a frame (after drawing and again after the frame's sleep), so it calls <see cref="Collect"/>
/// after every poll but the last; <see cref="Fill"/> collects the last one itself.
/// </para>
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

    private const int TypedCapacity = 64;

    // Engine key by raylib key code (Key.None where the game has none).
    private static readonly EngineKey[] _engineKeyOf = BuildReverseTable();

    private readonly PointerTouchTracker _pointer = new();
    private readonly int[] _keyPresses = new int[(int)EngineKey.Back + 1];
    private readonly char[] _typed = new char[TypedCapacity];
    private int _typedCount;
    private float _wheel;

    /// <summary>The device key for each engine key (Back has none of its own: it follows Escape).</summary>
    public static ReadOnlySpan<(KeyboardKey Device, EngineKey Engine)> KeyTable => _keys;

    /// <summary>Takes what raylib queued at its last event poll (pressed keys, typed characters, wheel) before the next poll clears it.</summary>
    public void Collect()
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = EngineKeyOf(code);
            if (key != EngineKey.None && _keyPresses[(int)key] < InputState.MaxOwedPresses) _keyPresses[(int)key]++;
        }
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (c is > 0 and <= char.MaxValue && _typedCount < TypedCapacity) _typed[_typedCount++] = (char)c;
        _wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>Reads the devices into <paramref name="input"/>; <paramref name="screenHeight"/> flips raylib's top-left y.</summary>
    public void Fill(InputState input, int screenHeight)
    {
        Collect();
        input.BeginFrame();
        foreach (var (device, engine) in _keys) input.ApplyKey(engine, Raylib.IsKeyDown(device), _keyPresses[(int)engine]);
        input.ApplyKey(EngineKey.Back, Raylib.IsKeyDown(KeyboardKey.Escape), _keyPresses[(int)EngineKey.Escape]);
        Array.Clear(_keyPresses);

        var mouse = Raylib.GetMousePosition();
        var position = ToScreen(mouse, screenHeight);
        input.SetMousePosition(position);
        var (presses, pressAt, releaseAt) = MouseEdgeHook.Take(0);
        _pointer.Feed(input, Raylib.IsMouseButtonDown(MouseButton.Left), position,
            new PointerEdges(presses, ToScreen(pressAt, screenHeight), ToScreen(releaseAt, screenHeight)));
        input.ApplyMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right), MouseEdgeHook.Take(1).Presses);
        input.ApplyMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle), MouseEdgeHook.Take(2).Presses);

        if (_wheel != 0f) input.AddScroll(_wheel);
        _wheel = 0f;
        for (int i = 0; i < _typedCount; i++) input.AddTypedCharacter(_typed[i]);
        _typedCount = 0;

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
        Discard();
    }

    /// <summary>Drops whatever the devices queued (while the game is not listening).</summary>
    public void Discard()
    {
        Collect();
        Array.Clear(_keyPresses);
        _typedCount = 0;
        _wheel = 0f;
        MouseEdgeHook.Clear();
    }

    /// <summary>The engine key a raylib key code maps to; Key.None for keys the game does not know.</summary>
    public static EngineKey EngineKeyOf(int code) => (uint)code < (uint)_engineKeyOf.Length ? _engineKeyOf[code] : EngineKey.None;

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

    private static EngineKey[] BuildReverseTable()
    {
        int size = 0;
        foreach (var (device, _) in _keys) size = Math.Max(size, (int)device + 1);
        var table = new EngineKey[size];
        foreach (var (device, engine) in _keys) table[(int)device] = engine;
        return table;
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

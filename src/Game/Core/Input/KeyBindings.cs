using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The keyboard actions a player may bind to keys of their own.</summary>
public enum GameAction
{
    ShootLeft,
    ShootRight,
    LayMine,
    StartWave,
    Build,
    Pause,
    GameSpeed,
    ShowRanges,
    SteerUp,
    SteerDown,
    SteerLeft,
    SteerRight,
}

/// <summary>
/// The keys of the game's keyboard actions: the defaults, or what the player chose in the controls panel, kept in
/// the preferences under "Key_" and the action's name. <see cref="Key.None"/> is an action left without a key. A
/// key given to two actions is allowed and shown as a conflict; a stored value that is no key reads as the default.
/// Levels read the keys when they are built, so a change takes effect from the next level. The arrow keys always
/// steer as well (and move through menus), so they are no action's to take. Each action also has its gamepad
/// button, fixed, named as the pad's face reads (Xbox layout).
/// </summary>
public static class KeyBindings
{
    /// <summary>The key an action has out of the box.</summary>
    public static Key Default(GameAction action) => action switch
    {
        GameAction.ShootLeft => Key.Q,
        GameAction.ShootRight => Key.E,
        GameAction.LayMine => Key.Space,
        GameAction.StartWave => Key.Enter,
        GameAction.Build => Key.B,
        GameAction.Pause => Key.P,
        GameAction.GameSpeed => Key.F,
        GameAction.ShowRanges => Key.R,
        GameAction.SteerUp => Key.W,
        GameAction.SteerDown => Key.S,
        GameAction.SteerLeft => Key.A,
        GameAction.SteerRight => Key.D,
        _ => Key.None,
    };

    /// <summary>The gamepad button of an action; null for steering, which is the left stick's.</summary>
    public static GamepadButton? PadButton(GameAction action) => action switch
    {
        GameAction.ShootLeft => GamepadButton.LeftShoulder,
        GameAction.ShootRight => GamepadButton.RightShoulder,
        GameAction.LayMine => GamepadButton.South,
        GameAction.StartWave => GamepadButton.Start,
        GameAction.Build => GamepadButton.North,
        GameAction.Pause => GamepadButton.Select,
        GameAction.GameSpeed => GamepadButton.West,
        GameAction.ShowRanges => GamepadButton.North,
        _ => null,
    };

    /// <summary>How the gamepad's part in an action is written in the controls panel: "LB", "A", "Y (hold)", "L stick".</summary>
    public static string PadName(GameAction action) => action switch
    {
        GameAction.ShowRanges => "Y (hold)",
        GameAction.SteerUp or GameAction.SteerDown or GameAction.SteerLeft or GameAction.SteerRight => "L stick",
        _ => PadButton(action) is { } button ? PadName(button) : "—",
    };

    /// <summary>A gamepad button as its face reads on the common layout: A, B, X, Y, LB, RB, Start, Back, D-pad.</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Start => "Start",
        GamepadButton.Select => "Back",
        GamepadButton.DpadUp or GamepadButton.DpadDown or GamepadButton.DpadLeft or GamepadButton.DpadRight => "D-pad",
        _ => button.ToString(),
    };

    /// <summary>Keys the controls panel will not give an action: the back key, the window's own and the arrows.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.Escape or Key.Back or Key.F11 or Key.F3 or Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>The preference key of an action.</summary>
    public static string PreferenceKey(GameAction action) => "Key_" + action;

    /// <summary>The action's key now.</summary>
    public static Key Get(IPreferences preferences, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        int stored = preferences.GetInt(PreferenceKey(action), -1);
        if (stored < 0) return Default(action);
        var key = (Key)stored;
        return Enum.IsDefined(key) && !IsReserved(key) ? key : Default(action);
    }

    /// <summary>Gives the action a key (<see cref="Key.None"/> unbinds it); false for a reserved key.</summary>
    public static bool Set(IPreferences preferences, GameAction action, Key key)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (IsReserved(key) || !Enum.IsDefined(key)) return false;
        preferences.SetInt(PreferenceKey(action), (int)key);
        preferences.Flush();
        return true;
    }

    /// <summary>Every action back to its default key.</summary>
    public static void Reset(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        foreach (var action in Enum.GetValues<GameAction>()) preferences.SetInt(PreferenceKey(action), (int)Default(action));
        preferences.Flush();
    }

    /// <summary>True when another action has the same key.</summary>
    public static bool Conflicts(IPreferences preferences, GameAction action)
    {
        var key = Get(preferences, action);
        if (key == Key.None) return false;
        foreach (var other in Enum.GetValues<GameAction>())
            if (other != action && Get(preferences, other) == key) return true;
        return false;
    }

    /// <summary>How a key is written on the game's tags: "Q", "Space", "Enter", "1", "—" for none.</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Backquote => "`",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        _ => key.ToString(),
    };

    /// <summary>The four steering keys as a hint writes them: "WASD" (up, left, down, right), or "I/J/K/Shift" when a name is longer.</summary>
    public static string SteerKeysName(IPreferences preferences)
    {
        string up = Name(Get(preferences, GameAction.SteerUp)), left = Name(Get(preferences, GameAction.SteerLeft));
        string down = Name(Get(preferences, GameAction.SteerDown)), right = Name(Get(preferences, GameAction.SteerRight));
        bool letters = up.Length == 1 && left.Length == 1 && down.Length == 1 && right.Length == 1;
        return letters ? up + left + down + right : up + "/" + left + "/" + down + "/" + right;
    }

    /// <summary>The key of an action in this world, as the level reads it.</summary>
    public static Key Of(World world, GameAction action) => Get(world.Platform.Preferences, action);
}

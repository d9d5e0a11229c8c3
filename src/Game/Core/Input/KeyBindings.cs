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
}

/// <summary>
/// The keys of the game's keyboard actions: the defaults, or what the player chose in the controls panel, kept in
/// the preferences under "Key_" and the action's name. <see cref="Key.None"/> is an action left without a key. A
/// key given to two actions is allowed and shown as a conflict; a stored value that is no key reads as the default.
/// Levels read the keys when they are built, so a change takes effect from the next level.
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
        _ => Key.None,
    };

    /// <summary>Keys the controls panel will not give an action: the back key and the window's own.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.Back or Key.F11 or Key.F3 or Key.Tab;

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

    /// <summary>The key of an action in this world, as the level reads it.</summary>
    public static Key Of(World world, GameAction action) => Get(world.Platform.Preferences, action);
}

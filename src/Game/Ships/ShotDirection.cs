namespace Brinewatch.Game;

/// <summary>Which broadside fires.</summary>
public enum ShotDirection
{
    /// <summary>The port broadside.</summary>
    Left = 0,
    /// <summary>The starboard broadside.</summary>
    Right = 1,
}

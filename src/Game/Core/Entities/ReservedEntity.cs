namespace Brinewatch.Game;

/// <summary>
/// A pooled kind whose behaviour arrives with its own feature (cannonballs, mines, pickups, enemy
/// controllers, one-shot sounds): it carries its pool key so a level can fill and grow its rows today.
/// </summary>
public sealed class ReservedEntity : Entity
{
    /// <summary>The pool key (level data).</summary>
    public string Key = string.Empty;

    /// <inheritdoc />
    public override string EntityType => Key;
}

namespace Brinewatch.Game;

/// <summary>
/// A building that enemy balls can damage. Building has no damage entry point yet; once it
/// implements this, its hits land here with the Stonemason reduction already applied.
/// </summary>
public interface ICannonBallTarget
{
    /// <summary>Takes <paramref name="damageValue"/> points off the building.</summary>
    void TakeDamage(int damageValue);
}

namespace Brinewatch.Game;

/// <summary>
/// The registries the enemy AI works on: everything that brakes or repels enemy ships, and what they may
/// attack. The wave cycle arrives with the enemy AI.
/// </summary>
public sealed class EnemyManager : Singleton<EnemyManager>
{
    /// <summary>Everything that brakes or repels enemy ships (level data gives the first entries).</summary>
    public List<Attractor> Attractors = new();

    /// <summary>What enemies may choose to attack (level data gives the first entries).</summary>
    public List<Attractor> Targets = new();

    /// <summary>A building put up: it brakes ships and may be attacked.</summary>
    public void NotifyTargetAdded(Attractor a)
    {
        Attractors.Add(a);
        Targets.Add(a);
    }

    /// <summary>A building gone.</summary>
    public void NotifyTargetRemoved(Attractor a)
    {
        Attractors.Remove(a);
        Targets.Remove(a);
    }

    /// <summary>A mine or a cannonball in play.</summary>
    public void NotifyAttractorAdded(Attractor a) => Attractors.Add(a);

    /// <summary>A mine or a cannonball gone.</summary>
    public void NotifyAttractorRemoved(Attractor a) => Attractors.Remove(a);
}

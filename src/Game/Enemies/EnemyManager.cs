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

    /// <summary>The enemy ships afloat.</summary>
    public List<EnemyShipController> EnemyShipControllers = new();

    private int _kills;
    private int _waveIndex;

    /// <summary>A ship prepared as an enemy.</summary>
    public void NotifyEnemyShipAdded(EnemyShipController c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.Attractor is { } a) Attractors.Add(a);
        EnemyShipControllers.Add(c);
    }

    /// <summary>An enemy ship at the end of its sinking: one more kill.</summary>
    public void NotifyEnemyShipRemoved(EnemyShipController c)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (c.Attractor is { } a) Attractors.Remove(a);
        EnemyShipControllers.Remove(c);
        _kills++;
    }

    /// <summary>Closes the interwave and starts the next wave.</summary>
    public void EndInterWave() => _waveIndex++;

    /// <summary>Changes the wave index only.</summary>
    public void ChangeWaveNumber(int waveChange) => _waveIndex += waveChange;

    /// <summary>Waves started.</summary>
    public int GetLastWave() => _waveIndex;

    /// <summary>Enemy ships sunk in this run.</summary>
    public int GetKills() => _kills;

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

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A one-shot effect copied at a place (explosion, splash, hit): it plays once, so it outlives whatever
/// caused it, and then goes back to the effect holder that made it for the next use (an orphan removes
/// its own object).
/// </summary>
public sealed class OneTimeFx : Behaviour
{
    /// <summary>The particle effect on this object (child systems included when it plays).</summary>
    public ParticleSystem? ParticleSystem { get; private set; }

    /// <summary>The template this copy was made from.</summary>
    internal Template? Source { get; set; }

    /// <summary>The holder that takes the copy back when it has played out.</summary>
    internal FxManager? Home { get; set; }

    /// <inheritdoc />
    protected override void Awake() => ParticleSystem = GetComponent<ParticleSystem>();

    /// <inheritdoc />
    protected override void Start() => ParticleSystem?.Play();

    /// <inheritdoc />
    protected override void Update()
    {
        var ps = ParticleSystem;
        // The children count: a puff of smoke may linger after the root's flash is gone.
        if (ps is not null && ps.IsEffectAlive(withChildren: true)) return;
        ps?.Stop();
        if (Home is { IsAlive: true } home) home.Park(this);
        else World.Destroy(GameObject);
    }
}

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// A one-shot effect copied at a place (explosion, splash, hit): it plays once and removes its own
/// object, so it outlives whatever caused it.
/// </summary>
public sealed class OneTimeFx : Behaviour
{
    /// <summary>The particle effect on this object (child systems included when it plays).</summary>
    public ParticleSystem? ParticleSystem { get; private set; }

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
        World.Destroy(GameObject);
    }
}

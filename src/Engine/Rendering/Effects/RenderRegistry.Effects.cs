namespace Brinewatch.Engine;

public sealed partial class RenderRegistry
{
    /// <summary>Live particle systems.</summary>
    public readonly List<ParticleSystem> ParticleSystems = new();

    /// <summary>Live trails.</summary>
    public readonly List<TrailRenderer> Trails = new();
}

using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>One live particle, simulated on the CPU and drawn as a camera-facing quad.</summary>
public struct Particle
{
    /// <summary>World position (or local, for local simulation space).</summary>
    public Vector3 Position;
    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds lived.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Size at birth (quad edge in world units).</summary>
    public float StartSize;
    /// <summary>Current size.</summary>
    public float Size;
    /// <summary>Colour at birth.</summary>
    public Color StartColor;
    /// <summary>Current colour.</summary>
    public Color Color;
    /// <summary>Rotation of the quad about the view axis, radians.</summary>
    public float Rotation;
    /// <summary>Turning speed, radians per second.</summary>
    public float AngularVelocity;
}

/// <summary>How particles blend.</summary>
public enum ParticleBlend
{
    /// <summary>Alpha blending (smoke, splashes).</summary>
    Alpha,
    /// <summary>Additive (fire, sparks, flashes).</summary>
    Additive,
}

/// <summary>
/// A CPU particle system (play, stop, clear, is-playing). The renderer draws <see cref="Particles"/> as
/// camera-facing quads in batches; nothing per particle reaches the GPU as a mesh.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[16];
    private int _count;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>How the particles blend.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Soft round sprite (true) or hard square (false).</summary>
    public bool SoftSprite { get; set; } = true;

    /// <summary>True when positions are relative to the system's transform.</summary>
    public bool LocalSpace { get; set; }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    internal override void EngineEnable() => World.Rendering.ParticleSystems.Add(this);

    internal override void EngineDisable() => World.Rendering.ParticleSystems.Remove(this);
}

/// <summary>A point of a trail ribbon.</summary>
public struct TrailPoint
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>Seconds since the point was laid.</summary>
    public float Age;
}

/// <summary>A ribbon that follows its object and fades over <see cref="Time"/> seconds; drawn camera-facing.</summary>
public sealed partial class TrailRenderer : Behaviour
{
    private TrailPoint[] _points = new TrailPoint[32];
    private int _count;

    /// <summary>The trail's points, oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => _points.AsSpan(0, _count);

    /// <summary>Seconds a point lives.</summary>
    public new float Time { get; set; } = 0.5f;

    /// <summary>Width at the head.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the head.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the tail.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Removes every point at once (a pooled ball re-fired must not draw a streak from its old place).</summary>
    public void Clear() => _count = 0;

    internal override void EngineEnable() => World.Rendering.Trails.Add(this);

    internal override void EngineDisable() => World.Rendering.Trails.Remove(this);
}

public sealed partial class RenderRegistry
{
    /// <summary>Live particle systems.</summary>
    public readonly List<ParticleSystem> ParticleSystems = new();

    /// <summary>Live trails.</summary>
    public readonly List<TrailRenderer> Trails = new();
}

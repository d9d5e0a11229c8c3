namespace Brinewatch.Engine;

/// <summary>
/// A camera-facing round sprite at its object's position: cannonballs, lantern glows, markers in the
/// world. The renderer draws all of them in the same batches as particles, never as a mesh each.
/// </summary>
public sealed class Billboard : Behaviour
{
    /// <summary>Edge of the quad in world units.</summary>
    public float Size { get; set; } = 0.4f;

    /// <summary>Colour and opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How it blends.</summary>
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Soft round edge (true) or a hard disc (false).</summary>
    public bool SoftSprite { get; set; }

    internal override void EngineEnable() => World.Rendering.Billboards.Add(this);

    internal override void EngineDisable() => World.Rendering.Billboards.Remove(this);
}

public sealed partial class RenderRegistry
{
    /// <summary>Live billboards.</summary>
    public readonly List<Billboard> Billboards = new();
}

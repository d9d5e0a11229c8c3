using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _material;
    private Material? _instance;

    /// <summary>The mesh to draw.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The shared material (changes reach every renderer that shares it).</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_instance is null && _material is not null)
            {
                _instance = new Material(_material);
                _material = _instance;
            }
            return _material;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The material the renderer draws with now.</summary>
    public Material? DrawMaterial => _material;

    /// <summary>World-space centre and radius that hold the mesh (for culling and sorting).</summary>
    public (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            if (Mesh is null) return (Transform.Position, 0f);
            var s = Transform.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var localCenter = (Mesh.BoundsMin + Mesh.BoundsMax) * 0.5f;
            float r = (Mesh.BoundsMax - Mesh.BoundsMin).Length() * 0.5f * scale;
            return (Transform.TransformPoint(localCenter), r);
        }
    }

    internal override void EngineEnable() => World.Rendering.Renderers.Add(this);

    internal override void EngineDisable() => World.Rendering.Renderers.Remove(this);
}

/// <summary>The sun: a directional light shining along its object's forward.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Light colour.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness factor.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void EngineEnable() => World.Rendering.Lights.Add(this);

    internal override void EngineDisable() => World.Rendering.Lights.Remove(this);
}

/// <summary>Scene-wide look: ambient light, fog, sky and the render scale.</summary>
public sealed class RenderSettings
{
    private float _renderScale = 1f;

    /// <summary>Ambient light added to every lit surface.</summary>
    public Color AmbientColor { get; set; } = Color.FromHex("#5A7A9A");

    /// <summary>Fog colour (the horizon).</summary>
    public Color FogColor { get; set; } = Color.FromHex("#BFD8E6");

    /// <summary>Distance where fog starts.</summary>
    public float FogStart { get; set; } = 120f;

    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; set; } = 600f;

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTopColor { get; set; } = Color.FromHex("#4A90C8");

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizonColor { get; set; } = Color.FromHex("#BFD8E6");

    /// <summary>
    /// Share of the window's resolution the 3D scene renders at (0.25 to 2); the picture is scaled to the
    /// window. Interface and text always draw at full resolution.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 2f) : 1f;
    }

    /// <summary>True when the player chose <see cref="RenderScale"/> (on the command line): governors leave it alone.</summary>
    public bool RenderScaleFixed { get; set; }
}

/// <summary>What the renderer draws: live renderers, cameras and lights of one world, and its settings.</summary>
public sealed partial class RenderRegistry
{
    /// <summary>Live mesh renderers.</summary>
    public readonly List<MeshRenderer> Renderers = new();

    /// <summary>Live cameras.</summary>
    public readonly List<Camera> Cameras = new();

    /// <summary>Live lights.</summary>
    public readonly List<Light> Lights = new();

    /// <summary>Scene-wide look.</summary>
    public RenderSettings Settings { get; } = new();
}

public sealed partial class World
{
    private RenderRegistry? _rendering;

    /// <summary>Everything the renderer draws.</summary>
    public RenderRegistry Rendering => _rendering ??= new RenderRegistry();
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>
/// A dark stage with bright probes at known world points; the window tests compare where the GPU drew them
/// with where the engine's projection says they are, and check which way faces are culled.
/// </summary>
internal static class ProjectionTestScene
{
    public const string Name = "projection-test";

    /// <summary>Where the bright cube stands.</summary>
    public static readonly Vector3 ProbePoint = new(3f, 1f, 20f);

    /// <summary>Where the sprite probe stands.</summary>
    public static readonly Vector3 SpriteProbePoint = new(-1.5f, 3f, 15f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var world = World.Current;
        var settings = world.Rendering.Settings;
        settings.SkyTopColor = Color.FromHex("#101010");
        settings.SkyHorizonColor = Color.FromHex("#101010");
        settings.FogColor = Color.FromHex("#101010");
        settings.FogStart = 5000f;
        settings.FogEnd = 6000f;

        var cameraObject = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        cameraObject.Transform.Position = Vector3.Zero;
        cameraObject.Transform.Rotation = Quaternion.Identity;

        var probe = new Material("Probe", ShaderKind.Unlit, Color.FromHex("#FF00FF"));
        Add(world, "Probe", new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), Color.White).Build("probe"), probe, ProbePoint);

        // Winding: a quad facing the camera is drawn, the same quad turned away is culled.
        var facing = new Material("Facing", ShaderKind.Unlit, Color.FromHex("#FFFF00"));
        Add(world, "Facing quad", QuadFacingBack(2f, 2f), facing, new Vector3(-4f, -2f, 20f));
        var away = new Material("Away", ShaderKind.Unlit, Color.FromHex("#00FF00"));
        var turned = Add(world, "Turned quad", QuadFacingBack(2f, 2f), away, new Vector3(-4f, 2f, 20f));
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        // A sprite goes through the particle batch: it must land where the engine projects it too.
        var sprite = new GameObject(world, "Sprite probe").AddComponent<ParticleSystem>();
        sprite.Transform.Position = SpriteProbePoint;
        sprite.LocalSpace = true;
        sprite.SoftSprite = false;
        sprite.Shape = EmitterShape.Point;
        sprite.StartSpeed = 0f;
        sprite.StartLifetime = 1e9f;
        sprite.StartSize = 0.4f;
        sprite.StartColor = Color.FromHex("#00FFFF");
        sprite.RateOverTime = 0f;
        sprite.Emit(1);

        var report = cameraObject.AddComponent<ProjectionReport>();
        report.Target = ProbePoint;
        report.SpriteTarget = SpriteProbePoint;
    }

    /// <summary>A one-sided quad in the xy plane facing -z (towards a camera looking along +z).</summary>
    private static Mesh QuadFacingBack(float width, float height)
    {
        float w = width * 0.5f, h = height * 0.5f;
        return new MeshBuilder()
            .AddQuad(new Vector3(-w, -h, 0f), new Vector3(-w, h, 0f), new Vector3(w, h, 0f), new Vector3(w, -h, 0f), Color.White)
            .Build("quad");
    }

    private static GameObject Add(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }
}

/// <summary>Prints where the engine predicts a world point on screen (top-left pixels), once per screen size.</summary>
internal sealed class ProjectionReport : Behaviour
{
    private int _width;
    private int _height;

    public Vector3 Target { get; set; }

    public Vector3 SpriteTarget { get; set; }

    protected internal override void LateUpdate()
    {
        var screen = World.Screen;
        if (screen.Width == _width && screen.Height == _height) return;
        _width = screen.Width;
        _height = screen.Height;
        var camera = Camera.Main(World);
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(Target);
        var s = camera.WorldToScreenPoint(SpriteTarget);
        Console.WriteLine(FormattableString.Invariant(
            $"projection-test: screen {_width}x{_height} predicted {p.X:0.00} {_height - p.Y:0.00} sprite {s.X:0.00} {_height - s.Y:0.00}"));
    }
}

/*
 * Supplies two built-in scenes as builder methods registered by name with the scene manager. Each
 * builder fills the current world in the same order: render settings, a camera tagged MainCamera,
 * then meshes, materials and particle effects, mostly through the small add helpers at the end of
 * the class. The projection scene places a cube and a sprite at two public points and hands the
 * same points to a reporting behaviour on its camera. That behaviour prints the pixels where the
 * engine expects them, so the printed numbers can be compared with what was drawn.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>
/// Built-in scenes of the executable: a small harbour to look at until the game's own scenes exist, and a
/// projection check used by the window tests.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";
    public const string ProjectionTest = "projection-test";

    /// <summary>Where the projection check puts its bright cube.</summary>
    public static readonly Vector3 ProbePoint = new(3f, 1f, 20f);

    /// <summary>Where the projection check puts its one sprite.</summary>
    public static readonly Vector3 SpriteProbePoint = new(-1.5f, 3f, 15f);

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, BuildDemo);
        scenes.Register(ProjectionTest, BuildProjectionTest);
    }

    /// <summary>
    /// Objects go into World.Current, not through the scene argument, so the target world must be
    /// the current one when this runs.
    /// </summary>
    private static void BuildDemo(Scene scene)
    {
        var world = World.Current;
        var settings = world.Rendering.Settings;
        settings.SkyTopColor = Color.FromHex("#3F86C4");
        settings.SkyHorizonColor = Color.FromHex("#CFE0E8");
        // Same colour as the horizon, so distant sea and land fade into the sky without a visible
        // edge.
        settings.FogColor = Color.FromHex("#CFE0E8");
        settings.AmbientColor = Color.FromHex("#6F8FB0");
        settings.FogStart = 60f;
        settings.FogEnd = 380f;

        var cameraObject = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 1000f;
        cameraObject.Transform.Position = new Vector3(-6f, 16f, -34f);
        // Aimed after the position is set, because the view direction depends on where the camera
        // stands: here (10, -16, 48), forward and down onto the island.
        cameraObject.Transform.LookAt(new Vector3(4f, 0f, 14f));

        // Low warm sun, from behind the camera's left shoulder.
        var sun = new GameObject(world, "Sun").AddComponent<Light>();
        sun.Color = Color.FromHex("#FFE2B8");
        sun.Intensity = 1.35f;
        // Only the direction matters, so the target is simply the sun's own position plus a unit
        // vector.
        sun.Transform.LookAt(sun.Transform.Position + SunDirection(elevationDegrees: 35f, headingDegrees: 28f));

        var sea = new Material("Sea", ShaderKind.Water, Color.FromHex("#2471A3"));
        sea.SetColor("_DeepColor", Color.FromHex("#1B4F72"));
        sea.SetColor("_ShallowColor", Color.FromHex("#3FB8AF"));
        sea.SetColor("_FoamColor", Color.FromHex("#E8F6F3"));
        Add(world, "Sea", DemoMeshes.SeaGrid("sea", 900f, 120, 140f), sea, Vector3.Zero);

        var island = new Vector3(10f, 0f, 16f);
        // The radius 11.5 is midway between the 12.5 and 10.5 given to the island's prism below;
        // both describe the same island, so change them together.
        AddShore(sea, 0, island, 11.5f);
        var sand = new Material("Sand", ShaderKind.Lit);
        var grass = new Material("Grass", ShaderKind.Lit);
        Add(world, "Island", DemoMeshes.Prism("island", 11, 12.5f, 10.5f, 1.6f, Color.FromHex("#E8D5A3"), Color.FromHex("#E8D5A3"), 0.08f, 3), sand, island + new Vector3(0f, -0.8f, 0f));
        Add(world, "Island top", DemoMeshes.Prism("island top", 9, 8.5f, 6.5f, 1.4f, Color.FromHex("#4E7A2A"), Color.FromHex("#6A9A3A"), 0.1f, 5), grass, island + new Vector3(0.5f, 0.6f, 0.8f));

        var stone = new Material("Stone", ShaderKind.Lit);
        var tower = DemoMeshes.Prism("tower", 8, 1.6f, 1.3f, 5f, Color.FromHex("#7D7A75"), Color.FromHex("#5E5A55"));
        Add(world, "Tower", tower, stone, island + new Vector3(2f, 2f, 2f));
        var lantern = new Material("Lantern", ShaderKind.Unlit, Color.FromHex("#FFC46B"));
        lantern.SetColor(Material.EmissionColor, Color.FromHex("#FF8C1A"));
        // The height 7.4 is the tower's offset of 2, plus the 5 passed to its prism, plus half of
        // the lantern's 0.8. Resizing the tower means moving this, the smoke and the sparks too.
        Add(world, "Lantern", DemoMeshes.Box("lantern", new Vector3(0.8f, 0.8f, 0.8f), Color.White), lantern, island + new Vector3(2f, 7.4f, 2f));

        // Crates share a mesh and a material: one instanced draw.
        var wood = new Material("Wood", ShaderKind.Lit);
        var crate = DemoMeshes.Box("crate", Vector3.One, Color.FromHex("#8B5A2B"), Color.FromHex("#A26A35"));
        for (int i = 0; i < 6; i++)
        {
            // Three columns 1.2 apart in two layers one crate high, with odd crates pushed back
            // 0.3. Integer division picks the layer: i = 4 gives column 1, layer 1 and no push, an
            // offset of (-3.3, 3.5, -3.5) from the island.
            var at = island + new Vector3(-4.5f + (i % 3) * 1.2f, 2.5f + (i / 3) * 1.0f, -3.5f + (i % 2) * 0.3f);
            var box = Add(world, "Crate", crate, wood, at);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
        }

        // A little ship: hull, mast and a double-sided sail.
        var ship = new GameObject(world, "Ship");
        // The root carries no mesh; hull, mast and sail are placed relative to it, so moving or
        // turning it carries the whole ship.
        ship.Transform.Position = new Vector3(-9f, 0f, 6f);
        ship.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        AddChild(world, ship, "Hull", DemoMeshes.Box("hull", new Vector3(2.6f, 1.4f, 7f), Color.FromHex("#5C3A1E"), Color.FromHex("#8B5A2B")), wood, new Vector3(0f, 0.3f, 0f));
        AddChild(world, ship, "Mast", DemoMeshes.Box("mast", new Vector3(0.25f, 6f, 0.25f), Color.FromHex("#5C3A1E")), wood, new Vector3(0f, 3.5f, 0.4f));
        var canvas = new Material("Canvas", ShaderKind.Lit) { DoubleSided = true };
        AddChild(world, ship, "Sail", DemoMeshes.QuadFacingBack("sail", 3.6f, 3.4f, Color.FromHex("#F4EFE1")), canvas, new Vector3(0f, 4.2f, 0.6f));

        // A translucent sketch of a building being placed.
        var sketch = new Material("Sketch", ShaderKind.LitTransparent, Color.FromHex("#2ECC7199"));
        Add(world, "Sketch", DemoMeshes.Box("sketch", new Vector3(2.4f, 2.2f, 2.4f), Color.White), sketch, island + new Vector3(-3f, 2.6f, 3.5f));

        // Chimney smoke and sparks from the tower lantern, and a shot from the ship at the island.
        DemoEffects.Smoke(world, island + new Vector3(2f, 8f, 2f));
        DemoEffects.Sparks(world, island + new Vector3(2f, 7.6f, 2f));
        // The start is a world position beside the ship, not relative to it, so it does not follow
        // if the ship is moved.
        DemoEffects.Cannonball(world, new Vector3(-8f, 2f, 7f), island + new Vector3(-2f, 1.5f, -4f));
    }

    private static void BuildProjectionTest(Scene scene)
    {
        var world = World.Current;
        var settings = world.Rendering.Settings;
        // A dark, fogless stage so the probes are the only bright things.
        settings.SkyTopColor = Color.FromHex("#101010");
        settings.SkyHorizonColor = Color.FromHex("#101010");
        settings.FogColor = Color.FromHex("#101010");
        // The probes stand about 20 units away, far short of this distance, so fog cannot tint
        // their colours.
        settings.FogStart = 5000f;
        settings.FogEnd = 6000f;

        var cameraObject = new GameObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        cameraObject.Transform.Position = Vector3.Zero;
        // With the camera unrotated at the origin, looking along +Z, the probes' world coordinates
        // are also their coordinates relative to the camera.
        cameraObject.Transform.Rotation = Quaternion.Identity;

        // Unlit, because this scene has no light; each probe has its own strong colour so it can
        // be told apart in the picture.
        var probe = new Material("Probe", ShaderKind.Unlit, Color.FromHex("#FF00FF"));
        Add(world, "Probe", DemoMeshes.Box("probe", new Vector3(0.3f, 0.3f, 0.3f), Color.White), probe, ProbePoint);

        // Winding: a quad facing the camera is drawn, the same quad turned away is culled.
        var facing = new Material("Facing", ShaderKind.Unlit, Color.FromHex("#FFFF00"));
        Add(world, "Facing quad", DemoMeshes.QuadFacingBack("facing", 2f, 2f, Color.White), facing, new Vector3(-4f, -2f, 20f));
        var away = new Material("Away", ShaderKind.Unlit, Color.FromHex("#00FF00"));
        var turned = Add(world, "Turned quad", DemoMeshes.QuadFacingBack("away", 2f, 2f, Color.White), away, new Vector3(-4f, 2f, 20f));
        // Half a turn about Y shows the camera the quad's back. Its material is not double-sided,
        // so any green on screen means culling or winding is wrong.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        // A sprite goes through the particle batch: it must land where the engine projects it too.
        var sprite = new GameObject(world, "Sprite probe").AddComponent<ParticleSystem>();
        sprite.Transform.Position = SpriteProbePoint;
        sprite.LocalSpace = true;
        sprite.SoftSprite = false;
        sprite.Shape = EmitterShape.Point;
        // No speed, a point shape and local space keep the sprite exactly on the object's
        // position.
        sprite.StartSpeed = 0f;
        sprite.StartLifetime = 1e9f;
        sprite.StartSize = 0.4f;
        sprite.StartColor = Color.FromHex("#00FFFF");
        sprite.RateOverTime = 0f;
        // Emitted last, once the start values are set. With a rate of zero and a lifetime of 1e9,
        // this single sprite stays the only one.
        sprite.Emit(1);

        var report = cameraObject.AddComponent<ProjectionReport>();
        // Both targets default to the zero vector, which is the camera's own position here, so
        // they are set before the first LateUpdate.
        report.Target = ProbePoint;
        report.SpriteTarget = SpriteProbePoint;
    }

    /// <summary>
    /// Turns angles into a unit vector along which the light travels: heading 0 points to +Z, 90 to
    /// +X, and a positive elevation points down. 35 and 28 degrees give about (0.38, -0.57, 0.72).
    /// </summary>
    private static Vector3 SunDirection(float elevationDegrees, float headingDegrees)
    {
        float e = elevationDegrees * MathF.PI / 180f, h = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(h) * MathF.Cos(e), -MathF.Sin(e), MathF.Cos(h) * MathF.Cos(e));
    }

    /// <summary>
    /// Writes one circle into the water material under names built from the index, such as
    /// _Shore0X. Height is ignored, and reusing an index overwrites the earlier circle.
    /// </summary>
    private static void AddShore(Material sea, int index, Vector3 centre, float radius)
    {
        sea.SetFloat($"_Shore{index}X", centre.X);
        sea.SetFloat($"_Shore{index}Z", centre.Z);
        sea.SetFloat($"_Shore{index}Radius", radius);
    }

    /// <summary>
    /// Returns the object so that callers can turn it afterwards. The mesh and material are
    /// assigned as given, which lets several objects share them.
    /// </summary>
    private static GameObject Add(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }

    private static void AddChild(World world, GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        // The parent is given at construction, so the local position set next is already measured
        // from it.
        var go = new GameObject(world, name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}

/// <summary>Prints where the engine predicts a world point on screen (top-left pixels), once per screen size.</summary>
internal sealed class ProjectionReport : Behaviour
{
    /// <summary>
    /// Size last handled; it starts at 0 x 0, so the first real screen size always gets through.
    /// </summary>
    private int _width;
    private int _height;

    public Vector3 Target { get; set; }

    public Vector3 SpriteTarget { get; set; }

    protected internal override void LateUpdate()
    {
        var screen = World.Screen;
        // Runs every frame but goes on only after a resize, since the predicted pixels depend on
        // the screen size.
        if (screen.Width == _width && screen.Height == _height) return;
        _width = screen.Width;
        _height = screen.Height;
        var camera = Camera.Main(World);
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(Target);
        var s = camera.WorldToScreenPoint(SpriteTarget);
        // The engine measures Y from the bottom, so it is subtracted from the height: 400 on a
        // 720-pixel screen prints as 320. Invariant formatting keeps the decimal point the same in
        // every locale.
        Console.WriteLine(FormattableString.Invariant(
            $"projection-test: screen {_width}x{_height} predicted {p.X:0.00} {_height - p.Y:0.00} sprite {s.X:0.00} {_height - s.Y:0.00}"));
    }
}

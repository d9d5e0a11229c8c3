/*
 * Compares the desktop renderer with bare raylib calls drawing a like scene, then adds the game's
 * interface renderer and the card pictures on top. Run opens the window and guards it; the private
 * Measure builds the world and goes through the phases in order, swapping the renderer's overlays
 * between them. BareRaylib copies positions and matrices out of the world once and draws from
 * those copies. All GPU resources must be made after the window opens and released before it
 * closes.
 */
using System.Numerics;
using Brinewatch.Desktop;
using Brinewatch.Engine;
using Brinewatch.Game;
using Raylib_cs;
using EngineColor = Brinewatch.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Brinewatch.Bench;

/// <summary>
/// What the desktop renderer costs per frame against the same draw list issued straight to raylib: 300 meshes,
/// 2,000 particles, 300 ball-sized billboards and 100 interface quads at 1280×720. Needs a display (run it
/// under xvfb-run); without one it says so and returns.
/// </summary>
public static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Meshes = 300;
    private const int Particles = 2000;
    private const int Balls = 300;
    private const int Quads = 100;
    private const int Warmup = 60;
    private const int Frames = 300;

    /// <summary>Prints the figures.</summary>
    public static void Run()
    {
        // Asked before any window is opened, so returning here leaves nothing to close.
        if (DisplayCheck.Probe(out var why) != DisplayVerdict.Usable)
        {
            Console.WriteLine($"render: skipped, no window can be opened ({why}); run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags have to be set before InitWindow to act on the window. This one keeps
        // frames running while the window is minimised.
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Width, Height, "Brinewatch render bench");
        DisplayCheck.ReleaseHeldDisplay();
        // InitWindow returns nothing, so success has to be asked for. The check stands before the
        // try, so CloseWindow is not called for a window that never opened.
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("render: skipped, no window could be opened (no display or no OpenGL 3.3)");
            return;
        }
        // Zero means no frame cap; with one, EndDrawing would wait and the times would show the
        // cap instead of the work.
        Raylib.SetTargetFPS(0);
        try
        {
            // The work sits in its own method so that its using variables are disposed when it
            // returns or throws, while the graphics context still exists; CloseWindow in the
            // finally comes after.
            Measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// This method hides the Measure class inside RenderBench, which is why the helpers are called
    /// by their full name.
    /// </summary>
    private static void Measure()
    {
        var world = BuildWorld();
        world.Screen.SetSize(Width, Height);
        using var renderer = new WorldRenderer(world.Log);
        var rectangles = new RectangleOverlay();
        var interfaceRenderer = new UiRenderer(world.Log);

        // Draws without advancing the world, so the times hold rendering and the buffer swap but
        // no game logic.
        void OurFrame()
        {
            Raylib.BeginDrawing();
            renderer.Render(world, Width, Height);
            Raylib.EndDrawing();
        }

        // Run once before the first draw; the timed frames then draw the same still scene again
        // and again.
        world.Frame(1f / 60f);
        // The same draw list as the bare loop: plain rectangles for the interface.
        renderer.Overlays.Add(rectangles);
        var ours = Brinewatch.Bench.Measure.Times(OurFrame, Warmup, Frames);
        double bytes = Brinewatch.Bench.Measure.BytesPerRun(OurFrame, 10, Frames);
        var stats = renderer.Stats;

        // The game's own interface renderer drawing the canvas's panels instead.
        renderer.Overlays.Clear();
        // The panels sit at the same grid numbers and sizes as the plain rectangles, so this phase
        // differs from the first in who draws them.
        renderer.Overlays.Add(interfaceRenderer);
        var withInterface = Brinewatch.Bench.Measure.Times(OurFrame, Warmup, Frames);
        // Here the world does move on between draws. The scene survives it: the particles have no
        // speed and a huge lifetime, and no component added to the boxes or balls moves them.
        double worldBytes = Brinewatch.Bench.Measure.BytesPerRun(() => { world.Frame(1f / 60f); OurFrame(); }, 10, 100);

        using var bare = new BareRaylib(world);
        var direct = Brinewatch.Bench.Measure.Times(bare.Frame, Warmup, Frames);

        Brinewatch.Bench.Measure.Report($"renderer ({stats.Objects} objects in {stats.DrawCalls} draw calls, {stats.Sprites} sprites, {Quads} DrawRectangle)", ours, "ratio to bare raylib ≤ 1.25");
        Brinewatch.Bench.Measure.Report($"bare raylib ({Meshes} DrawMesh, {Particles + Balls} DrawBillboard, {Quads} DrawRectangle)", direct, "reference");
        // Both arrays come back sorted from Times, so these are medians: 1.2 ms against 1.0 ms
        // gives 1.20, inside the goal.
        double ratioMedian = ours[ours.Length / 2] / direct[direct.Length / 2];
        double ratioP99 = ours[P99(ours.Length)] / direct[P99(direct.Length)];
        Console.WriteLine($"ratio renderer / bare raylib: median {ratioMedian:0.00}, p99 {ratioP99:0.00} (goal ≤ 1.25)");
        Brinewatch.Bench.Measure.Report($"renderer with the interface renderer drawing {Quads} panels", withInterface, "printed");
        Console.WriteLine($"managed bytes per frame, renderer: {bytes:0.0}; with the interface and the world's frame: {worldBytes:0.0} (goal 0)");
        Console.WriteLine($"meshes on the GPU: {renderer.CachedMeshes}, uploads since start: {renderer.MeshUploads}");

        // The build menu's card pictures on top: rendered once at the first frame, then drawn as textures.
        int pictures = AddCardPictures(world);
        // Timed on its own before any warm-up, since pictures are first rendered when drawn; Times
        // below would hide that cost in its warm-up runs.
        var first = System.Diagnostics.Stopwatch.StartNew();
        OurFrame();
        double firstMs = first.Elapsed.TotalMilliseconds;
        var withPictures = Brinewatch.Bench.Measure.Times(OurFrame, Warmup, Frames);
        double pictureBytes = Brinewatch.Bench.Measure.BytesPerRun(OurFrame, 10, Frames);
        Brinewatch.Bench.Measure.Report($"renderer with the interface and {pictures} card pictures", withPictures, "printed");
        Console.WriteLine($"card pictures: first frame (renders the first of them) {firstMs:0.0} ms, {interfaceRenderer.Pictures.Count} textures after; managed bytes per frame: {pictureBytes:0.0} (goal 0)");
        // Done last, after the picture count has been printed, and still before Run closes the
        // window.
        interfaceRenderer.Dispose();
    }

    /// <summary>
    /// Adds one picture for each building and ship kind in the game data and returns how many. They
    /// go on a second canvas with a sort order of 1, leaving the panels as they were.
    /// </summary>
    private static int AddCardPictures(World world)
    {
        var data = GameData.Load(BenchData.Folder());
        var root = UiFactory.CreateCanvas(world, "Cards", sortOrder: 1).GetComponent<RectTransform>()!;
        int count = 0;
        void Add(Sprite sprite)
        {
            var image = UiFactory.CreateImage(root, "Picture", sprite);
            // Ten to a row; steps of 124 by 104 leave 4 units between pictures of 120 by 100. The
            // fourteenth (count 13) is in column 3, row 1, at (392, 364).
            image.RectTransform.Place(Vector2.Zero, new Vector2(20 + (count % 10) * 124, 260 + (count / 10) * 104), new Vector2(120, 100));
            count++;
        }
        // The flag is worked out before Add raises count, so it alternates from picture to picture
        // and carries on through the ships without starting over.
        foreach (var kind in data.Buildings) Add(Thumbnails.ForBuilding(kind, count % 2 == 0));
        foreach (var kind in data.Ships) Add(Thumbnails.ForShip(kind, count % 2 == 0));
        return count;
    }

    /// <summary>
    /// Uses the same formula as Report, so the printed ratio matches the p99 figures above it: 300
    /// frames give index 297. Needs a sorted array.
    /// </summary>
    private static int P99(int length) => Math.Min(length - 1, (int)(length * 0.99));

    /// <summary>
    /// Builds the scene both sides draw. The fixed seed and the order of the random draws decide
    /// where everything lies, so a new draw in the middle shifts all that follows. BareRaylib takes
    /// its boxes, sprites and camera from this world, but its rectangles are written out
    /// separately.
    /// </summary>
    private static World BuildWorld()
    {
        var world = new World(7);
        var random = new GameRandom(7);
        var cameraObject = new GameObject(world, "Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(0f, 30f, -60f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 10f));
        var sun = new GameObject(world, "Sun").AddComponent<Light>();
        sun.Transform.LookAt(new Vector3(0.3f, -0.6f, 0.7f));

        var cube = BoxMesh();
        // Three materials over the same mesh, as a fleet of a few kinds would be.
        var materials = new[]
        {
            new Brinewatch.Engine.Material("a", ShaderKind.Lit, EngineColor.FromHex("#8B5A2B")),
            new Brinewatch.Engine.Material("b", ShaderKind.Lit, EngineColor.FromHex("#7D7A75")),
            new Brinewatch.Engine.Material("c", ShaderKind.Lit, EngineColor.FromHex("#E9DFC8")),
        };
        for (int i = 0; i < Meshes; i++)
        {
            var go = new GameObject(world, "Box");
            go.Transform.Position = new Vector3(random.Range(-40f, 40f), random.Range(0f, 6f), random.Range(-10f, 60f));
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, MathF.Tau));
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = cube;
            // 100 boxes for each material, interleaved, so no two boxes added in a row share one.
            renderer.SharedMaterial = materials[i % materials.Length];
        }

        AddParticles(world, random, "Smoke", Particles, 0.8f, new EngineColor(0.7f, 0.7f, 0.7f, 0.4f), ParticleBlend.Alpha);

        // The interface: house panels in a grid, drawn by the interface renderer.
        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        var root = canvas.GetComponent<RectTransform>()!;
        for (int i = 0; i < Quads; i++)
        {
            var panel = UiFactory.CreatePanel(root, "Panel").GetComponent<RectTransform>()!;
            // With both anchors and the pivot at zero, AnchoredPosition counts from the canvas's
            // corner. Twenty to a row: panel 45 is in column 5, row 2, at (320, 100).
            // RectangleOverlay and BareRaylib.Frame repeat these numbers, so change all three
            // together.
            panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
            panel.Pivot = Vector2.Zero;
            panel.AnchoredPosition = new Vector2(20 + (i % 20) * 60, 20 + (i / 20) * 40);
            panel.SizeDelta = new Vector2(50, 30);
        }
        for (int i = 0; i < Balls; i++)
        {
            var ball = new GameObject(world, "Ball").AddComponent<Billboard>();
            ball.Transform.Position = new Vector3(random.Range(-40f, 40f), random.Range(1f, 12f), random.Range(-10f, 60f));
            ball.Size = 0.35f;
            ball.Color = EngineColor.FromHex("#3B3B3B");
        }
        return world;
    }

    private static void AddParticles(World world, GameRandom random, string name, int count, float size, EngineColor color, ParticleBlend blend)
    {
        // Still particles spread over the scene, emitted once: the figures are about drawing them.
        var system = new GameObject(world, name).AddComponent<ParticleSystem>();
        system.Transform.Position = new Vector3(0f, 6.5f, 25f);
        system.Blend = blend;
        system.MaxParticles = count;
        system.RandomSeed = random.Range(1, 1 << 30);
        // Centred on the position above, this box spans x ±40, y 1 to 12 and z −10 to 60, the same
        // volume the balls are scattered in.
        system.Shape = EmitterShape.Box(new Vector3(80f, 11f, 70f));
        system.StartSpeed = 0f;
        // A billion seconds, so no particle dies when the world's frames run and the sprite count
        // stays the same through every phase.
        system.StartLifetime = 1e9f;
        system.StartSize = size;
        system.StartColor = color;
        system.RateOverTime = 0f;
        // Comes after the settings, because particles take their start values when emitted and
        // MaxParticles must already allow the full count. With a rate of zero this is the whole
        // supply.
        system.Emit(count);
    }

    private static Brinewatch.Engine.Mesh BoxMesh()
    {
        // The same 24-vertex unit cube raylib's GenMeshCube makes, wound the engine's way.
        var p = new List<Vector3>();
        // Takes a quad's corners in order round its edge and adds the triangles a-b-c and a-c-d.
        // Corners are repeated and not shared, so six faces give 36 points.
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d) { p.Add(a); p.Add(b); p.Add(c); p.Add(a); p.Add(c); p.Add(d); }
        float h = 0.5f;
        // The faces follow as top, bottom, −z, +z, +x, −x. In each, (b − a) × (c − a) points out
        // of the cube: for the top, (0,0,1) × (1,0,1) = (0,1,0). Keep that order, as it sets which
        // side is the front.
        Face(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h));
        Face(new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h));
        Face(new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h));
        Face(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h));
        Face(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h));
        Face(new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h));
        var indices = new int[p.Count];
        // Each triangle has its own three points, so the indices simply count up from 0 to 35.
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        return new Brinewatch.Engine.Mesh("bench box", p.ToArray(), indices);
    }

    /// <summary>The interface as the bare loop draws it: 100 plain rectangles.</summary>
    private sealed class RectangleOverlay : IOverlayPass
    {
        /// <summary>
        /// Runs as an overlay of the renderer. BareRaylib.Frame issues the same rectangles with the
        /// same colour, so that the ratio compares equal interface work; edit both together.
        /// </summary>
        public void Draw(World world, int windowWidth, int windowHeight)
        {
            for (int i = 0; i < Quads; i++)
                Raylib.DrawRectangle(20 + (i % 20) * 60, 20 + (i / 20) * 40, 50, 30, new RlColor(20, 32, 43, 217));
        }
    }

    /// <summary>The same scene drawn the plain raylib way: one DrawMesh per box, one DrawBillboard per sprite.</summary>
    private sealed class BareRaylib : IDisposable
    {
        private readonly Raylib_cs.Mesh _mesh;
        private readonly Raylib_cs.Material _material;
        private readonly Texture2D _white;
        private readonly Matrix4x4[] _models;
        private readonly Vector3[] _sprites;
        private readonly Camera3D _camera;

        /// <summary>
        /// Takes everything it needs from the world here, so Frame touches no engine object and its
        /// time is raylib's alone. Later changes to the world do not show. The window must be open,
        /// as the mesh, material and texture go to the GPU.
        /// </summary>
        public BareRaylib(World world)
        {
            _mesh = Raylib.GenMeshCube(1f, 1f, 1f);
            _material = Raylib.LoadMaterialDefault();
            var image = Raylib.GenImageColor(8, 8, RlColor.White);
            _white = Raylib.LoadTextureFromImage(image);
            // The texture has its own copy of the pixels on the GPU, so the image can go at once.
            Raylib.UnloadImage(image);

            // raylib is right-handed: mirror z on the way in.
            var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
            var renderers = world.Rendering.Renderers;
            _models = new Matrix4x4[renderers.Count];
            // The mirror is applied after the object's own transform: a box at z = 10 lands at z =
            // −10. System.Numerics keeps the translation in the last row while raylib expects it
            // in the last column, hence the transpose.
            for (int i = 0; i < renderers.Count; i++) _models[i] = Matrix4x4.Transpose(renderers[i].Transform.LocalToWorldMatrix * mirror);
            var sprites = new List<Vector3>();
            // Particles and balls end up in one list of 2,300 positions, mirrored like the boxes;
            // the report's label counts them from the constants.
            foreach (var system in world.Rendering.ParticleSystems)
                foreach (var particle in system.Particles) sprites.Add(particle.Position * new Vector3(1f, 1f, -1f));
            foreach (var ball in world.Rendering.Billboards) sprites.Add(ball.Transform.Position * new Vector3(1f, 1f, -1f));
            _sprites = sprites.ToArray();
            var camera = Camera.Main(world)!;
            var eye = camera.Transform.Position * new Vector3(1f, 1f, -1f);
            // A direction needs the same mirroring as a point. The eye at (0, 30, −60) becomes (0,
            // 30, 60) and looks towards −z, and raylib wants a target point, so the forward vector
            // is added to the eye.
            var forward = camera.Transform.Forward * new Vector3(1f, 1f, -1f);
            _camera = new Camera3D(eye, eye + forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(191, 216, 230, 255));
            Raylib.BeginMode3D(_camera);
            for (int i = 0; i < _models.Length; i++) Raylib.DrawMesh(_mesh, _material, _models[i]);
            for (int i = 0; i < _sprites.Length; i++) Raylib.DrawBillboard(_camera, _white, _sprites[i], 0.5f, RlColor.Gray);
            Raylib.EndMode3D();
            // Drawn after EndMode3D because these are window pixels; inside the 3D mode the camera
            // would transform them.
            for (int i = 0; i < Quads; i++)
                Raylib.DrawRectangle(20 + (i % 20) * 60, 20 + (i / 20) * 40, 50, 30, new RlColor(20, 32, 43, 217));
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Has to run while the window is open; the using in Measure sees to that, since Run closes
        /// the window only after Measure has returned.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadTexture(_white);
            Raylib.UnloadMesh(_mesh);
        }
    }
}

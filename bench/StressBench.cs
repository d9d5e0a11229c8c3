/*
 * Compares the cost of the real renderer on a crowded battle with that of plain raylib calls
 * drawing a similar list. Run owns the window and closes it even when Measure throws. Measure
 * steps a headless simulation, brings it to the wanted load, then times simulation and drawing
 * frame by frame, while HullKeeper and BallRain run inside that world to hold the load steady.
 * BareDrawList then copies the world as the last measured frame left it and replays that fixed
 * list, so it has to be built after the timed loop and before any further step. Everything that
 * owns graphics resources is created and disposed while the window is open.
 */
using System.Diagnostics;
using System.Numerics;
using Brinewatch.Desktop;
using Brinewatch.Engine;
using Brinewatch.Game;
using Raylib_cs;
using EngineMesh = Brinewatch.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Brinewatch.Bench;

/// <summary>
/// Level_3 from the shipped data at its worst, drawn by the real renderer in a real window: a late wave of about
/// 50 ships fighting, about 300 balls in flight, a building on every site of the islands (towers among them,
/// firing), every effect and the full HUD. Then, in the same process, a bare raylib loop issuing the same draw
/// list (one DrawMesh per instance of the same meshes, a billboard per sprite, a full-screen quad standing for
/// the sea and the sky, the same labels and panels), and the ratio. The set-up is the bench's own: nothing in
/// play can reach it. Needs a display (run it under xvfb-run).
/// </summary>
public static class StressBench
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Simulated time a step, independent of how long drawing takes: the 150 warm-up frames are 5
    /// seconds of battle and the 1200 measured ones 40.
    /// </summary>
    private const float FrameDelta = 1f / 30f;
    private const int WarmupFrames = 150;
    private const int MeasuredFrames = 1200;
    private const int WaveNumber = 40;
    private const int TargetEnemies = 50;
    private const int TargetBalls = 300;
    private const int Towers = 16;

    public static void Run()
    {
        if (DisplayCheck.Probe(out var why) != DisplayVerdict.Usable)
        {
            Console.WriteLine($"stress: skipped, no window can be opened ({why}); run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the configuration flags when the window is created, so they have to be set
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Width, Height, "Brinewatch stress bench");
        DisplayCheck.ReleaseHeldDisplay();
        // Returning here comes before the try block, so CloseWindow is not called for a window
        // that never opened.
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("stress: skipped, no window could be opened (no display or no OpenGL 3.3)");
            return;
        }
        // Zero lifts the frame limit. With a target set, EndDrawing would wait out the rest of the
        // frame and the wait would count as drawing time.
        Raylib.SetTargetFPS(0);
        try
        {
            Measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Keeps the player's ship afloat through the measurement by topping up its hull once it falls
    /// below half. With a maximum of 100, a hull of 50 is left alone and one of 49 is given 51.
    /// </summary>
    private sealed class HullKeeper : Behaviour
    {
        public Ship? Player;

        protected internal override void Update()
        {
            if (Player is { } ship && ship.Health * 2 < ship.HealthMaxFinal) ship.ChangeHullValue(ship.HealthMaxFinal - ship.Health);
        }
    }

    /// <summary>Keeps about <see cref="TargetBalls"/> balls arcing over the fight, from the pool as the guns take them.</summary>
    private sealed class BallRain : Behaviour
    {
        public readonly List<CannonBall> Balls = new();
        public int InFlight;
        /// <summary>
        /// The fixed seed makes the sequence of random launch values the same from one run of the
        /// bench to the next.
        /// </summary>
        private GameRandom _random = new(11);
        private Brinewatch.Engine.Transform? _muzzle;

        protected internal override void Update()
        {
            // One muzzle object serves all launches. It is made on the first update and moved and
            // turned before each ball is activated.
            _muzzle ??= new GameObject(World, "Bench Muzzle").Transform;
            InFlight = 0;
            // The count is rebuilt on each update from the balls whose objects are still active.
            // Going backwards lets RemoveAt drop an entry without skipping the one after it.
            for (int i = Balls.Count - 1; i >= 0; i--)
            {
                if (Balls[i].GameObject.ActiveInHierarchy) InFlight++;
                else Balls.RemoveAt(i);
            }
            var pool = SpawnManager.Instance.Pool;
            // A ball is up for about two seconds: topped up a few at a time, so launches spread over the frames.
            for (int n = 0; n < 12 && InFlight < TargetBalls && pool is not null; n++)
            {
                // When the pool has no ball to give, the top-up stops for this frame and is tried
                // again on the next.
                if (pool.GetEntity(PoolKeys.CannonBall) is not CannonBall ball) break;
                float a = _random.Range(0f, MathF.Tau), r = _random.Range(10f, 90f);
                _muzzle.Position = new Vector3(MathF.Sin(a) * r, 2f, MathF.Cos(a) * r);
                // The same heading turns the muzzle and aims the velocity. Turning +Z about the Y
                // axis by an angle h gives (sin h, 0, cos h), so a quarter turn sends both along
                // +X, at 20 units a second.
                float heading = _random.Range(0f, MathF.Tau);
                _muzzle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
                var velocity = new Vector3(MathF.Sin(heading) * 20f, _random.Range(6f, 11f), MathF.Cos(heading) * 20f);
                // Even turns of the loop launch friendly balls and odd ones hostile. The loop
                // starts from 0 on each update, so three launches in a frame make two friendly and
                // one hostile.
                ball.Activate(_muzzle, 20f, 1, isFriendly: n % 2 == 0, isPlayer: false, velocity);
                Balls.Add(ball);
                InFlight++;
            }
        }
    }

    private static void Measure()
    {
        var data = GameData.Load(GameData.DefaultFolder);
        var host = new HeadlessHost(seed: 1, frameDelta: FrameDelta, screenWidth: Width, screenHeight: Height);
        foreach (var key in PrefKeys.TutorialKeys) host.World.Platform.Preferences.SetInt(key, 0);
        GameScenes.RegisterAll(host.World.Scenes, data);
        // Full resolution throughout, as the bare loop it is held against draws.
        host.World.Rendering.Settings.RenderScaleFixed = true;
        host.LoadScene("Level_3");
        host.Step();
        var world = host.World;
        // Disposed when this method ends, which is before Run closes the window, so its graphics
        // resources are released while the context still exists.
        using var renderer = new WorldRenderer(world.Log);
        renderer.Overlays.Add(new UiRenderer(world.Log));

        var enemies = host.Find<EnemyManager>();
        var generator = host.Find<WaveGenerator>();
        var controller = host.Find<GameManager>().PlayerController!;
        // A controller that has no ship yet is given one from the pool, since the hull keeper and
        // the god mode need a ship to act on.
        if (controller.ShipController?.Ship is not { } player)
        {
            player = (Ship)host.Find<ObjectPooler>().GetEntity("Gunboat White")!;
            controller.SetShip(player, controller.Transform);
        }
        player.GodMode = true;
        new GameObject(world, "Bench Hull Keeper").AddComponent<HullKeeper>().Player = player;
        // Sinks whatever enemies are afloat on each step until the interwave begins, with 1200
        // steps as the limit. Ships already dying are passed over, so they take no second fatal
        // hit.
        host.StepUntil(() =>
        {
            foreach (var enemy in enemies.EnemyShipControllers)
                if (enemy.ShipController is { Ship: { Dying: false } ship } c) c.TakeDamage(ship.Health, byPlayer: true);
            return enemies.IsInterWave;
        }, 1200, "the interwave");

        int buildings = BuildOnEverySite(host, data, out int towers);
        // The method takes a difference, not a wave number: with the last wave at 1 it is passed
        // 39. This and the building are done before the interwave ends, so the next wave starts
        // against a finished defence.
        enemies.ChangeWaveNumber(WaveNumber - enemies.GetLastWave());
        enemies.EndInterWave();
        var rain = new GameObject(world, "Bench Ball Rain").AddComponent<BallRain>();

        void Frame()
        {
            host.Step();
            Raylib.BeginDrawing();
            renderer.Render(world, Width, Height);
            Raylib.EndDrawing();
        }

        // The wave comes in: frames drawn all along, so the meshes and effect pools reach their size.
        int spawn = 0;
        // Stops at the wanted number of ships, when the generator's wave has ended, or after 1800
        // frames, a minute of simulated time. A wave that falls short therefore cannot hold up the
        // bench; the printed range shows how many ships there were.
        while (spawn < 1800 && enemies.EnemyShipControllers.Count < TargetEnemies && !generator.WaveEnded())
        {
            Frame();
            spawn++;
        }
        for (int i = 0; i < WarmupFrames; i++) Frame();

        // Allocated before the loop, so storing the figures allocates nothing during the measured
        // frames.
        var renderTimes = new double[MeasuredFrames];
        var buildTimes = new double[MeasuredFrames];
        var frameTimes = new double[MeasuredFrames];
        int minEnemies = int.MaxValue, maxEnemies = 0, minBalls = int.MaxValue;
        long particles = 0;
        var peak = new RenderStats();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Render(world, Width, Height);
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            // Stopwatch ticks become milliseconds through the timer's frequency: at 10,000,000
            // ticks a second, 50,000 ticks are 5 ms. This span runs from after the step to the end
            // of the swap, while the next one includes the step.
            renderTimes[i] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            frameTimes[i] = (t2 - t0) * 1000.0 / Stopwatch.Frequency;
            int afloat = enemies.EnemyShipControllers.Count;
            minEnemies = Math.Min(minEnemies, afloat);
            maxEnemies = Math.Max(maxEnemies, afloat);
            minBalls = Math.Min(minBalls, rain.InFlight);
            var s = renderer.Stats;
            buildTimes[i] = s.BuildTicks * 1000.0 / Stopwatch.Frequency;
            particles += s.Particles;
            if (s.Objects + s.Sprites > peak.Objects + peak.Sprites) peak = s;
        }
        // The median and the 99th percentile are read by index, which needs ascending order. The
        // arrays are sorted separately, so after this one index no longer means the same frame in
        // each.
        Array.Sort(renderTimes);
        Array.Sort(frameTimes);
        var last = renderer.Stats;
        Console.WriteLine($"Level_3 wave {enemies.GetLastWave()}: {minEnemies}-{maxEnemies} ships afloat, at least {minBalls} balls of the bench in flight, "
            + $"{buildings} buildings ({towers} towers), {particles / MeasuredFrames} particles a frame on average; "
            + $"the last frame drew {last.Objects} objects in {last.DrawCalls} draw calls and {last.Sprites} sprites");
        // The full name is needed because inside this class plain Measure means the method above,
        // which hides the bench's Measure class.
        Brinewatch.Bench.Measure.Report("renderer, drawing and swap", renderTimes, "printed");
        Brinewatch.Bench.Measure.Report("whole frame (simulation too)", frameTimes, "printed");
        Array.Sort(buildTimes);
        Brinewatch.Bench.Measure.Report("of which building the draw list (culling, sorting, sprite buffers)", buildTimes, "printed");
        if (host.Errors.Count > 0) Console.WriteLine($"errors logged: {host.Errors.Count}, first: {host.Errors[0]}");

        // The world has not been stepped since the last render, so the copy is taken from the
        // state behind the object and sprite counts just printed.
        using var bare = new BareDrawList(world);
        var direct = Brinewatch.Bench.Measure.Times(bare.Frame, 60, MeasuredFrames);
        Brinewatch.Bench.Measure.Report($"bare raylib ({bare.Describe()})", direct, "reference");
        // Values above 1 mean that the renderer took longer than the bare loop. With 1200 frames
        // on each side the median is entry 600.
        double ratio = renderTimes[renderTimes.Length / 2] / direct[direct.Length / 2];
        double ratioP99 = renderTimes[P99(renderTimes.Length)] / direct[P99(direct.Length)];
        Console.WriteLine($"ratio renderer / bare raylib: median {ratio:0.00}, p99 {ratioP99:0.00}");
    }

    /// <summary>
    /// For 1200 values this is index 1188, leaving 11 slower ones. For 5 values it is 4, the last,
    /// and the minimum keeps the index inside the array.
    /// </summary>
    private static int P99(int length) => Math.Min(length - 1, (int)(length * 0.99));

    // Puts a building on every free ordinary site through the pool, as the builder does once paid; the first
    // sites get the three tower kinds in turn until there are enough of them.
    private static int BuildOnEverySite(HeadlessHost host, GameData data, out int towers)
    {
        var builder = host.Find<BuilderController>();
        // Both lists must end up with at least one kind, because their counts are used as divisors
        // below.
        var towerKinds = new List<string>();
        var otherKinds = new List<string>();
        foreach (var kind in data.Buildings)
        {
            if (kind.Name == "Base") continue;
            (kind.Tower is not null ? towerKinds : otherKinds).Add(kind.Name);
        }
        int built = 0;
        towers = 0;
        var pool = SpawnManager.Instance.Pool!;
        foreach (var island in builder.Islands)
        {
            foreach (var site in island.GetConstructionSites(false))
            {
                if (site.Occupied) continue;
                bool tower = towers < Towers;
                // The towers built so far choose the next tower kind, and the other buildings so
                // far, built minus towers, choose the next other kind. With three tower kinds the
                // first sites get 0, 1, 2, 0; after 16 towers the first other building has index
                // 16 - 16 = 0.
                string kind = tower ? towerKinds[towers % towerKinds.Count] : otherKinds[(built - towers) % otherKinds.Count];
                // A site is skipped when the pool yields no building. The counters stay as they
                // are, so the same kind is asked for at the next site.
                if (pool.GetEntity(kind) is not Building building) continue;
                building.GameObject.Layer = BuilderController.BuildingLayer;
                building.Activate(site);
                built++;
                if (tower) towers++;
            }
        }
        host.Step();
        return built;
    }

    /// <summary>
    /// The frame's draw list as plain raylib calls: each mesh uploaded once, DrawMesh per instance with raylib's
    /// default material, DrawBillboard per sprite at its size (a trail's segment as one), one full-screen rectangle for the sea and the sky, DrawText
    /// per label and DrawRectangle per panel.
    /// </summary>
    private sealed class BareDrawList : IDisposable
    {
        private readonly List<RlMesh> _uploaded = new();
        /// <summary>
        /// The first value is an index into the uploaded meshes, so many instances share one
        /// upload.
        /// </summary>
        private readonly List<(int Mesh, Matrix4x4 Model)> _instances = new();
        private readonly List<(Vector3 At, float Size)> _sprites = new();
        private readonly List<(string Text, int X, int Y, int Size)> _labels = new();
        private readonly List<(int X, int Y, int W, int H)> _panels = new();
        private readonly Raylib_cs.Material _material;
        private readonly Texture2D _white;
        private readonly Camera3D _camera;

        public BareDrawList(World world)
        {
            _material = Raylib.LoadMaterialDefault();
            var image = Raylib.GenImageColor(8, 8, RlColor.White);
            _white = Raylib.LoadTextureFromImage(image);
            // The pixels were needed only to fill the texture, so the image in main memory can be
            // freed at once.
            Raylib.UnloadImage(image);

            var camera = Camera.Main(world)!;
            var viewProj = camera.ViewMatrix * camera.ProjectionMatrix;
            var frustum = new Frustum(viewProj);
            // The engine's Z axis runs opposite to the one used for raylib here, so matrices,
            // sprite positions and the camera are all mirrored alike: (3, 2, 5) becomes (3, 2,
            // -5). Leaving one out would put it on the wrong side of the view.
            var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
            var meshes = new Dictionary<EngineMesh, int>();
            foreach (var r in world.Rendering.Renderers)
            {
                if (r.Mesh is not { } mesh || r.DrawMaterial is not { } material) continue;
                // The layer number selects one bit of the camera's mask: layer 3 tests the value
                // 8. Masking with 31 keeps the shift between 0 and 31.
                if ((camera.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
                var (centre, radius) = r.WorldBounds;
                // The bounds are tested in the engine's own space, before mirroring, to match the
                // frustum. Water is left out because the full-screen rectangle in Frame stands for
                // it.
                if (!frustum.Contains(centre, radius) || material.Shader == ShaderKind.Water) continue;
                if (!meshes.TryGetValue(mesh, out int index))
                {
                    index = _uploaded.Count;
                    meshes[mesh] = index;
                    _uploaded.Add(Upload(mesh));
                }
                // System.Numerics keeps a translation in the fourth row, while raylib expects it
                // in the fourth column, hence the transpose after the mirror.
                _instances.Add((index, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * mirror)));
            }
            foreach (var system in world.Rendering.ParticleSystems)
                foreach (var particle in system.Particles) _sprites.Add((system.WorldPositionOf(particle) * new Vector3(1f, 1f, -1f), particle.Size));
            foreach (var billboard in world.Rendering.Billboards) _sprites.Add((billboard.Transform.Position * new Vector3(1f, 1f, -1f), billboard.Size));
            foreach (var trail in world.Rendering.Trails)
                for (int i = 1; i < trail.Points.Length; i++)
                    _sprites.Add((trail.Points[i].Position * new Vector3(1f, 1f, -1f), trail.WidthAt(trail.FractionOf(trail.Points[i]))));

            int at = 0;
            foreach (var canvas in world.Ui.Canvases)
            {
                if (!canvas.GameObject.ActiveInHierarchy) continue;
                foreach (var text in canvas.GetComponentsInChildren<Text>())
                {
                    if (!text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Value)) continue;
                    // Labels go on a grid of 8 columns and 30 rows instead of their real places:
                    // number 9 lands at x 170, y 42, and number 240 is back at the first cell.
                    // Only the text and its size, at least 8, come from the game.
                    _labels.Add((text.Value, 20 + at % 8 * 150, 20 + at / 8 % 30 * 22, (int)MathF.Max(8f, text.EffectiveFontSize)));
                    at++;
                }
                foreach (var panel in canvas.GetComponentsInChildren<Brinewatch.Engine.Image>())
                {
                    if (!panel.IsActiveAndEnabled) continue;
                    var rect = panel.RectTransform.Rect;
                    // Panels carry on with the counter the labels use, on 10 columns: number 25
                    // lands at x 620, y 64. Their sizes are the real ones, at least 4 by 4.
                    _panels.Add((20 + at % 10 * 120, 20 + at / 10 % 30 * 22, (int)MathF.Max(4f, rect.Width), (int)MathF.Max(4f, rect.Height)));
                    at++;
                }
            }

            var eye = camera.Transform.Position * new Vector3(1f, 1f, -1f);
            var forward = camera.Transform.Forward * new Vector3(1f, 1f, -1f);
            _camera = new Camera3D(eye, eye + forward, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        }

        public string Describe() =>
            $"{_instances.Count} DrawMesh of {_uploaded.Count} meshes, {_sprites.Count} DrawBillboard, a full-screen quad, {_labels.Count} DrawText, {_panels.Count} DrawRectangle";

        private static RlMesh Upload(EngineMesh mesh)
        {
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var colors = mesh.Colors;
            var indices = mesh.Indices;
            // Unindexed, as the renderer keeps them: the sea and the islands pass raylib's 16-bit indices.
            var m = new RlMesh(indices.Length, indices.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            var v = m.VerticesAs<Vector3>();
            var n = m.NormalsAs<Vector3>();
            var c = m.ColorsAs<RlColor>();
            for (int i = 0; i < indices.Length; i++)
            {
                int k = indices[i];
                v[i] = positions[k];
                // A mesh may have fewer normals or colours than positions. A vertex without a
                // normal points straight up, and one without a colour is white.
                n[i] = k < normals.Length ? normals[k] : Vector3.UnitY;
                var (r, g, b, a) = k < colors.Length ? colors[k].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
                c[i] = new RlColor(r, g, b, a);
            }
            // Passed by reference because the upload writes the buffer handles into the struct.
            // The copy returned afterwards carries them, and both DrawMesh and UnloadMesh need
            // them.
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        /// <summary>
        /// Begins and ends its own drawing, so that the time taken includes the buffer swap, as the
        /// renderer's does. The order gives the layers: the background rectangle, the 3D scene over
        /// it, then the panels and the labels on top.
        /// </summary>
        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(207, 224, 232, 255));
            Raylib.DrawRectangle(0, 0, Width, Height, new RlColor(36, 113, 163, 255));
            Raylib.BeginMode3D(_camera);
            for (int i = 0; i < _instances.Count; i++) Raylib.DrawMesh(_uploaded[_instances[i].Mesh], _material, _instances[i].Model);
            for (int i = 0; i < _sprites.Count; i++) Raylib.DrawBillboard(_camera, _white, _sprites[i].At, _sprites[i].Size, new RlColor(200, 200, 200, 160));
            Raylib.EndMode3D();
            for (int i = 0; i < _panels.Count; i++)
            {
                var (x, y, w, h) = _panels[i];
                Raylib.DrawRectangle(x, y, w, h, new RlColor(20, 32, 43, 217));
            }
            for (int i = 0; i < _labels.Count; i++)
            {
                var (text, x, y, size) = _labels[i];
                Raylib.DrawText(text, x, y, size, RlColor.RayWhite);
            }
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Has to run while the window is open, since unloading a texture or a mesh calls into the
        /// graphics context. The using declaration in Measure sees to that.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadTexture(_white);
            foreach (var m in _uploaded) Raylib.UnloadMesh(m);
        }
    }
}

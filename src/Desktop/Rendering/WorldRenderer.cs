using System.Numerics;
using Brinewatch.Engine;
using Raylib_cs;
using EngineColor = Brinewatch.Engine.Color;
using Material = Brinewatch.Engine.Material;
using RlColor = Raylib_cs.Color;

namespace Brinewatch.Desktop;

/// <summary>Counts of the last frame, for the log and the benchmark.</summary>
internal struct RenderStats
{
    public int DrawCalls;
    public int Objects;
    public int Sprites;
    public int Particles;
    /// <summary>True when the sea covered the whole view and the sky pass was left out.</summary>
    public bool SkySkipped;
    /// <summary>Culling, sorting and buffer filling, in stopwatch ticks.</summary>
    public long BuildTicks;
    /// <summary>The whole 3D pass including the building, in stopwatch ticks.</summary>
    public long WorldTicks;
    /// <summary>The overlay passes, in stopwatch ticks.</summary>
    public long InterfaceTicks;
}

/// <summary>
/// Draws a world's cameras: the sky, opaque meshes (one instanced call per mesh and material), transparent
/// meshes back to front, trails, billboards and particles in two sprite batches (alpha and additive), then the overlay passes at full
/// resolution. Below a render scale of 1 (or above) the 3D scene goes through an off-screen target that is
/// scaled to the window.
/// <para>The engine's view and projection matrices produce OpenGL clip space directly (its projection already
/// turns the left-handed camera space into GL's depth range), so points land where
/// <see cref="Camera.WorldToScreenPoint"/> says. What the handedness changes is winding: the engine's front
/// faces are clockwise on screen, which GL calls back faces, so the 3D pass culls GL's front faces.</para>
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int EvictEveryFrames = 600;

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public MaterialState State;
    }

    private readonly Log _log;
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuProgram _lit;
    private readonly GpuProgram _unlit;
    private readonly GpuProgram _site;
    private readonly GpuProgram _water;
    private readonly GpuProgram _sky;
    private readonly GpuProgram _sprite;
    private readonly uint _skyVao;
    private readonly SpriteBatch _alphaSprites = new();
    private readonly SpriteBatch _additiveSprites = new();
    private readonly Dictionary<Material, MaterialState> _materials = new();
    private readonly List<Material> _staleMaterials = new();

    private ulong[] _opaqueKeys = new ulong[256];
    private DrawItem[] _opaque = new DrawItem[256];
    private ulong[] _transparentKeys = new ulong[64];
    private DrawItem[] _transparent = new DrawItem[64];
    private Matrix4x4[] _matrices = new Matrix4x4[320];
    private Camera[] _cameras = new Camera[4];
    private float[] _systemKeys = new float[32];
    private ParticleSystem[] _systems = new ParticleSystem[32];
    private int _opaqueCount;
    private int _transparentCount;
    private int _nextMaterialSlot;

    private RenderTexture2D _target;
    private bool _hasTarget;
    private long _frame;
    private long _pass;

    // This pass's constants.
    private Matrix4x4 _viewProjT;
    private Matrix4x4 _inverseViewProjT;
    private Vector3 _cameraPos;
    private Vector3 _sunDir;
    private Vector3 _sunColor;
    private Vector3 _ambient;
    private Vector3 _fogColor;
    private Vector3 _fogColorSrgb;
    private Vector2 _fogRange;
    private Vector3 _skyTop;
    private Vector3 _skyHorizon;
    private float _time;

    public WorldRenderer(Log log)
    {
        _log = log;
        _lit = Compile("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        _unlit = Compile("unlit", ShaderSources.LitVertex, ShaderSources.UnlitFragment);
        _site = Compile("site", ShaderSources.LitVertex, ShaderSources.SiteFragment);
        _water = Compile("water", ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        _sky = Compile("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _sprite = Compile("sprite", ShaderSources.SpriteVertex, ShaderSources.SpriteFragment);
        _skyVao = Rlgl.LoadVertexArray();
    }

    /// <summary>Drawn after the 3D scene, at the window's full resolution, in order.</summary>
    public List<IOverlayPass> Overlays { get; } = new();

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>When on, each pass waits for the GPU before it is timed (for the frame log only: it stalls).</summary>
    public bool FencePasses { get; set; }

    /// <summary>Number of meshes on the GPU.</summary>
    public int CachedMeshes => _meshes.Count;

    /// <summary>Meshes uploaded so far.</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Uploads the meshes of every live renderer now, so a freshly loaded scene does not upload while it plays.</summary>
    public void Preload(World world)
    {
        var renderers = world.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Mesh is { } mesh) _meshes.Get(mesh, _frame);
    }

    /// <summary>Draws the world; call between BeginDrawing and EndDrawing. Sizes are the window's, in pixels.</summary>
    public void Render(World world, int windowWidth, int windowHeight)
    {
        _frame++;
        var stats = new RenderStats();
        long start = Ticks.Now;
        var settings = world.Rendering.Settings;
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);

        // Whatever raylib has batched so far must reach the screen before our own GL calls.
        Rlgl.DrawRenderBatchActive();

        float scale = settings.RenderScale;
        bool offscreen = MathF.Abs(scale - 1f) > 0.001f;
        int width, height;
        if (offscreen)
        {
            width = Math.Max(1, (int)MathF.Round(windowWidth * scale));
            height = Math.Max(1, (int)MathF.Round(windowHeight * scale));
            EnsureTarget(width, height);
            Raylib.BeginTextureMode(_target);
        }
        else
        {
            width = Math.Max(1, Raylib.GetRenderWidth());
            height = Math.Max(1, Raylib.GetRenderHeight());
        }

        Raylib.ClearBackground(ToRaylib(settings.SkyHorizonColor));
        int cameraCount = SortCameras(world);
        for (int i = 0; i < cameraCount; i++) RenderCamera(world, _cameras[i], width, height, ref stats);
        Array.Clear(_cameras, 0, cameraCount);
        RestoreRaylibState(width, height);

        if (offscreen)
        {
            Raylib.EndTextureMode();
            // Render textures are stored bottom-up: a negative source height flips them.
            var source = new Rectangle(0, 0, width, -height);
            var dest = new Rectangle(0, 0, windowWidth, windowHeight);
            // A plain copy: smoke and glass leave alpha below 1 in the target, which must not let the window show through.
            Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
            Raylib.EndBlendMode();
        }

        if (FencePasses)
        {
            Rlgl.DrawRenderBatchActive();
            GpuFence.Finish();
        }
        long worldEnd = Ticks.Now;
        stats.WorldTicks = worldEnd - start;
        for (int i = 0; i < Overlays.Count; i++) Overlays[i].Draw(world, windowWidth, windowHeight);
        if (FencePasses)
        {
            Rlgl.DrawRenderBatchActive();
            GpuFence.Finish();
        }
        stats.InterfaceTicks = Ticks.Now - worldEnd;

        if (_frame % EvictEveryFrames == 0)
        {
            _meshes.EvictUnused(_frame);
            EvictMaterials();
        }
        Stats = stats;
    }

    private void RenderCamera(World world, Camera camera, int width, int height, ref RenderStats stats)
    {
        var rect = camera.Rect;
        int vx = (int)MathF.Round(rect.X * width), vy = (int)MathF.Round(rect.Y * height);
        int vw = Math.Max(1, (int)MathF.Round(rect.Z * width)), vh = Math.Max(1, (int)MathF.Round(rect.W * height));
        Rlgl.Viewport(vx, vy, vw, vh);
        if (vx != 0 || vy != 0 || vw != width || vh != height)
        {
            // A camera drawing to part of the screen starts from a clean depth buffer in its part only.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
        }

        var viewProj = camera.ViewMatrix * camera.ProjectionMatrix;
        _viewProjT = Matrix4x4.Transpose(viewProj);
        _inverseViewProjT = Matrix4x4.Invert(viewProj, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var frustum = new Frustum(viewProj);
        SetPassConstants(world, camera);
        _pass++;

        long buildStart = Ticks.Now;
        Collect(world, camera, frustum);
        stats.Objects += _opaqueCount + _transparentCount;
        FillMatrices();
        bool skyHidden = SeaCoversView();
        stats.BuildTicks += Ticks.Now - buildStart;

        // Under a camera looking down on the sea no sky pixel would survive: skip the full-screen pass.
        if (!skyHidden) DrawSky();
        else stats.SkySkipped = true;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        stats.DrawCalls += DrawRuns(_opaque, _opaqueCount, 0);

        Rlgl.DisableDepthMask();
        stats.DrawCalls += DrawRuns(_transparent, _transparentCount, _opaqueCount);
        stats.DrawCalls += DrawSprites(world, camera, ref stats);
        Rlgl.EnableDepthMask();

        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
    }

    private void SetPassConstants(World world, Camera camera)
    {
        var settings = world.Rendering.Settings;
        _cameraPos = camera.Transform.Position;
        Light? sun = null;
        var lights = world.Rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].IsActiveAndEnabled) { sun = lights[i]; break; }
        if (sun is not null)
        {
            var dir = sun.Direction;
            _sunDir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : -Vector3.UnitY;
            _sunColor = Linear(sun.Color) * MathF.Max(0f, sun.Intensity);
        }
        else
        {
            _sunDir = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));
            _sunColor = Vector3.One;
        }
        _ambient = Linear(settings.AmbientColor);
        _fogColor = Linear(settings.FogColor);
        _fogColorSrgb = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        _fogRange = new Vector2(settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f));
        _skyTop = Linear(settings.SkyTopColor);
        _skyHorizon = Linear(settings.SkyHorizonColor);
        // Wrapped so the waves keep their precision in long sessions.
        _time = (float)(world.Time.UnscaledTime % 3600.0);
    }

    private void DrawSky()
    {
        if (!_sky.IsValid) return;
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_sky.Id);
        SetPassUniforms(_sky);
        Rlgl.EnableVertexArray(_skyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// True when every ray through the view's corners meets the largest sea surface inside its square (all rays
    /// pointing down), so the sea hides the whole sky: the view's rays fill the hull of its corners' rays,
    /// and their hits the hull of the corner hits, which the square then holds.
    /// </summary>
    private bool SeaCoversView()
    {
        float bestRadius = 0f;
        Vector3 centre = default;
        for (int i = 0; i < _opaqueCount; i++)
        {
            if (!ReferenceEquals(_opaque[i].State.Program, _water)) continue;
            var (c, r) = _opaque[i].Renderer.WorldBounds;
            if (r > bestRadius)
            {
                bestRadius = r;
                centre = c;
            }
        }
        if (bestRadius <= 0f) return false;
        // The sea grid is flat and square: its bounding sphere's radius is half its diagonal. The waves and the
        // rounding of the corners are covered by a margin, and the surface is taken a wave's height low.
        float half = bestRadius * 0.70710677f - 8f;
        float level = centre.Y - 2f;
        var inverse = Matrix4x4.Transpose(_inverseViewProjT);
        for (int corner = 0; corner < 4; corner++)
        {
            float x = (corner & 1) == 0 ? -1f : 1f, y = (corner & 2) == 0 ? -1f : 1f;
            var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
            var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
            if (MathF.Abs(near.W) < 1e-9f || MathF.Abs(far.W) < 1e-9f) return false;
            var from = new Vector3(near.X, near.Y, near.Z) / near.W;
            var to = new Vector3(far.X, far.Y, far.Z) / far.W;
            var dir = to - from;
            if (dir.Y >= -1e-6f || from.Y <= level) return false;
            float t = (level - from.Y) / dir.Y;
            // Past the far plane the sea is not drawn there.
            if (t > 1f) return false;
            var hit = from + dir * t;
            if (MathF.Abs(hit.X - centre.X) > half || MathF.Abs(hit.Z - centre.Z) > half) return false;
        }
        return true;
    }

    private void Collect(World world, Camera camera, in Frustum frustum)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        var renderers = world.Rendering.Renderers;
        int mask = camera.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            var material = renderer.DrawMaterial;
            if (mesh is null || material is null) continue;
            if ((mask & (1 << (renderer.GameObject.Layer & 31))) == 0) continue;
            var (centre, radius) = renderer.WorldBounds;
            if (!frustum.Contains(centre, radius)) continue;
            var program = ProgramFor(material.Shader);
            if (!program.IsValid) continue;
            var gpu = _meshes.Get(mesh, _frame);
            if (gpu is null) continue;
            var state = StateFor(material);
            state.Refresh(program);

            var item = new DrawItem { Renderer = renderer, Mesh = gpu, State = state };
            if (material.IsTransparent)
            {
                float distance = Vector3.Distance(centre, _cameraPos);
                ulong queue = (ulong)Math.Clamp(material.RenderQueue + 32768, 0, 65535);
                // Farther first within a queue: invert the (monotonic) bits of the positive distance.
                ulong far = uint.MaxValue - BitConverter.SingleToUInt32Bits(distance);
                ulong key = queue << 48 | far << 16 | (uint)(state.Slot & 0xFFFF);
                Append(ref _transparentKeys, ref _transparent, ref _transparentCount, key, item);
            }
            else
            {
                // Water last: most of it is hidden behind islands and ships by then.
                ulong order = program == _lit ? 0ul : program == _unlit ? 1ul : 2ul;
                ulong doubleSided = material.DoubleSided ? 1ul : 0ul;
                ulong key = order << 61 | doubleSided << 60 | (ulong)(state.Slot & 0x0FFFFFFF) << 32 | (uint)gpu.Slot;
                Append(ref _opaqueKeys, ref _opaque, ref _opaqueCount, key, item);
            }
        }
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
    }

    private static void Append(ref ulong[] keys, ref DrawItem[] items, ref int count, ulong key, in DrawItem item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref items, count * 2);
        }
        keys[count] = key;
        items[count] = item;
        count++;
    }

    private void FillMatrices()
    {
        int total = _opaqueCount + _transparentCount;
        if (_matrices.Length < total) Array.Resize(ref _matrices, Math.Max(total, _matrices.Length * 2));
        for (int i = 0; i < _opaqueCount; i++) _matrices[i] = _opaque[i].Renderer.Transform.LocalToWorldMatrix;
        for (int i = 0; i < _transparentCount; i++) _matrices[_opaqueCount + i] = _transparent[i].Renderer.Transform.LocalToWorldMatrix;
        _meshes.UploadInstances(_matrices.AsSpan(0, total));
    }

    /// <summary>Draws sorted items, one instanced call per run of the same mesh and material.</summary>
    private int DrawRuns(DrawItem[] items, int count, int matrixOffset)
    {
        int calls = 0;
        GpuProgram? program = null;
        MaterialState? bound = null;
        BlendMode blend = BlendMode.Alpha;
        bool culling = true;
        int i = 0;
        while (i < count)
        {
            var item = items[i];
            int end = i + 1;
            while (end < count && ReferenceEquals(items[end].Mesh, item.Mesh) && ReferenceEquals(items[end].State, item.State)) end++;

            var material = item.State.Material;
            var wantBlend = material.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (wantBlend != blend)
            {
                // Changing raylib's blend mode flushes its batch, which may rebind programs: bind ours again after.
                Rlgl.SetBlendMode(wantBlend);
                blend = wantBlend;
                program = null;
            }
            var wantProgram = item.State.Program!;
            if (!ReferenceEquals(wantProgram, program))
            {
                program = wantProgram;
                Rlgl.EnableShader(program.Id);
                SetPassUniforms(program);
                bound = null;
            }
            if (!ReferenceEquals(bound, item.State))
            {
                BindMaterial(program, item.State);
                bound = item.State;
            }
            bool wantCulling = !material.DoubleSided;
            if (wantCulling != culling)
            {
                if (wantCulling) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
                culling = wantCulling;
            }
            _meshes.Draw(item.Mesh, matrixOffset + i, end - i);
            calls++;
            i = end;
        }
        if (!culling) Rlgl.EnableBackfaceCulling();
        if (blend != BlendMode.Alpha) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableVertexArray();
        return calls;
    }

    private int DrawSprites(World world, Camera camera, ref RenderStats stats)
    {
        if (!_sprite.IsValid) return 0;
        long buildStart = Ticks.Now;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        _alphaSprites.Begin();
        _additiveSprites.Begin();

        var trails = world.Rendering.Trails;
        for (int i = 0; i < trails.Count; i++) AddTrail(trails[i], up);

        var billboards = world.Rendering.Billboards;
        for (int i = 0; i < billboards.Count; i++)
        {
            var billboard = billboards[i];
            var batch = billboard.Blend == ParticleBlend.Additive ? _additiveSprites : _alphaSprites;
            float shape = billboard.SoftSprite ? SpriteBatch.ShapeSoft : SpriteBatch.ShapeDisc;
            batch.AddQuad(billboard.Transform.Position, billboard.Size, 0f, billboard.Color, shape, right, up);
        }

        // Alpha-blended systems far to near; additive ones in any order.
        var systems = world.Rendering.ParticleSystems;
        int sorted = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.ParticleCount == 0) continue;
            stats.Particles += system.ParticleCount;
            if (system.Blend == ParticleBlend.Additive)
            {
                AddParticles(system, _additiveSprites, right, up);
                continue;
            }
            if (sorted == _systems.Length)
            {
                Array.Resize(ref _systems, sorted * 2);
                Array.Resize(ref _systemKeys, sorted * 2);
            }
            _systems[sorted] = system;
            _systemKeys[sorted] = -Vector3.DistanceSquared(system.Transform.Position, _cameraPos);
            sorted++;
        }
        Array.Sort(_systemKeys, _systems, 0, sorted);
        for (int i = 0; i < sorted; i++) AddParticles(_systems[i], _alphaSprites, right, up);
        Array.Clear(_systems, 0, sorted);

        stats.BuildTicks += Ticks.Now - buildStart;
        int calls = 0;
        stats.Sprites += (_alphaSprites.VertexCount + _additiveSprites.VertexCount) / 6;
        Rlgl.DisableBackfaceCulling();
        if (_alphaSprites.VertexCount > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableShader(_sprite.Id);
            SetPassUniforms(_sprite);
            SetFloat(_sprite.Additive, 0f);
            _alphaSprites.Flush();
            calls++;
        }
        if (_additiveSprites.VertexCount > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            Rlgl.EnableShader(_sprite.Id);
            SetPassUniforms(_sprite);
            SetFloat(_sprite.Additive, 1f);
            _additiveSprites.Flush();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            calls++;
        }
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    private static void AddParticles(ParticleSystem system, SpriteBatch batch, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        float shape = system.SoftSprite ? SpriteBatch.ShapeSoft : SpriteBatch.ShapeSquare;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            batch.AddQuad(system.WorldPositionOf(p), p.Size, p.Rotation, p.Color, shape, right, up);
        }
    }

    private void AddTrail(TrailRenderer trail, Vector3 fallbackSide)
    {
        var points = trail.Points;
        if (points.Length < 2) return;
        int last = points.Length - 1;
        Vector3 previous = default, previousSide = default;
        EngineColor previousColor = default;
        for (int i = 0; i <= last; i++)
        {
            var p = points[i].Position;
            var tangent = points[Math.Min(i + 1, last)].Position - points[Math.Max(i - 1, 0)].Position;
            var side = Vector3.Cross(tangent, _cameraPos - p);
            float length = side.Length();
            side = length > 1e-6f ? side / length : fallbackSide;
            float t = trail.FractionOf(points[i]);
            var color = trail.ColorAt(t);
            side *= trail.WidthAt(t) * 0.5f;
            if (i > 0) _alphaSprites.AddSegment(previous, previousSide, previousColor, p, side, color);
            previous = p;
            previousSide = side;
            previousColor = color;
        }
    }

    private void SetPassUniforms(GpuProgram program)
    {
        if (program.PassStamp == _pass) return;
        program.PassStamp = _pass;
        if (program.ViewProj >= 0) Rlgl.SetUniformMatrix(program.ViewProj, _viewProjT);
        if (program.InverseViewProj >= 0) Rlgl.SetUniformMatrix(program.InverseViewProj, _inverseViewProjT);
        SetVec3(program.CameraPos, _cameraPos);
        SetVec3(program.SunDir, _sunDir);
        SetVec3(program.SunColor, _sunColor);
        SetVec3(program.Ambient, _ambient);
        SetVec3(program.FogColor, _fogColor);
        SetVec3(program.FogColorSrgb, _fogColorSrgb);
        SetVec3(program.SkyTop, _skyTop);
        SetVec3(program.SkyHorizon, _skyHorizon);
        if (program.FogRange >= 0)
        {
            var range = _fogRange;
            Rlgl.SetUniform(program.FogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        }
        SetFloat(program.Time, _time);
    }

    private void BindMaterial(GpuProgram program, MaterialState state)
    {
        var properties = program.Properties;
        var values = state.Values;
        for (int i = 0; i < properties.Length && i < values.Length; i++)
        {
            int location = properties[i].Location;
            if (location < 0) continue;
            fixed (Vector4* value = &values[i])
                Rlgl.SetUniform(location, value, properties[i].IsColor ? (int)ShaderUniformDataType.Vec4 : (int)ShaderUniformDataType.Float, 1);
        }
        SetFloat(program.Additive, state.Material.Shader == ShaderKind.Additive ? 1f : 0f);
        if (program.ShoreField >= 0) BindWater(program, state);
    }

    private const int ShoreFieldSlot = 1;

    private void BindWater(GpuProgram program, MaterialState state)
    {
        state.EnsureShoreTexture();
        Rlgl.ActiveTextureSlot(ShoreFieldSlot);
        Rlgl.EnableTexture(state.ShoreTexture);
        Rlgl.ActiveTextureSlot(0);
        int slot = ShoreFieldSlot;
        Rlgl.SetUniform(program.ShoreField, &slot, (int)ShaderUniformDataType.Int, 1);
        var rect = state.ShoreRect;
        Rlgl.SetUniform(program.ShoreRect, &rect, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(program.WaterOpen, state.OpenLinear);
        SetVec3(program.WaterDeep, state.DeepLinear);
        SetVec3(program.WaterShallow, state.ShallowLinear);
        // Lit a little below the sand so it reads as white water under the sun, not as paint.
        SetVec3(program.WaterFoam, state.FoamLinear * (_ambient + _sunColor * 0.7f));
        SetVec3(program.WaterLight, _ambient * 0.9f + _sunColor * 0.35f);
        SetVec3(program.WaterSunLight, _sunColor * 0.65f);
        SetVec3(program.WaterSky, Vector3.Lerp(_skyHorizon, _skyTop, 0.25f));
        SetFloat(program.WaterDepthMix, state.ShoreCount > 0 ? 1f : 0.85f);
    }

    private static void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private GpuProgram ProgramFor(ShaderKind kind) => kind switch
    {
        ShaderKind.Lit or ShaderKind.LitTransparent => _lit,
        ShaderKind.Water => _water,
        ShaderKind.SiteRing => _site,
        _ => _unlit,
    };

    private MaterialState StateFor(Material material)
    {
        if (!_materials.TryGetValue(material, out var state))
        {
            state = new MaterialState(material, _nextMaterialSlot++);
            _materials[material] = state;
        }
        state.LastSeenFrame = _frame;
        return state;
    }

    private void EvictMaterials()
    {
        _staleMaterials.Clear();
        foreach (var pair in _materials)
            if (_frame - pair.Value.LastSeenFrame > EvictEveryFrames) _staleMaterials.Add(pair.Key);
        foreach (var material in _staleMaterials)
        {
            _materials[material].Dispose();
            _materials.Remove(material);
        }
        _staleMaterials.Clear();
    }

    private int SortCameras(World world)
    {
        var cameras = world.Rendering.Cameras;
        int count = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            if (count == _cameras.Length) Array.Resize(ref _cameras, count * 2);
            // Insertion by depth; equal depths keep the order they came alive in.
            int at = count++;
            while (at > 0 && _cameras[at - 1].Depth > camera.Depth)
            {
                _cameras[at] = _cameras[at - 1];
                at--;
            }
            _cameras[at] = camera;
        }
        return count;
    }

    private static void RestoreRaylibState(int width, int height)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.Viewport(0, 0, width, height);
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Repeat wrapping would blend the opposite edge into the border pixels.
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
    }

    private GpuProgram Compile(string name, string vertex, string fragment)
    {
        var program = new GpuProgram(vertex, fragment);
        if (!program.IsValid) _log.Error($"The {name} shader did not compile; what it draws is left out (raylib's warnings above say why)");
        return program;
    }

    private static Vector3 Linear(EngineColor c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    private static float ToLinear(float c) => MathF.Pow(MathF.Max(c, 0f), 2.2f);

    private static RlColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _alphaSprites.Dispose();
        _additiveSprites.Dispose();
        _meshes.Dispose();
        foreach (var state in _materials.Values) state.Dispose();
        _materials.Clear();
        Rlgl.UnloadVertexArray(_skyVao);
        _lit.Dispose();
        _unlit.Dispose();
        _site.Dispose();
        _water.Dispose();
        _sky.Dispose();
        _sprite.Dispose();
    }
}

/// <summary>The six planes of a view-projection (row vectors, OpenGL depth), for sphere tests.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 m)
    {
        // clip = p × M: each clip coordinate is p dotted with a column of M.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(c3 + c0);
        _right = Normalise(c3 - c0);
        _bottom = Normalise(c3 + c1);
        _top = Normalise(c3 - c1);
        _near = Normalise(c3 + c2);
        _far = Normalise(c3 - c2);
    }

    /// <summary>False only when the sphere is wholly outside one plane.</summary>
    public bool Contains(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : plane;
    }
}

using System.Numerics;
using Brinewatch.Engine;
using Raylib_cs;
using EngineColor = Brinewatch.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Brinewatch.Desktop;

/// <summary>
/// Turns model sprites into textures for the interface: each picture is rendered once, lit like the world,
/// at a few times the size it is shown at into a scratch target, then averaged down (the anti-aliasing; the
/// off-screen targets have no multisampling) into a texture of its own with a transparent background. A
/// texture is kept while it is drawn at about its size; one drawn much larger or smaller (a resized window)
/// is rendered again, the old size going then, and textures not drawn for a while are freed.
/// </summary>
internal sealed unsafe class ModelPictures : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    // Kept while the wanted size stays within this share of the texture's.
    private const float SizeTolerance = 0.15f;
    private const int MaxSide = 2048;
    private const int MaxScratchPixels = 2048 * 2048;
    // About a minute: a build menu opened again in the next interwave still finds its pictures.
    private const int EvictAfterFrames = 1800;
    // A menu's worth of new pictures a frame; more (a whole gallery) fill in over the next frames.
    private const int RendersPerFrame = 8;

    private const string LitFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;

        uniform vec3 uSunDir;      // the way the light travels
        uniform vec3 uSunColor;    // linear, times intensity
        uniform vec3 uAmbient;     // linear

        uniform vec4 _MainColor;      // default #FFFFFF
        uniform vec4 _EmissionColor;  // default #000000
        uniform float _Unlit;         // default 0

        out vec4 fragColor;

        vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }
        vec3 toSrgb(vec3 c) { return pow(max(c, vec3(0.0)), vec3(1.0 / 2.2)); }

        void main()
        {
            // The world's lit shading without its fog.
            vec3 n = normalize(vNormal);
            if (gl_FrontFacing) n = -n;
            vec3 albedo = toLinear((_MainColor * vColor).rgb);
            vec3 color = albedo + toLinear(_EmissionColor.rgb);
            if (_Unlit < 0.5)
            {
                float sun = max(dot(n, -uSunDir), 0.0);
                float sky = 0.8 + 0.2 * n.y;
                color = albedo * (uAmbient * sky + uSunColor * sun) + toLinear(_EmissionColor.rgb);
            }
            fragColor = vec4(toSrgb(color), 1.0);
        }
        """;

    private const string DownsampleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Each texel of the picture is the mean of its factor × factor block of the scratch target, weighted by
    // coverage so the transparent background does not darken the edges. The result is straight alpha (drawn
    // with the interface's usual blending); an empty texel takes the colour of the model next to it, so a
    // picture scaled a little blends toward the model's colour at its edge, not toward black.
    private const string DownsampleFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform int uFactor;
        uniform float uGrey;
        out vec4 finalColor;

        vec4 gather(ivec2 from, int side)
        {
            vec4 sum = vec4(0.0);
            ivec2 last = textureSize(texture0, 0) - 1;
            for (int j = 0; j < side; j++)
                for (int i = 0; i < side; i++)
                {
                    vec4 c = texelFetch(texture0, clamp(from + ivec2(i, j), ivec2(0), last), 0);
                    sum += vec4(c.rgb * c.a, c.a);
                }
            return sum;
        }

        void main()
        {
            ivec2 base = ivec2(gl_FragCoord.xy) * uFactor;
            vec4 sum = gather(base, uFactor);
            float alpha = sum.a / float(uFactor * uFactor);
            if (sum.a <= 0.0) sum = gather(base - ivec2(uFactor), 3 * uFactor);
            vec3 color = sum.a > 0.0 ? sum.rgb / sum.a : vec3(0.0);
            // Greyed: no colour left, and a little darker.
            if (uGrey > 0.5) color = vec3(dot(color, vec3(0.299, 0.587, 0.114)) * 0.72);
            finalColor = vec4(color, alpha);
        }
        """;

    private sealed class Picture
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Sprite, List<Picture>> _pictures = new();
    private readonly List<Sprite> _emptied = new();
    private Matrix4x4[] _matrices = new Matrix4x4[8];
    private GpuMeshCache? _meshes;
    private GpuProgram? _lit;
    private Shader _downsample;
    private int _mainColor = -1, _emission = -1, _unlit = -1, _factor = -1, _grey = -1;
    private RenderTexture2D _scratch;
    private bool _hasScratch;
    private bool _started;
    private bool _failed;
    private long _frame;
    private int _rendersThisFrame;

    public ModelPictures(Log? log = null) => Log = log;

    /// <summary>Where the one line goes when pictures cannot be made.</summary>
    public Log? Log { get; set; }

    /// <summary>Textures held now (for tests and the log).</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (var list in _pictures.Values) count += list.Count;
            return count;
        }
    }

    /// <summary>Advances the clock that decides which textures are no longer drawn; frees those now and then.</summary>
    public void BeginFrame()
    {
        _frame++;
        _rendersThisFrame = 0;
        if (_frame % 300 == 0) Evict();
    }

    /// <summary>False once pictures turned out impossible here (no shaders, no render textures).</summary>
    public bool Available => !_failed;

    /// <summary>True while this frame may still render a new picture.</summary>
    public bool CanMake => !_failed && _rendersThisFrame < RendersPerFrame;

    /// <summary>The texture of a model sprite made for about <paramref name="width"/> × <paramref name="height"/> pixels, if there is one.</summary>
    public bool TryFind(Sprite sprite, int width, int height, out Texture2D texture)
    {
        texture = default;
        if (!_pictures.TryGetValue(sprite, out var list)) return false;
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        float aspect = width / (float)height;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (MathF.Abs(p.Width / (float)width - 1f) > SizeTolerance || MathF.Abs(p.Height / (float)height - 1f) > SizeTolerance) continue;
            if (MathF.Abs(p.Width / (float)p.Height / aspect - 1f) > 0.03f) continue;
            p.LastUsedFrame = _frame;
            texture = p.Target.Texture;
            return true;
        }
        return false;
    }

    /// <summary>Any texture made of a model sprite (the last one made), to stand in until one of the right size is.</summary>
    public bool TryFindAny(Sprite sprite, out Texture2D texture)
    {
        texture = default;
        if (!_pictures.TryGetValue(sprite, out var list) || list.Count == 0) return false;
        var p = list[^1];
        p.LastUsedFrame = _frame;
        texture = p.Target.Texture;
        return true;
    }

    /// <summary>
    /// Renders the picture of a model sprite at <paramref name="width"/> × <paramref name="height"/> pixels.
    /// False when it cannot be made (logged once): the picture is then not drawn. Call outside any texture
    /// mode and scissor; GL state is left as raylib's defaults.
    /// </summary>
    public bool TryMake(Sprite sprite, int width, int height, out Texture2D texture)
    {
        texture = default;
        var model = sprite.Model;
        if (_failed || model is null || model.IsEmpty) return false;
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        if (!Start()) return false;
        _rendersThisFrame++;
        var picture = Render(model, sprite.Greyscale, width, height);
        if (picture is null) return false;
        if (!_pictures.TryGetValue(sprite, out var list))
        {
            list = new List<Picture>(1);
            _pictures[sprite] = list;
        }
        // Sizes not drawn since the last frame are outgrown (a window being resized leaves a trail of them);
        // one drawn last frame may belong to another image of the same sprite.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (_frame - list[i].LastUsedFrame < 2) continue;
            Raylib.UnloadRenderTexture(list[i].Target);
            list.RemoveAt(i);
        }
        list.Add(picture);
        texture = picture.Target.Texture;
        return true;
    }

    private bool Start()
    {
        if (_started) return !_failed;
        _started = true;
        _lit = new GpuProgram(ShaderSources.LitVertex, LitFragment);
        _downsample = Raylib.LoadShaderFromMemory(DownsampleVertex, DownsampleFragment);
        if (!_lit.IsValid || _downsample.Id == 0 || _downsample.Id == Rlgl.GetShaderIdDefault())
            return Fail("their shaders did not compile (raylib's warnings above say why)");
        foreach (var property in _lit.Properties)
        {
            if (property.Name == Engine.Material.MainColor) _mainColor = property.Location;
            else if (property.Name == Engine.Material.EmissionColor) _emission = property.Location;
            else if (property.Name == "_Unlit") _unlit = property.Location;
        }
        _factor = Raylib.GetShaderLocation(_downsample, "uFactor");
        _grey = Raylib.GetShaderLocation(_downsample, "uGrey");
        _meshes = new GpuMeshCache();
        return true;
    }

    private bool Fail(string why)
    {
        if (!_failed) Log?.Error($"Model pictures in the interface are not drawn: {why}");
        _failed = true;
        return false;
    }

    private Picture? Render(ModelPicture model, bool greyscale, int width, int height)
    {
        // Three samples a side for card-sized pictures, fewer for big ones.
        int factor = 3;
        while (factor > 1 && width * height * factor * factor > MaxScratchPixels) factor--;
        int sw = width * factor, sh = height * factor;
        if (!EnsureScratch(sw, sh)) return null;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            Fail($"a {width}x{height} render texture could not be made");
            return null;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);

        Rlgl.DrawRenderBatchActive();
        DrawScene(model, sw, sh);
        Downsample(target, width, height, factor, greyscale);
        return new Picture { Target = target, Width = width, Height = height, LastUsedFrame = _frame };
    }

    private void DrawScene(ModelPicture model, int width, int height)
    {
        var lit = _lit!;
        var meshes = _meshes!;
        Raylib.BeginTextureMode(_scratch);
        Rlgl.Viewport(0, 0, width, height);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The engine's front faces are clockwise on screen: GL's back faces (see WorldRenderer).
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();

        var parts = model.Parts;
        if (_matrices.Length < parts.Length) _matrices = new Matrix4x4[Math.Max(parts.Length, _matrices.Length * 2)];
        for (int i = 0; i < parts.Length; i++) _matrices[i] = parts[i].Transform;
        meshes.UploadInstances(_matrices.AsSpan(0, parts.Length));

        Rlgl.EnableShader(lit.Id);
        Rlgl.SetUniformMatrix(lit.ViewProj, Matrix4x4.Transpose(model.ViewProjection(width / (float)height)));
        var light = model.Light;
        SetVec3(lit.SunDir, model.SunDirection);
        SetVec3(lit.SunColor, Linear(light.SunColor) * MathF.Max(0f, light.SunIntensity));
        SetVec3(lit.Ambient, Linear(light.Ambient));
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var gpu = meshes.Get(part.Mesh, _frame);
            if (gpu is null) continue;
            SetVec4(_mainColor, part.Color.ToVector4());
            SetVec4(_emission, part.Emission.ToVector4());
            float unlit = part.Shading == ModelShading.Unlit ? 1f : 0f;
            if (_unlit >= 0) Rlgl.SetUniform(_unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
            meshes.Draw(gpu, i, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    private void Downsample(RenderTexture2D target, int width, int height, int factor, bool greyscale)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_downsample);
        float grey = greyscale ? 1f : 0f;
        Raylib.SetShaderValue(_downsample, _factor, &factor, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_downsample, _grey, &grey, ShaderUniformDataType.Float);
        // Written as it is: the shader's output already carries its own alpha.
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(_scratch.Texture, new Rectangle(0, 0, width * factor, height * factor),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private bool EnsureScratch(int width, int height)
    {
        if (_hasScratch && _scratch.Texture.Width >= width && _scratch.Texture.Height >= height) return true;
        int w = Math.Max(width, _hasScratch ? _scratch.Texture.Width : 0);
        int h = Math.Max(height, _hasScratch ? _scratch.Texture.Height : 0);
        if (_hasScratch) Raylib.UnloadRenderTexture(_scratch);
        _hasScratch = false;
        _scratch = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(_scratch))
        {
            if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
            return Fail($"a {w}x{h} render texture could not be made");
        }
        // Read texel by texel: no filtering.
        Raylib.SetTextureFilter(_scratch.Texture, TextureFilter.Point);
        _hasScratch = true;
        return true;
    }

    private void Evict()
    {
        _emptied.Clear();
        foreach (var (sprite, list) in _pictures)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (_frame - list[i].LastUsedFrame <= EvictAfterFrames) continue;
                Raylib.UnloadRenderTexture(list[i].Target);
                list.RemoveAt(i);
            }
            if (list.Count == 0) _emptied.Add(sprite);
        }
        foreach (var sprite in _emptied) _pictures.Remove(sprite);
        _emptied.Clear();
        _meshes?.EvictUnused(_frame);
    }

    private static void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec4(int location, Vector4 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static Vector3 Linear(EngineColor c) => new(MathF.Pow(MathF.Max(c.R, 0f), 2.2f), MathF.Pow(MathF.Max(c.G, 0f), 2.2f), MathF.Pow(MathF.Max(c.B, 0f), 2.2f));

    public void Dispose()
    {
        foreach (var list in _pictures.Values)
            foreach (var picture in list) Raylib.UnloadRenderTexture(picture.Target);
        _pictures.Clear();
        if (_hasScratch) Raylib.UnloadRenderTexture(_scratch);
        _hasScratch = false;
        _meshes?.Dispose();
        _meshes = null;
        _lit?.Dispose();
        _lit = null;
        if (_started && _downsample.Id != 0 && _downsample.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_downsample);
        _downsample = default;
    }
}

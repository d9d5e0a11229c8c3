using System.Numerics;
using System.Text.RegularExpressions;
using Brinewatch.Engine;
using Brinewatch.Game;
using Raylib_cs;
using EngineColor = Brinewatch.Engine.Color;
using Material = Brinewatch.Engine.Material;

namespace Brinewatch.Desktop;

/// <summary>A material property a program declares: a colour (vec4) or a number (float), with its default.</summary>
internal readonly record struct MaterialProperty(string Name, bool IsColor, int Location, Vector4 Default);

/// <summary>
/// A compiled GLSL program with its uniform locations looked up once: the renderer's own uniforms by name and
/// the material properties found in the source (see <see cref="ShaderSources"/>).
/// </summary>
internal sealed partial class GpuProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GpuProgram(string vertex, string fragment)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib falls back to its default program when compiling fails; drawing with that would be garbage.
        IsValid = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        Properties = IsValid ? FindProperties(vertex + "\n" + fragment) : [];
        ViewProj = Location("uViewProj");
        InverseViewProj = Location("uInverseViewProj");
        CameraPos = Location("uCameraPos");
        SunDir = Location("uSunDir");
        SunColor = Location("uSunColor");
        Ambient = Location("uAmbient");
        FogColor = Location("uFogColor");
        FogColorSrgb = Location("uFogColorSrgb");
        FogRange = Location("uFogRange");
        SkyTop = Location("uSkyTop");
        SkyHorizon = Location("uSkyHorizon");
        Time = Location("uTime");
        Additive = Location("uAdditive");
        ShoreField = Location("uShoreField");
        ShoreRect = Location("uShoreRect");
        WaterOpen = Location("uWaterOpen");
        WaterDeep = Location("uWaterDeep");
        WaterShallow = Location("uWaterShallow");
        WaterFoam = Location("uWaterFoam");
        WaterLight = Location("uWaterLight");
        WaterSunLight = Location("uWaterSunLight");
        WaterSky = Location("uWaterSky");
        WaterDepthMix = Location("uWaterDepthMix");
    }

    // Locations of the renderer's own uniforms (-1 where the program has none).
    public int ViewProj { get; }
    public int InverseViewProj { get; }
    public int CameraPos { get; }
    public int SunDir { get; }
    public int SunColor { get; }
    public int Ambient { get; }
    public int FogColor { get; }
    public int FogColorSrgb { get; }
    public int FogRange { get; }
    public int SkyTop { get; }
    public int SkyHorizon { get; }
    public int Time { get; }
    public int Additive { get; }
    public int ShoreField { get; }
    public int ShoreRect { get; }
    public int WaterOpen { get; }
    public int WaterDeep { get; }
    public int WaterShallow { get; }
    public int WaterFoam { get; }
    public int WaterLight { get; }
    public int WaterSunLight { get; }
    public int WaterSky { get; }
    public int WaterDepthMix { get; }

    public bool IsValid { get; }

    public uint Id => _shader.Id;

    /// <summary>The material properties the program reads, in declaration order.</summary>
    public MaterialProperty[] Properties { get; }

    /// <summary>Frame pass in which the per-pass uniforms were last set.</summary>
    public long PassStamp { get; set; } = -1;

    // -1 when the program does not use the uniform; setting -1 is a no-op in GL.
    private int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out int location)) return location;
        location = IsValid ? Raylib.GetShaderLocation(_shader, uniform) : -1;
        _locations[uniform] = location;
        return location;
    }

    private MaterialProperty[] FindProperties(string source)
    {
        var found = new List<MaterialProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UniformLine().Matches(source))
        {
            string name = m.Groups["name"].Value;
            // u + Capital are the renderer's own uniforms.
            if (name.Length > 1 && name[0] == 'u' && char.IsUpper(name[1])) continue;
            if (!seen.Add(name)) continue;
            bool isColor = m.Groups["type"].Value == "vec4";
            var fallback = ParseDefault(m.Groups["default"].Value, isColor);
            found.Add(new MaterialProperty(name, isColor, Raylib.GetShaderLocation(_shader, name), fallback));
        }
        return found.ToArray();
    }

    private static Vector4 ParseDefault(string text, bool isColor)
    {
        if (isColor) return EngineColor.TryParseHex(text, out var c) ? c.ToVector4() : Vector4.One;
        return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f)
            ? new Vector4(f, 0f, 0f, 0f)
            : Vector4.Zero;
    }

    [GeneratedRegex(@"uniform\s+(?<type>vec4|float)\s+(?<name>[A-Za-z_][A-Za-z0-9_]*)\s*;[ \t]*(//\s*default\s+(?<default>\S+))?")]
    private static partial Regex UniformLine();

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(_shader);
    }
}

/// <summary>One material's property values resolved for the program that draws it; resolved again when either changes.</summary>
internal sealed unsafe class MaterialState : IDisposable
{
    public const int MaxShores = SceneryModels.MaxShores;

    /// <summary>Four waterline distances to a vector: the vectors of one shore in <see cref="Coasts"/>.</summary>
    public const int CoastVectors = SceneryModels.ShoreSamples / 4;

    private const float DefaultSlope = 0.5f;
    // rlgl passes these through to glTexParameteri as they are.
    private const int GlMagFilter = 0x2800, GlMinFilter = 0x2801, GlWrapS = 0x2802, GlWrapT = 0x2803, GlLinear = 0x2601, GlClampToEdge = 0x812F;

    private static readonly string[] _shoreX = ShoreNames("X");
    private static readonly string[] _shoreZ = ShoreNames("Z");
    private static readonly string[] _shoreRadius = ShoreNames("Radius");
    private static readonly string[] _shoreSlope = ShoreNames("Slope");

    public MaterialState(Material material, int slot)
    {
        Material = material;
        Slot = slot;
    }

    public Material Material { get; }

    /// <summary>Small number that groups draws of this material in sort keys.</summary>
    public int Slot { get; }

    public GpuProgram? Program { get; private set; }

    public int Version { get; private set; } = -1;

    public long LastSeenFrame { get; set; }

    /// <summary>Values of <see cref="GpuProgram.Properties"/>, four floats each.</summary>
    public Vector4[] Values { get; private set; } = [];

    /// <summary>Island shores, baked into the shore field: x, z centre, radius reaching the farthest waterline, beach slope.</summary>
    public Vector4[] Shores { get; } = new Vector4[MaxShores];

    /// <summary>Each shore's waterline distance from its centre at evenly spaced headings, <see cref="CoastVectors"/> vectors a shore.</summary>
    public Vector4[] Coasts { get; } = new Vector4[MaxShores * CoastVectors];

    public int ShoreCount { get; private set; }

    /// <summary>The baked shore distances on the GPU (0 until first drawn), and where they lie: see <see cref="ShoreField.Rect"/>.</summary>
    public uint ShoreTexture { get; private set; }

    public Vector4 ShoreRect { get; private set; }

    /// <summary>The water's colours in linear light, resolved once rather than at every pixel.</summary>
    public Vector3 OpenLinear, DeepLinear, ShallowLinear, FoamLinear;

    private Vector4[] _bakedShores = [];
    private Vector4[] _bakedCoasts = [];
    private float _bakedMargin = -1f;
    private bool _fieldStale = true;

    /// <summary>Re-reads the material's properties when the material or its program changed.</summary>
    public void Refresh(GpuProgram program)
    {
        if (ReferenceEquals(program, Program) && Version == Material.Version) return;
        Program = program;
        Version = Material.Version;
        var properties = program.Properties;
        if (Values.Length != properties.Length) Values = new Vector4[properties.Length];
        for (int i = 0; i < properties.Length; i++)
        {
            var p = properties[i];
            if (!Material.HasProperty(p.Name)) Values[i] = p.Default;
            else if (p.IsColor) Values[i] = Material.GetColor(p.Name).ToVector4();
            else Values[i] = new Vector4(Material.GetFloat(p.Name), 0f, 0f, 0f);
        }

        ShoreCount = 0;
        if (Material.Shader != ShaderKind.Water) return;
        OpenLinear = Linear(ColorOr("_MainColor", "#2471A3"));
        DeepLinear = Linear(ColorOr("_DeepColor", "#1B4F72"));
        ShallowLinear = Linear(ColorOr("_ShallowColor", "#3FB8AF"));
        FoamLinear = Linear(ColorOr("_FoamColor", "#E8F6F3"));
        for (int i = 0; i < MaxShores; i++)
        {
            float radius = Material.GetFloat(_shoreRadius[i]);
            if (!(radius > 0f)) continue;
            float slope = Material.GetFloat(_shoreSlope[i]);
            int at = ShoreCount++;
            Shores[at] = new Vector4(Material.GetFloat(_shoreX[i]), Material.GetFloat(_shoreZ[i]), radius, slope > 0.01f ? slope : DefaultSlope);
            // A shore given without its waterline is round.
            for (int j = 0; j < SceneryModels.ShoreSamples; j++)
            {
                string name = SceneryModels.CoastProperty(i, j);
                float coast = Material.HasProperty(name) ? Material.GetFloat(name) : radius;
                Coasts[at * CoastVectors + j / 4][j % 4] = float.IsFinite(coast) && coast > 0f ? coast : radius;
            }
        }
        float shoreWidth = Material.HasProperty("_ShoreWidth") ? Material.GetFloat("_ShoreWidth") : 7f;
        float margin = float.IsFinite(shoreWidth) ? Math.Clamp(shoreWidth, 0f, 100f) * 8f + 8f : 0f;
        // Other properties of the sea may change while it plays; only new shores are baked again.
        if (_fieldStale || margin != _bakedMargin || !Shores.AsSpan(0, ShoreCount).SequenceEqual(_bakedShores)
            || !Coasts.AsSpan(0, ShoreCount * CoastVectors).SequenceEqual(_bakedCoasts))
        {
            _fieldStale = true;
            _bakedMargin = margin;
            _bakedShores = Shores.AsSpan(0, ShoreCount).ToArray();
            _bakedCoasts = Coasts.AsSpan(0, ShoreCount * CoastVectors).ToArray();
        }
    }

    /// <summary>Bakes and uploads the shore field when the shores changed; call with the GL context current.</summary>
    public void EnsureShoreTexture()
    {
        if (!_fieldStale && ShoreTexture != 0) return;
        _fieldStale = false;
        var field = ShoreField.Bake(_bakedShores, _bakedCoasts, _bakedShores.Length, _bakedMargin);
        if (ShoreTexture != 0) Rlgl.UnloadTexture(ShoreTexture);
        fixed (Half* texels = field.Texels)
            ShoreTexture = Rlgl.LoadTexture(texels, field.Width, field.Height, PixelFormat.UncompressedR16G16B16, 1);
        Rlgl.TextureParameters(ShoreTexture, GlMinFilter, GlLinear);
        Rlgl.TextureParameters(ShoreTexture, GlMagFilter, GlLinear);
        Rlgl.TextureParameters(ShoreTexture, GlWrapS, GlClampToEdge);
        Rlgl.TextureParameters(ShoreTexture, GlWrapT, GlClampToEdge);
        ShoreRect = field.Rect;
    }

    public void Dispose()
    {
        if (ShoreTexture != 0) Rlgl.UnloadTexture(ShoreTexture);
        ShoreTexture = 0;
        _fieldStale = true;
    }

    private EngineColor ColorOr(string name, string fallback) => Material.HasProperty(name) ? Material.GetColor(name) : EngineColor.FromHex(fallback);

    private static Vector3 Linear(EngineColor c) => new(MathF.Pow(MathF.Max(c.R, 0f), 2.2f), MathF.Pow(MathF.Max(c.G, 0f), 2.2f), MathF.Pow(MathF.Max(c.B, 0f), 2.2f));

    private static string[] ShoreNames(string suffix)
    {
        var names = new string[MaxShores];
        for (int i = 0; i < MaxShores; i++) names[i] = $"_Shore{i}{suffix}";
        return names;
    }
}

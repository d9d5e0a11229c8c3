namespace Brinewatch.Engine;

/// <summary>Which shader program draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Flat-shaded vertex colour lit by sun and ambient, with fog.</summary>
    Lit,
    /// <summary>Vertex colour times the main colour, no lighting (with fog).</summary>
    Unlit,
    /// <summary>The animated sea: waves, depth and shore tint.</summary>
    Water,
    /// <summary>Lit and alpha-blended, drawn after opaque things.</summary>
    LitTransparent,
    /// <summary>Unlit and alpha-blended, drawn after opaque things.</summary>
    UnlitTransparent,
    /// <summary>Unlit and additive (glows, flashes), drawn after opaque things.</summary>
    Additive,
    /// <summary>
    /// A flat marking blended from "InsideColor" to "OutsideColor" by the vertex colour's red channel
    /// (0 inside, 1 outside), alpha-blended after opaque things: construction-site rings.
    /// </summary>
    SiteRing,
}

/// <summary>
/// How a mesh is drawn: a shader kind and named colour and number properties that reach the shader.
/// The main colour is "_MainColor"; game code also reads and writes names such as "_EmissionColor",
/// "InsideColor" and "OutsideColor".
/// </summary>
public sealed class Material
{
    /// <summary>Name of the main colour property.</summary>
    public const string MainColor = "_MainColor";
    /// <summary>Name of the emission colour property.</summary>
    public const string EmissionColor = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>A material of a shader kind with a main colour.</summary>
    public Material(string name, ShaderKind shader = ShaderKind.Lit, Color? color = null)
    {
        Name = name;
        Shader = shader;
        _colors[MainColor] = color ?? Color.White;
        _colors[EmissionColor] = Color.Black;
    }

    /// <summary>A copy with the same shader and properties (an instance for one renderer).</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    /// <summary>Name for diagnostics.</summary>
    public string Name { get; }

    /// <summary>The shader kind.</summary>
    public ShaderKind Shader { get; set; }

    /// <summary>Draw both faces (sails, flags, rings seen from below).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Order among transparent materials; higher draws later.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Increases whenever a property changes.</summary>
    public int Version { get; private set; }

    /// <summary>True when drawn in the transparent pass.</summary>
    public bool IsTransparent => Shader is ShaderKind.LitTransparent or ShaderKind.UnlitTransparent or ShaderKind.Additive or ShaderKind.SiteRing;

    /// <summary>The main colour.</summary>
    public Color Color
    {
        get => _colors[MainColor];
        set => SetColor(MainColor, value);
    }

    /// <summary>True when a colour or number property of that name exists.</summary>
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>A colour property; black when absent.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color color)
    {
        if (_colors.TryGetValue(name, out var old) && old == color) return;
        _colors[name] = color;
        Version++;
    }

    /// <summary>A number property; 0 when absent.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a number property.</summary>
    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old == value) return;
        _floats[name] = value;
        Version++;
    }

    /// <summary>Every colour property.</summary>
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>Every number property.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Shader})";
}

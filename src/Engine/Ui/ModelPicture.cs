using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>How a part of a model picture is shaded.</summary>
public enum ModelShading
{
    /// <summary>Lit by the picture's sun and ambient, like the world's lit meshes.</summary>
    Lit,
    /// <summary>Vertex colour times the part colour plus its emission, no lighting (lamps, glowing mouths).</summary>
    Unlit,
}

/// <summary>One mesh of a model picture, placed in the model's space.</summary>
/// <param name="Mesh">The mesh, drawn with its vertex colours.</param>
/// <param name="Transform">Mesh space to model space (row vectors, like <see cref="Transform.LocalToWorldMatrix"/>).</param>
/// <param name="Color">Multiplies the vertex colours.</param>
/// <param name="Emission">Added after lighting.</param>
/// <param name="Shading">Lit or unlit.</param>
public readonly record struct ModelPart(Mesh Mesh, Matrix4x4 Transform, Color Color, Color Emission, ModelShading Shading = ModelShading.Lit)
{
    /// <summary>A lit part in white at its place.</summary>
    public ModelPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.White, Color.Black) { }

    /// <summary>A part drawn as the material draws it now (its colours are copied: later changes to the material do not reach the picture).</summary>
    public static ModelPart FromMaterial(Mesh mesh, Matrix4x4 transform, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var shading = material.Shader is ShaderKind.Lit or ShaderKind.LitTransparent ? ModelShading.Lit : ModelShading.Unlit;
        return new ModelPart(mesh, transform, material.Color, material.GetColor(Material.EmissionColor), shading);
    }
}

/// <summary>
/// Where a model picture is seen from: the heading the viewer looks along (degrees, +z turning toward +x),
/// how far it looks down (degrees), and the share of the picture left empty at each side.
/// </summary>
public readonly record struct ModelView(float Yaw, float Pitch, float Padding = 0.06f)
{
    /// <summary>The viewer's rotation: pitch about the right axis, then yaw about up.</summary>
    public Quaternion Rotation => Rotations.Euler(Pitch, Yaw, 0f);
}

/// <summary>The light of a model picture: a sun given relative to the view's heading, and an ambient colour.</summary>
/// <param name="SunColor">Sun colour (sRGB).</param>
/// <param name="SunIntensity">Multiplies the sun colour.</param>
/// <param name="Ambient">Ambient colour (sRGB).</param>
/// <param name="SunHeading">Heading the sunlight travels along, relative to the view's heading, in degrees.</param>
/// <param name="SunElevation">Height of the sun above the horizon, in degrees.</param>
public sealed record ModelLight(Color SunColor, float SunIntensity, Color Ambient, float SunHeading, float SunElevation)
{
    /// <summary>A white sun 35° high from a little behind and left of the viewer, with a grey ambient.</summary>
    public static ModelLight Default { get; } = new(Color.White, 1f, new Color(0.45f, 0.45f, 0.45f), 20f, 35f);
}

/// <summary>
/// A small 3D scene to be shown as a picture in the interface: parts (meshes in place), a view and a light.
/// Immutable; the renderer draws it once into a texture of the size it is shown at and keeps that. The view
/// and projection are worked out here, so the framing is the same on every renderer and can be checked
/// without a window.
/// </summary>
public sealed class ModelPicture
{
    private readonly ModelPart[] _parts;
    private readonly Vector3 _viewMin, _viewMax;
    private Sprite? _colour, _grey;

    /// <summary>A picture of the parts seen from <paramref name="view"/> under <paramref name="light"/> (<see cref="ModelLight.Default"/> when null).</summary>
    public ModelPicture(string name, IEnumerable<ModelPart> parts, ModelView view, ModelLight? light = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        _parts = parts.ToArray();
        foreach (var part in _parts)
            if (part.Mesh is null) throw new ArgumentException($"Model picture '{name}': a part has no mesh", nameof(parts));
        View = view with
        {
            Yaw = float.IsFinite(view.Yaw) ? view.Yaw : 0f,
            Pitch = float.IsFinite(view.Pitch) ? Math.Clamp(view.Pitch, -89f, 89f) : 0f,
            Padding = float.IsFinite(view.Padding) ? Math.Clamp(view.Padding, 0f, 0.45f) : 0f,
        };
        Light = light ?? ModelLight.Default;
        ViewRotation = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(View.Rotation));

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in _parts)
        {
            var toView = part.Transform * ViewRotation;
            foreach (var p in part.Mesh.Positions)
            {
                var v = Vector3.Transform(p, toView);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
        IsEmpty = min.X > max.X;
        if (IsEmpty) min = max = Vector3.Zero;
        _viewMin = min;
        _viewMax = max;
    }

    /// <summary>A name for logs and tools.</summary>
    public string Name { get; }

    /// <summary>The parts, in drawing order.</summary>
    public ReadOnlySpan<ModelPart> Parts => _parts;

    /// <summary>Where the model is seen from.</summary>
    public ModelView View { get; }

    /// <summary>How the model is lit.</summary>
    public ModelLight Light { get; }

    /// <summary>True when no part has a vertex: nothing is drawn.</summary>
    public bool IsEmpty { get; }

    /// <summary>Model space to view space (x right, y up, z away from the viewer), without the framing.</summary>
    public Matrix4x4 ViewRotation { get; }

    /// <summary>The way the sunlight travels, in model space.</summary>
    public Vector3 SunDirection
    {
        get
        {
            float heading = (View.Yaw + Light.SunHeading) * Rotations.Deg2Rad;
            float elevation = Light.SunElevation * Rotations.Deg2Rad;
            return Vector3.Normalize(new Vector3(MathF.Sin(heading) * MathF.Cos(elevation), -MathF.Sin(elevation), MathF.Cos(heading) * MathF.Cos(elevation)));
        }
    }

    /// <summary>
    /// Model space to OpenGL clip space (row vectors, depth -1..1) for a picture of <paramref name="aspect"/>
    /// (width over height): an orthographic view that fits the whole model, centred, inside the padding.
    /// </summary>
    public Matrix4x4 ViewProjection(float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 1e-4f) aspect = 1f;
        var centre = (_viewMin + _viewMax) * 0.5f;
        var half = Vector3.Max((_viewMax - _viewMin) * 0.5f, new Vector3(1e-3f));
        float fill = 1f - 2f * View.Padding;
        float halfHeight = MathF.Max(half.Y, half.X / aspect) / fill;
        float halfWidth = halfHeight * aspect;
        // A margin in depth keeps faces on the bounds from being clipped.
        float depth = half.Z + 1f;
        var ortho = new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 1f / depth, 0,
            0, 0, 0, 1);
        return ViewRotation * Matrix4x4.CreateTranslation(-centre) * ortho;
    }

    /// <summary>The sprite that shows this picture, in colour or greyed (desaturated and darker); the same instance on every call.</summary>
    public Sprite Sprite(bool greyscale = false)
    {
        if (greyscale) return _grey ??= Engine.Sprite.CreateModel(this, true);
        return _colour ??= Engine.Sprite.CreateModel(this, false);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

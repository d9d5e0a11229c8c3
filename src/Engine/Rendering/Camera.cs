using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// A camera looking along its +z. Screen points are pixels from the bottom-left with y up; viewport
/// points run 0..1 with z the depth in front of the camera. The renderer uses these same matrices.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (clamped to 1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    /// <summary>Distance of the near plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far plane.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>True for an orthographic projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the vertical extent of an orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Draw order among cameras; higher draws later.</summary>
    public float Depth { get; set; }

    /// <summary>Normalised part of the screen this camera draws to (x, y from the bottom-left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Background colour (linear RGBA 0..1).</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.53f, 0.74f, 0.9f, 1f);

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Width of the camera's part of the screen in pixels.</summary>
    public float PixelWidth => MathF.Max(1f, World.Screen.Width * Rect.Z);

    /// <summary>Height of the camera's part of the screen in pixels.</summary>
    public float PixelHeight => MathF.Max(1f, World.Screen.Height * Rect.W);

    /// <summary>Width over height of the camera's pixels.</summary>
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>The main camera: the first live one tagged "MainCamera", else the first live one.</summary>
    public static Camera? Main(World world)
    {
        Camera? first = null;
        foreach (var c in world.Rendering.Cameras)
        {
            if (c.GameObject.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>Every live camera of the world, in the order they came alive.</summary>
    public static IReadOnlyList<Camera> All(World world) => world.Rendering.Cameras;

    internal override void EngineEnable() => World.Rendering.Cameras.Add(this);

    internal override void EngineDisable() => World.Rendering.Cameras.Remove(this);

    /// <summary>World to camera space (camera at the origin looking along +z), ignoring scale.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space for row vectors, z forward and depth in -1..1 (OpenGL range). A
    /// right-handed API mirrors z before using it.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                float h = MathF.Max(1e-4f, OrthographicSize);
                float w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float fy = 1f / MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
            return new Matrix4x4(
                fy / Aspect, 0, 0, 0,
                0, fy, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>World point to viewport: x, y in 0..1 over the camera's rect, z the depth in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float depth = v.Z;
        if (Orthographic)
        {
            float h = MathF.Max(1e-4f, OrthographicSize);
            return new Vector3(v.X / (h * Aspect) * 0.5f + 0.5f, v.Y / h * 0.5f + 0.5f, depth);
        }
        float fy = 1f / MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        // Points behind the camera mirror through the centre, as usual; callers check z.
        float z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float nx = v.X * fy / Aspect / z;
        float ny = v.Y * fy / z;
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, depth);
    }

    /// <summary>World point to screen pixels from the bottom-left (z the depth in front).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return ViewportToScreenPoint(vp);
    }

    /// <summary>Viewport point to screen pixels.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(
        viewport.X * PixelWidth + Rect.X * World.Screen.Width,
        viewport.Y * PixelHeight + Rect.Y * World.Screen.Height,
        viewport.Z);

    /// <summary>Screen pixels to viewport.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(
        (screen.X - Rect.X * World.Screen.Width) / PixelWidth,
        (screen.Y - Rect.Y * World.Screen.Height) / PixelHeight,
        screen.Z);

    /// <summary>Viewport point (z = depth) to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        // The ray starts on the near plane; depth counts from the camera along its forward.
        var forward = Transform.Forward;
        float along = Vector3.Dot(ray.Direction, forward);
        float startDepth = Vector3.Dot(ray.Origin - Transform.Position, forward);
        float t = along > 1e-6f ? (viewport.Z - startDepth) / along : 0f;
        return ray.Origin + ray.Direction * t;
    }

    /// <summary>Screen point (z = depth) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            float h = MathF.Max(1e-4f, OrthographicSize);
            var local = new Vector3(nx * h * Aspect, ny * h, NearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float fy = 1f / MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        var dirLocal = new Vector3(nx * Aspect / fy, ny / fy, 1f);
        var origin = Transform.Position + Vector3.Transform(dirLocal * NearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(dirLocal, rot));
    }

    /// <summary>A ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(vp.X, vp.Y));
    }
}

using System.Numerics;
using Brinewatch.Engine;
using Raylib_cs;
using EngineColor = Brinewatch.Engine.Color;

namespace Brinewatch.Desktop;

/// <summary>
/// What one image's triangles depend on. Two images with equal keys but window translations a whole number of
/// pixels apart have the same triangles shifted by that many pixels, so they share a texture.
/// </summary>
internal readonly record struct ShapeKey(Matrix3x2 Transform, UiRect Rect, EngineColor Color, Sprite? Sprite, bool PreserveAspect,
    FillMethod Fill, float Amount, FillOrigin Origin, bool Clockwise, float OutlineWidth, EngineColor Outline, bool Halo = false)
{
    /// <summary>The key with the translation cut to its fraction of a pixel.</summary>
    public ShapeKey Shareable()
    {
        var m = Transform;
        m.M31 -= MathF.Floor(m.M31);
        m.M32 -= MathF.Floor(m.M32);
        return this with { Transform = m };
    }
}

/// <summary>
/// Smoothed shapes (icons, rounded buttons, rings, outlined cards) rendered once into textures at the pixel size
/// and sub-pixel phase they are drawn at, premultiplied, then drawn as one quad placed on whole pixels: the
/// rasteriser sets up two triangles instead of the hundreds a smoothed icon is made of, and the picture is the
/// one the triangles give. Textures unused for a while are freed; only a few are made per frame and the
/// total is bounded, past which shapes draw as triangles.
/// </summary>
internal sealed class ShapeTextures : IDisposable
{
    /// <summary>Largest side of a shape kept as a texture, in pixels; large panels are few triangles anyway.</summary>
    public const int MaxSide = 320;

    /// <summary>Fewest vertices worth a texture: a smoothed rectangle is 30.</summary>
    public const int MinVertices = 60;

    private const int MaxNewPerFrame = 8;
    private const long MaxPixels = 4L * 1024 * 1024;
    private const int EvictAfterFrames = 600;
    private const int EvictEveryFrames = 120;

    internal sealed class Entry
    {
        public RenderTexture2D Target;
        /// <summary>The texture's top-left corner from the whole-pixel part of the image's window translation.</summary>
        public int OffsetX, OffsetY;
        public int Width, Height;
        public long LastUsed;
        public bool Alive = true;
    }

    private readonly Dictionary<ShapeKey, Entry> _entries = new();
    private readonly List<ShapeKey> _expired = new();
    private readonly UiBatch _offscreen = new();
    private long _frame;
    private long _pixels;
    private int _madeThisFrame;

    /// <summary>Textures held.</summary>
    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        _madeThisFrame = 0;
        if (_frame % EvictEveryFrames == 0) Evict();
    }

    /// <summary>The texture for a shareable key, marked used this frame.</summary>
    public bool TryFind(in ShapeKey shareable, out Entry entry)
    {
        if (_entries.TryGetValue(shareable, out entry!))
        {
            entry.LastUsed = _frame;
            return true;
        }
        return false;
    }

    /// <summary>Uses an entry found earlier.</summary>
    public void Touch(Entry entry) => entry.LastUsed = _frame;

    /// <summary>True when a texture of the mesh's size may be made now.</summary>
    public bool CanMake(int width, int height) =>
        _madeThisFrame < MaxNewPerFrame && width <= MaxSide && height <= MaxSide && _pixels + (long)width * height <= MaxPixels;

    /// <summary>The whole-pixel box around a mesh in window pixels.</summary>
    public static (int X, int Y, int Width, int Height) Bounds(ReadOnlySpan<UiVertex> vertices)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var v in vertices)
        {
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
        }
        if (!(minX <= maxX) || !float.IsFinite(minX + maxX + minY + maxY)) return (0, 0, 0, 0);
        int x = (int)MathF.Floor(minX), y = (int)MathF.Floor(minY);
        return (x, y, (int)MathF.Ceiling(maxX) - x, (int)MathF.Ceiling(maxY) - y);
    }

    /// <summary>
    /// Renders the mesh into a new texture. The caller has flushed what it batched and left the scissor; the
    /// screen's projection is restored afterwards.
    /// </summary>
    public Entry? Make(in ShapeKey shareable, in ShapeKey key, ReadOnlySpan<UiVertex> vertices, int x, int y, int width, int height)
    {
        _madeThisFrame++;
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            if (target.Id != 0 || target.Texture.Id != 0) Raylib.UnloadRenderTexture(target);
            return null;
        }
        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Premultiplied: the texture, laid over the screen with (1, 1 - alpha), gives what the triangles would.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _offscreen.Begin();
        _offscreen.Add(vertices, new Vector2(-x, -y));
        _offscreen.Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();

        var entry = new Entry
        {
            Target = target,
            OffsetX = x - (int)MathF.Floor(key.Transform.M31),
            OffsetY = y - (int)MathF.Floor(key.Transform.M32),
            Width = width,
            Height = height,
            LastUsed = _frame,
        };
        _entries[shareable] = entry;
        _pixels += (long)width * height;
        return entry;
    }

    private void Evict()
    {
        _expired.Clear();
        foreach (var (key, entry) in _entries)
            if (_frame - entry.LastUsed > EvictAfterFrames) _expired.Add(key);
        foreach (var key in _expired)
        {
            var entry = _entries[key];
            Free(entry);
            _entries.Remove(key);
        }
        _expired.Clear();
    }

    private void Free(Entry entry)
    {
        entry.Alive = false;
        _pixels -= (long)entry.Width * entry.Height;
        Raylib.UnloadRenderTexture(entry.Target);
    }

    /// <summary>Frees every texture; call while the window is open.</summary>
    public void Dispose()
    {
        foreach (var entry in _entries.Values) Free(entry);
        _entries.Clear();
        _offscreen.Dispose();
    }
}

using System.Numerics;
using Brinewatch.Engine;
using Raylib_cs;
using EngineColor = Brinewatch.Engine.Color;
using Image = Brinewatch.Engine.Image;

namespace Brinewatch.Desktop;

/// <summary>
/// Draws the interface of a world over the scene: canvases in sort order, elements in hierarchy order,
/// scroll-view masks as scissor rectangles, vector sprites and icons through <see cref="UiPainter"/>,
/// text from the system font, and model pictures as textures rendered once (<see cref="ModelPictures"/>).
/// Each image keeps the triangles the painter made for it and tessellates again only when something that
/// shapes them changes (place, size, colour, fill, outline); once it has held still for a frame, a smoothed
/// shape of many triangles is drawn from a texture of exactly those pixels (<see cref="ShapeTextures"/>). Each
/// label keeps its decoded codepoints and pen positions and rebuilds them only when its text changes.
/// Everything goes through one <see cref="UiBatch"/>, a draw call per run of one texture; a steady frame
/// allocates nothing.
/// </summary>
internal sealed class UiRenderer : IOverlayPass, IUiDrawSink, IDisposable
{
    private readonly UiPainter _painter = new();
    private readonly UiBatch _batch = new();
    private readonly UiMesh _scratch = new(1024);
    private readonly ShapeTextures _textures = new();
    private readonly ModelPictures _pictures;
    private Log? _log;
    private UiFonts? _fonts;
    private RaylibTextMeasurer? _measurer;
    private Matrix3x2 _screenToWindow;
    private bool _scissor;
    private int _scissorX, _scissorY, _scissorWidth, _scissorHeight;
    private int _windowWidth, _windowHeight;
    private bool _highContrast;

    /// <summary>A renderer; the font files are looked up now, loaded at the first frame.</summary>
    public UiRenderer(Log? log = null)
    {
        _log = log;
        _pictures = new ModelPictures(log);
        UiFonts.Discover();
    }

    /// <summary>The model pictures made so far.</summary>
    public ModelPictures Pictures => _pictures;

    /// <summary>The fonts, once loaded.</summary>
    public UiFonts? Fonts => _fonts;

    /// <inheritdoc />
    public void Draw(World world, int windowWidth, int windowHeight)
    {
        if (_fonts is null)
        {
            _log ??= world.Log;
            _pictures.Log ??= _log;
            _fonts = UiFonts.Load(_log);
            _measurer = new RaylibTextMeasurer(_fonts);
        }
        var ui = world.Ui;
        if (!ReferenceEquals(ui.TextMeasurer, _measurer)) ui.TextMeasurer = _measurer!;
        if (ui.Canvases.Count == 0) return;
        _pictures.BeginFrame();

        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        _highContrast = ui.HighContrast;
        float sx = windowWidth / (float)Math.Max(1, world.Screen.Width);
        float sy = windowHeight / (float)Math.Max(1, world.Screen.Height);
        _screenToWindow = new Matrix3x2(sx, 0f, 0f, -sy, 0f, windowHeight);

        // Shapes come in either winding (flipped y, mirrored scales): no culling while drawing them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(0);
        _batch.Begin();
        _textures.BeginFrame();
        ui.Draw(this);
        _batch.Flush();
        if (_scissor)
        {
            Raylib.EndScissorMode();
            _scissor = false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    void IUiDrawSink.BeginCanvas(Canvas canvas)
    {
    }

    /// <summary>Vertices the last frame drew.</summary>
    public int VertexCount => _batch.VertexCount;

    /// <summary>Shapes held as textures.</summary>
    public int ShapeTextureCount => _textures.Count;

    /// <summary>Draw calls the last frame issued.</summary>
    public int DrawCalls => _batch.DrawCalls;

    void IUiDrawSink.SetClip(bool clipped, in UiRect screenRect)
    {
        // What was added so far is drawn under the clip it was added with.
        _batch.Flush();
        if (!clipped)
        {
            if (_scissor) Raylib.EndScissorMode();
            _scissor = false;
            return;
        }
        var min = Vector2.Transform(new Vector2(screenRect.X, screenRect.YMax), _screenToWindow);
        var max = Vector2.Transform(new Vector2(screenRect.XMax, screenRect.Y), _screenToWindow);
        int x = (int)MathF.Floor(min.X), y = (int)MathF.Floor(min.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(max.X) - x), h = Math.Max(0, (int)MathF.Ceiling(max.Y) - y);
        x = Math.Clamp(x, 0, _windowWidth);
        y = Math.Clamp(y, 0, _windowHeight);
        _scissorX = x;
        _scissorY = y;
        _scissorWidth = Math.Min(w, _windowWidth - x);
        _scissorHeight = Math.Min(h, _windowHeight - y);
        Raylib.BeginScissorMode(_scissorX, _scissorY, _scissorWidth, _scissorHeight);
        _scissor = true;
    }

    void IUiDrawSink.DrawGraphic(Graphic graphic, EngineColor color)
    {
        switch (graphic)
        {
            case Image image: DrawImage(image, color); break;
            case Text text: DrawText(text, color); break;
        }
    }

    // ---- images ----------------------------------------------------------------------------

    private void DrawImage(Image image, EngineColor color)
    {
        var rt = image.RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var p = _painter;
        p.Transform = rt.LocalToScreenMatrix * _screenToWindow;
        if (p.PixelsPerUnit <= 1e-4f) return;

        var sprite = image.Sprite;
        var shape = sprite?.Shape ?? SpriteShape.Rect;
        if (shape == SpriteShape.Model)
        {
            DrawModel(sprite!, rect, color);
            return;
        }

        var tint = image.StateTint;
        var (o, outlineWidth) = UiStyle.Edge(image, _highContrast);
        var outline = new EngineColor(o.R * tint.R, o.G * tint.G, o.B * tint.B, o.A * color.A);
        // In high contrast icons and marker shapes get a dark halo, framed images a dark frame.
        bool halo = _highContrast && (image.ContrastFrame || shape is SpriteShape.Icon or SpriteShape.Arrow or SpriteShape.Triangle);
        var key = new ShapeKey(p.Transform, rect, color, sprite, image.PreserveAspect, image.FillMethod, image.FillAmount,
            image.FillOrigin, image.FillClockwise, outlineWidth, outline, halo);
        if (image.RendererCache is not ShapeCache cache)
        {
            cache = new ShapeCache();
            image.RendererCache = cache;
        }
        if (cache.Valid && cache.Key.Equals(key))
        {
            if (cache.StableFrames < int.MaxValue) cache.StableFrames++;
        }
        else
        {
            // Tessellated into scratch first: a mesh that changes every frame (a bar filling, a pulse) then costs
            // one copy, and a cache only grows to what it keeps.
            _scratch.Clear();
            p.Target = _scratch;
            Tessellate(image, sprite, shape, rect, color, outline, outlineWidth, halo);
            cache.Mesh.CopyFrom(_scratch);
            cache.Key = key;
            cache.Valid = true;
            cache.StableFrames = 0;
            cache.Texture = null;
        }
        if (cache.Texture is { Alive: false }) cache.Texture = null;
        if (cache.Texture is null && cache.StableFrames >= 1 && cache.Mesh.Count >= ShapeTextures.MinVertices) FindTexture(cache);
        if (cache.Texture is { Alive: true } texture)
        {
            _textures.Touch(texture);
            DrawShapeTexture(texture, key.Transform);
        }
        else _batch.Add(cache.Mesh.Vertices);
    }

    private sealed class ShapeCache
    {
        public ShapeKey Key;
        public bool Valid;
        // Frames drawn with the same key: a shape gets a texture once it has held still for a frame.
        public int StableFrames;
        public ShapeTextures.Entry? Texture;
        public readonly UiMesh Mesh = new();
    }

    private void FindTexture(ShapeCache cache)
    {
        var shareable = cache.Key.Shareable();
        if (_textures.TryFind(shareable, out var entry))
        {
            cache.Texture = entry;
            return;
        }
        var vertices = cache.Mesh.Vertices;
        var (x, y, width, height) = ShapeTextures.Bounds(vertices);
        if (width < 1 || height < 1 || !_textures.CanMake(width, height))
        {
            // Too large, or past this frame's share: triangles this frame, another try on a later one.
            if (width > ShapeTextures.MaxSide || height > ShapeTextures.MaxSide) cache.StableFrames = int.MinValue;
            return;
        }
        _batch.Flush();
        Rlgl.DrawRenderBatchActive();
        if (_scissor) Raylib.EndScissorMode();
        cache.Texture = _textures.Make(shareable, cache.Key, vertices, x, y, width, height);
        // A driver that cannot make the texture is not asked again for this shape.
        if (cache.Texture is null) cache.StableFrames = int.MinValue;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(0);
        if (_scissor) Raylib.BeginScissorMode(_scissorX, _scissorY, _scissorWidth, _scissorHeight);
    }

    // One quad on whole pixels, one texel a pixel; render textures are stored bottom-up.
    private void DrawShapeTexture(ShapeTextures.Entry texture, in Matrix3x2 transform)
    {
        float x = MathF.Floor(transform.M31) + texture.OffsetX, y = MathF.Floor(transform.M32) + texture.OffsetY;
        var tl = new Vector2(x, y);
        var bl = new Vector2(x, y + texture.Height);
        var br = new Vector2(x + texture.Width, y + texture.Height);
        var tr = new Vector2(x + texture.Width, y);
        _batch.SetTexture(texture.Target.Texture.Id, premultiplied: true);
        _batch.AddQuad(tl, bl, br, tr, 0f, 1f, 1f, 0f, uint.MaxValue);
    }

    private void Tessellate(Image image, Sprite? sprite, SpriteShape shape, UiRect rect, EngineColor color, EngineColor outline, float outlineWidth, bool halo)
    {
        var dark = UiStyle.Outline with { A = UiStyle.Outline.A * color.A };
        var p = _painter;
        if (shape == SpriteShape.Icon || (image.PreserveAspect && shape != SpriteShape.Rect && shape != SpriteShape.RoundedRect))
        {
            float side = MathF.Min(rect.Width, rect.Height);
            rect = new UiRect(rect.Center.X - side * 0.5f, rect.Center.Y - side * 0.5f, side, side);
        }

        if (shape == SpriteShape.Icon)
        {
            // Icons ignore the fill: they draw in their unit box.
            p.ClearFill();
            var c = rect.Center;
            float half = rect.Width * 0.5f;
            var toWindow = image.RectTransform.LocalToScreenMatrix * _screenToWindow;
            if (halo)
            {
                // The icon's own silhouette, a little larger, in the dark: an outline whatever the icon's shape.
                float grown = half * 1.16f;
                p.Transform = new Matrix3x2(grown, 0f, 0f, grown, c.X, c.Y) * toWindow;
                UiIcons.Draw(p, sprite!.Icon, dark);
            }
            p.Transform = new Matrix3x2(half, 0f, 0f, half, c.X, c.Y) * toWindow;
            UiIcons.Draw(p, sprite!.Icon, color);
            return;
        }

        if (halo && shape is SpriteShape.Arrow or SpriteShape.Triangle)
        {
            // The shape pushed a little every way in the dark, under itself: an even outline round head and shaft.
            float d = UiStyle.HighContrastFrameWidth * 0.8f;
            p.ClearFill();
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                DrawShape(sprite, shape, new UiRect(rect.X + MathF.Cos(a) * d, rect.Y + MathF.Sin(a) * d, rect.Width, rect.Height), dark);
            }
        }

        SetFill(image, rect);
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) p.ClearFill();
        else DrawShape(sprite, shape, rect, color);
        p.ClearFill();

        if (outlineWidth > 0f && outline.A > 0f) DrawOutline(sprite, shape, rect, outlineWidth, outline);
        if (halo && image.ContrastFrame)
        {
            // Just outside the rectangle, so what the image holds (a sliding bar) never covers it.
            float w = UiStyle.HighContrastFrameWidth;
            DrawOutline(sprite, shape, new UiRect(rect.X - w, rect.Y - w, rect.Width + 2f * w, rect.Height + 2f * w), w, dark);
        }
    }

    // The picture keeps its texture's aspect, centred in the rectangle, tinted by the image colour.
    private void DrawModel(Sprite sprite, UiRect rect, EngineColor color)
    {
        var m = _painter.Transform;
        float unitX = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), unitY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        int width = (int)MathF.Round(rect.Width * unitX), height = (int)MathF.Round(rect.Height * unitY);
        if (width < 1 || height < 1 || color.A <= 0f || !_pictures.Available || sprite.Model is not { IsEmpty: false }) return;
        if (!_pictures.TryFind(sprite, width, height, out var texture))
        {
            if (!_pictures.CanMake)
            {
                // Past this frame's share of new pictures: an older size stands in, or nothing until a later frame.
                if (!_pictures.TryFindAny(sprite, out texture)) return;
            }
            else if (!MakePicture(sprite, width, height, out texture)) return;
        }

        float aspect = texture.Width / (float)Math.Max(1, texture.Height);
        float w = rect.Width, h = rect.Height;
        if (w * unitX > aspect * h * unitY) w = aspect * h * unitY / unitX;
        else h = w * unitX / (aspect * unitY);
        var c = rect.Center;
        var tl = Vector2.Transform(new Vector2(c.X - w * 0.5f, c.Y + h * 0.5f), m);
        var bl = Vector2.Transform(new Vector2(c.X - w * 0.5f, c.Y - h * 0.5f), m);
        var br = Vector2.Transform(new Vector2(c.X + w * 0.5f, c.Y - h * 0.5f), m);
        var tr = Vector2.Transform(new Vector2(c.X + w * 0.5f, c.Y + h * 0.5f), m);
        var (r, g, b, alpha) = color.ToBytes();
        _batch.SetTexture(texture.Id);
        // Render textures are stored bottom-up.
        _batch.AddQuad(tl, bl, br, tr, 0f, 1f, 1f, 0f, UiBatch.Pack(r, g, b, alpha));
    }

    private bool MakePicture(Sprite sprite, int width, int height, out Texture2D texture)
    {
        // Rendering the picture leaves the screen for a moment: what is batched goes first, the clip after.
        _batch.Flush();
        Rlgl.DrawRenderBatchActive();
        if (_scissor) Raylib.EndScissorMode();
        bool made = _pictures.TryMake(sprite, width, height, out texture);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(0);
        if (_scissor) Raylib.BeginScissorMode(_scissorX, _scissorY, _scissorWidth, _scissorHeight);
        return made;
    }

    private void SetFill(Image image, in UiRect rect)
    {
        var p = _painter;
        float f = image.FillAmount;
        if (image.FillMethod == FillMethod.None || f >= 1f)
        {
            p.ClearFill();
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (image.FillOrigin == FillOrigin.Right) p.SetLinearFill(new Vector2(-1f, 0f), -(rect.XMax - f * rect.Width));
                else p.SetLinearFill(new Vector2(1f, 0f), rect.X + f * rect.Width);
                break;
            case FillMethod.Vertical:
                if (image.FillOrigin == FillOrigin.Top) p.SetLinearFill(new Vector2(0f, -1f), -(rect.YMax - f * rect.Height));
                else p.SetLinearFill(new Vector2(0f, 1f), rect.Y + f * rect.Height);
                break;
            case FillMethod.Radial360:
                float start = image.FillOrigin switch
                {
                    FillOrigin.Right => 0f,
                    FillOrigin.Top => MathF.PI * 0.5f,
                    FillOrigin.Left => MathF.PI,
                    _ => MathF.PI * 1.5f,
                };
                float sweep = f * MathF.Tau;
                p.SetRadialFill(rect.Center, image.FillClockwise ? start - sweep : start, sweep);
                break;
        }
    }

    private void DrawShape(Sprite? sprite, SpriteShape shape, in UiRect rect, EngineColor color)
    {
        var p = _painter;
        var buffer = p.ShapeBuffer;
        switch (shape)
        {
            case SpriteShape.Rect:
                p.FillShape(UiPainter.RectPoints(rect, buffer), color);
                break;
            case SpriteShape.RoundedRect:
                p.FillShape(p.RoundedRectPoints(rect, sprite!.CornerRadius, buffer), color);
                break;
            case SpriteShape.Circle:
                p.FillShape(p.EllipsePoints(rect.Center, rect.Size * 0.5f, buffer), color);
                break;
            case SpriteShape.Triangle:
                buffer[0] = new Vector2(rect.X, rect.Y);
                buffer[1] = new Vector2(rect.XMax, rect.Y);
                buffer[2] = new Vector2(rect.Center.X, rect.YMax);
                p.FillShape(3, color);
                break;
            case SpriteShape.Ring:
                DrawRing(rect, sprite!.Thickness, color);
                break;
            case SpriteShape.Arrow:
                DrawArrow(rect, sprite!.Direction, color);
                break;
        }
    }

    // A ring as quads between two ellipses, so fills cut it like any shape; only the curved edges are smoothed.
    private void DrawRing(in UiRect rect, float thickness, EngineColor color)
    {
        var p = _painter;
        var c = rect.Center;
        var outer = rect.Size * 0.5f;
        var inner = outer * (1f - Math.Clamp(thickness, 0f, 1f));
        int n = Math.Max(12, p.SegmentsFor(MathF.Max(outer.X, outer.Y), MathF.Tau));
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            quad[0] = c + d0 * inner;
            quad[1] = c + d0 * outer;
            quad[2] = c + d1 * outer;
            quad[3] = c + d1 * inner;
            // Edges 1 (outer arc) and 3 (inner arc) are the ring's own edges.
            p.FillConvex(quad, color, 0b1010);
        }
    }

    private void DrawArrow(in UiRect rect, ArrowDirection direction, EngineColor color)
    {
        // Built pointing right in a unit box, then turned.
        var c = rect.Center;
        var half = rect.Size * 0.5f;
        bool vertical = direction is ArrowDirection.Up or ArrowDirection.Down;
        float sign = direction is ArrowDirection.Left or ArrowDirection.Down ? -1f : 1f;
        Span<Vector2> shaft = [new(-1f, -0.28f), new(0.15f, -0.28f), new(0.15f, 0.28f), new(-1f, 0.28f)];
        Span<Vector2> head = [new(0.05f, -0.9f), new(1f, 0f), new(0.05f, 0.9f)];
        Place(shaft, c, half, vertical, sign);
        Place(head, c, half, vertical, sign);
        _painter.FillConvex(shaft, color, 0b1101);
        _painter.FillConvex(head, color);
    }

    private static void Place(Span<Vector2> points, Vector2 centre, Vector2 half, bool vertical, float sign)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var q = points[i] * sign;
            points[i] = vertical ? centre + new Vector2(-q.Y * half.X, q.X * half.Y) : centre + new Vector2(q.X * half.X, q.Y * half.Y);
        }
    }

    private void DrawOutline(Sprite? sprite, SpriteShape shape, UiRect rect, float width, EngineColor color)
    {
        var p = _painter;
        width = MathF.Min(width, MathF.Min(rect.Width, rect.Height) * 0.5f);
        float inset = width * 0.5f;
        var inner = new UiRect(rect.X + inset, rect.Y + inset, rect.Width - width, rect.Height - width);
        var buffer = p.ShapeBuffer;
        int n;
        switch (shape)
        {
            case SpriteShape.Rect:
                n = UiPainter.RectPoints(inner, buffer);
                break;
            case SpriteShape.RoundedRect:
                n = p.RoundedRectPoints(inner, MathF.Max(0f, sprite!.CornerRadius - inset), buffer);
                break;
            case SpriteShape.Circle:
                n = p.EllipsePoints(inner.Center, inner.Size * 0.5f, buffer);
                break;
            default:
                return;
        }
        p.Stroke(buffer[..n], width, color, closed: true);
    }

    // ---- text ------------------------------------------------------------------------------

    private sealed class LabelCache
    {
        public int Version = -1;
        public UiFontFace? Face;
        public int[] Codepoints = [];
        public float[] PenEm = [];
    }

    private unsafe void DrawText(Text text, EngineColor color)
    {
        var fonts = _fonts!;
        var face = fonts.Face(text.Bold);
        var cache = text.RendererCache as LabelCache;
        if (cache is null)
        {
            cache = new LabelCache();
            text.RendererCache = cache;
        }
        if (cache.Version != text.Version || !ReferenceEquals(cache.Face, face)) Rebuild(cache, text.Value, face);
        cache.Version = text.Version;
        cache.Face = face;

        var lines = text.Lines;
        if (lines.Count == 0) return;
        var rt = text.RectTransform;
        var m = rt.LocalToScreenMatrix * _screenToWindow;
        // Pixels per canvas unit along the label's own y axis sets the glyph size.
        float unitY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (unitY <= 1e-4f) return;
        float fontSize = text.EffectiveFontSize;
        float px = fontSize * unitY;
        if (px < 1f) return;
        float lineGap = (text.EffectiveLineHeight - fontSize) * 0.5f * unitY;
        bool axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0f && m.M22 < 0f;
        var ax = new Vector2(m.M11, m.M12) / unitY;
        var ay = new Vector2(-m.M21, -m.M22) / unitY;

        int atlasIndex = face.AtlasFor(px);
        ref readonly var font = ref face.Atlas(atlasIndex);
        float scale = px / MathF.Max(1f, font.BaseSize);
        float pad = font.GlyphPadding;
        float texW = MathF.Max(1f, font.Texture.Width), texH = MathF.Max(1f, font.Texture.Height);
        var (r, g, b, a) = color.ToBytes();
        uint packed = UiBatch.Pack(r, g, b, a);
        _batch.SetTexture(font.Texture.Id);
        if (_highContrast && UiStyle.NeedsShadow(color))
        {
            // A dark outline under light text: the glyphs four times, pushed to the corners by a pixel or two.
            var (dr, dg, db, da) = (UiStyle.Outline with { A = UiStyle.Outline.A * color.A }).ToBytes();
            uint shadow = UiBatch.Pack(dr, dg, db, da);
            float d = MathF.Max(1f, MathF.Round(px / 16f));
            for (int k = 0; k < 4; k++)
            {
                var shift = ax * ((k & 1) == 0 ? -d : d) + ay * ((k & 2) == 0 ? -d : d);
                AddGlyphs(cache, lines, face, atlasIndex, font, m, ax, ay, px, scale, pad, texW, texH, lineGap, axisAligned, shift, shadow);
            }
        }
        AddGlyphs(cache, lines, face, atlasIndex, font, m, ax, ay, px, scale, pad, texW, texH, lineGap, axisAligned, Vector2.Zero, packed);
    }

    private unsafe void AddGlyphs(LabelCache cache, IReadOnlyList<TextLine> lines, UiFontFace face, int atlasIndex, in Font font, in Matrix3x2 m,
        Vector2 ax, Vector2 ay, float px, float scale, float pad, float texW, float texH, float lineGap, bool axisAligned, Vector2 shift, uint packed)
    {
        var codepoints = cache.Codepoints;
        var pen = cache.PenEm;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (line.Length == 0) continue;
            var origin = Vector2.Transform(new Vector2(line.X, line.Top), m) + ay * lineGap;
            if (axisAligned) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            origin += shift;
            int end = Math.Min(line.Start + line.Length, codepoints.Length);
            float baseEm = pen[line.Start];
            for (int i = line.Start; i < end; i++)
            {
                int cp = codepoints[i];
                if (cp <= 32) continue;
                int gi = face.GlyphIndex(atlasIndex, cp);
                var glyph = font.Glyphs[gi];
                var rec = font.Recs[gi];
                float gx = (pen[i] - baseEm) * px + (glyph.OffsetX - pad) * scale;
                float gy = (glyph.OffsetY - pad) * scale;
                float gw = (rec.Width + 2f * pad) * scale, gh = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                var tl = origin + ax * gx + ay * gy;
                var bl = tl + ay * gh;
                var br = bl + ax * gw;
                var tr = tl + ax * gw;
                _batch.AddQuad(tl, bl, br, tr, u0, v0, u1, v1, packed);
            }
        }
    }

    // Runs only when the label's text changed: codepoints and pen positions (ems) per UTF-16 index.
    private static void Rebuild(LabelCache cache, string value, UiFontFace face)
    {
        int n = value.Length;
        if (cache.Codepoints.Length < n) cache.Codepoints = new int[n];
        if (cache.PenEm.Length < n + 1) cache.PenEm = new float[n + 1];
        float pen = 0f;
        for (int i = 0; i < n; i++)
        {
            cache.PenEm[i] = pen;
            int cp = value[i];
            if (char.IsHighSurrogate(value[i]) && i + 1 < n && char.IsLowSurrogate(value[i + 1]))
            {
                cp = char.ConvertToUtf32(value[i], value[i + 1]);
                cache.Codepoints[i] = cp;
                pen += face.AdvanceEm(cp);
                i++;
                cache.PenEm[i] = pen;
                cache.Codepoints[i] = 0;
                continue;
            }
            cache.Codepoints[i] = cp;
            if (cp >= 32) pen += face.AdvanceEm(cp);
        }
        cache.PenEm[n] = pen;
        if (cache.Codepoints.Length > n) Array.Clear(cache.Codepoints, n, cache.Codepoints.Length - n);
    }

    /// <summary>Frees the model pictures' textures; call while the window is open.</summary>
    public void Dispose()
    {
        _pictures.Dispose();
        _textures.Dispose();
        _batch.Dispose();
    }
}

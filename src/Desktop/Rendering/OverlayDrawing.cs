using System.Numerics;
using Raylib_cs;

namespace Brinewatch.Desktop;

/// <summary>Flat quads and text from the interface's font atlases, drawn straight through rlgl by the overlays.</summary>
internal static class OverlayDrawing
{
    /// <summary>An untextured rectangle in window pixels (top-left origin).</summary>
    public static void Rect(float x, float y, float w, float h, byte r, byte g, byte b, byte a)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // rlgl keeps the last texture set (SetTexture(0) does not unbind it): untextured quads need the white one.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex2f(x, y);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
    }

    /// <summary>The width of a line of text at <paramref name="px"/> pixels, or 0 before the fonts are ready.</summary>
    public static float Width(UiRenderer ui, ReadOnlySpan<char> text, float px)
    {
        if (ui.Fonts is not { } fonts) return 0f;
        float width = 0f;
        foreach (char c in text) width += fonts.Regular.AdvanceEm(c) * px;
        return width;
    }

    /// <summary>A line of text with its top-left corner at (x, y); nothing before the fonts are ready.</summary>
    public static unsafe void Text(UiRenderer ui, ReadOnlySpan<char> text, float x, float y, float px, byte r, byte g, byte b, byte a)
    {
        if (ui.Fonts is not { } fonts) return;
        var face = fonts.Regular;
        int atlasIndex = face.AtlasFor(px);
        ref readonly var font = ref face.Atlas(atlasIndex);
        float scale = px / MathF.Max(1f, font.BaseSize);
        float pad = font.GlyphPadding;
        float texW = MathF.Max(1f, font.Texture.Width), texH = MathF.Max(1f, font.Texture.Height);
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        float pen = MathF.Round(x);
        y = MathF.Round(y);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp > 32)
            {
                int gi = face.GlyphIndex(atlasIndex, cp);
                var glyph = font.Glyphs[gi];
                var rec = font.Recs[gi];
                var tl = new Vector2(pen + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale);
                float gw = (rec.Width + 2f * pad) * scale, gh = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(tl.X, tl.Y + gh);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(tl.X + gw, tl.Y + gh);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tl.X + gw, tl.Y);
            }
            pen += face.AdvanceEm(cp) * px;
        }
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The flat ring that marks a construction site, and its material.</summary>
public static class SiteModels
{
    /// <summary>Free colours of an ordinary site: a pale disc with a bright rim.</summary>
    public static readonly Color FreeInside = Color.FromHex("#E9F7EF").WithAlpha(0.35f);

    /// <summary>Free rim colour.</summary>
    public static readonly Color FreeOutside = Color.FromHex("#2ECC71");

    /// <summary>
    /// A disc with a rim, lying on y = 0: vertex red is 0 over the inner disc and 1 on the rim, which the
    /// site shader turns into its inside and outside colours.
    /// </summary>
    public static Mesh Ring(float radius, float rimWidth = 0.35f, int segments = 32)
    {
        var b = new MeshBuilder();
        var inside = new Color(0f, 0f, 0f, 1f);
        var outside = new Color(1f, 0f, 0f, 1f);
        float inner = MathF.Max(0.05f, radius - rimWidth);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            // Clockwise from above: the faces look up.
            b.AddTriangle(Vector3.Zero, d0 * inner, d1 * inner, inside);
            b.AddTriangle(d0 * inner, d0 * radius, d1 * radius, inside, outside, outside);
            b.AddTriangle(d0 * inner, d1 * radius, d1 * inner, inside, outside, inside);
        }
        return b.Build("site ring");
    }

    /// <summary>A site material with the given free colours.</summary>
    public static Material Material(Color inside, Color outside)
    {
        var m = new Material("Construction site", ShaderKind.SiteRing);
        m.SetColor(ConstructionSite.InsideColorId, inside);
        m.SetColor(ConstructionSite.OutsideColorId, outside);
        return m;
    }

    /// <summary>Colour of the mark on a free site the chosen kind may not use.</summary>
    public static readonly Color ForbiddenColor = UiStyle.Danger;

    /// <summary>The mark's material: unlit vertex colours, blended after (over) the site's ring.</summary>
    public static readonly Material ForbiddenMaterial = new("Forbidden site", ShaderKind.UnlitTransparent, Color.White) { RenderQueue = 10 };

    private static Mesh? _forbiddenMark;

    /// <summary>The shared no-entry mark laid on a site: a crossed circle with a pale edge.</summary>
    public static Mesh ForbiddenMark => _forbiddenMark ??= CrossedCircle(2.05f);

    /// <summary>
    /// A circle crossed by one diagonal bar, lying on y = 0 and facing up: the sign for "not here", read by
    /// its shape on the green rings, not by its colour alone. A thin pale edge keeps it clear over sand.
    /// </summary>
    public static Mesh CrossedCircle(float radius, int segments = 40)
    {
        var b = new MeshBuilder();
        var mark = ForbiddenColor.WithAlpha(0.95f);
        var edge = Color.FromHex("#F5F1E6").WithAlpha(0.9f);
        float band = radius * 0.2f, inner = radius - band;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Quad(b, d0 * (radius + band * 0.25f), d1 * (radius + band * 0.25f), d1 * radius, d0 * radius, edge);
            Quad(b, d0 * radius, d1 * radius, d1 * inner, d0 * inner, mark);
        }
        // The bar runs from front-left to back-right, end to end inside the band, a little above the circle.
        var along = Vector3.Normalize(new Vector3(1f, 0f, -1f)) * (inner + band * 0.5f);
        var across = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * (band * 0.75f);
        var lift = new Vector3(0f, 0.02f, 0f);
        Quad(b, lift - along - across, lift + along - across, lift + along + across, lift - along + across, mark);
        return b.Build("forbidden site");

        // Two triangles, each turned to face up whatever order the corners come in.
        static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c)
        {
            Up(b, p0, p1, p2, c);
            Up(b, p0, p2, p3, c);
        }

        static void Up(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color c)
        {
            if (Vector3.Cross(p1 - p0, p2 - p0).Y >= 0f) b.AddTriangle(p0, p1, p2, c);
            else b.AddTriangle(p0, p2, p1, c);
        }
    }
}

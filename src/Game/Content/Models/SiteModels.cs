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
}

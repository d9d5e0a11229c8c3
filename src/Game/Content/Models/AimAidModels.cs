using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The look of the aim aids: a flat band on the water running out from the gun ports to where the
/// broadside comes down, with chevrons pointing outward and a bright bar across the landing line.
/// The mesh is in unit space (reach 1 along +x, width 1 along z, lying on y = 0); the aid is scaled by
/// the ship kind's aim-aid size, whose reach is the kind's cannon range. Vertex colours are white with
/// the shape carried in alpha, so the material's "_MainColor" alone gives the aid its colour and fade.
/// </summary>
public static class AimAidModels
{
    /// <summary>The player's side: sail cream.</summary>
    public static readonly Color PlayerColor = Color.FromHex("#F4EFE1");

    /// <summary>Height of the band above the calm sea, enough to clear the wave crests.</summary>
    public const float WaterClearance = 0.45f;

    /// <summary>Where the landing bar starts, as a share of the reach.</summary>
    public const float LandingNear = 0.955f;

    /// <summary>Where the landing bar ends, as a share of the reach.</summary>
    public const float LandingFar = 1.045f;

    /// <summary>Half the band's width at the hull, as a share of the aid's width.</summary>
    public const float NearHalfWidth = 0.34f;

    /// <summary>Half the band's width at the landing line.</summary>
    public const float FarHalfWidth = 0.5f;

    private const float FillStart = 0.015f;
    private const float EdgeWidth = 0.05f;
    private const float FadeLength = FillStart + (LandingNear - FillStart) / Sections;
    private const int Sections = 12;

    private static Mesh? _band;

    /// <summary>The shared band mesh of every aid.</summary>
    public static Mesh Band => _band ??= BuildBand();

    /// <summary>A fresh material for one aid: unlit, alpha-blended, tinted by "_MainColor".</summary>
    public static Material Material(Color color) => new("Aim aid", ShaderKind.UnlitTransparent, color);

    /// <summary>Half the band's width at a share of the reach.</summary>
    public static float HalfWidthAt(float x) => NearHalfWidth + (FarHalfWidth - NearHalfWidth) * MathExt.Clamp01(x / LandingNear);

    private static Color Alpha(float a) => new(1f, 1f, 1f, a);

    private static Mesh BuildBand()
    {
        var b = new MeshBuilder();
        // The fill grows stronger toward the landing line, so the eye runs outward along it.
        for (int i = 0; i < Sections; i++)
        {
            float x0 = FillStart + (LandingNear - FillStart) * i / Sections;
            float x1 = FillStart + (LandingNear - FillStart) * (i + 1) / Sections;
            float a0 = FillAlpha(x0) * FadeIn(x0), a1 = FillAlpha(x1) * FadeIn(x1);
            float w0 = HalfWidthAt(x0) - EdgeWidth, w1 = HalfWidthAt(x1) - EdgeWidth;
            Quad(b, x0, -w0, x1, -w1, x1, w1, x0, w0, a0, a1);
            // Brighter rails along both sides of the band.
            float e0 = (0.25f + 0.35f * x0) * FadeIn(x0), e1 = (0.25f + 0.35f * x1) * FadeIn(x1);
            Quad(b, x0, w0, x1, w1, x1, w1 + EdgeWidth, x0, w0 + EdgeWidth, e0, e1);
            Quad(b, x0, -w0 - EdgeWidth, x1, -w1 - EdgeWidth, x1, -w1, x0, -w0, e0, e1);
        }
        // Chevrons pointing out to sea.
        foreach (float at in stackalloc float[] { 0.22f, 0.42f, 0.62f })
            Chevron(b, at, 0.07f, HalfWidthAt(at) * 0.55f, 0.035f, 0.32f);
        // The landing bar, with a brighter line through its middle where the balls come down.
        float mid = (LandingNear + LandingFar) * 0.5f;
        const float line = 0.008f;
        Quad(b, LandingNear, -FarHalfWidth, mid - line, -FarHalfWidth, mid - line, FarHalfWidth, LandingNear, FarHalfWidth, 0.55f, 0.8f);
        Quad(b, mid - line, -FarHalfWidth, mid + line, -FarHalfWidth, mid + line, FarHalfWidth, mid - line, FarHalfWidth, 1f, 1f);
        Quad(b, mid + line, -FarHalfWidth, LandingFar, -FarHalfWidth, LandingFar, FarHalfWidth, mid + line, FarHalfWidth, 0.8f, 0.55f);
        return b.Build("aim aid band");
    }

    private static float FillAlpha(float x) => 0.07f + 0.23f * x * x;

    // The band grows out of the gun ports instead of starting at a hard edge beside the hull.
    private static float FadeIn(float x) => MathExt.Clamp01((x - FillStart) / (FadeLength - FillStart));

    // A four-cornered strip: near corners p0 (-z side) and p3, far corners p1 (-z side) and p2; alpha runs a0 → a1 outward.
    private static void Quad(MeshBuilder b, float xa, float za, float xb, float zb, float xc, float zc, float xd, float zd, float a0, float a1)
    {
        var p0 = new Vector3(xa, 0f, za);
        var p1 = new Vector3(xb, 0f, zb);
        var p2 = new Vector3(xc, 0f, zc);
        var p3 = new Vector3(xd, 0f, zd);
        // p0 → p1 → p2 → p3 is anticlockwise from above; the engine's front faces are clockwise, so the
        // triangles run the other way round to face the sky.
        Color near = Alpha(a0), far = Alpha(a1);
        b.AddTriangle(p0, p3, p2, near, near, far);
        b.AddTriangle(p0, p2, p1, near, far, far);
    }

    // A ">" pointing along +x: two slanted strips meeting at the tip, clockwise from above.
    private static void Chevron(MeshBuilder b, float x, float depth, float halfWidth, float thickness, float alpha)
    {
        var c = Alpha(alpha);
        var tip = new Vector3(x + depth, 0f, 0f);
        var tipBack = new Vector3(x + depth - thickness, 0f, 0f);
        var upper = new Vector3(x, 0f, halfWidth);
        var upperBack = new Vector3(x - thickness, 0f, halfWidth);
        var lower = new Vector3(x, 0f, -halfWidth);
        var lowerBack = new Vector3(x - thickness, 0f, -halfWidth);
        b.AddTriangle(upperBack, upper, tip, c);
        b.AddTriangle(upperBack, tip, tipBack, c);
        b.AddTriangle(lowerBack, tipBack, tip, c);
        b.AddTriangle(lowerBack, tip, lower, c);
    }
}

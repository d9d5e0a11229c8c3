using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The look of the aim aids: a faint track on the water from the gun ports out to where the broadside
/// comes down, fading as it goes, and a bright ring with a cross at the landing point.
/// The track is in unit space (reach 1 along +x, width 1 along z, lying on y = 0); the aid is scaled by
/// the ship kind's aim-aid size, whose reach is where the balls land. The landing marker is a circle of
/// radius 1 that the aid sizes in world units (it must stay round however long the reach), centred at the
/// far end of the track. Vertex colours are white with the shape carried in alpha, so the material's
/// "_MainColor" alone gives the aid its colour and fade.
/// </summary>
public static class AimAidModels
{
    /// <summary>The player's side: sail cream.</summary>
    public const string PlayerColorHex = "#F4EFE1";

    /// <summary>The player's side: sail cream.</summary>
    public static readonly Color PlayerColor = Color.FromHex(PlayerColorHex);

    /// <summary>Height of the track above the calm sea, enough to clear the wave crests.</summary>
    public const float WaterClearance = 0.45f;

    /// <summary>The marker lies this much above the track so the two never fight for the same pixels.</summary>
    public const float MarkerLift = 0.03f;

    /// <summary>Smallest marker radius in world units, so a one-gun broadside still gets a ring to read.</summary>
    public const float MinMarkerRadius = 2.2f;

    /// <summary>Name of the marker's object under the aid.</summary>
    public const string MarkerName = "Landing Marker";

    /// <summary>Where the track begins, as a share of the reach: just clear of the gun ports.</summary>
    public const float TrackStart = 0.02f;

    /// <summary>Inner edge of the marker's ring, as a share of its radius.</summary>
    public const float RingInner = 0.74f;

    private const int Sections = 10;
    private const float RailWidth = 0.06f;
    private const int RingSegments = 40;
    private const float CrossHalfWidth = 0.06f;
    private const float CrossReach = 0.62f;

    private static Mesh? _band;
    private static Mesh? _marker;

    /// <summary>The shared track mesh of every aid.</summary>
    public static Mesh Band => _band ??= BuildBand();

    /// <summary>The shared landing-marker mesh of every aid.</summary>
    public static Mesh Marker => _marker ??= BuildMarker();

    /// <summary>A fresh material for one aid: unlit, alpha-blended, tinted by "_MainColor".</summary>
    public static Material Material(Color color) => new("Aim aid", ShaderKind.UnlitTransparent, color);

    /// <summary>The marker's radius for an aid of the given size: it takes in the whole gun line (the aid's width).</summary>
    public static float MarkerRadius(Vector3 helperSize) => MathF.Max(MinMarkerRadius, helperSize.Z * 0.5f);

    /// <summary>Opacity of the track's fill at a share of the reach: clear near the ship's side, fading out to sea.</summary>
    public static float FillAlpha(float x) => 0.30f * (1f - 0.8f * MathExt.Clamp01(x)) * FadeIn(x);

    private static Color Alpha(float a) => new(1f, 1f, 1f, a);

    private static Mesh BuildBand()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < Sections; i++)
        {
            float x0 = TrackStart + (1f - TrackStart) * i / Sections;
            float x1 = TrackStart + (1f - TrackStart) * (i + 1) / Sections;
            const float w = 0.5f - RailWidth;
            Quad(b, x0, -w, x1, w, FillAlpha(x0), FillAlpha(x1));
            // Rails along both sides, a little stronger than the fill, so the lane reads as a track.
            float e0 = FillAlpha(x0) * 1.8f, e1 = FillAlpha(x1) * 1.8f;
            Quad(b, x0, w, x1, 0.5f, e0, e1);
            Quad(b, x0, -0.5f, x1, -w, e0, e1);
        }
        return b.Build("aim aid track");
    }

    private static Mesh BuildMarker()
    {
        var b = new MeshBuilder();
        var solid = Alpha(1f);
        for (int i = 0; i < RingSegments; i++)
        {
            float t0 = MathF.Tau * i / RingSegments, t1 = MathF.Tau * (i + 1) / RingSegments;
            var in0 = new Vector3(MathF.Cos(t0) * RingInner, 0f, MathF.Sin(t0) * RingInner);
            var out0 = new Vector3(MathF.Cos(t0), 0f, MathF.Sin(t0));
            var out1 = new Vector3(MathF.Cos(t1), 0f, MathF.Sin(t1));
            var in1 = new Vector3(MathF.Cos(t1) * RingInner, 0f, MathF.Sin(t1) * RingInner);
            Face(b, in0, out0, out1, in1, solid, solid);
        }
        // The cross: one bar along the line of fire, one along the gun line, meeting where the balls come down.
        var cross = Alpha(0.85f);
        Face(b, new(-CrossReach, 0f, -CrossHalfWidth), new(CrossReach, 0f, -CrossHalfWidth), new(CrossReach, 0f, CrossHalfWidth), new(-CrossReach, 0f, CrossHalfWidth), cross, cross);
        Face(b, new(-CrossHalfWidth, 0f, -CrossReach), new(CrossHalfWidth, 0f, -CrossReach), new(CrossHalfWidth, 0f, -CrossHalfWidth), new(-CrossHalfWidth, 0f, -CrossHalfWidth), cross, cross);
        Face(b, new(-CrossHalfWidth, 0f, CrossHalfWidth), new(CrossHalfWidth, 0f, CrossHalfWidth), new(CrossHalfWidth, 0f, CrossReach), new(-CrossHalfWidth, 0f, CrossReach), cross, cross);
        return b.Build("aim aid landing marker");
    }

    // The track grows out of the gun ports instead of starting at a hard edge beside the hull.
    private static float FadeIn(float x) => MathExt.Clamp01((x - TrackStart) / 0.08f);

    // A strip from x0 to x1 across z0..z1; alpha runs a0 → a1 outward.
    private static void Quad(MeshBuilder b, float x0, float z0, float x1, float z1, float a0, float a1) =>
        Face(b, new(x0, 0f, z0), new(x1, 0f, z0), new(x1, 0f, z1), new(x0, 0f, z1), Alpha(a0), Alpha(a1));

    // Corners p0 → p1 → p2 → p3 anticlockwise from above (x right, z up the page); p0 and p3 take
    // colour a, p1 and p2 colour b. The engine's front faces are clockwise, so the triangles run the
    // other way round to face the sky.
    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color a, Color c)
    {
        b.AddTriangle(p0, p3, p2, a, a, c);
        b.AddTriangle(p0, p2, p1, a, c, c);
    }
}

/*
 * Paints icons by sending filled and stroked shapes to a UiPainter. Draw picks one private routine
 * by IconKind, and that routine multiplies palette colours by the tint and issues its shapes from
 * back to front. Order within a routine therefore matters: later shapes cover the ends and joins
 * of earlier ones. The painter's Target and Transform must be set before the call, because the
 * routines only give local coordinates. Nothing changes here between calls; the palette is built
 * once and the scratch buffers belong to the painter.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>
/// The icons, drawn with simple vector shapes in a unit box (-1..1 each way, y up) that the painter's
/// transform maps to the image's square. Each has its own colours, multiplied by the image colour.
/// Kept to a few bold shapes so they read at 24 px.
/// </summary>
internal static class UiIcons
{
    private static readonly Color CoinGold = Color.FromHex("#F2C14E");
    private static readonly Color CoinDark = Color.FromHex("#B07D12");
    private static readonly Color CoinMid = Color.FromHex("#D9A21F");
    private static readonly Color Bone = Color.FromHex("#F5F1E6");
    private static readonly Color Ink = Color.FromHex("#14202B");
    private static readonly Color IronLight = Color.FromHex("#5F7286");
    private static readonly Color Steel = Color.FromHex("#C3CCD6");
    private static readonly Color SteelDark = Color.FromHex("#8C99A7");
    private static readonly Color Wood = Color.FromHex("#9A6535");
    private static readonly Color WoodDark = Color.FromHex("#6E4522");
    private static readonly Color HeartRed = Color.FromHex("#E74C3C");
    private static readonly Color FlagRed = Color.FromHex("#D8443A");
    private static readonly Color Brass = Color.FromHex("#C9A227");
    private static readonly Color Sea = Color.FromHex("#3FA7D6");
    private static readonly Color Foam = Color.FromHex("#A8E0F5");
    private static readonly Color White = Color.White;
    private static readonly Color WarningAmber = Color.FromHex("#F5A623");

    /// <summary>
    /// Radians in one degree, since the painter takes its angles in radians, counter-clockwise from
    /// the +x axis; 90f * Deg points straight up.
    /// </summary>
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// There is no default case, so a kind without a case here draws nothing and raises no error.
    /// </summary>
    public static void Draw(UiPainter p, IconKind kind, Color tint)
    {
        switch (kind)
        {
            case IconKind.Coin: Coin(p, tint); break;
            case IconKind.Skull: Skull(p, tint); break;
            case IconKind.Mine: Mine(p, tint); break;
            case IconKind.Heart: Heart(p, tint); break;
            case IconKind.Hammer: Hammer(p, tint); break;
            case IconKind.Anchor: Anchor(p, tint); break;
            case IconKind.Cannon: Cannon(p, tint); break;
            case IconKind.Gear: Gear(p, tint); break;
            case IconKind.Flag: Flag(p, tint); break;
            case IconKind.Trophy: Trophy(p, tint); break;
            case IconKind.Speaker: Speaker(p, tint, muted: false); break;
            case IconKind.SpeakerMuted: Speaker(p, tint, muted: true); break;
            case IconKind.Wave: Wave(p, tint); break;
            case IconKind.Pause: Pause(p, tint); break;
            case IconKind.Play: Play(p, tint); break;
            case IconKind.Close: Close(p, tint); break;
            case IconKind.Check: Check(p, tint); break;
            case IconKind.Lock: Lock(p, tint); break;
            case IconKind.Warning: Warning(p, tint); break;
            case IconKind.Info: Info(p, tint); break;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The gold face is raised by 0.04 over the dark disc, so the rim is 0.07 wide at the top (0.95
    /// - 0.88) and 0.15 at the bottom (0.95 - 0.80), which gives the coin some thickness.
    /// </summary>
    private static void Coin(UiPainter p, Color t)
    {
        p.FillCircle(V(0, 0), 0.95f, CoinDark * t);
        p.FillCircle(V(0, 0.04f), 0.84f, CoinGold * t);
        p.Arc(V(0, 0.02f), 0.6f, 0.1f, 0f, MathF.Tau, CoinMid * t);
        // The mark: a diamond, with a glint on the rim.
        p.FillPolygon(CoinDark * t, V(0, 0.36f), V(-0.24f, 0.02f), V(0, -0.32f), V(0.24f, 0.02f));
        // Shares the gold face's centre and spans radii 0.70 to 0.78, so it stays inside the 0.84
        // face; 105 to 150 degrees is the upper left.
        p.Arc(V(0, 0.04f), 0.74f, 0.08f, 105f * Deg, 150f * Deg, White.WithAlpha(0.7f) * t, roundEnds: true);
    }

    private static void Skull(UiPainter p, Color t)
    {
        var bone = Bone * t;
        var ink = Ink * t;
        p.FillEllipse(V(0, 0.18f), V(0.8f, 0.74f), bone);
        // The jaw reaches up to y = -0.16, well into the cranium, whose lowest point is -0.56, so
        // the two read as one outline.
        p.FillRoundedRect(new UiRect(-0.46f, -0.86f, 0.92f, 0.7f), 0.16f, bone);
        p.FillEllipse(V(-0.32f, 0.12f), V(0.21f, 0.24f), ink);
        p.FillEllipse(V(0.32f, 0.12f), V(0.21f, 0.24f), ink);
        p.FillPolygon(ink, V(0, -0.1f), V(0.11f, -0.32f), V(-0.11f, -0.32f));
        // Gaps between the teeth. Flat ends stop them exactly at the jaw's lower edge, -0.86;
        // round ends would stick out by 0.04.
        for (int i = -1; i <= 1; i++) p.Line(V(i * 0.2f, -0.5f), V(i * 0.2f, -0.86f), 0.08f, ink, roundEnds: false);
    }

    private static void Mine(UiPainter p, Color t)
    {
        var spike = SteelDark * t;
        for (int i = 0; i < 8; i++)
        {
            // The half-step of 22.5 degrees keeps spikes off the axes: they stand at 22.5, 67.5,
            // 112.5 and so on. Their knobs reach 0.82 + 0.14 = 0.96, just inside the unit box.
            float a = i * 45f * Deg + 22.5f * Deg;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            p.Line(dir * 0.4f, dir * 0.8f, 0.17f, spike, roundEnds: false);
            p.FillCircle(dir * 0.82f, 0.14f, spike);
        }
        // Drawn after the spikes to hide their inner ends, which start at radius 0.4. The lighter
        // disc on top leaves a dark rim 0.08 wide.
        p.FillCircle(V(0, 0), 0.62f, SteelDark * t);
        p.FillCircle(V(0, 0), 0.54f, IronLight * t);
        p.FillCircle(V(-0.18f, 0.2f), 0.16f, Steel * t);
        p.FillCircle(V(0.16f, -0.18f), 0.1f, HeartRed * t);
    }

    private static void Heart(UiPainter p, Color t)
    {
        var red = HeartRed * t;
        p.FillCircle(V(-0.42f, 0.3f), 0.47f, red);
        p.FillCircle(V(0.42f, 0.3f), 0.47f, red);
        // The side corners lie just inside the lobes (about 0.46 from a lobe's centre, against a
        // radius of 0.47), so no corner shows. The top point at y = 0.3 lies below the notch where
        // the lobes cross, at about 0.51, so the notch stays open.
        p.FillPolygon(red, V(-0.86f, 0.16f), V(0, -0.88f), V(0.86f, 0.16f), V(0, 0.3f));
        p.FillEllipse(V(-0.46f, 0.46f), V(0.13f, 0.1f), White.WithAlpha(0.65f) * t);
    }

    private static void Hammer(UiPainter p, Color t)
    {
        // Same direction as the handle, which runs by (0.8, 1.0). It is normalised because
        // FillOrientedRect expects a unit axis; the head's length lies along the perpendicular.
        var along = Vector2.Normalize(V(0.8f, 1f));
        var across = V(-along.Y, along.X);
        p.Line(V(-0.62f, -0.82f), V(0.18f, 0.18f), 0.22f, Wood * t);
        var head = V(0.28f, 0.32f);
        p.FillOrientedRect(head, across, 0.56f, 0.2f, Steel * t);
        // Both end caps finish level with the head, 0.56 from its centre: 0.44 + 0.12 here and
        // 0.46 + 0.1 below. This one is wider than the head and the other narrower.
        p.FillOrientedRect(head - across * 0.44f, across, 0.12f, 0.24f, SteelDark * t);
        p.FillOrientedRect(head + across * 0.46f, across, 0.1f, 0.16f, SteelDark * t);
    }

    private static void Anchor(UiPainter p, Color t)
    {
        var c = Steel * t;
        p.Arc(V(0, 0.7f), 0.17f, 0.11f, 0f, MathF.Tau, c);
        p.Line(V(0, 0.52f), V(0, -0.8f), 0.16f, c, roundEnds: false);
        p.Line(V(-0.4f, 0.3f), V(0.4f, 0.3f), 0.14f, c);
        // Sweeps counter-clockwise through 270 degrees, the bottom, where the stroke covers the
        // lower end of the shank.
        p.Arc(V(0, -0.08f), 0.7f, 0.15f, 198f * Deg, 342f * Deg, c);
        // Flukes: barbs pointing up and out at the ends of the arms.
        Fluke(p, 198f, c);
        Fluke(p, 342f, c);
    }

    /// <summary>
    /// Finds the end of an arm from the same centre (0, -0.08) and radius 0.7 as the arc in Anchor,
    /// so those numbers must change together. The counter-clockwise tangent points down at 198
    /// degrees and up at 342, hence the sign flip on the left. That also reverses the winding,
    /// which is harmless because the painter takes the side from the signed area.
    /// </summary>
    private static void Fluke(UiPainter p, float degrees, Color c)
    {
        float a = degrees * Deg;
        var end = V(0, -0.08f) + V(MathF.Cos(a), MathF.Sin(a)) * 0.7f;
        var tangent = V(-MathF.Sin(a), MathF.Cos(a)) * (degrees < 270f ? -1f : 1f);
        var outward = V(MathF.Cos(a), MathF.Sin(a));
        p.FillPolygon(c, end + tangent * 0.34f, end - outward * 0.14f - tangent * 0.06f, end + outward * 0.2f - tangent * 0.04f);
    }

    private static void Cannon(UiPainter p, Color t)
    {
        var axis = Vector2.Normalize(V(1f, 0.3f));
        var across = V(-axis.Y, axis.X);
        var breech = V(-0.58f, 0.02f);
        // The axis has unit length, so the barrel is 1.5 long and the muzzle lands near (0.86,
        // 0.45).
        var muzzle = breech + axis * 1.5f;
        var barrel = IronLight * t;
        p.FillPolygon(barrel, breech - across * 0.3f, muzzle - across * 0.19f, muzzle + across * 0.19f, breech + across * 0.3f);
        // Its radius equals the barrel's half width at the breech, so it rounds off that end
        // without a step.
        p.FillCircle(breech, 0.3f, barrel);
        p.FillCircle(breech - axis * 0.34f, 0.12f, barrel);
        p.FillOrientedRect(muzzle - axis * 0.07f, axis, 0.09f, 0.24f, SteelDark * t);
        p.Line(breech + across * 0.15f, muzzle + across * 0.08f - axis * 0.25f, 0.07f, SteelDark * t, roundEnds: true);
        // The carriage and wheel come after the barrel so that they stand in front of it.
        p.FillPolygon(Wood * t, V(-0.88f, -0.56f), V(0.36f, -0.56f), V(0.16f, -0.12f), V(-0.76f, -0.12f));
        p.FillCircle(V(-0.3f, -0.58f), 0.34f, WoodDark * t);
        p.Arc(V(-0.3f, -0.58f), 0.3f, 0.06f, 0f, MathF.Tau, Wood * t);
        p.FillCircle(V(-0.3f, -0.58f), 0.1f, Brass * t);
    }

    private static void Gear(UiPainter p, Color t)
    {
        var c = Steel * t;
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * Deg;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            // Teeth span radii 0.56 to 0.96 and the ring below spans 0.30 to 0.66, so their roots
            // are buried in it. The ring is a stroke, not a disc, which leaves the centre hole
            // open to the background.
            p.FillOrientedRect(dir * 0.76f, dir, 0.2f, 0.17f, c);
        }
        p.Arc(V(0, 0), 0.48f, 0.36f, 0f, MathF.Tau, c);
        p.Arc(V(0, 0), 0.29f, 0.05f, 0f, MathF.Tau, SteelDark * t);
    }

    private static void Flag(UiPainter p, Color t)
    {
        var red = FlagRed * t;
        p.Line(V(-0.62f, -0.92f), V(-0.62f, 0.82f), 0.11f, Wood * t, roundEnds: false);
        p.FillCircle(V(-0.62f, 0.86f), 0.1f, Brass * t);
        // A waving cloth in two convex halves; the shared edge stays hard so it does not show.
        Span<Vector2> left = [V(-0.57f, 0.02f), V(0.1f, -0.1f), V(0.1f, 0.7f), V(-0.57f, 0.84f)];
        // One polygon would not do: the top edge dips at (0.1, 0.7), and FillConvex needs a convex
        // outline.
        Span<Vector2> right = [V(0.1f, -0.1f), V(0.86f, 0.0f), V(0.86f, 0.8f), V(0.1f, 0.7f)];
        // Bit i smooths the edge from point i to the next. The shared edge is edge 1 of the left
        // half (bit 1 clear) and edge 3 of the right half (bit 3 clear).
        p.FillConvex(left, red, 0b1101);
        p.FillConvex(right, red, 0b0111);
    }

    private static void Trophy(UiPainter p, Color t)
    {
        var gold = CoinGold * t;
        var dark = CoinDark * t;
        p.Arc(V(-0.6f, 0.46f), 0.26f, 0.11f, 90f * Deg, 270f * Deg, gold);
        // Starts at -90 so the sweep passes through 0 and bulges right; going from 270 to 90 would
        // run back through 180 and bulge left.
        p.Arc(V(0.6f, 0.46f), 0.26f, 0.11f, -90f * Deg, 90f * Deg, gold);
        // Six points is the limit of FillPolygon.
        p.FillPolygon(gold, V(-0.66f, 0.86f), V(-0.56f, 0.22f), V(-0.24f, -0.08f), V(0.24f, -0.08f), V(0.56f, 0.22f), V(0.66f, 0.86f));
        p.FillRoundedRect(new UiRect(-0.11f, -0.48f, 0.22f, 0.44f), 0.04f, gold);
        p.FillRoundedRect(new UiRect(-0.3f, -0.62f, 0.6f, 0.16f), 0.04f, dark);
        p.FillRoundedRect(new UiRect(-0.46f, -0.9f, 0.92f, 0.28f), 0.07f, gold);
        p.Line(V(-0.36f, 0.7f), V(-0.28f, 0.3f), 0.08f, White.WithAlpha(0.55f) * t);
    }

    private static void Speaker(UiPainter p, Color t, bool muted)
    {
        var c = Bone * t;
        p.FillRoundedRect(new UiRect(-0.86f, -0.3f, 0.38f, 0.6f), 0.06f, c);
        p.FillPolygon(c, V(-0.5f, -0.3f), V(0.02f, -0.74f), V(0.02f, 0.74f), V(-0.5f, 0.3f));
        if (muted)
        {
            var red = HeartRed * t;
            p.Line(V(0.3f, 0.32f), V(0.86f, -0.32f), 0.15f, red);
            p.Line(V(0.3f, -0.32f), V(0.86f, 0.32f), 0.15f, red);
            // The cross takes the place of the sound waves.
            return;
        }
        p.Arc(V(0.02f, 0), 0.38f, 0.12f, -48f * Deg, 48f * Deg, c, roundEnds: true);
        p.Arc(V(0.02f, 0), 0.7f, 0.12f, -50f * Deg, 50f * Deg, c, roundEnds: true);
    }

    private static void Wave(UiPainter p, Color t)
    {
        Span<Vector2> line = stackalloc Vector2[25];
        for (int row = 0; row < 2; row++)
        {
            float y0 = row == 0 ? 0.3f : -0.3f;
            for (int i = 0; i < line.Length; i++)
            {
                // Evenly spaced from -0.86 to 0.86, with i = 12 at x = 0. The sine below repeats
                // every 2 / 1.6 = 1.25 units, so a row shows about 1.4 waves, and the differing
                // phase shifts keep the rows from running parallel.
                float x = -0.86f + 1.72f * i / (line.Length - 1);
                line[i] = V(x, y0 + 0.16f * MathF.Sin((x + (row == 0 ? 0.1f : 0.45f)) * MathF.PI * 1.6f));
            }
            var c = (row == 0 ? Foam : Sea) * t;
            p.Stroke(line, 0.2f, c, closed: false);
            // Stroke leaves flat ends; discs of half the stroke width round them.
            p.FillCircle(line[0], 0.1f, c);
            p.FillCircle(line[^1], 0.1f, c);
        }
    }

    private static void Pause(UiPainter p, Color t)
    {
        p.FillRoundedRect(new UiRect(-0.55f, -0.72f, 0.38f, 1.44f), 0.1f, Bone * t);
        p.FillRoundedRect(new UiRect(0.17f, -0.72f, 0.38f, 1.44f), 0.1f, Bone * t);
    }

    private static void Play(UiPainter p, Color t) =>
        p.FillPolygon(Bone * t, V(-0.5f, -0.76f), V(0.78f, 0f), V(-0.5f, 0.76f));

    private static void Close(UiPainter p, Color t)
    {
        p.Line(V(-0.6f, -0.6f), V(0.6f, 0.6f), 0.24f, Bone * t);
        p.Line(V(-0.6f, 0.6f), V(0.6f, -0.6f), 0.24f, Bone * t);
    }

    private static void Check(UiPainter p, Color t)
    {
        Span<Vector2> mark = [V(-0.66f, 0.04f), V(-0.2f, -0.46f), V(0.7f, 0.56f)];
        var c = Bone * t;
        p.Stroke(mark, 0.24f, c, closed: false);
        // Only the two ends need discs, as Stroke mitres the corner at mark[1].
        p.FillCircle(mark[0], 0.12f, c);
        p.FillCircle(mark[2], 0.12f, c);
    }

    private static void Lock(UiPainter p, Color t)
    {
        p.Arc(V(0, 0.2f), 0.38f, 0.16f, 0f, MathF.PI, SteelDark * t);
        // The legs carry on from the flat ends of the half circle with the same width, and stop at
        // y = -0.05, below the body's top edge at 0.08, so the body drawn next hides their ends.
        p.Line(V(-0.38f, 0.2f), V(-0.38f, -0.05f), 0.16f, SteelDark * t, roundEnds: false);
        p.Line(V(0.38f, 0.2f), V(0.38f, -0.05f), 0.16f, SteelDark * t, roundEnds: false);
        p.FillRoundedRect(new UiRect(-0.66f, -0.9f, 1.32f, 0.98f), 0.14f, Brass * t);
        p.FillCircle(V(0, -0.34f), 0.15f, Ink * t);
        p.FillPolygon(Ink * t, V(-0.08f, -0.36f), V(0.08f, -0.36f), V(0.12f, -0.7f), V(-0.12f, -0.7f));
    }

    private static void Warning(UiPainter p, Color t)
    {
        // Amber, not red: it reads as a warning by its shape and mark against any background.
        p.FillPolygon(WarningAmber * t, V(0, 0.92f), V(0.98f, -0.8f), V(-0.98f, -0.8f));
        p.FillPolygon(Ink * t, V(-0.1f, 0.42f), V(0.1f, 0.42f), V(0.06f, -0.26f), V(-0.06f, -0.26f));
        p.FillCircle(V(0, -0.5f), 0.1f, Ink * t);
    }

    private static void Info(UiPainter p, Color t)
    {
        p.FillCircle(V(0, 0), 0.92f, Sea * t);
        p.FillCircle(V(0, 0.46f), 0.13f, White * t);
        p.FillRoundedRect(new UiRect(-0.11f, -0.62f, 0.22f, 0.8f), 0.06f, White * t);
    }
}

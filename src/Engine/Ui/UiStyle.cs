namespace Brinewatch.Engine;

/// <summary>The house look of the interface: palette, panel edge and font sizes at the 1280×720 reference.</summary>
public static class UiStyle
{
    /// <summary>Panel navy, opaque.</summary>
    public static readonly Color Navy = Color.FromHex("#14202B");

    /// <summary>Panel fill: navy at 85 % opacity.</summary>
    public static readonly Color PanelFill = Navy.WithAlpha(0.85f);

    /// <summary>A lighter navy for buttons and tracks on panels.</summary>
    public static readonly Color NavyLight = Color.FromHex("#24384A");

    /// <summary>The brass edge of panels and buttons.</summary>
    public static readonly Color Brass = Color.FromHex("#C9A227");

    /// <summary>Body text.</summary>
    public static readonly Color OffWhite = Color.FromHex("#F5F1E6");

    /// <summary>Numbers (gold, counts).</summary>
    public static readonly Color Gold = Color.FromHex("#F2C14E");

    /// <summary>Danger: damage, the enemy, not enough gold.</summary>
    public static readonly Color Danger = Color.FromHex("#E74C3C");

    /// <summary>Good: health, gains.</summary>
    public static readonly Color Good = Color.FromHex("#2ECC71");

    /// <summary>Body text size.</summary>
    public const float BodySize = 18f;

    /// <summary>Number text size.</summary>
    public const float NumberSize = 24f;

    /// <summary>Title text size.</summary>
    public const float TitleSize = 36f;

    /// <summary>Width of the brass edge in canvas units.</summary>
    public const float EdgeWidth = 2f;

    // ---- high contrast ---------------------------------------------------------------------

    /// <summary>The edge of panels and buttons in high contrast: a lighter brass, opaque.</summary>
    public static readonly Color BrassBright = Color.FromHex("#FFD54A");

    /// <summary>Least edge width in high contrast, in canvas units.</summary>
    public const float HighContrastEdgeWidth = 3.5f;

    /// <summary>Width of the dark frame round bar tracks and marker plates in high contrast, in canvas units.</summary>
    public const float HighContrastFrameWidth = 2f;

    /// <summary>The dark of frames, halos and text shadows in high contrast.</summary>
    public static readonly Color Outline = new(0f, 0f, 0f, 0.95f);

    /// <summary>
    /// The colour a graphic is drawn with (before the alpha of its groups), plain or in high contrast. In high
    /// contrast text is full white or full black (coloured text at full brightness, keeping its hue), and a
    /// dark shaped fill that was meant to be seen (panels, plates, tags: at least 60 % opaque) becomes opaque;
    /// veils (plain rectangles) and fainter fills stay as they are, so the world still shows under them.
    /// </summary>
    public static Color DrawnColor(Graphic graphic, Color color, bool highContrast)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (!highContrast) return color;
        if (graphic is Text) return ContrastText(color);
        // Plain rectangles are veils and tracks, laid over the world on purpose: only shaped fills turn solid.
        if (graphic is not Image { Sprite: not null }) return color;
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        if (max < 0.35f && color.A is >= 0.6f and < 1f) return color with { A = 1f };
        return color;
    }

    /// <summary>
    /// Text in high contrast: light greys to white, dark ones to black, the dimmed greys and faded text of
    /// unavailable things to one mid grey (still apart from white); bright colours to full brightness, dimmed
    /// colours kept; faint text to at least 85 % opaque.
    /// </summary>
    public static Color ContrastText(Color color)
    {
        float max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        float min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        float alpha = color.A <= 0f ? 0f : MathF.Max(color.A, 0.85f);
        // Text faded by its own colour means "not now": it stays apart from the rest, in the mid grey.
        if (color.A < 0.6f) return DimmedText with { A = alpha };
        if (max - min < 0.2f)
        {
            if (max >= 0.7f) return Color.White with { A = alpha };
            if (max >= 0.35f) return DimmedText with { A = alpha };
            return Color.Black with { A = alpha };
        }
        if (max < 0.6f) return color with { A = alpha };
        float k = 1f / max;
        return new Color(color.R * k, color.G * k, color.B * k, alpha);
    }

    /// <summary>The grey of dimmed (unavailable) text in high contrast.</summary>
    public static readonly Color DimmedText = new(0.62f, 0.62f, 0.62f);

    private static bool SameHue(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

    /// <summary>Whether text of this drawn colour gets a dark outline in high contrast (light text does).</summary>
    public static bool NeedsShadow(Color drawn) => 0.2126f * drawn.R + 0.7152f * drawn.G + 0.0722f * drawn.B >= 0.4f;

    /// <summary>
    /// The edge an image is drawn with: its own outline, or in high contrast a wider, opaque one (brass edges
    /// turn the lighter brass). An image without an edge has none either way.
    /// </summary>
    public static (Color Color, float Width) Edge(Image image, bool highContrast)
    {
        ArgumentNullException.ThrowIfNull(image);
        var color = image.OutlineColor;
        float width = image.OutlineWidth;
        if (!highContrast || width <= 0f || color.A <= 0f) return (color, width);
        if (SameHue(color, Brass)) color = BrassBright;
        return (color with { A = 1f }, MathF.Max(width * 1.75f, HighContrastEdgeWidth));
    }
}

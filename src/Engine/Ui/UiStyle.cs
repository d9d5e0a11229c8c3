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
}

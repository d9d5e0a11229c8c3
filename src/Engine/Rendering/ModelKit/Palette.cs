namespace Brinewatch.Engine;

/// <summary>The game's shared colours (sRGB), so models made in different places sit in one world.</summary>
public static class Palette
{
    /// <summary>Deep sea.</summary>
    public static readonly Color DeepSea = Color.FromHex("#1B4F72");
    /// <summary>Open sea.</summary>
    public static readonly Color OpenSea = Color.FromHex("#2471A3");
    /// <summary>Shallows.</summary>
    public static readonly Color Shallows = Color.FromHex("#3FB8AF");
    /// <summary>Foam.</summary>
    public static readonly Color Foam = Color.FromHex("#E8F6F3");
    /// <summary>Sand.</summary>
    public static readonly Color Sand = Color.FromHex("#E8D5A3");
    /// <summary>Grass.</summary>
    public static readonly Color Grass = Color.FromHex("#6A9A3A");
    /// <summary>Dark grass.</summary>
    public static readonly Color DarkGrass = Color.FromHex("#4E7A2A");
    /// <summary>Rock.</summary>
    public static readonly Color Rock = Color.FromHex("#7D7A75");
    /// <summary>Cliff.</summary>
    public static readonly Color Cliff = Color.FromHex("#5E5A55");
    /// <summary>Wood.</summary>
    public static readonly Color Wood = Color.FromHex("#8B5A2B");
    /// <summary>Dark wood.</summary>
    public static readonly Color DarkWood = Color.FromHex("#5C3A1E");
    /// <summary>Rope and canvas.</summary>
    public static readonly Color Canvas = Color.FromHex("#E9DFC8");
    /// <summary>Iron.</summary>
    public static readonly Color Iron = Color.FromHex("#3B3B3B");
    /// <summary>Brass.</summary>
    public static readonly Color Brass = Color.FromHex("#C9A227");
    /// <summary>The player's cream sails.</summary>
    public static readonly Color CreamSail = Color.FromHex("#F4EFE1");
    /// <summary>Enemy blood-red sails.</summary>
    public static readonly Color BloodRed = Color.FromHex("#8E1B1B");
    /// <summary>Enemy charcoal sails and tar-black hulls.</summary>
    public static readonly Color Charcoal = Color.FromHex("#2B2B2B");
    /// <summary>Fire.</summary>
    public static readonly Color Fire = Color.FromHex("#FF8C1A");
    /// <summary>Smoke.</summary>
    public static readonly Color Smoke = Color.FromHex("#4A4A4A");
    /// <summary>Cloud white.</summary>
    public static readonly Color CloudWhite = Color.FromHex("#FBFCFD");
    /// <summary>The shaded underside of clouds.</summary>
    public static readonly Color CloudShade = Color.FromHex("#D9E2EA");

    /// <summary>A colour darkened (factor below 1) or lightened (above 1), alpha kept.</summary>
    public static Color Shade(Color color, float factor) =>
        new(Math.Clamp(color.R * factor, 0f, 1f), Math.Clamp(color.G * factor, 0f, 1f), Math.Clamp(color.B * factor, 0f, 1f), color.A);
}

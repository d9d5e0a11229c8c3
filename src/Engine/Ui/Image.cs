namespace Brinewatch.Engine;

/// <summary>How an image is cut by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Drawn whole.</summary>
    None,
    /// <summary>Cut by a vertical line moving from the origin side (left or right).</summary>
    Horizontal,
    /// <summary>Cut by a horizontal line moving from the origin side (bottom or top).</summary>
    Vertical,
    /// <summary>A wedge sweeping round the centre from the origin direction.</summary>
    Radial360,
}

/// <summary>Where a fill starts: the side for linear fills, the direction of the first edge for radial fills.</summary>
public enum FillOrigin
{
    /// <summary>The left side (radial: 9 o'clock).</summary>
    Left,
    /// <summary>The bottom side (radial: 6 o'clock).</summary>
    Bottom,
    /// <summary>The right side (radial: 3 o'clock).</summary>
    Right,
    /// <summary>The top side (radial: 12 o'clock).</summary>
    Top,
}

/// <summary>
/// A graphic drawing a vector <see cref="Sprite"/> (a plain rectangle when none) in the element's
/// rectangle, tinted by its colour, optionally cut by a fill amount and edged with an outline.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>What is drawn; null draws the plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the fill amount cuts the picture.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts.</summary>
    public FillOrigin FillOrigin { get; set; }

    /// <summary>For radial fills: sweep clockwise (default) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Share of the picture shown, 0..1 (only with a fill method).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Colour of the edge line drawn inside the border of a rectangle, rounded rectangle or circle; the state tint and the final alpha apply to it, the image colour does not.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Width of the edge line in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>
    /// In high contrast a dark frame (<see cref="UiStyle.Outline"/>) is drawn just outside the rectangle, so a
    /// bar track or a marker's plate stands apart from whatever lies behind; nothing otherwise.
    /// </summary>
    public bool ContrastFrame { get; set; }

    /// <summary>Draw a circle, ring, arrow or triangle in the largest centred square instead of stretching it (icons always are).</summary>
    public bool PreserveAspect { get; set; }
}

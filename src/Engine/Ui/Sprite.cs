namespace Brinewatch.Engine;

/// <summary>The vector shape a sprite draws.</summary>
public enum SpriteShape
{
    /// <summary>The whole rectangle.</summary>
    Rect,
    /// <summary>A rectangle with rounded corners (<see cref="Sprite.CornerRadius"/> in canvas units).</summary>
    RoundedRect,
    /// <summary>An ellipse filling the rectangle (a circle in a square).</summary>
    Circle,
    /// <summary>An elliptical ring; <see cref="Sprite.Thickness"/> is its width as a share of the radius.</summary>
    Ring,
    /// <summary>A block arrow pointing along <see cref="Sprite.Direction"/>.</summary>
    Arrow,
    /// <summary>A triangle with its apex at the top centre.</summary>
    Triangle,
    /// <summary>A drawn icon (<see cref="Sprite.Icon"/>), fitted into the largest centred square.</summary>
    Icon,
    /// <summary>A small 3D scene (<see cref="Sprite.Model"/>) rendered to fill the rectangle; hosts without a GPU draw nothing.</summary>
    Model,
}

/// <summary>Which way an arrow sprite points.</summary>
public enum ArrowDirection
{
    /// <summary>Along +x.</summary>
    Right,
    /// <summary>Along +y.</summary>
    Up,
    /// <summary>Along -x.</summary>
    Left,
    /// <summary>Along -y.</summary>
    Down,
}

/// <summary>The icons drawn in code.</summary>
public enum IconKind
{
    /// <summary>A gold coin.</summary>
    Coin,
    /// <summary>A skull (enemies).</summary>
    Skull,
    /// <summary>A spiked sea mine.</summary>
    Mine,
    /// <summary>A heart (health).</summary>
    Heart,
    /// <summary>A hammer (build, repair).</summary>
    Hammer,
    /// <summary>An anchor (the ship, the harbour).</summary>
    Anchor,
    /// <summary>A cannon on its carriage.</summary>
    Cannon,
    /// <summary>A gear (settings).</summary>
    Gear,
    /// <summary>A flag on a pole (wave, level).</summary>
    Flag,
    /// <summary>A trophy cup (leaderboards).</summary>
    Trophy,
    /// <summary>A speaker with sound waves.</summary>
    Speaker,
    /// <summary>A speaker crossed out.</summary>
    SpeakerMuted,
    /// <summary>Sea waves.</summary>
    Wave,
    /// <summary>Two bars.</summary>
    Pause,
    /// <summary>A play triangle.</summary>
    Play,
    /// <summary>A cross.</summary>
    Close,
    /// <summary>A check mark.</summary>
    Check,
    /// <summary>A padlock (cannot be had now).</summary>
    Lock,
    /// <summary>A warning triangle with an exclamation mark.</summary>
    Warning,
    /// <summary>A round "i" (information).</summary>
    Info,
}

/// <summary>
/// A vector picture for an <see cref="Image"/>: a shape (with its parameters) or an icon. Sprites are
/// immutable and can be shared; the common ones are cached as static members.
/// </summary>
public sealed class Sprite
{
    private static readonly Sprite[] _icons = CreateIcons();

    private Sprite(string name, SpriteShape shape, float cornerRadius = 0f, float thickness = 0f,
        ArrowDirection direction = ArrowDirection.Right, IconKind icon = IconKind.Coin, ModelPicture? model = null, bool greyscale = false)
    {
        Model = model;
        Greyscale = greyscale;
        Name = name;
        Shape = shape;
        CornerRadius = cornerRadius;
        Thickness = thickness;
        Direction = direction;
        Icon = icon;
    }

    /// <summary>A name for logs and tools.</summary>
    public string Name { get; }

    /// <summary>What is drawn.</summary>
    public SpriteShape Shape { get; }

    /// <summary>Corner radius of a rounded rectangle, in canvas units (kept at any size, like a sliced border).</summary>
    public float CornerRadius { get; }

    /// <summary>Ring width as a share of the radius (0..1).</summary>
    public float Thickness { get; }

    /// <summary>Direction of an arrow.</summary>
    public ArrowDirection Direction { get; }

    /// <summary>The icon drawn when <see cref="Shape"/> is <see cref="SpriteShape.Icon"/>.</summary>
    public IconKind Icon { get; }

    /// <summary>The 3D scene drawn when <see cref="Shape"/> is <see cref="SpriteShape.Model"/>.</summary>
    public ModelPicture? Model { get; }

    /// <summary>For a model: drawn desaturated and a little darker (something the player cannot have now).</summary>
    public bool Greyscale { get; }

    /// <summary>The plain rectangle.</summary>
    public static Sprite Rectangle { get; } = new("Rect", SpriteShape.Rect);

    /// <summary>A circle (an ellipse in a non-square rectangle).</summary>
    public static Sprite Circle { get; } = new("Circle", SpriteShape.Circle);

    /// <summary>An upward triangle.</summary>
    public static Sprite Triangle { get; } = new("Triangle", SpriteShape.Triangle);

    /// <summary>The house panel: corners of 12 canvas units.</summary>
    public static Sprite Panel { get; } = new("Panel", SpriteShape.RoundedRect, cornerRadius: 12f);

    /// <summary>A rounded rectangle with the given corner radius in canvas units.</summary>
    public static Sprite RoundedRect(float radius) => new($"RoundedRect({radius})", SpriteShape.RoundedRect, cornerRadius: MathF.Max(0f, radius));

    /// <summary>A ring whose width is the given share of its radius.</summary>
    public static Sprite Ring(float thickness) => new($"Ring({thickness})", SpriteShape.Ring, thickness: Math.Clamp(thickness, 0.01f, 1f));

    /// <summary>A block arrow.</summary>
    public static Sprite Arrow(ArrowDirection direction = ArrowDirection.Right) => new($"Arrow({direction})", SpriteShape.Arrow, direction: direction);

    /// <summary>The shared sprite of an icon.</summary>
    public static Sprite ForIcon(IconKind icon) => _icons[(int)icon];

    /// <summary>The shared sprite of a model picture, in colour or greyed.</summary>
    public static Sprite ForModel(ModelPicture picture, bool greyscale = false)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return picture.Sprite(greyscale);
    }

    internal static Sprite CreateModel(ModelPicture picture, bool greyscale) =>
        new(greyscale ? $"Model({picture.Name}, grey)" : $"Model({picture.Name})", SpriteShape.Model, model: picture, greyscale: greyscale);

    private static Sprite[] CreateIcons()
    {
        var kinds = Enum.GetValues<IconKind>();
        var sprites = new Sprite[kinds.Length];
        foreach (var k in kinds) sprites[(int)k] = new Sprite(k.ToString(), SpriteShape.Icon, icon: k);
        return sprites;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

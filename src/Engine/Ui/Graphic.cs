namespace Brinewatch.Engine;

/// <summary>
/// Something drawn on a canvas, one per element: an <see cref="Image"/> or a <see cref="Text"/>.
/// Its colour is multiplied by the tint of a selectable using it and by the alpha of enclosing groups.
/// Disabled (or on an inactive object) it is neither drawn nor hit.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    private protected Graphic()
    {
    }

    /// <summary>What a renderer keeps for this graphic between frames (decoded text, glyph runs); not used by the engine.</summary>
    public object? RendererCache { get; set; }

    /// <summary>The colour (multiplies the sprite's own colours; white shows them as they are).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so the selectable it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of the selectable state (normal, highlighted, pressed, disabled); white when none.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The element's rectangle (added when missing).</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The root canvas the graphic is on, if any.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    internal override void EngineEnable() => RectTransform.Graphic = this;

    internal override void EngineDisable() => Detach();

    internal override void EngineDestroy() => Detach();

    private void Detach()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is not null && rect.Graphic == this) rect.Graphic = null;
    }
}

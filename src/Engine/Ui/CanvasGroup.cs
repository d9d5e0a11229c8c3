namespace Brinewatch.Engine;

/// <summary>
/// Settings for a whole subtree: an alpha multiplied into every graphic below, whether its selectables
/// can be used, and whether its graphics can be hit by the pointer (a fading panel that lets taps through).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity multiplied into every graphic of the subtree.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes every selectable of the subtree non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every graphic of the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    internal override void EngineEnable()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is not null) rect.Group = this;
    }

    internal override void EngineDisable() => Detach();

    internal override void EngineDestroy() => Detach();

    private void Detach()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is not null && rect.Group == this) rect.Group = null;
    }
}

/// <summary>
/// Clips the drawing and the pointer hits of the element's descendants to its rectangle on screen
/// (the axis-aligned bounds when the element is rotated). The viewport of a scroll view has one.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The element whose rectangle clips.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal override void EngineEnable() => RectTransform.Mask = this;

    internal override void EngineDisable() => Detach();

    internal override void EngineDestroy() => Detach();

    private void Detach()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is not null && rect.Mask == this) rect.Mask = null;
    }
}

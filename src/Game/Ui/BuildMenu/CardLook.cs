using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// How one image of a card looks in one state: its sprite and its tint. Icons are drawn in their own colours
/// times the tint, so a greyed tint is what makes an icon read as unavailable.
/// </summary>
public readonly record struct CardLook(Sprite? Sprite, Color Color)
{
    /// <summary>Puts the look on an image (nothing when there is no image).</summary>
    public void ApplyTo(Image? image)
    {
        if (image is null) return;
        image.Sprite = Sprite;
        image.Color = Color;
    }
}

/// <summary>The two looks of one image of a card: when what it offers can be had, and when it cannot.</summary>
public readonly record struct CardLooks(CardLook Enabled, CardLook Disabled)
{
    /// <summary>Puts the enabled or the disabled look on an image.</summary>
    public void ApplyTo(Image? image, bool enabled) => (enabled ? Enabled : Disabled).ApplyTo(image);
}

using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>An image of a <see cref="ButtonExt"/> with the sprite it shows in each state.</summary>
public sealed class ImageSet
{
    /// <summary>The image whose sprite is swapped.</summary>
    public Image? Image { get; set; }

    /// <summary>Shown while the button can be used.</summary>
    public Sprite? InteractableSprite { get; set; }

    /// <summary>Shown while it cannot.</summary>
    public Sprite? NonInteractableSprite { get; set; }
}

/// <summary>A button that swaps its images' sprites when it becomes unusable.</summary>
public class ButtonExt : Button
{
    /// <summary>The images that change with the state.</summary>
    public ImageSet[] ImageSets { get; set; } = [];

    /// <summary>Sets whether the button can be used and shows the matching sprites.</summary>
    public void SetInteractable(bool active)
    {
        Interactable = active;
        foreach (var set in ImageSets)
        {
            if (set.Image is { } image) image.Sprite = active ? set.InteractableSprite : set.NonInteractableSprite;
        }
    }
}

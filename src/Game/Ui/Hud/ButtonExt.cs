using System.Numerics;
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

/// <summary>
/// A button that swaps its images' sprites when it becomes unusable, and, where asked, shows a padlock in its
/// corner meanwhile, so that "cannot now" never rests on a colour or a fade alone.
/// </summary>
public class ButtonExt : Button
{
    private const float LockSize = 22f;

    /// <summary>The images that change with the state.</summary>
    public ImageSet[] ImageSets { get; set; } = [];

    /// <summary>Whether a padlock shows in the top-right corner while the button cannot be used.</summary>
    public bool ShowsLock { get; set; }

    /// <summary>The padlock (made the first time it is needed).</summary>
    public Image? LockImage { get; private set; }

    /// <summary>Sets whether the button can be used and shows the matching sprites.</summary>
    public void SetInteractable(bool active)
    {
        Interactable = active;
        foreach (var set in ImageSets)
        {
            if (set.Image is { } image) image.Sprite = active ? set.InteractableSprite : set.NonInteractableSprite;
        }
        if (ShowsLock && !active && LockImage is null && GameObject.GetComponent<RectTransform>() is { } rect)
        {
            // Half over the corner, so it never covers the button's own picture or words.
            LockImage = UiFactory.CreateIcon(rect, IconKind.Lock, LockSize, "Lock");
            LockImage.RectTransform.Place(Vector2.One, new Vector2(LockSize * 0.35f, LockSize * 0.35f), new Vector2(LockSize, LockSize));
        }
        LockImage?.GameObject.SetActive(ShowsLock && !active);
    }
}

using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>What a panel's glyph shows: building, pulling down, repairing a building, or the ship.</summary>
public enum PanelGlyph
{
    Build,
    Demolish,
    Repair,
    Ship,
}

/// <summary>The pieces the confirmation and interwave panels are made of, in the house style.</summary>
public static class PanelLooks
{
    private static readonly Color HintText = UiStyle.OffWhite.WithAlpha(0.75f);

    /// <summary>
    /// A button: a filled shape with an edge, and over it the <paramref name="content"/> its pictures and words
    /// go on, which fades with the plate while the button cannot be used (<see cref="PanelButtons.SetUsable"/>).
    /// </summary>
    public static ButtonExt Button(RectTransform parent, string name, Sprite shape, Color edge, Vector2 size, out RectTransform content)
    {
        var background = UiFactory.CreateImage(parent, name, shape, UiStyle.NavyLight);
        background.OutlineColor = edge;
        background.OutlineWidth = UiStyle.EdgeWidth + 0.5f;
        background.RectTransform.SizeDelta = size;
        var button = background.GameObject.AddComponent<ButtonExt>();
        button.TargetGraphic = background;
        content = UiFactory.CreateElement(background.RectTransform, "Content");
        content.Stretch();
        content.GameObject.AddComponent<CanvasGroup>();
        return button;
    }

    /// <summary>A round confirm (check, green edge) or cancel (cross, red edge) button with its key under it.</summary>
    public static ButtonExt RoundButton(RectTransform parent, bool confirm, float size, string? key)
    {
        var button = Button(parent, confirm ? "Confirm" : "Cancel", Sprite.Circle, confirm ? UiStyle.Good : UiStyle.Danger, new Vector2(size, size), out var content);
        var icon = UiFactory.CreateIcon(content, confirm ? IconKind.Check : IconKind.Close, size * 0.62f);
        icon.Color = confirm ? UiStyle.Good : UiStyle.Danger;
        if (key is not null) KeyHint(content, key, new Vector2(0.5f, 0f), new Vector2(0f, -12f));
        return button;
    }

    /// <summary>A wide confirm or cancel button for a panel, its key inside at the right end.</summary>
    public static ButtonExt WideButton(RectTransform parent, bool confirm, Vector2 size, string? key)
    {
        var button = Button(parent, confirm ? "Confirm" : "Cancel", Sprite.RoundedRect(10f), confirm ? UiStyle.Good : UiStyle.Danger, size, out var content);
        float iconSize = size.Y * 0.6f;
        var icon = UiFactory.CreateIcon(content, confirm ? IconKind.Check : IconKind.Close, iconSize);
        icon.Color = confirm ? UiStyle.Good : UiStyle.Danger;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(key is null ? 0f : -18f, 0f), new Vector2(iconSize, iconSize));
        if (key is not null)
        {
            var hint = KeyHint(content, key, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
            hint.Pivot = new Vector2(1f, 0.5f);
        }
        return button;
    }

    /// <summary>A small dark tag with a key's name; returns the tag.</summary>
    public static RectTransform KeyHint(RectTransform parent, string key, Vector2 anchor, Vector2 position)
    {
        float width = 14f + 8f * key.Length;
        var tag = UiFactory.CreateImage(parent, key + " Hint", Sprite.RoundedRect(6f), UiStyle.Navy.WithAlpha(0.85f));
        tag.RaycastTarget = false;
        tag.RectTransform.Place(anchor, position, new Vector2(width, 18f));
        tag.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var text = UiFactory.CreateText(tag.RectTransform, "Key", key, 13f, HintText, TextAlignment.MiddleCenter, bold: true);
        text.RaycastTarget = false;
        return tag.RectTransform;
    }

    /// <summary>A label that shrinks to fit its box and lets the pointer through.</summary>
    public static Text Label(RectTransform parent, string name, string value, float size, Color color, TextAlignment alignment, bool bold = true)
    {
        var text = UiFactory.CreateText(parent, name, value, size, color, alignment, bold);
        text.Overflow = TextOverflow.ShrinkToFit;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The action's picture in a square box centred at <paramref name="position"/>: a hammer to build, a hammer
    /// with a red cross to pull down, a hammer with a heart to repair, an anchor for the ship.
    /// </summary>
    public static void Glyph(RectTransform parent, PanelGlyph glyph, float size, Vector2 anchor, Vector2 position)
    {
        var box = UiFactory.CreateElement(parent, glyph + " Glyph");
        box.Place(anchor, position, new Vector2(size, size));
        box.Pivot = new Vector2(0.5f, 0.5f);
        bool ship = glyph == PanelGlyph.Ship;
        var main = UiFactory.CreateIcon(box, ship ? IconKind.Anchor : IconKind.Hammer, size);
        main.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        IconKind? badge = glyph switch
        {
            PanelGlyph.Demolish => IconKind.Close,
            PanelGlyph.Repair => IconKind.Heart,
            _ => null,
        };
        if (badge is not { } kind) return;
        // The hammer steps aside for the badge at its lower right.
        main.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size * 0.1f, size * 0.08f), new Vector2(size * 0.85f, size * 0.85f));
        var mark = UiFactory.CreateIcon(box, kind, size * 0.55f, "Badge");
        mark.RectTransform.Place(new Vector2(1f, 0f), new Vector2(size * 0.08f, -size * 0.05f), new Vector2(size * 0.55f, size * 0.55f));
        mark.RectTransform.Pivot = new Vector2(1f, 0f);
        if (kind == IconKind.Close) mark.Color = UiStyle.Danger;
    }
}

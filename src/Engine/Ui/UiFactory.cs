using System.Numerics;

namespace Brinewatch.Engine;

/// <summary>
/// Builds interface elements in the house style (<see cref="UiStyle"/>), wired as level data would
/// wire them. Each element is a new object under the parent; place it afterwards through its
/// <see cref="RectTransform"/>.
/// </summary>
public static partial class UiFactory
{
    /// <summary>A root canvas on its own object.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element (centred, 100 × 100) under a parent.</summary>
    public static RectTransform CreateElement(RectTransform parent, string name)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>An image; a null sprite draws the plain rectangle.</summary>
    public static Image CreateImage(RectTransform parent, string name, Sprite? sprite = null, Color? color = null)
    {
        var rect = CreateElement(parent, name);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A house panel: rounded navy at 85 % with the thin brass edge.</summary>
    public static Image CreatePanel(RectTransform parent, string name)
    {
        var image = CreateImage(parent, name, Sprite.Panel, UiStyle.PanelFill);
        image.OutlineColor = UiStyle.Brass;
        image.OutlineWidth = UiStyle.EdgeWidth;
        return image;
    }

    /// <summary>An icon of a square size; it ignores the pointer.</summary>
    public static Image CreateIcon(RectTransform parent, IconKind icon, float size, string? name = null)
    {
        var image = CreateImage(parent, name ?? icon.ToString(), Sprite.ForIcon(icon));
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label stretched over its parent.</summary>
    public static Text CreateText(RectTransform parent, string name, string value, float fontSize = UiStyle.BodySize,
        Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var rect = CreateElement(parent, name);
        rect.Stretch();
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? UiStyle.OffWhite;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }

    /// <summary>A rounded button with an optional icon (left of the label, or centred alone) and label.</summary>
    public static Button CreateButton(RectTransform parent, string name, string? label = null, IconKind? icon = null, Vector2? size = null)
    {
        var background = CreateImage(parent, name, Sprite.RoundedRect(10f), UiStyle.NavyLight);
        background.OutlineColor = UiStyle.Brass;
        background.OutlineWidth = UiStyle.EdgeWidth;
        var rect = background.RectTransform;
        rect.SizeDelta = size ?? new Vector2(180f, 56f);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var box = rect.SizeDelta;
        float iconSize = label is null ? MathF.Min(box.X, box.Y) * 0.66f : MathF.Min(box.Y - 16f, 40f);
        if (icon is { } kind)
        {
            var image = CreateIcon(rect, kind, iconSize);
            if (label is not null)
            {
                image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(iconSize, iconSize));
            }
        }
        if (label is not null)
        {
            var text = CreateText(rect, "Label", label, UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
            text.Overflow = TextOverflow.ShrinkToFit;
            if (icon is not null) text.RectTransform.Stretch(left: iconSize + 16f, right: 8f);
            else text.RectTransform.Stretch(left: 8f, right: 8f);
        }
        return button;
    }

    /// <summary>A horizontal slider: a track, a gold fill and a round handle.</summary>
    public static Slider CreateSlider(RectTransform parent, string name, float min = 0f, float max = 1f, Vector2? size = null)
    {
        var rect = CreateElement(parent, name);
        rect.SizeDelta = size ?? new Vector2(260f, 32f);
        float h = rect.SizeDelta.Y;
        float handleRadius = h * 0.5f;

        var track = CreateImage(rect, "Background", Sprite.RoundedRect(h * 0.2f), UiStyle.NavyLight);
        track.RectTransform.Stretch(left: 0f, bottom: h * 0.3f, right: 0f, top: h * 0.3f);
        track.OutlineColor = UiStyle.Brass.WithAlpha(0.6f);
        track.OutlineWidth = 1f;

        var fillArea = CreateElement(rect, "Fill Area");
        fillArea.Stretch(left: handleRadius, bottom: h * 0.3f, right: handleRadius, top: h * 0.3f);
        var fill = CreateImage(fillArea, "Fill", Sprite.RoundedRect(h * 0.2f), UiStyle.Gold);
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        // The fill reaches back under the handle at the start.
        fill.RectTransform.OffsetMin = new Vector2(-handleRadius, 0f);
        fill.RectTransform.OffsetMax = Vector2.Zero;

        var slideArea = CreateElement(rect, "Handle Slide Area");
        slideArea.Stretch(left: handleRadius, right: handleRadius);
        var handle = CreateImage(slideArea, "Handle", Sprite.Circle, UiStyle.OffWhite);
        handle.OutlineColor = UiStyle.Brass;
        handle.OutlineWidth = UiStyle.EdgeWidth;
        var hr = handle.RectTransform;
        hr.AnchorMin = new Vector2(0f, 0f);
        hr.AnchorMax = new Vector2(0f, 1f);
        hr.SizeDelta = new Vector2(h, 0f);

        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = hr;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>A toggle: a rounded box with a gold check mark and an optional label to its right.</summary>
    public static Toggle CreateToggle(RectTransform parent, string name, string? label = null, Vector2? size = null)
    {
        var hit = CreateImage(parent, name, null, Color.Clear);
        var rect = hit.RectTransform;
        rect.SizeDelta = size ?? new Vector2(240f, 40f);
        float box = rect.SizeDelta.Y;

        var background = CreateImage(rect, "Background", Sprite.RoundedRect(6f), UiStyle.NavyLight);
        background.OutlineColor = UiStyle.Brass;
        background.OutlineWidth = UiStyle.EdgeWidth;
        background.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(box, box));

        var check = CreateIcon(background.RectTransform, IconKind.Check, box * 0.75f, "Checkmark");
        check.Color = UiStyle.Gold;

        if (label is not null)
        {
            var text = CreateText(rect, "Label", label, UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleLeft);
            text.RectTransform.Stretch(left: box + 12f);
        }

        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>
    /// A horizontal scroll view on a panel: a masked viewport and a content element anchored to the
    /// viewport's left edge, stretched to its height; set the content's width to what it holds.
    /// </summary>
    public static ScrollView CreateScrollView(RectTransform parent, string name, Vector2? size = null)
    {
        var panel = CreatePanel(parent, name);
        var rect = panel.RectTransform;
        rect.SizeDelta = size ?? new Vector2(600f, 220f);

        var viewportImage = CreateImage(rect, "Viewport", null, Color.Clear);
        var viewport = viewportImage.RectTransform;
        viewport.Stretch(8f, 8f, 8f, 8f);
        viewport.GameObject.AddComponent<RectMask>();

        var content = CreateElement(viewport, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(viewport.Size.X, 0f);

        var scroll = rect.GameObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>The on-screen joystick: a translucent round base with the brass edge and a handle.</summary>
    public static Joystick CreateJoystick(RectTransform parent, string name, float diameter = 160f)
    {
        var background = CreateImage(parent, name, Sprite.Circle, UiStyle.Navy.WithAlpha(0.55f));
        background.OutlineColor = UiStyle.Brass;
        background.OutlineWidth = UiStyle.EdgeWidth;
        var rect = background.RectTransform;
        rect.SizeDelta = new Vector2(diameter, diameter);

        var handle = CreateImage(rect, "Handle", Sprite.Circle, UiStyle.OffWhite.WithAlpha(0.9f));
        handle.OutlineColor = UiStyle.Brass;
        handle.OutlineWidth = UiStyle.EdgeWidth;
        handle.RectTransform.SizeDelta = new Vector2(diameter * 0.42f, diameter * 0.42f);

        var joystick = rect.GameObject.AddComponent<Joystick>();
        joystick.Handle = handle.RectTransform;
        return joystick;
    }
}

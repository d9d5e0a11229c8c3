/*
 * Builds the field as a background image with text, placeholder and caret children, then adds a
 * TextField to the background's object and hands it those parts, which it updates as focus and
 * value change.
 */
using System.Numerics;

namespace Brinewatch.Engine;

public static partial class UiFactory
{
    /// <summary>A one-line text entry on a dark rounded box with a brass edge, a placeholder and a caret.</summary>
    public static TextField CreateTextField(RectTransform parent, string name, string placeholder = "", Vector2? size = null)
    {
        var background = CreateImage(parent, name, Sprite.RoundedRect(8f), UiStyle.PanelFill);
        background.OutlineColor = UiStyle.Brass;
        background.OutlineWidth = UiStyle.EdgeWidth;
        var rect = background.RectTransform;
        rect.SizeDelta = size ?? new Vector2(260f, 44f);
        // Half the box height caps the font: the default height of 44 allows at most 22.
        float fontSize = MathF.Min(UiStyle.BodySize + 2f, rect.SizeDelta.Y * 0.5f);

        var text = CreateText(rect, "Text", string.Empty, fontSize, UiStyle.OffWhite, TextAlignment.MiddleLeft);
        text.RectTransform.Stretch(left: 12f, right: 12f);
        var hint = CreateText(rect, "Placeholder", placeholder, fontSize, UiStyle.OffWhite.WithAlpha(0.45f), TextAlignment.MiddleLeft);
        hint.RectTransform.Stretch(left: 12f, right: 12f);
        var caret = CreateImage(rect, "Caret", null, UiStyle.Gold);
        caret.RaycastTarget = false;
        // TextField.UpdateCaret later rewrites only X, measured from the field's left edge, so the
        // left anchor and pivot must stay.
        caret.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(2f, fontSize * 1.2f));
        caret.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // Assigning Caret below triggers no refresh, so it is hidden here until focus.
        caret.Enabled = false;

        var field = rect.GameObject.AddComponent<TextField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Caret = caret;
        // Refresh skips a null colour; without this one the focused outline would remain after
        // editing.
        field.NormalOutlineColor = UiStyle.Brass;
        field.FocusedOutlineColor = UiStyle.OffWhite;
        return field;
    }
}

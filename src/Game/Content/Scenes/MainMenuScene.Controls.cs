/*
 * Builds the panel that shows the key and the gamepad button of each action, and connects its
 * controls to a handler component on the panel's own object. ControlsPanel sizes the panel from
 * the number of GameAction values, then adds a row for each and collects the key buttons, key
 * labels and pad labels in three arrays. Those arrays share one index, so entry i of each belongs
 * to the same action. The filled handler is what the caller gets back.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class MainMenuScene
{
    // One row an action: its name, its key (a button that rebinds it) and its gamepad button; the pad's menu
    // buttons in a line under the rows; then Reset and Back.
    private static ControlsPanelHandler ControlsPanel(RectTransform root)
    {
        var actions = Enum.GetValues<GameAction>();
        const float width = 720f, top = 80f, rowHeight = 29f, keyWidth = 170f, padWidth = 130f;
        // The height grows by 29 for each action. Ten actions would end their rows at 80 + 290 =
        // 370 below the top, followed by 28 for the pad note, the buttons, and 20 under them.
        float height = top + actions.Length * rowHeight + 28f + ButtonHeight + 20f;
        var panel = CentredPanel(root, "Controls Panel", new Vector2(width, height));
        panel.RectTransform.AnchoredPosition += new Vector2(0f, -10f);
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<ControlsPanelHandler>();
        PanelTitle(rect, "ControlsTitle", width).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(width - 160f, 40f));
        // Measured from the panel's right edge to the column's middle. A row ends 24 inside the
        // panel and its key button 142 inside the row, so the middle is at 24 + 142 + 85 = 251,
        // the same as 36 + 130 + 85. Moving the buttons in the rows means changing these offsets
        // too.
        var keyColumn = new Vector2(-(36f + padWidth + keyWidth * 0.5f), -(top - 13f));
        var padColumn = new Vector2(-(28f + padWidth * 0.5f), -(top - 13f));
        ColumnHead(rect, "Key Column", "ControlsKeyColumn", keyColumn, keyWidth);
        ColumnHead(rect, "Pad Column", "ControlsPadColumn", padColumn, padWidth);
        var buttons = new Button[actions.Length];
        var labels = new Text[actions.Length];
        var pads = new Text[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var row = StripedRow(rect, actions[i].ToString(), new Vector2(24f, -(top + i * rowHeight)), new Vector2(width - 48f, rowHeight - 4f), i);
            // The text key is built from the enum name, so a new action needs a text under
            // "Controls" plus its name.
            var name = Label(row, "Label", "Controls" + actions[i], UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false);
            name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(width - 48f - keyWidth - padWidth - 40f, 25f));
            var size = new Vector2(keyWidth, 25f);
            var button = UiFactory.CreateButton(row, actions[i] + " Key", string.Empty, null, size);
            button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-(12f + padWidth), 0f), size);
            buttons[i] = button;
            // The key's name is not written here; the handler receives this label through
            // KeyLabels.
            labels[i] = button.GetComponentInChildren<Text>(includeInactive: true)!;
            labels[i].Overflow = TextOverflow.ShrinkToFit;
            // The pad's button is fixed: a tag, not a button.
            var tag = UiFactory.CreateImage(row, actions[i] + " Pad", Sprite.RoundedRect(8f), UiStyle.Navy.WithAlpha(0.85f));
            tag.RaycastTarget = false;
            tag.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(padWidth, 25f));
            var pad = UiFactory.CreateText(tag.RectTransform, "Pad", KeyBindings.PadName(actions[i]), UiStyle.BodySize - 2f, UiStyle.Gold, TextAlignment.MiddleCenter, bold: true);
            pad.Overflow = TextOverflow.ShrinkToFit;
            pads[i] = pad;
        }
        var note = Label(rect, "Pad Note", "ControlsPadNote", UiStyle.BodySize - 4f, UiStyle.OffWhite.WithAlpha(0.8f), TextAlignment.MiddleCenter, bold: false);
        // Its top lies ButtonHeight + 46 above the panel's bottom, and the rows' area ends at
        // ButtonHeight + 48, so it just fits.
        note.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f + ButtonHeight + 4f), new Vector2(width - 48f, 22f));
        handler.KeyButtons = buttons;
        handler.KeyLabels = labels;
        handler.PadLabels = pads;
        handler.ResetButton = Button(rect, "Reset", IconKind.Gear, "ControlsReset", new Vector2(0f, 0f), new Vector2(40f, 18f), 220f);
        var back = Button(rect, "Back", IconKind.Close, "MenuBack", new Vector2(1f, 0f), new Vector2(-40f, 18f), 220f);
        KeyHint(back.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        handler.BackButton = back;
        return handler;

        static void ColumnHead(RectTransform panel, string name, string key, Vector2 at, float columnWidth)
        {
            var head = Label(panel, name, key, UiStyle.BodySize - 3f, UiStyle.OffWhite.WithAlpha(0.7f), TextAlignment.MiddleCenter, bold: true);
            head.RectTransform.Place(new Vector2(1f, 1f), at, new Vector2(columnWidth, 22f));
            // Set after Place, so that the given point is the heading's middle, as the column
            // offsets expect.
            head.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }
    }
}

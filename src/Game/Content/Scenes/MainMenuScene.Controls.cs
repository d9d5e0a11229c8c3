using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class MainMenuScene
{
    // One row an action: its name and its key, then Reset and Back.
    private static ControlsPanelHandler ControlsPanel(RectTransform root)
    {
        var actions = Enum.GetValues<GameAction>();
        const float width = 560f, top = 64f, rowHeight = 44f;
        float height = top + actions.Length * rowHeight + 18f + ButtonHeight + 22f;
        var panel = CentredPanel(root, "Controls Panel", new Vector2(width, height));
        panel.RectTransform.AnchoredPosition += new Vector2(0f, -24f);
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<ControlsPanelHandler>();
        PanelTitle(rect, "ControlsTitle", width).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(width - 160f, 46f));
        var buttons = new Button[actions.Length];
        var labels = new Text[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var row = StripedRow(rect, actions[i].ToString(), new Vector2(24f, -(top + i * rowHeight)), new Vector2(width - 48f, rowHeight - 4f), i);
            var name = Label(row, "Label", "Controls" + actions[i], UiStyle.BodySize + 1f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false);
            name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(300f, 34f));
            var size = new Vector2(180f, 36f);
            var button = UiFactory.CreateButton(row, actions[i] + " Key", string.Empty, null, size);
            button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), size);
            buttons[i] = button;
            labels[i] = button.GetComponentInChildren<Text>(includeInactive: true)!;
            labels[i].Overflow = TextOverflow.ShrinkToFit;
        }
        handler.KeyButtons = buttons;
        handler.KeyLabels = labels;
        handler.ResetButton = Button(rect, "Reset", IconKind.Gear, "ControlsReset", new Vector2(0f, 0f), new Vector2(40f, 22f), 220f);
        var back = Button(rect, "Back", IconKind.Close, "MenuBack", new Vector2(1f, 0f), new Vector2(-40f, 22f), 220f);
        KeyHint(back.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        handler.BackButton = back;
        return handler;
    }
}

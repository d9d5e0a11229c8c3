/*
 * Builds the display settings panel and the question that asks whether to keep applied settings.
 * DisplayPanel lays out rows through local functions that share its panel and measurements, and
 * stores each row's control in the handler on the panel's object. KeepQuestion then covers the
 * finished panel and adds its own buttons and countdown to the same handler. The code here only
 * builds and connects; the values shown and the response to a press are left to the handler.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class MainMenuScene
{
    // Nine rows of choices, Apply and Back, and the keep question over them. The pause screen's settings use
    // it too, centred.
    internal static DisplayPanelHandler DisplayPanel(RectTransform root, Vector2? centre = null)
    {
        const float width = 600f, top = 64f, rowHeight = 40f;
        // The 9 is the number of rows below, indexes 0 to 8, and must change with them. The rows
        // take 9 * 40 = 360, so their area ends 424 below the top, 18 above the buttons.
        float height = top + 9f * rowHeight + 18f + ButtonHeight + 22f;
        var panel = CentredPanel(root, "Display Panel", new Vector2(width, height));
        // The addition binds tighter than ??, so a given centre replaces the position outright,
        // and the shift of 24 down applies only when none is given.
        panel.RectTransform.AnchoredPosition = centre ?? panel.RectTransform.AnchoredPosition + new Vector2(0f, -24f);
        var rect = panel.RectTransform;
        var handler = panel.GameObject.AddComponent<DisplayPanelHandler>();
        PanelTitle(rect, "DisplayTitle", width).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(width - 160f, 46f));

        (handler.WindowModeButton, handler.WindowModeLabel) = ChoiceRow("Window", "DisplayWindow", 0);
        (handler.ResolutionButton, handler.ResolutionLabel) = ChoiceRow("Resolution", "DisplayResolution", 1);
        // A toggle row yields one control, where a choice row yields a button and the text on it.
        // The last argument sets the row's place, so each index from 0 to 8 is used once.
        handler.VsyncToggle = ToggleRow("Vsync", "DisplayVsync", 2);
        (handler.FrameCapButton, handler.FrameCapLabel) = ChoiceRow("Frame Cap", "DisplayFrameCap", 3);
        (handler.RenderScaleButton, handler.RenderScaleLabel) = ChoiceRow("Render Scale", "DisplayRenderScale", 4);
        (handler.InterfaceScaleButton, handler.InterfaceScaleLabel) = ChoiceRow("Interface Scale", "DisplayInterfaceScale", 5);
        handler.PauseOnFocusLossToggle = ToggleRow("Pause In Background", "DisplayPauseOnFocusLoss", 6);
        handler.MuteOnFocusLossToggle = ToggleRow("Mute In Background", "DisplayMuteOnFocusLoss", 7);
        handler.HighContrastToggle = ToggleRow("High Contrast", "DisplayHighContrast", 8);

        handler.ApplyButton = Button(rect, "Apply", IconKind.Check, "DisplayApply", new Vector2(0f, 0f), new Vector2(40f, 22f), 220f);
        var back = Button(rect, "Back", IconKind.Close, "MenuBack", new Vector2(1f, 0f), new Vector2(-40f, 22f), 220f);
        KeyHint(back.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        handler.BackButton = back;
        // Comes last, so that the cover is added after the rows and buttons it has to lie over.
        KeepQuestion(rect, handler);
        return handler;

        // Row 8, for example, starts at 64 + 8 * 40 = 384 below the panel's top and is 36 high,
        // which leaves a gap of 4 between rows.
        RectTransform Row(string name, int index) => StripedRow(rect, name, new Vector2(24f, -(top + index * rowHeight)), new Vector2(width - 48f, rowHeight - 4f), index);

        // A label on the left, and a button that steps through the values, showing the one chosen.
        (Button, Text) ChoiceRow(string name, string key, int index)
        {
            var row = Row(name, index);
            var label = Label(row, "Label", key, UiStyle.BodySize + 1f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false);
            // The label ends at 8 + 260 = 268, and the button starts at 552 - 4 - 240 = 308, so
            // the two stay 40 apart.
            label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(260f, 34f));
            var size = new Vector2(240f, 36f);
            var button = UiFactory.CreateButton(row, name + " Button", string.Empty, null, size);
            button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), size);
            var value = button.GetComponentInChildren<Text>(includeInactive: true)!;
            // Values differ in length while the button's width is fixed, so a long one shrinks to
            // fit.
            value.Overflow = TextOverflow.ShrinkToFit;
            return (button, value);
        }

        Toggle ToggleRow(string name, string key, int index) => RowToggle(Row(name, index), name, key, new Vector2(width - 48f, 34f), 48f);
    }

    // Over the whole panel, so nothing under it is pressed while it counts down.
    private static void KeepQuestion(RectTransform panel, DisplayPanelHandler handler)
    {
        // RaycastTarget is not turned off as it is on decorative images, because the cover has to
        // catch presses meant for the controls beneath.
        var cover = UiFactory.CreateImage(panel, "Keep Question", Sprite.RoundedRect(10f), UiStyle.Navy.WithAlpha(0.94f));
        cover.RectTransform.Stretch();
        var rect = cover.RectTransform;
        var title = Label(rect, "Title", "DisplayKeepTitle", UiStyle.TitleSize - 4f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(520f, 48f));
        var note = Label(rect, "Note", "DisplayKeepNote", UiStyle.BodySize + 1f, UiStyle.OffWhite.WithAlpha(0.85f), TextAlignment.MiddleCenter, bold: false);
        note.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(520f, 30f));
        // Created without a text key, unlike the title and note, since the handler gets this text
        // to show the seconds left.
        var countdown = UiFactory.CreateText(rect, "Countdown", "10 s", UiStyle.NumberSize + 8f, UiStyle.Gold, TextAlignment.MiddleCenter, bold: true);
        countdown.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(200f, 44f));
        // With centres 130 either side of the middle and a width of 240, the two buttons leave a
        // gap of 20.
        handler.KeepButton = Button(rect, "Keep", IconKind.Check, "DisplayKeep", new Vector2(0.5f, 0.5f), new Vector2(-130f, -90f), 240f);
        var revert = Button(rect, "Revert", IconKind.Close, "DisplayRevert", new Vector2(0.5f, 0.5f), new Vector2(130f, -90f), 240f);
        KeyHint(revert.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        handler.RevertButton = revert;
        handler.RevertCountdown = countdown;
        // The question's texts and buttons are all children of the cover, so switching this one
        // object shows or hides them together.
        handler.KeepQuestion = cover.GameObject;
    }
}

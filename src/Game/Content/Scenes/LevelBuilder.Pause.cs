/*
 * Builds the pause canvas and connects its controls to one PauseHandler. PauseScreen creates the
 * canvas, the dimming and the pause button, then calls PauseMenu, SettingsView and QuitConfirm,
 * which add their panels to the same root and store the objects on that handler. None of these
 * methods calls SetActive; they only pass on the panels and buttons. The three panels are anchored
 * at the same point, 30 above the middle, so they are meant to be seen one at a time. Draw order
 * follows creation order, so the dimming has to come first.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    private const float PauseButtonWidth = 64f, PauseButtonHeight = 56f;
    private const float MenuButtonWidth = 280f, MenuButtonHeight = 56f, MenuButtonGap = 14f;
    private const float SettingsWidth = 540f, SettingsRowHeight = 56f;

    /// <summary>
    /// The alpha of 0.55 lets the stopped level show through the dimming.
    /// </summary>
    private static readonly Color PauseDim = new(0.02f, 0.04f, 0.07f, 0.55f);

    /// <summary>
    /// The pause screen over everything else of the level's interface: the pause button in the top-right
    /// corner the HUD leaves free, and, when paused, a dimmed screen with the pause menu, the settings view
    /// or the quit question in the middle (the bottom centre stays free for the banner). It is a canvas of
    /// its own drawn over the level's, so messages and tutorial bubbles stay under the dimming and the
    /// dimming takes every pointer. Game over hides all of it with its object.
    /// </summary>
    private static PauseHandler PauseScreen(Joystick joystick)
    {
        var screen = new GameObject("Pause");
        var pause = screen.AddComponent<PauseHandler>();
        var root = screen.AddComponent<RectTransform>();
        var canvas = screen.AddComponent<Canvas>();
        canvas.SortOrder = LevelScene.PauseSortOrder;
        root.Stretch();

        // Made before the button and the panels, so they draw over it and stay within reach of the
        // pointer. Created later, it would cover them.
        var dim = UiFactory.CreateImage(root, "Dim", null, PauseDim);
        dim.RectTransform.Stretch();
        pause.DimBackground = dim.GameObject;
        pause.MovementJoystick = joystick;

        var button = UiFactory.CreateButton(root, "Pause Button", null, IconKind.Pause, new Vector2(PauseButtonWidth, PauseButtonHeight));
        button.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(PauseButtonWidth, PauseButtonHeight));
        KeyHint(button.RectTransform, "Esc", new Vector2(0.5f, 0f), new Vector2(0f, -22f), PauseButtonWidth);
        pause.PauseButton = button.GameObject;

        PauseMenu(root, pause);
        pause.SettingsInGamePanelHandler = SettingsView(root, pause);
        // SettingsView puts the handler on the view's own object, so the handler's GameObject is
        // the whole panel. The line above has to run first.
        pause.SettingsInGamePanel = pause.SettingsInGamePanelHandler.GameObject;
        QuitConfirm(root, pause);
        // Reuses the display panel of the main menu scene, so a change there shows here too. It is
        // made last and draws over the other pause views.
        pause.DisplayPanel = MainMenuScene.DisplayPanel(root, new Vector2(0f, 2f));
        return pause;
    }

    // The key that goes back sits inside the button it presses, at its right end.
    private static void BackKeyHint(RectTransform button) => KeyHint(button, "Esc", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), 44f);

    // Under a button on a panel, where the HUD's dark tag would vanish into the navy.
    private static void BackKeyHintBelow(RectTransform button, float width)
    {
        var hint = KeyHint(button, "Esc", new Vector2(0.5f, 0f), new Vector2(0f, -22f), width);
        // The hint's Image is looked for on the parent of what KeyHint returns. If that nesting
        // changes, the pattern doesn't match and the tag silently keeps its dark colour.
        if (hint.Transform.Parent?.GetComponent<Image>() is { } tag) tag.Color = UiStyle.NavyLight;
    }

    private static void PauseMenu(RectTransform root, PauseHandler pause)
    {
        const float top = 80f;
        // Title space, three buttons, two gaps and a lower edge: 80 + 168 + 28 + 28 = 304. The
        // buttons start at 80, 150 and 220 below the top, and the last ends at 276, which leaves
        // the 28. Another button needs this sum raised.
        float height = top + 3f * MenuButtonHeight + 2f * MenuButtonGap + 28f;
        var panel = Panel(root, "Pause Menu", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(MenuButtonWidth + 80f, height));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var rect = panel.RectTransform;
        var title = Label(rect, "Title", string.Empty, UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true).Localized("PauseTitle");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(MenuButtonWidth, 48f));

        var resume = MenuButton(rect, "Resume", IconKind.Play, "PauseResume", 0);
        // Escape is the way back to the game; leaving the level is a button that asks first.
        BackKeyHint(resume.RectTransform);
        pause.ResumeButton = resume.GameObject;
        pause.SettingsButton = MenuButton(rect, "Settings", IconKind.Gear, "PauseSettings", 1).GameObject;
        pause.QuitButton = MenuButton(rect, "Quit", IconKind.Anchor, "PauseQuit", 2).GameObject;
        pause.PauseMenuPanel = panel.GameObject;

        // Returns the Button and not its object, because Resume still needs its RectTransform for
        // the key hint. The text comes from the key, so the button is created with an empty one.
        Button MenuButton(RectTransform parent, string name, IconKind icon, string key, int index)
        {
            var size = new Vector2(MenuButtonWidth, MenuButtonHeight);
            var b = UiFactory.CreateButton(parent, name, string.Empty, icon, size).Localized(key);
            b.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -(top + index * (MenuButtonHeight + MenuButtonGap))), size);
            return b;
        }
    }

    private static SettingsInGamePanelHandler SettingsView(RectTransform root, PauseHandler pause)
    {
        const float top = 84f;
        // Title space, three rows, a gap, the bottom buttons and a lower edge: 84 + 168 + 24 + 56
        // + 24 = 356. A further row needs the 3 raised, or it runs into the buttons.
        float height = top + 3f * SettingsRowHeight + 24f + MenuButtonHeight + 24f;
        var panel = Panel(root, "Settings View", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(SettingsWidth, height));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var rect = panel.RectTransform;
        var settings = rect.GameObject.AddComponent<SettingsInGamePanelHandler>();
        // The link goes both ways: the view knows the PauseHandler, and PauseScreen stores the
        // returned handler on it.
        settings.PauseHandler = pause;

        var gear = UiFactory.CreateIcon(rect, IconKind.Gear, 36f);
        gear.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -22f), new Vector2(36f, 36f));
        var title = Label(rect, "Title", string.Empty, UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true).Localized("PauseSettings");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(SettingsWidth - 160f, 48f));

        settings.MusicVolumeSlider = VolumeRow(rect, "Music", "PauseMusic", 0);
        settings.SoundVolumeSlider = VolumeRow(rect, "Sounds", "PauseSounds", 1);

        var toggleRow = Row(rect, "Aim Aids", 2);
        var toggle = UiFactory.CreateToggle(toggleRow, "Aim Aids Toggle", string.Empty, new Vector2(SettingsWidth - 48f, 38f));
        toggle.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(SettingsWidth - 48f, 38f));
        // The toggle is created with an empty caption, and its text is found among its children,
        // inactive ones included. Without one the toggle just stays uncaptioned. Shrinking keeps a
        // long translation inside the 492 - 52 - 8 = 432 available.
        if (toggle.GetComponentInChildren<Text>(includeInactive: true) is { } toggleLabel)
        {
            toggleLabel.Localized("PauseAimAids");
            toggleLabel.Overflow = TextOverflow.ShrinkToFit;
            toggleLabel.RectTransform.Stretch(left: 52f, right: 8f);
        }
        settings.ShootHelpersToggle = toggle;

        var size = new Vector2(220f, MenuButtonHeight);
        var display = UiFactory.CreateButton(rect, "Display", string.Empty, IconKind.Gear, size).Localized("DisplayTitle");
        display.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-120f, 22f), size);
        // Goes to the PauseHandler, which also holds the display panel, while Apply below goes to
        // the settings handler.
        pause.DisplayButton = display.GameObject;
        var apply = UiFactory.CreateButton(rect, "Apply", string.Empty, IconKind.Check, size).Localized("PauseApply");
        // The offsets of -120 and 120 are 240 apart and the buttons 220 wide, which leaves 20
        // between them.
        apply.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(120f, 22f), size);
        BackKeyHint(apply.RectTransform);
        settings.ApplySettingsButton = apply;
        return settings;

        RectTransform Row(RectTransform parent, string name, int index)
        {
            var row = UiFactory.CreateElement(parent, name);
            // Rows start 56 apart, at 84, 140 and 196 below the top, but are only 48 high, so 8
            // stays free between them. The width of 492 leaves 24 at each side of the panel.
            row.Place(new Vector2(0f, 1f), new Vector2(24f, -(top + index * SettingsRowHeight)), new Vector2(SettingsWidth - 48f, SettingsRowHeight - 8f));
            return row;
        }

        Slider VolumeRow(RectTransform parent, string name, string key, int index)
        {
            var row = Row(parent, name, index);
            // Even rows get a stripe, which here means Music and not Sounds. It is made before the
            // row's other parts to lie behind them, and ignores the pointer so that the slider
            // gets it.
            if (index % 2 == 0)
            {
                var stripe = UiFactory.CreateImage(row, "Stripe", Sprite.RoundedRect(8f), UiStyle.NavyLight.WithAlpha(0.45f));
                stripe.RaycastTarget = false;
                // Negative insets push the stripe 8 past the row at both ends, to 508 wide, still
                // 16 short of the panel's edges.
                stripe.RectTransform.Stretch(left: -8f, right: -8f);
            }
            var icon = UiFactory.CreateIcon(row, IconKind.Speaker, 30f);
            icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f, 30f));
            var label = Label(row, "Label", string.Empty, UiStyle.BodySize + 2f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false).Localized(key);
            label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(130f, 36f));
            var slider = UiFactory.CreateSlider(row, name + " Slider", 0f, 1f, new Vector2(222f, 32f));
            // The columns of a 492 wide row: icon 4 to 34, label 48 to 178, slider 186 to 408,
            // value 428 to 488. Widening one means moving its neighbours.
            slider.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(186f, 0f), new Vector2(222f, 32f));
            var value = Label(row, "Value", string.Empty, UiStyle.BodySize + 2f, UiStyle.Gold, TextAlignment.MiddleRight, bold: true);
            value.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(60f, 36f));
            // The value label starts empty; the readout on the same object is given both the
            // slider and the text it belongs to.
            var readout = value.GameObject.AddComponent<SliderReadout>();
            readout.Slider = slider;
            readout.Text = value;
            return slider;
        }
    }

    private static void QuitConfirm(RectTransform root, PauseHandler pause)
    {
        // The widths fit together: 460 less two buttons of 190 and two margins of 30 leaves 20
        // between the buttons.
        const float width = 460f, height = 230f, buttonWidth = 190f;
        var panel = Panel(root, "Quit Confirm", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(width, height));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var rect = panel.RectTransform;
        var title = Label(rect, "Title", string.Empty, UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true).Localized("PauseQuitConfirm");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(width - 40f, 48f));
        var body = Label(rect, "Body", string.Empty, UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: false).Localized("PauseQuitConfirmBody");
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(width - 40f, 36f));

        var size = new Vector2(buttonWidth, MenuButtonHeight);
        var quit = UiFactory.CreateButton(rect, "Quit", string.Empty, IconKind.Anchor, size).Localized("PauseQuitConfirmYes");
        // Both buttons stand 36 above the panel's lower edge, which makes room for the key tag
        // under Stay: its offset of -22 puts it 14 above that edge. Lowering the buttons would
        // push the tag out of the panel.
        quit.RectTransform.Place(new Vector2(0f, 0f), new Vector2(30f, 36f), size);
        var stay = UiFactory.CreateButton(rect, "Stay", string.Empty, IconKind.Play, size).Localized("PauseQuitConfirmNo");
        stay.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-30f, 36f), size);
        BackKeyHintBelow(stay.RectTransform, buttonWidth);

        pause.QuitConfirmPanel = panel.GameObject;
        pause.ConfirmQuitButton = quit.GameObject;
        pause.StayButton = stay.GameObject;
    }
}

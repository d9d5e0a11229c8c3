/*
 * Builds the interface used between waves and hands its buttons, labels and images to handler
 * components. InterwavePanel is the way in: it makes the three tiles, then the two questions, and
 * after them the fix panel, which needs the handler of the fix-all question. Question lays out
 * both confirmations alike, and FixAllQuestion and RefitQuestion each put their own handler type
 * on the panel it returns. The questions, the fix panel and the next-wave strip are switched off
 * once they are built, while the holder of the tiles is left active.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    private const float InterwaveButtonWidth = 140f, InterwaveButtonHeight = 76f, InterwaveGap = 10f;
    private const float ConfirmWidth = 360f, ConfirmHeight = 150f;

    /// <summary>
    /// Between waves, docked bottom-centre between the joystick and the guns: three large buttons (build,
    /// fix all, refit), and over them the two questions that the repairs ask, with their cost. The fix
    /// panel, which only level data shows, waits hidden in the same place.
    /// </summary>
    private InterwavePanelHandler InterwavePanel(RectTransform root)
    {
        // Three tiles and the two gaps between them: 3 × 140 + 2 × 10 = 440. Tile puts each button
        // at index × 150, so the last one starts at 300 and ends exactly at 440; another tile
        // would need this sum changed too.
        float width = 3f * InterwaveButtonWidth + 2f * InterwaveGap;
        var holder = UiFactory.CreateElement(root, "InterwavePanel");
        holder.Place(new Vector2(0.5f, 0f), new Vector2(0f, Margin), new Vector2(width, InterwaveButtonHeight));
        holder.Pivot = new Vector2(0.5f, 0f);
        var panel = holder.GameObject.AddComponent<InterwavePanelHandler>();

        // The numbers 0 to 2 are places from the left. Build passes its bound key; the null of the
        // other two makes Tile leave out the key tag.
        panel.BuilderButton = Tile(holder, "Builder Button", 0, PanelGlyph.Build, "InterwaveBuild", BoundKey(GameAction.Build));
        panel.FixAllButton = Tile(holder, "Fix All Button", 1, PanelGlyph.Repair, "InterwaveFixAll", null);
        panel.RefitButton = Tile(holder, "Refit Button", 2, PanelGlyph.Ship, "InterwaveRefit", null);
        // The refit's picture is the ship with a heart: it mends the hull, buying one is the build menu's.
        Badge(panel.RefitButton.RectTransform.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!);

        // The questions start 12 above the top edge of the tiles: Margin + 76 + 12 = Margin + 88.
        // Both get the same height and so take the same place on the screen.
        float questionY = Margin + InterwaveButtonHeight + 12f;
        var fixAll = FixAllQuestion(root, questionY);
        var refit = RefitQuestion(root, questionY);
        panel.FixAllConfirmationPanelHandler = fixAll;
        panel.RefitConfirmationPanelHandler = refit;
        // Shares the handler given to the interwave panel, so both routes to repairing everything
        // end at one question.
        FixPanel(root, fixAll);
        panel.NextWaveStrip = NextWave(root);
        return panel;

        // The caller passes the first child of the button, so a child put in front of that one
        // would receive the heart instead. The null-forgiving mark at the call checks nothing at
        // run time.
        static void Badge(RectTransform button)
        {
            var heart = UiFactory.CreateIcon(button, IconKind.Heart, 20f, "Heart");
            // Tile hangs the ship at (0, -26) from the top centre; the heart goes 20 to the right
            // of that and 6 lower, towards the picture's lower right.
            heart.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(20f, -32f), new Vector2(20f, 20f));
            heart.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }
    }

    // Under the wave and enemy counters, right-aligned: clear of the gold, the buttons at the bottom, the
    // start-wave button and the tutorial's bubbles. It shows and hides with the interwave panel.
    private static NextWaveStrip NextWave(RectTransform root)
    {
        const float height = 48f;
        var panel = UiFactory.CreatePanel(root, "Next Wave");
        // The strip takes no pointer input, so it can't catch a press meant for something beneath
        // it.
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-Margin, -100f), new Vector2(240f, height));
        var rect = panel.RectTransform;
        var strip = rect.GameObject.AddComponent<NextWaveStrip>();
        // Both labels are made with empty text. Title gets its words through the localization key,
        // while Total has no key and is only handed to the strip.
        strip.Title = PanelLooks.Label(rect, "Title", string.Empty, UiStyle.BodySize + 1f, UiStyle.OffWhite, TextAlignment.MiddleLeft).Localized(NextWaveStrip.TitleKey);
        strip.Total = PanelLooks.Label(rect, "Total", string.Empty, UiStyle.NumberSize, UiStyle.Gold, TextAlignment.MiddleLeft);
        panel.GameObject.SetActive(false);
        return strip;
    }

    // A tall button: the action's picture above its name, a key tag in the corner when a key presses it.
    private static ButtonExt Tile(RectTransform parent, string name, int index, PanelGlyph glyph, string key, string? shortcut)
    {
        var size = new Vector2(InterwaveButtonWidth, InterwaveButtonHeight);
        // The out value is the content area inside the button: picture, label and key tag are
        // added there, while the placing below moves the button as a whole.
        var button = PanelLooks.Button(parent, name, Sprite.RoundedRect(12f), UiStyle.Brass, size, out var rect);
        button.RectTransform.Place(Vector2.Zero, new Vector2(index * (InterwaveButtonWidth + InterwaveGap), 0f), size);
        PanelLooks.Glyph(rect, glyph, 36f, new Vector2(0.5f, 1f), new Vector2(0f, -26f));
        var label = PanelLooks.Label(rect, "Label", string.Empty, UiStyle.BodySize + 1f, UiStyle.OffWhite, TextAlignment.MiddleCenter).Localized(key);
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(InterwaveButtonWidth - 16f, 24f));
        label.RectTransform.Pivot = new Vector2(0.5f, 0f);
        if (shortcut is not null) PanelLooks.KeyHint(rect, shortcut, new Vector2(1f, 1f), new Vector2(-16f, -14f));
        return button;
    }

    private static FixAllConfirmationPanelHandler FixAllQuestion(RectTransform root, float y)
    {
        var (panel, confirm, cancel, cost) = Question(root, "Fix All Confirmation", y, PanelGlyph.Repair, "FixAllConfirmTitle");
        // The handler sits on the panel's own object, which is switched off below. The interwave
        // panel and the fix panel therefore reach it through the returned reference.
        var handler = panel.GameObject.AddComponent<FixAllConfirmationPanelHandler>();
        handler.ConfirmButton = confirm;
        handler.CancelButton = cancel;
        handler.CostText = cost;
        panel.GameObject.SetActive(false);
        return handler;
    }

    /// <summary>
    /// Takes the same steps as FixAllQuestion with another handler type. A change to the shared
    /// look belongs in Question, a change to the wiring in both methods.
    /// </summary>
    private static RefitConfirmationPanelHandler RefitQuestion(RectTransform root, float y)
    {
        var (panel, confirm, cancel, cost) = Question(root, "Refit Confirmation", y, PanelGlyph.Ship, "RefitConfirmTitle");
        var handler = panel.GameObject.AddComponent<RefitConfirmationPanelHandler>();
        handler.ConfirmButton = confirm;
        handler.CancelButton = cancel;
        handler.CostText = cost;
        panel.GameObject.SetActive(false);
        return handler;
    }

    // A title with the action's picture, the cost with a coin, and cancel left, confirm right.
    private static (Image Panel, ButtonExt Confirm, ButtonExt Cancel, Text Cost) Question(RectTransform root, string name, float y, PanelGlyph glyph, string titleKey)
    {
        var panel = Panel(root, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(ConfirmWidth, ConfirmHeight));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var rect = panel.RectTransform;
        PanelLooks.Glyph(rect, glyph, 30f, new Vector2(0f, 1f), new Vector2(32f, -28f));
        var title = PanelLooks.Label(rect, "Title", string.Empty, UiStyle.BodySize + 4f, UiStyle.OffWhite, TextAlignment.MiddleLeft).Localized(titleKey);
        // The title starts at 58, to the right of the picture, and is 360 - 74 = 286 wide, so it
        // ends at 344 and leaves 16 to the panel's edge.
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(58f, -12f), new Vector2(ConfirmWidth - 74f, 32f));

        var line = UiFactory.CreateElement(rect, "Cost Line");
        line.Place(new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(ConfirmWidth - 40f, 32f));
        line.Pivot = new Vector2(0.5f, 1f);
        var coin = UiFactory.CreateIcon(line, IconKind.Coin, 26f);
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(26f, 26f));
        var cost = PanelLooks.Label(line, "Cost", string.Empty, UiStyle.NumberSize, UiStyle.Gold, TextAlignment.MiddleLeft);
        // The coin takes 12 to 38 on the line, so the cost starts at 48 with 10 between them and
        // has the rest of the width for long numbers.
        cost.RectTransform.Stretch(left: 48f, right: 8f);

        var size = new Vector2(150f, 48f);
        var cancel = PanelLooks.WideButton(rect, confirm: false, size, "Esc");
        cancel.RectTransform.Place(Vector2.Zero, new Vector2(20f, 16f), size);
        // Confirm shows the key bound to StartWave, looked up while the panel is built, whereas
        // cancel has a fixed Esc. With 150 for each button and 20 at each side, 360 - 300 - 40 =
        // 20 stays free between them.
        var confirm = PanelLooks.WideButton(rect, confirm: true, size, BoundKey(GameAction.StartWave));
        confirm.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-20f, 16f), size);
        return (panel, confirm, cancel, cost);
    }

    // Repair, fix all, demolish and back as tabs of their own; hidden unless level data shows it.
    private static FixPanelHandler FixPanel(RectTransform root, FixAllConfirmationPanelHandler fixAll)
    {
        const float tab = 124f, gap = 8f;
        // Four tabs with a gap before, between and after them: 4 × 124 + 5 × 8 = 536 wide, and 76
        // + 2 × 8 = 92 high. TabButton starts them at 8, 140, 272 and 404, so the last ends at 528
        // and the closing gap of 8 remains.
        var panel = Panel(root, "Fix Panel", new Vector2(0.5f, 0f), new Vector2(0f, Margin), new Vector2(4f * tab + 5f * gap, InterwaveButtonHeight + 2f * gap));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var rect = panel.RectTransform;
        var handler = rect.GameObject.AddComponent<FixPanelHandler>();
        handler.FixSingleButton = TabButton("Fix Single", 0, PanelGlyph.Repair, "FixPanelRepair", out var single);
        handler.FixAllButton = TabButton("Fix All", 1, PanelGlyph.Repair, "InterwaveFixAll", out var all);
        handler.DemolishButton = TabButton("Demolish", 2, PanelGlyph.Demolish, "FixPanelDemolish", out var demolish);
        // The handler is given no image for Back, hence the discard. The glyph passed here isn't
        // drawn, because TabButton gives index 3 the Close icon.
        handler.CancelButton = TabButton("Back", 3, PanelGlyph.Build, "FixPanelBack", out _);
        handler.FixSingleButtonImage = single;
        handler.FixAllButtonImage = all;
        handler.DemolishButtonImage = demolish;
        handler.FixAllConfirmationPanelHandler = fixAll;
        handler.ColorLight = UiStyle.NavyLight;
        handler.ColorDark = UiStyle.Navy;
        panel.GameObject.SetActive(false);
        return handler;

        ButtonExt TabButton(string name, int index, PanelGlyph glyph, string key, out Image image)
        {
            var size = new Vector2(tab, InterwaveButtonHeight);
            var button = PanelLooks.Button(rect, name, Sprite.RoundedRect(10f), UiStyle.Brass, size, out var content);
            button.RectTransform.Place(Vector2.Zero, new Vector2(gap + index * (tab + gap), gap), size);
            if (index < 3) PanelLooks.Glyph(content, glyph, 32f, new Vector2(0.5f, 1f), new Vector2(0f, -24f));
            else
            {
                var close = UiFactory.CreateIcon(content, IconKind.Close, 30f);
                close.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(30f, 30f));
                // Centres the icon on its offset, so that -24 marks its middle and not an edge.
                close.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            }
            var label = PanelLooks.Label(content, "Label", string.Empty, UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleCenter).Localized(key);
            label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(tab - 12f, 24f));
            label.RectTransform.Pivot = new Vector2(0.5f, 0f);
            // Hands out the graphic the button tints, for the handler to hold beside its two
            // colours. The cast throws if a button is ever built with a target graphic that isn't
            // an Image.
            image = (Image)button.TargetGraphic!;
            return button;
        }
    }
}

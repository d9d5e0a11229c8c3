/*
 * Builds the speed button under the given root, with its icons, label and key hint, then returns a
 * GameSpeedHandler holding the button and label; no press is handled here.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    // Under the wave number: the pace of the fight, with its key.
    private static GameSpeedHandler SpeedView(RectTransform root)
    {
        var size = new Vector2(110f, 44f);
        var button = UiFactory.CreateButton(root, "Speed Button", null, null, size);
        // Offsets count from the top right corner, so negative values move inward: Margin + 76
        // left, Margin + 66 down.
        button.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-(Margin + 64f + 12f), -(Margin + 56f + 10f)), size);
        var rect = button.RectTransform;
        var icon = UiFactory.CreateIcon(rect, IconKind.Play, 22f, "Play");
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(22f, 22f));
        // Set 12 units right of the first 22-unit icon, so the two overlap by 10 and read as one
        // fast-forward sign.
        var second = UiFactory.CreateIcon(rect, IconKind.Play, 22f, "Play Again");
        second.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(22f, 22f));
        var label = Label(rect, "Speed", "×1", UiStyle.NumberSize, UiStyle.Gold, TextAlignment.MiddleCenter, bold: true);
        // Leaves 110 - 46 - 8 = 56 units of width for the text.
        label.RectTransform.Stretch(left: 46f, right: 8f);
        KeyHint(rect, BoundKey(GameAction.GameSpeed), new Vector2(0.5f, 0f), new Vector2(0f, -18f), 40f);
        var handler = new GameObject("GameSpeedHandler").AddComponent<GameSpeedHandler>();
        handler.SpeedButton = button;
        handler.SpeedLabel = label;
        return handler;
    }
}

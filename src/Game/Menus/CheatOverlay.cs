using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The cheat overlay: a column of buttons at the left edge, over the level's interface and its pause screen.
/// A developer's tool, so its labels are not translated.
/// </summary>
public static class CheatOverlay
{
    /// <summary>Draw order: over the pause screen, so the cheats work while paused.</summary>
    public const int SortOrder = LevelScene.PauseSortOrder + 20;

    private const float ButtonWidth = 200f, ButtonHeight = 34f, Gap = 6f, Columns = 2f;

    /// <summary>Builds the overlay for the cheat manager and returns its root.</summary>
    public static GameObject Build(CheatManager cheats)
    {
        ArgumentNullException.ThrowIfNull(cheats);
        var canvas = UiFactory.CreateCanvas(cheats.World, "Cheat Overlay", SortOrder);
        var root = canvas.RectTransform;
        root.Stretch();

        (string Name, Action Act)[] entries =
        [
            ("Kill yourself", cheats.KillYourself),
            ("Repair ship", cheats.RepairShip),
            ("Repair base", cheats.RepairBase),
            ("Ship god mode", cheats.ShipGodmode),
            ("Base god mode", cheats.BaseGodmode),
            ("Gold +1000", () => cheats.AddGold(1000)),
            ("Mines +5", () => cheats.AddMines(5)),
            ("Destroy all enemies", cheats.DestroyAllEnemies),
            ("Wave +1", () => cheats.ChangeWave(1)),
            ("Wave -1", () => cheats.ChangeWave(-1)),
            ("Target only base", cheats.TargetOnlyBase),
            ("Target only player", cheats.TargetOnlyPlayer),
            ("Stop enemies", cheats.StopEnemies),
        ];
        int rows = (entries.Length + 1) / 2;
        var size = new Vector2(Columns * ButtonWidth + (Columns + 1f) * Gap, 40f + rows * (ButtonHeight + Gap) + Gap);
        var panel = UiFactory.CreatePanel(root, "Cheats");
        // Under the HUD's top row on the left, clear of the joystick's corner.
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(16f, -90f), size);
        var rect = panel.RectTransform;
        var title = UiFactory.CreateText(rect, "Title", "Cheats (Tab)", UiStyle.BodySize, UiStyle.Gold, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(size.X - 20f, 26f));

        var buttonSize = new Vector2(ButtonWidth, ButtonHeight);
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, act) = entries[i];
            var button = UiFactory.CreateButton(rect, name, name, null, buttonSize);
            if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.FontSize = UiStyle.BodySize - 2f;
                label.Overflow = TextOverflow.ShrinkToFit;
            }
            float x = Gap + (i % 2) * (ButtonWidth + Gap), y = -(40f + (i / 2) * (ButtonHeight + Gap));
            button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, y), buttonSize);
            button.OnClick.AddListener(act);
        }
        return canvas.GameObject;
    }
}

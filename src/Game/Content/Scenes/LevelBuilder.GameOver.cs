/*
 * Builds the screen shown when a run ends. GameOverView stacks a title, two run figures, the
 * leaderboard and a button row in one centred panel, then lays StatisticsView over the board's
 * area. GameOverViewToggle receives the board, the statistics object and the button that switches
 * between them. RunFigure makes the icon, label and number box used by both views and returns just
 * the number's Text, which the caller stores on the component that owns it. The code fills in no
 * results itself: texts start as placeholders, and both the screen and the statistics start
 * inactive.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// Retry and exit share this size, and the height is also a term in the panel's height, so
    /// taller buttons grow the panel instead of eating into the board.
    /// </summary>
    private const float GameOverButtonWidth = 212f, GameOverButtonHeight = 56f;

    /// <summary>
    /// The game-over screen: over a dimmed sea, the run's wave and kills above this level's leaderboard (the
    /// menu's board without its arrows and its way back), then the achievements, retry and main-menu buttons.
    /// </summary>
    private GameOverPanel GameOverView(RectTransform root)
    {
        // Offsets down from the panel's top, except bottom, which is the gap under the button row.
        // The title ends at 16 + 48 = 64, the figures run from 72 to 72 + 44 = 116, and the board
        // starts at 128. Moving one means checking its neighbours.
        const float figuresTop = 72f, boardTop = 128f, bottom = 16f;
        float width = MainMenuScene.LeaderboardWidth, inner = width - 48f;
        // The height follows the board's: 128 above it, then 16 + 56 + 16 for the gap, the buttons
        // and the lower margin, so BoardHeight + 216 in all.
        float height = boardTop + MainMenuScene.BoardHeight + 16f + GameOverButtonHeight + bottom;
        var screen = Screen(root, "Game Over Panel", 0.45f);
        var gameOver = screen.GameObject.AddComponent<GameOverPanel>();
        var panel = Panel(screen, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var rect = panel.RectTransform;
        var title = Label(rect, "Title", string.Empty, UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true).Localized("GameOver");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(inner, 48f));

        // The board opens on this level's own entry. With arrows off, the index chosen here is the
        // one the player sees first.
        var (ids, index) = BoardOfThisLevel();
        // The last argument is the left end of the button row: 24 in from the left and at the same
        // bottom as retry in the centre and exit on the right.
        var board = MainMenuScene.Board(rect, boardTop, arrows: false, ids, index, new Vector2(24f, bottom));
        // Two boxes share the inner width with a 12 gap, so the second starts at 24 + figureWidth
        // + 12 and ends on the same right margin as the board.
        float figureWidth = (inner - 12f) * 0.5f;
        board.CurrentWaveText = RunFigure(rect, new Vector2(24f, -figuresTop), figureWidth, IconKind.Wave, "Waves", "Waves");
        board.CurrentKillText = RunFigure(rect, new Vector2(24f + figureWidth + 12f, -figuresTop), figureWidth, IconKind.Skull, "Ships Sunk", "ShipsSunk");

        var size = new Vector2(GameOverButtonWidth, GameOverButtonHeight);
        var retry = UiFactory.CreateButton(rect, "Retry", string.Empty, IconKind.Play, size).Localized("Retry");
        retry.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, bottom), size);
        var exit = UiFactory.CreateButton(rect, "Exit", string.Empty, IconKind.Anchor, size).Localized("MainMenu");
        exit.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, bottom), size);
        gameOver.RetryButton = retry;
        gameOver.ExitButton = exit;
        gameOver.HighScorePanel = board;

        var toggle = screen.GameObject.AddComponent<GameOverViewToggle>();
        var toggleSize = new Vector2(200f, 40f);
        var toggleButton = UiFactory.CreateButton(rect, "Statistics Toggle", string.Empty, IconKind.Flag, toggleSize);
        toggleButton.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -20f), toggleSize);
        toggle.ToggleButton = toggleButton;
        // The label is looked up in the button's children, inactive ones included, so it is found
        // whatever its active state at this point.
        toggle.ToggleLabel = toggleButton.GetComponentInChildren<Text>(includeInactive: true);
        toggle.Board = board;
        // Given the board's top and height, so that swapping the two views leaves the rest of the
        // panel where it is.
        toggle.Statistics = StatisticsView(rect, new Vector2(24f, -boardTop), new Vector2(inner, MainMenuScene.BoardHeight)).GameObject;
        screen.GameObject.SetActive(false);
        return gameOver;
    }

    // In the leaderboard's place: eight figures in two columns, the ships sunk by kind, a plot per wave and the
    // level's best run.
    private RunStatisticsPanel StatisticsView(RectTransform parent, Vector2 position, Vector2 size)
    {
        // The rows below hang from the area's top at fixed offsets and reach down to 316 + 24 =
        // 340 whatever size.Y is; only the widths follow size. A new row means shifting the ones
        // under it.
        var area = UiFactory.CreateElement(parent, "Statistics");
        area.Place(new Vector2(0f, 1f), position, size);
        var stats = area.GameObject.AddComponent<RunStatisticsPanel>();
        // Over the board, head to player row, taking the pointer so nothing of it is pressed through.
        var cover = UiFactory.CreateImage(area, "Cover", null, UiStyle.PanelFill.WithAlpha(1f));
        // Negative insets push the cover 6 units past the area on each side, so the board's edges
        // don't show round it.
        cover.RectTransform.Stretch(-6f, -6f, -6f, -6f);
        stats.LevelId = _level.LevelId;
        float column = (size.X - 12f) * 0.5f;
        // Rows step by 46 and a figure is 44 high, which leaves 2 between them. Row 3, column 1
        // lands at x = column + 12, y = −138, and ends at −182, just above the kills line.
        Text Figure(int row, int col, IconKind icon, string name, string key) =>
            RunFigure(area, new Vector2(col * (column + 12f), -row * 46f), column, icon, name, key);
        stats.WavesSurvived = Figure(0, 0, IconKind.Wave, "Waves Survived", "StatsWavesSurvived");
        stats.TimePlayed = Figure(0, 1, IconKind.Flag, "Time Played", "StatsTimePlayed");
        stats.GoldEarned = Figure(1, 0, IconKind.Coin, "Gold Earned", "StatsGoldEarned");
        stats.GoldSpent = Figure(1, 1, IconKind.Coin, "Gold Spent", "StatsGoldSpent");
        stats.BuildingsBuilt = Figure(2, 0, IconKind.Hammer, "Buildings Built", "StatsBuildingsBuilt");
        stats.BuildingsLost = Figure(2, 1, IconKind.Hammer, "Buildings Lost", "StatsBuildingsLost");
        stats.DamageDealt = Figure(3, 0, IconKind.Cannon, "Damage Dealt", "StatsDamageDealt");
        stats.DamageTaken = Figure(3, 1, IconKind.Heart, "Damage Taken", "StatsDamageTaken");

        var killsIcon = UiFactory.CreateIcon(area, IconKind.Skull, 22f);
        killsIcon.RectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, -190f), new Vector2(22f, 22f));
        var kills = Label(area, "Kills By Kind", "–", UiStyle.BodySize, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false);
        kills.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -186f), new Vector2(size.X - 48f, 28f));
        stats.KillsByKind = kills;

        var caption = Label(area, "Plot Caption", string.Empty, UiStyle.BodySize - 2f, UiStyle.OffWhite.WithAlpha(0.75f), TextAlignment.MiddleLeft, bold: false).Localized("StatsPlotCaption");
        caption.RectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, -218f), new Vector2(size.X - 16f, 22f));
        var frame = UiFactory.CreateImage(area, "Plot Frame", Sprite.RoundedRect(6f), UiStyle.NavyLight.WithAlpha(0.45f));
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -242f), new Vector2(size.X, 70f));
        var plot = UiFactory.CreateElement(frame.RectTransform, "Plot");
        plot.Stretch(8f, 6f, 8f, 6f);
        stats.Plot = plot;

        // Starts at 190, clear of its label, which ends at 8 + 176 = 184, and stops 8 short of the
        // right edge.
        var best = Label(area, "Best Run", "–", UiStyle.BodySize - 1f, UiStyle.Gold, TextAlignment.MiddleLeft, bold: false);
        best.RectTransform.Place(new Vector2(0f, 1f), new Vector2(190f, -316f), new Vector2(size.X - 198f, 24f));
        var bestLabel = Label(area, "Best Run Label", string.Empty, UiStyle.BodySize - 1f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: true).Localized("StatsBestRun");
        bestLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, -316f), new Vector2(176f, 24f));
        stats.BestRunText = best;
        area.GameObject.SetActive(false);
        return stats;
    }

    // Every level's board in order, starting on this level's own (level number − 1); only this level's when
    // the catalogue knows no others.
    private (IReadOnlyList<string> Ids, int Index) BoardOfThisLevel()
    {
        // The level number is only a first guess at the position, so the id found there must match
        // too. Level 3 tries index 2; if another id sits there, the loop searches the list. Level
        // 0 gives −1, which the range check stops before the list is read.
        var own = _level.LevelLeaderboardId;
        var ids = _catalog.LeaderboardIds();
        int index = _level.LevelId - 1;
        if (index >= 0 && index < ids.Count && ids[index] == own) return (ids, index);
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == own) return (ids, i);
        return ([own], 0);
    }

    /// <summary>
    /// Position is measured from the parent's top-left corner, so y is negative going down. The
    /// returned Text is the number; the caption is set once, through its key.
    /// </summary>
    private static Text RunFigure(RectTransform parent, Vector2 position, float width, IconKind icon, string name, string key)
    {
        var box = UiFactory.CreateImage(parent, name, Sprite.RoundedRect(8f), UiStyle.NavyLight.WithAlpha(0.55f));
        box.RaycastTarget = false;
        var rect = box.RectTransform;
        rect.Place(new Vector2(0f, 1f), position, new Vector2(width, 44f));
        var image = UiFactory.CreateIcon(rect, icon, 28f);
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(28f, 28f));
        var label = Label(rect, "Label", string.Empty, UiStyle.BodySize + 2f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false).Localized(key);
        // The caption ends 110 before the right edge and the number starts 104 before it, so they
        // stay 6 apart at any width. The number gets 104 − 14 = 90 units.
        label.RectTransform.Stretch(left: 48f, right: 110f);
        var value = Label(rect, "Value", "0", UiStyle.NumberSize, UiStyle.Gold, TextAlignment.MiddleRight, bold: true);
        value.RectTransform.Stretch(left: width - 104f, right: 14f);
        return value;
    }
}

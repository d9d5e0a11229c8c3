using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    private const float GameOverButtonWidth = 212f, GameOverButtonHeight = 56f;

    /// <summary>
    /// The game-over screen: over a dimmed sea, the run's wave and kills above this level's leaderboard (the
    /// menu's board without its arrows and its way back), then the achievements, retry and main-menu buttons.
    /// </summary>
    private GameOverPanel GameOverView(RectTransform root)
    {
        const float figuresTop = 72f, boardTop = 128f, bottom = 16f;
        float width = MainMenuScene.LeaderboardWidth, inner = width - 48f;
        float height = boardTop + MainMenuScene.BoardHeight + 16f + GameOverButtonHeight + bottom;
        var screen = Screen(root, "Game Over Panel", 0.45f);
        var gameOver = screen.GameObject.AddComponent<GameOverPanel>();
        var panel = Panel(screen, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var rect = panel.RectTransform;
        var title = Label(rect, "Title", string.Empty, UiStyle.TitleSize, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true).Localized("GameOver");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(inner, 48f));

        var (ids, index) = BoardOfThisLevel();
        var board = MainMenuScene.Board(rect, boardTop, arrows: false, ids, index, new Vector2(24f, bottom));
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
        screen.GameObject.SetActive(false);
        return gameOver;
    }

    // Every level's board in order, starting on this level's own (level number − 1); only this level's when
    // the catalogue knows no others.
    private (IReadOnlyList<string> Ids, int Index) BoardOfThisLevel()
    {
        var own = _level.LevelLeaderboardId;
        var ids = _catalog.LeaderboardIds();
        int index = _level.LevelId - 1;
        if (index >= 0 && index < ids.Count && ids[index] == own) return (ids, index);
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == own) return (ids, i);
        return ([own], 0);
    }

    private static Text RunFigure(RectTransform parent, Vector2 position, float width, IconKind icon, string name, string key)
    {
        var box = UiFactory.CreateImage(parent, name, Sprite.RoundedRect(8f), UiStyle.NavyLight.WithAlpha(0.55f));
        box.RaycastTarget = false;
        var rect = box.RectTransform;
        rect.Place(new Vector2(0f, 1f), position, new Vector2(width, 44f));
        var image = UiFactory.CreateIcon(rect, icon, 28f);
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(28f, 28f));
        var label = Label(rect, "Label", string.Empty, UiStyle.BodySize + 2f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false).Localized(key);
        label.RectTransform.Stretch(left: 48f, right: 110f);
        var value = Label(rect, "Value", "0", UiStyle.NumberSize, UiStyle.Gold, TextAlignment.MiddleRight, bold: true);
        value.RectTransform.Stretch(left: width - 104f, right: 14f);
        return value;
    }
}

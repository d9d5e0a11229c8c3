using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class MainMenuScene
{
    /// <summary>Width of the leaderboard panel in the menu and on the game-over screen, canvas units.</summary>
    public const float LeaderboardWidth = 760f;

    /// <summary>Height of the board itself (level row, tabs, header, five rows and the player's row), canvas units.</summary>
    public const float BoardHeight = 340f;

    private const float BoardPad = 24f, BoardRowHeight = 38f, BoardHeadHeight = 44f, TabWidth = 182f, ArrowSize = 44f;
    private const float ListTop = 84f, PlayerRowGap = 10f;

    // Selected and unselected collection tabs: bright and dim sea blue, apart enough to read without the colour.
    private static readonly Color TabActive = Color.FromHex("#2F6A8F");
    private static readonly Color TabNonactive = Color.FromHex("#1A2A38");
    private static readonly Color OwnRow = UiStyle.Brass.WithAlpha(0.42f);
    private static readonly Color RowFill = UiStyle.NavyLight.WithAlpha(0.6f);
    private static readonly Color HeaderText = UiStyle.OffWhite.WithAlpha(0.7f);

    // Columns of a row and of the header, from the row's left edge: rank, mark, name, wave, kills.
    private const float RankX = 6f, RankWidth = 58f, MarkX = 70f, MarkSize = 22f, NameX = 100f;
    private const float WaveWidth = 92f, KillsWidth = 92f, NumberGap = 12f, NumberIndent = 22f;

    // The menu's board: level name between the arrows, the tabs, the list, the achievements button and the way back.
    private static HighscoresPanelHandler LeaderboardPanel(RectTransform root, GameData data)
    {
        const float top = 68f, buttonsBottom = 14f;
        float height = top + BoardHeight + 14f + ButtonHeight + buttonsBottom;
        var panel = CentredPanel(root, "Leaderboard Panel", new Vector2(LeaderboardWidth, height));
        var rect = panel.RectTransform;
        // The tallest of the menu's panels: a little lower than the others, clear of the game's name.
        rect.AnchoredPosition = PanelCentre + new Vector2(0f, -28f);
        var trophy = UiFactory.CreateIcon(rect, IconKind.Trophy, 36f);
        trophy.Color = UiStyle.Gold;
        trophy.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -18f), new Vector2(36f, 36f));
        PanelTitle(rect, "MenuLeaderboard", LeaderboardWidth - 160f).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(LeaderboardWidth - 160f, 48f));

        var handler = Board(rect, top, arrows: true, new GameCatalog(data).LeaderboardIds(), startIndex: 0,
            achievementsAt: new Vector2(BoardPad, buttonsBottom));
        var back = Button(rect, "Back", IconKind.Close, "MenuBack", new Vector2(1f, 0f), new Vector2(-BoardPad, buttonsBottom), 220f);
        KeyHint(back.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        handler.CloseHighscoresButton = back;
        return handler;
    }

    // The menu counts a top place on a board toward the achievements, so it keeps the same table as the levels.
    private static void AchievementsTable(World world, GameData data) =>
        new GameObject(world, "AchievementsManager").AddComponent<AchievementsManager>().Achievements = new GameCatalog(data).Achievements();

    /// <summary>
    /// Builds a leaderboard into <paramref name="panel"/>, <paramref name="top"/> units below its top edge and
    /// <see cref="BoardHeight"/> tall, and puts its handler on the panel: the level's name (between two arrows when
    /// <paramref name="arrows"/>), the all-captains and friends tabs, the column header, the list of five rows made
    /// from a hidden template, the player's own row under a rule, the loading backdrop and spinner, the error
    /// image and the achievements button (bottom-left corner at <paramref name="achievementsAt"/>).
    /// </summary>
    internal static HighscoresPanelHandler Board(RectTransform panel, float top, bool arrows, IReadOnlyList<string> leaderboardIds,
        int startIndex, Vector2 achievementsAt)
    {
        float inner = panel.SizeDelta.X - 2f * BoardPad;
        var handler = panel.GameObject.AddComponent<HighscoresPanelHandler>();
        handler.LeaderboardIds = leaderboardIds;
        handler.LeaderboardIdsIndex = startIndex;
        handler.ColorActive = TabActive;
        handler.ColorNonactive = TabNonactive;
        handler.ColorYouPlayer = OwnRow;

        // The level row: its name, between the arrows in the menu, after a flag on the game-over screen.
        var head = UiFactory.CreateElement(panel, "Board Head");
        head.Place(new Vector2(0f, 1f), new Vector2(BoardPad, -top), new Vector2(inner, BoardHeadHeight));
        const float selectorWidth = 2f * ArrowSize + 2f * 8f + 220f;
        var name = UiFactory.CreateText(head, "Map Name", string.Empty, UiStyle.BodySize + 4f, UiStyle.Gold, TextAlignment.MiddleCenter, bold: true);
        name.Overflow = TextOverflow.ShrinkToFit;
        if (arrows)
        {
            handler.LeftArrowMapButton = ArrowButton(head, "Previous Map", ArrowDirection.Left, 0f);
            handler.RightArrowMapButton = ArrowButton(head, "Next Map", ArrowDirection.Right, selectorWidth - ArrowSize);
            name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(ArrowSize + 8f, 0f), new Vector2(selectorWidth - 2f * (ArrowSize + 8f), BoardHeadHeight));
        }
        else
        {
            var flag = UiFactory.CreateIcon(head, IconKind.Flag, 30f);
            flag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(30f, 30f));
            name.Alignment = TextAlignment.MiddleLeft;
            name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(selectorWidth - 46f, BoardHeadHeight));
        }
        handler.MapName = name;
        handler.LeaderboardCollectionPublicButton = Tab(head, "All Captains", "LeaderboardPublic", inner - 2f * TabWidth - 8f);
        handler.LeaderboardCollectionSocialButton = Tab(head, "Friends", "LeaderboardFriends", inner - TabWidth);

        // Column names over the list.
        var header = UiFactory.CreateElement(panel, "Board Header");
        header.Place(new Vector2(0f, 1f), new Vector2(BoardPad, -(top + 56f)), new Vector2(inner, 24f));
        Columns(header, inner, out var rank, out var captain, out var wave, out var kills);
        HeaderLabel(rank, "LeaderboardRank", TextAlignment.MiddleCenter, null);
        HeaderLabel(captain, "LeaderboardCaptain", TextAlignment.MiddleLeft, null);
        HeaderLabel(wave, "LeaderboardWave", TextAlignment.MiddleCenter, IconKind.Wave);
        HeaderLabel(kills, "LeaderboardKills", TextAlignment.MiddleCenter, IconKind.Skull);

        // The list: the template row waits hidden in it, and its copies stack down from its place.
        float listHeight = HighscoresPanelHandler.RowCount * BoardRowHeight + (HighscoresPanelHandler.RowCount - 1) * HighscoresPanelHandler.RowGap;
        var list = UiFactory.CreateElement(panel, "Board List");
        list.Place(new Vector2(0f, 1f), new Vector2(BoardPad, -(top + ListTop)), new Vector2(inner, listHeight));
        var content = UiFactory.CreateElement(list, "Content");
        content.Stretch();
        var template = RowTemplate(inner).Instantiate(panel.World, content.Transform, worldPositionStays: false);
        template.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(inner, BoardRowHeight));
        template.SetActive(false);
        handler.HighScoreTemplate = template.GetComponent<HighscoreRow>();
        handler.ScrollView = list.GameObject;
        list.GameObject.SetActive(false);

        // The player's own place, under a brass rule.
        float playerTop = top + ListTop + listHeight + PlayerRowGap;
        var player = RowTemplate(inner).Instantiate(panel.World, panel.Transform, worldPositionStays: false);
        player.Name = "Player Row";
        player.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(BoardPad, -playerTop), new Vector2(inner, BoardRowHeight));
        var rule = UiFactory.CreateImage(player.GetComponent<RectTransform>()!, "Rule", null, UiStyle.Brass.WithAlpha(0.7f));
        rule.RaycastTarget = false;
        rule.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, PlayerRowGap * 0.5f + 1f), new Vector2(inner, 2f));
        player.SetActive(false);
        handler.HighscorePlayerRow = player.GetComponent<HighscoreRow>();

        var empty = UiFactory.CreateText(panel, "Empty Board", string.Empty, UiStyle.BodySize, HeaderText, TextAlignment.MiddleCenter).Localized("LeaderboardEmpty");
        empty.Overflow = TextOverflow.ShrinkToFit;
        empty.RectTransform.Place(new Vector2(0f, 1f), new Vector2(BoardPad, -(top + ListTop)), new Vector2(inner, listHeight));
        empty.GameObject.SetActive(false);
        handler.EmptyNote = empty.GameObject;

        // Over list and player row while a request is out; the spinner and the error image sit on it, centred.
        float coverHeight = BoardHeight - ListTop;
        var backdrop = UiFactory.CreateImage(panel, "Loading Background", Sprite.RoundedRect(8f), UiStyle.Navy.WithAlpha(0.75f));
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Place(new Vector2(0f, 1f), new Vector2(BoardPad, -(top + ListTop)), new Vector2(inner, coverHeight));
        backdrop.GameObject.SetActive(false);
        handler.LoadingBackground = backdrop;
        var centre = new Vector2(0f, -(top + ListTop + coverHeight * 0.5f));
        var ring = UiFactory.CreateImage(panel, "Loading Ring", Sprite.Ring(0.18f), UiStyle.Brass);
        ring.RaycastTarget = false;
        // An open ring, so its turning shows.
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        Centred(ring.RectTransform, centre, 84f);
        var gear = UiFactory.CreateIcon(panel, IconKind.Gear, 40f, "Loading Icon");
        gear.Color = UiStyle.Gold;
        Centred(gear.RectTransform, centre, 40f);
        ring.GameObject.SetActive(false);
        gear.GameObject.SetActive(false);
        handler.LoadingIconImageBackground = ring;
        handler.LoadingIconImage = gear;
        handler.ErrorImage = ErrorBadge(panel, centre);

        var achievementsSize = new Vector2(212f, ButtonHeight);
        var achievements = UiFactory.CreateButton(panel, "Achievements", string.Empty, IconKind.Trophy, achievementsSize).Localized("LeaderboardAchievements");
        achievements.RectTransform.Place(Vector2.Zero, achievementsAt, achievementsSize);
        handler.AchievementsButton = achievements;
        return handler;
    }

    private static void Centred(RectTransform rect, Vector2 fromTopCentre, float size)
    {
        rect.Place(new Vector2(0.5f, 1f), fromTopCentre, new Vector2(size, size));
        rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    // No scores to show: the trophy greyed out with a red cross over its corner; no words.
    private static Image ErrorBadge(RectTransform panel, Vector2 centre)
    {
        var plate = UiFactory.CreateImage(panel, "Error Image", Sprite.Circle, UiStyle.NavyLight);
        plate.PreserveAspect = true;
        plate.RaycastTarget = false;
        plate.OutlineColor = UiStyle.Danger;
        plate.OutlineWidth = UiStyle.EdgeWidth;
        Centred(plate.RectTransform, centre, 96f);
        var cup = UiFactory.CreateIcon(plate.RectTransform, IconKind.Trophy, 56f);
        cup.Color = new Color(0.6f, 0.6f, 0.6f, 0.8f);
        cup.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        cup.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var badge = UiFactory.CreateImage(plate.RectTransform, "Cross Badge", Sprite.Circle, UiStyle.Danger);
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(40f, 40f));
        var cross = UiFactory.CreateIcon(badge.RectTransform, IconKind.Close, 24f);
        cross.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 24f));
        cross.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        plate.GameObject.SetActive(false);
        return plate;
    }

    private static Button ArrowButton(RectTransform parent, string name, ArrowDirection direction, float x)
    {
        var size = new Vector2(ArrowSize, ArrowSize);
        var button = UiFactory.CreateButton(parent, name, null, null, size);
        button.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), size);
        var arrow = UiFactory.CreateImage(button.RectTransform, "Arrow", Sprite.Arrow(direction), UiStyle.Gold);
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 24f));
        arrow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return button;
    }

    private static Button Tab(RectTransform parent, string name, string key, float x)
    {
        var size = new Vector2(TabWidth, BoardHeadHeight);
        var tab = UiFactory.CreateButton(parent, name, string.Empty, null, size).Localized(key);
        tab.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), size);
        return tab;
    }

    private static void Columns(RectTransform row, float width, out RectTransform rank, out RectTransform name, out RectTransform wave, out RectTransform kills)
    {
        float killsX = width - 8f - KillsWidth, waveX = killsX - NumberGap - WaveWidth;
        rank = Column(row, "Rank", RankX, RankWidth);
        name = Column(row, "Name", NameX, waveX - NumberGap - NameX);
        wave = Column(row, "Wave", waveX, WaveWidth);
        kills = Column(row, "Kills", killsX, KillsWidth);
    }

    private static RectTransform Column(RectTransform row, string name, float x, float width)
    {
        var column = UiFactory.CreateElement(row, name + " Column");
        column.AnchorMin = new Vector2(0f, 0f);
        column.AnchorMax = new Vector2(0f, 1f);
        column.Pivot = new Vector2(0f, 0.5f);
        column.AnchoredPosition = new Vector2(x, 0f);
        column.SizeDelta = new Vector2(width, 0f);
        return column;
    }

    private static void HeaderLabel(RectTransform column, string key, TextAlignment alignment, IconKind? icon)
    {
        var text = Label(column, "Label", key, UiStyle.BodySize - 3f, HeaderText, alignment, bold: true);
        if (icon is not { } kind) return;
        text.RectTransform.Stretch(left: NumberIndent);
        var image = UiFactory.CreateIcon(column, kind, 18f);
        image.Color = HeaderText;
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(18f, 18f));
    }

    /// <summary>The template of one line of a board, <paramref name="width"/> wide: rank, the player's mark, name, wave, kills.</summary>
    internal static Template RowTemplate(float width) => new("Highscore Row", w =>
    {
        var go = new GameObject(w, "Highscore Row");
        var rect = go.AddComponent<RectTransform>();
        rect.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(width, BoardRowHeight));
        var background = go.AddComponent<Image>();
        background.Sprite = Sprite.RoundedRect(6f);
        background.Color = RowFill;
        background.RaycastTarget = false;
        var row = go.AddComponent<HighscoreRow>();
        row.Image = background;

        Columns(rect, width, out var rank, out var name, out var wave, out var kills);
        row.Number = Cell(rank, "Number", UiStyle.NumberSize - 4f, UiStyle.Gold, TextAlignment.MiddleCenter, bold: true);
        row.NameText = Cell(name, "Name", UiStyle.BodySize + 1f, UiStyle.OffWhite, TextAlignment.MiddleLeft, bold: false);
        // A name is cut with an ellipsis instead of shrinking, so every row keeps one size.
        row.NameText.Overflow = TextOverflow.Overflow;
        // Numbers centre under their column names, which sit right of the column's icon.
        row.Wave = Cell(wave, "Wave", UiStyle.NumberSize - 4f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        row.Kills = Cell(kills, "Kills", UiStyle.NumberSize - 4f, UiStyle.OffWhite, TextAlignment.MiddleCenter, bold: true);
        row.Wave.RectTransform.Stretch(left: NumberIndent);
        row.Kills.RectTransform.Stretch(left: NumberIndent);

        var mark = UiFactory.CreateIcon(rect, IconKind.Anchor, MarkSize, "Player Mark");
        mark.Color = UiStyle.Gold;
        mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(MarkX, 0f), new Vector2(MarkSize, MarkSize));
        mark.GameObject.SetActive(false);
        row.PlayerMark = mark;
        return go;
    });

    private static Text Cell(RectTransform column, string name, float size, Color color, TextAlignment alignment, bool bold)
    {
        var text = UiFactory.CreateText(column, name, string.Empty, size, color, alignment, bold);
        text.Overflow = TextOverflow.ShrinkToFit;
        return text;
    }
}

/*
 * Checks the leaderboard in both of its places, the main menu and the game-over panel: what it
 * shows after a lost run, whether it fits various screens, and whether its labels read well in
 * each language of the game data. MenuBoard provides the menu and HudLevel the level. The layout
 * tests set the screen size, open the board and step once before they measure, then pass screen
 * rectangles to the assertion helpers at the end of the class, which allow half a pixel for
 * rounding.
 */
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Menus;

namespace Brinewatch.Game.Tests.Ui;

public class LeaderboardLayoutTests
{
    private const string LongName = "Calico Jack Rackham, Terror of the Windward Isles and the Spanish Main";

    public static TheoryData<int> Levels => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_lost_run_ends_on_its_own_levels_board_under_the_runs_wave_and_kills(int levelId)
    {
        var host = new HeadlessHost(seed: 5, frameDelta: 1f / 30f);
        var services = new FakeGameServices { IsAuthenticated = true };
        host.World.Platform.GameServices = services;
        // Each board gets a score of its own, so that a row from the wrong level would show: level
        // 2 holds 20007, which reads as wave 2 with 7 kills.
        for (int level = 1; level <= 3; level++)
            services.SetScores(MenuBoard.BoardId(level), new LeaderboardScore(1, level * 10000L + 7, "rival"));
        services.Profiles.Add(new UserProfile("rival", "Mary Read"));
        RealLevel.LoadCalm(host, levelId);
        host.Step(2);
        var game = host.Find<GameManager>();
        var enemies = host.Find<EnemyManager>();
        var ship = (Ship)host.Find<ObjectPooler>().GetEntity("Gunboat White")!;
        game.PlayerController!.SetShip(ship, game.PlayerController.Transform);
        host.Step();
        enemies.ChangeWaveNumber(5 - enemies.GetLastWave());
        var sunk = new GameObject(host.World, "Sunk").AddComponent<EnemyShipController>();
        for (int i = 0; i < 3; i++) enemies.NotifyEnemyShipRemoved(sunk);

        ship.ShipController!.TakeDamage(ship.Health, byPlayer: false);
        // Waits half a second longer than the delay of the death panel, so the score has been sent
        // and answered by then.
        host.StepSeconds(DeathPanel.GameOverDelay + 0.5f);

        var gameOver = host.Find<UIManager>().GameOverPanel!;
        Assert.True(gameOver.GameObject.ActiveSelf);
        var board = gameOver.HighScorePanel!;
        Assert.True(board.IsShown);
        // Levels count from 1, the board's index from 0.
        Assert.Equal(levelId - 1, board.LeaderboardIdsIndex);
        Assert.Equal(game.LevelLeaderboardId, board.CurrentLeaderboardId);
        Assert.Equal(RealLevel.Text(host, game.LevelLeaderboardId), board.MapName!.Value);
        Assert.Equal(("5", "3"), (board.CurrentWaveText!.Value, board.CurrentKillText!.Value));
        // The row must carry the name from the profile, not the user id "rival" stored with the
        // score.
        Assert.Equal([$"1 Mary Read {levelId} 7"], board.HighscoreRows.Select(MenuBoard.Line));
        // Five waves and three kills go out as 5 * 10000 + 3 = 50003.
        Assert.Contains($"ReportScore(50003, {game.LevelLeaderboardId})", services.Calls);
        // Without arrows and a way back: retry and the main menu are the ways on.
        Assert.Null(board.LeftArrowMapButton);
        Assert.Null(board.RightArrowMapButton);
        Assert.Null(board.CloseHighscoresButton);
        Assert.True(gameOver.RetryButton!.GameObject.ActiveInHierarchy);
        Assert.True(gameOver.ExitButton!.GameObject.ActiveInHierarchy);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The shapes matter as much as the sizes: 1280 by 1024 is the narrowest at 1.25 to 1, while
    /// the 16:9 screens are the widest at about 1.78.
    /// </summary>
    public static TheoryData<int, int> Screens => new()
    {
        { 1280, 720 },
        { 1280, 800 },
        { 1600, 900 },
        { 1280, 1024 },
        { 2560, 1440 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_menus_board_fits_the_screen_under_the_title_and_nothing_in_it_overlaps(int width, int height)
    {
        var menu = new MenuBoard(s =>
        {
            s.Profiles.Add(new UserProfile("long", LongName));
            s.Scores.Add(new LeaderboardScore(1, 120057, "long"));
            s.PlayerScore = new LeaderboardScore(12, 40012, "player");
        });
        menu.Host.World.Screen.SetSize(width, height);
        var panel = menu.Open();
        menu.Host.Step();

        var rect = panel.RectTransform();
        AssertInside(new UiRect(0f, 0f, width, height), rect.ScreenRect, "the screen");
        AssertApart(rect.ScreenRect, menu.Host.FindAll<Text>().Single(t => t.Value == "Brinewatch").RectTransform.ScreenRect, "the game's name");
        AssertLaidOut(panel.GameObject, ["Title", "Board Head", "Board Header", "Board List", "Player Row", "Achievements", "Back"]);
        AssertLaidOut(menu.Host.FindObject("Board Head"), ["Previous Map", "Map Name", "Next Map", "All Captains", "Friends"]);
        AssertLaidOut(panel.HighscorePlayerRow!.GameObject, ["Rank Column", "Player Mark", "Name Column", "Wave Column", "Kills Column"]);

        // A name too long for its column is cut, not spilled over the numbers.
        var name = panel.HighscoreRows[0].NameText!;
        Assert.Equal(LongName, panel.HighscoreRows[0].FullName);
        Assert.EndsWith(HighscoreRow.Ellipsis, name.Value, StringComparison.Ordinal);
        // The last character is taken off before the comparison, so the ellipsis must be a single
        // character. What remains has to be the unchanged beginning of the full name.
        Assert.StartsWith(name.Value[..^1], LongName, StringComparison.Ordinal);
        // The lower bound catches a name cut far too early: the shortened text must still fill at
        // least 80 percent of its column.
        Assert.InRange(name.TextSize.X, name.RectTransform.Rect.Width * 0.8f, name.RectTransform.Rect.Width);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_game_over_board_fits_the_screen_and_nothing_in_it_overlaps(int width, int height)
    {
        var level = new HudLevel();
        level.Host.World.Screen.SetSize(width, height);
        level.Services.IsAuthenticated = true;
        // Gives the player a place on the board, so that the player row is filled and takes part
        // in the layout.
        level.Services.PlayerScore = new LeaderboardScore(8, 20001, "player");
        level.Ui.GameOverPanel!.GameObject.SetActive(true);
        level.Host.Step();

        var board = level.Ui.GameOverPanel.HighScorePanel!;
        AssertInside(new UiRect(0f, 0f, width, height), board.RectTransform().ScreenRect, "the screen");
        AssertLaidOut(board.GameObject, ["Title", "Waves", "Ships Sunk", "Board Head", "Board Header", "Board List", "Player Row", "Achievements", "Retry", "Exit"]);
        AssertLaidOut(level.Host.FindObject("Board Head"), ["Map Name", "All Captains", "Friends"]);
        // AssertLaidOut measures rectangles without asking whether they are shown, so this makes
        // sure that the player row it measured is active.
        Assert.True(board.HighscorePlayerRow!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// One case for each string table in the game data, so an added language is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Languages => new(RealLevel.Data.Strings.Select(s => s.Locale.Code));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_the_menus_board_reads_in_the_selected_language_at_a_readable_size(string code)
    {
        var menu = new MenuBoard();
        menu.Host.World.Platform.Localization.SelectedLocale = new Locale(code, code);
        menu.Host.Step();
        var panel = menu.Open();
        menu.Host.Step();
        var strings = RealLevel.Data.Strings.Single(s => s.Locale.Code == code);

        var labels = panel.GameObject.GetComponentsInChildren<LocalizedLabel>().Where(l => l.Key.Length > 0).ToList();
        // Compares the complete list in order, so a label that lost its key fails here just as an
        // unexpected one does. Otherwise the loop below would pass over it in silence.
        Assert.Equal(
            ["MenuLeaderboard", MenuBoard.BoardId(1), "LeaderboardPublic", "LeaderboardFriends", "LeaderboardRank", "LeaderboardCaptain",
                "LeaderboardWave", "LeaderboardKills", "LeaderboardEmpty", "LeaderboardAchievements", "MenuBack"],
            labels.Select(l => l.Key));
        foreach (var label in labels)
        {
            var text = label.GetComponent<Text>()!;
            Assert.Equal(strings[LocalizedText.TableName, label.Key], text.Value);
            // A long translation may shrink to fit, but only to 80 percent of the size asked for:
            // from 20 down to 16, no further.
            Assert.True(text.EffectiveFontSize >= 0.8f * text.FontSize, $"{code} \"{text.Value}\" shrinks to {text.EffectiveFontSize} of {text.FontSize}");
        }
    }

    private static void AssertInside(UiRect outer, UiRect inner, string what) =>
        Assert.True(inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f,
            $"{inner} leaves {what} {outer}");

    private static void AssertApart(UiRect a, UiRect b, string what) =>
        Assert.False(Overlap(a, b), $"{a} overlaps {what} {b}");

    // Touching edges are fine; a shared area of more than half a pixel is not.
    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    // The named direct children lie inside their parent and clear of each other.
    private static void AssertLaidOut(GameObject parent, string[] names)
    {
        var outer = parent.GetComponent<RectTransform>()!.ScreenRect;
        var rects = new List<(string Name, UiRect Rect)>();
        foreach (var name in names)
        {
            // Looks at direct children only. Single throws if a name is missing or occurs twice,
            // so a renamed element can't slip through unmeasured.
            var child = Enumerable.Range(0, parent.Transform.ChildCount).Select(parent.Transform.GetChild)
                .Single(t => t.GameObject.Name == name).GameObject.GetComponent<RectTransform>()!;
            AssertInside(outer, child.ScreenRect, parent.Name);
            rects.Add((name, child.ScreenRect));
        }
        // Starting j after i compares each pair once and never a rectangle with itself, which
        // would count as an overlap.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect}");
    }
}

internal static class LayoutExtensions
{
    /// <summary>
    /// Lets a test ask a panel for its rectangle directly. The component's object must have a
    /// RectTransform, as the null result is not handled here.
    /// </summary>
    public static RectTransform RectTransform(this Component component) => component.GetComponent<RectTransform>()!;
}

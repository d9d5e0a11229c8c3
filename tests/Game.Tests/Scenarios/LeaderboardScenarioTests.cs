/*
 * Plays the leaderboards from end to end over a real SQLite file in a temporary folder. A Session
 * joins a headless host to the services on that file and opens the menu; the test seeds two
 * rivals, loses a run, and reads the same three rows on the game-over board and in the menu. A
 * second Session on the same file then shows that the rows were stored. The first Session must be
 * disposed before the second one opens.
 */
using Brinewatch.Engine;
using Brinewatch.Services;

namespace Brinewatch.Game.Tests.Scenarios;

/// <summary>
/// The game on this machine's own services database, from the menu to a lost run and back, the way a
/// player meets the leaderboards: every tap on a real button, every score through the real database file.
/// </summary>
public sealed class LeaderboardScenarioTests : IDisposable
{
    /// <summary>
    /// Created per test instance, so each test starts with no database; both sessions of the test
    /// share it.
    /// </summary>
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("brinewatch-leaderboard-");

    private string Database => Path.Combine(_home.FullName, SqliteGameServices.FileName);

    public void Dispose()
    {
        // A folder still in use raises IOException, which is swallowed so that cleaning up can't
        // fail a test that passed.
        try { _home.Delete(recursive: true); }
        catch (IOException) { }
    }

    private sealed class Session : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 21, frameDelta: 1f / 30f);
        public readonly SqliteGameServices Services;

        public Session(string database)
        {
            // The services take the host's log and are handed to the platform before any scene
            // loads, so the menu already starts with them.
            Services = new SqliteGameServices(database, Host.World.Log, defaultName: "Anne Bonny");
            Host.World.Platform.GameServices = Services;
            foreach (var key in PrefKeys.TutorialKeys) Host.World.Platform.Preferences.SetInt(key, 0);
            GameScenes.RegisterAll(Host.World.Scenes, RealLevel.Data);
            Host.LoadScene(LevelManager.MenuSceneName);
            Host.Step(2);
        }

        public void Tap(string button) => Host.Click(Host.FindObject(button).GetComponent<Button>()!);

        public void StepUntilScene(string name) => Host.StepUntil(() => Host.World.Scenes.ActiveScene.Name == name, 300, name);

        public HighscoresPanelHandler OpenLeaderboard()
        {
            Tap("Leaderboard");
            var panel = Host.Find<HighscoresPanelHandler>();
            // Checked with no step in between: the rows must be loaded by the time the click
            // returns.
            Assert.False(panel.IsLoading);
            return panel;
        }

        public void Dispose() => Services.Dispose();
    }

    /// <summary>
    /// Adds the rivals through the same profile and score calls the game has, then returns to the
    /// captain who was active at first.
    /// </summary>
    private static void SeedRivals(SqliteGameServices services)
    {
        services.Authenticate(AuthenticationMode.NoPrompt, _ => { });
        var own = services.LocalProfile;
        var board = RealLevel.Data.Levels.Single(l => l.LevelId == 1).LevelLeaderboardId;
        // A score holds wave times 10000 plus kills: 30005 is shown as wave 3 with 5 kills, 10000
        // as wave 1 with none. The player's wave 1 with 1 kill makes 10001, one point above Henry
        // Every.
        foreach (var (name, score) in new[] { ("Mary Read", 30005L), ("Henry Every", 10000L) })
        {
            Assert.True(services.SwitchProfile(services.AddProfile(name)!.Id));
            bool accepted = false;
            // The callback has to run before ReportScore returns, since accepted is read on the
            // next line.
            services.ReportScore(score, board, ok => accepted = ok);
            Assert.True(accepted);
        }
        // Without this switch the run would be reported under Henry Every, the last profile added.
        Assert.True(services.SwitchProfile(own.Id));
    }

    [Fact]
    public void A_lost_run_is_ranked_on_the_game_over_board_shown_in_the_menu_and_still_there_after_a_restart()
    {
        string[] expected = ["1 Mary Read 3 5", "2 Anne Bonny 1 1", "3 Henry Every 1 0"];
        using (var game = new Session(Database))
        {
            SeedRivals(game.Services);
            // The first start asks for the captain's name; Enter keeps the one offered.
            Assert.True(game.Host.Find<PlayerNamePanelHandler>().IsShown);
            game.Host.PressKey(Key.Enter);
            game.Tap("Play");
            game.Tap("Level 1");
            game.StepUntilScene("Level_1");

            // The first wave sails in at once (the tutorials were seen); one of its ships goes down, then the player's.
            var enemies = game.Host.Find<EnemyManager>();
            // Waits for WaveEnded as well as for a first ship, so the enemy sunk below is taken
            // from a wave that has finished arriving.
            game.Host.StepUntil(() => enemies.EnemyShipControllers.Count > 0 && game.Host.Find<WaveGenerator>().WaveEnded(), 900, "the first wave afloat");
            var enemy = enemies.EnemyShipControllers[0].ShipController!;
            enemy.TakeDamage(enemy.Ship!.Health, byPlayer: true);
            // The kill must be counted before the player sinks, or the run would score 10000 and
            // not 10001.
            game.Host.StepUntil(() => enemies.GetKills() == 1, 300, "the sunk ship counted");
            var player = game.Host.Find<GameManager>().PlayerController!.ShipController!;
            player.TakeDamage(player.Ship!.Health, byPlayer: false);
            var ui = game.Host.Find<UIManager>();
            game.Host.Step(2);
            Assert.True(ui.DeathPanel!.GameObject.ActiveSelf);
            game.Host.StepUntil(() => ui.GameOverPanel!.GameObject.ActiveSelf, 300, "the score report and the game-over panel");
            Assert.False(ui.DeathPanel.GameObject.ActiveSelf);

            var board = ui.GameOverPanel!.HighScorePanel!;
            Assert.Equal(("1", "1"), (board.CurrentWaveText!.Value, board.CurrentKillText!.Value));
            Assert.Equal(expected, board.HighscoreRows.Select(Menus.MenuBoard.Line));
            // Index 1 is rank two, the player's own row; it carries the highlight colour, and the
            // separate player row stays hidden.
            Assert.Equal(board.ColorYouPlayer, board.HighscoreRows[1].Image!.Color);
            Assert.False(board.HighscorePlayerRow!.GameObject.ActiveSelf);
            // Second on the board of all captains: a legend, not yet the best.
            var unlocked = game.Services.Achievements().Where(a => a.Unlocked).Select(a => a.Id).ToList();
            Assert.Contains(RealLevel.AchievementId(AchievementType.PirateLegend), unlocked);
            Assert.DoesNotContain(RealLevel.AchievementId(AchievementType.BestPirateIVeEverSeen), unlocked);

            game.Tap("Exit");
            game.StepUntilScene(LevelManager.MenuSceneName);
            game.Host.Step();
            var menuBoard = game.OpenLeaderboard();
            Assert.Equal(expected, menuBoard.HighscoreRows.Select(Menus.MenuBoard.Line));
            Assert.Empty(game.Host.Errors);
        }

        // A new start of the game on the same file.
        using (var restarted = new Session(Database))
        {
            // This session has a new host and new services and seeds nothing, so the rows can only
            // come from the file.
            var board = restarted.OpenLeaderboard();
            Assert.Equal(expected, board.HighscoreRows.Select(Menus.MenuBoard.Line));
            Assert.Equal(restarted.Services.LocalProfile.UserName, board.HighscoreRows[1].NameText!.Value);
            Assert.Empty(restarted.Host.Errors);
        }
    }
}

/*
 * Tests the leaderboard panel through the real main menu, with a recording game service behind it.
 * MenuBoard prepares the service, loads the menu, and its Open method presses the leaderboard
 * button, which makes the panel load. A load has two stages, the scores and then the user profiles
 * that give the names; with deferred delivery both wait until the test completes them. The tests
 * then read the rows, the panel's images and the calls the service noted down. The last theory
 * needs no menu and checks only how a name is cut to a width.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Menus;

/// <summary>The real main menu with a recording game service signed in; the leaderboard is opened by its button.</summary>
internal sealed class MenuBoard
{
    public readonly HeadlessHost Host = new(seed: 3, frameDelta: 1f / 30f);
    public readonly FakeGameServices Services = new() { IsAuthenticated = true };

    public MenuBoard(Action<FakeGameServices>? prepare = null)
    {
        // The service is put in place and prepared before the scene loads, because the menu uses
        // it while it is being made: the sign-in result, for one, decides whether the achievements
        // button works.
        Host.World.Platform.GameServices = Services;
        Services.Profiles.AddRange([new("player", "Anne Bonny"), new("a", "Mary Read"), new("b", "Blackbeard"), new("c", "Ching Shih"), new("d", "Henry Every")]);
        prepare?.Invoke(Services);
        GameScenes.RegisterAll(Host.World.Scenes, RealLevel.Data);
        Host.LoadScene(LevelManager.MenuSceneName);
        Host.Step(2);
        Panel = Host.Find<StartPanelHandler>().HighscoresPanelHandler!;
    }

    /// <summary>
    /// Single throws when the level is missing or listed twice, so a wrong number fails here and
    /// not in a later comparison.
    /// </summary>
    public static string BoardId(int level) => RealLevel.Data.Levels.Single(l => l.LevelId == level).LevelLeaderboardId;

    public readonly HighscoresPanelHandler Panel;

    public void Tap(string button) => Host.Click(Host.FindObject(button).GetComponent<Button>()!);

    public HighscoresPanelHandler Open()
    {
        Tap("Leaderboard");
        return Panel;
    }

    /// <summary>
    /// Also asserts that exactly one menu panel is shown; none, or two at once, fails the test that
    /// asks.
    /// </summary>
    public string Showing => Assert.Single(Host.FindAll<MenuPanel>(), p => p.IsShown).GetType().Name;

    /// <summary>
    /// The opening bracket is part of the match, so an operation whose name merely begins with the
    /// same letters is not counted.
    /// </summary>
    public List<string> Calls(string operation) => Services.Calls.Where(c => c.StartsWith(operation + "(", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Serves the rows of the list and the player's separate row alike, as both are of the same
    /// type.
    /// </summary>
    public static string Line(HighscoreRow row) => $"{row.Number!.Value} {row.NameText!.Value} {row.Wave!.Value} {row.Kills!.Value}";

    public List<string> Rows => Panel.HighscoreRows.Select(Line).ToList();

    public string Text(string key) => RealLevel.Text(Host, key);
}

public class HighscoresPanelTests
{
    private static LeaderboardScore Score(int rank, long value, string id) => new(rank, value, id);

    /// <summary>
    /// The wave is the score divided by 10000 as whole numbers and the kills are the remainder:
    /// 123456 gives 12 and 3456. The division cannot tell 10000 kills from one more wave, so wave 3
    /// with 10000 kills shows as wave 4 with 0.
    /// </summary>
    public static TheoryData<long, string, string> Decoding => new()
    {
        // score, wave shown, kills shown
        { 123456, "12", "3456" },
        { 70000, "7", "0" },
        { 9999, "0", "9999" },
        // 10000 kills or more spill into the wave.
        { 3 * 10000 + 10000, "4", "0" },
        { 2 * 10000 + 12345, "3", "2345" },
        // Truncation toward zero: the remainder keeps the score's sign.
        { -123456, "-12", "-3456" },
        { -5, "0", "-5" },
    };

    [Theory]
    [MemberData(nameof(Decoding))]
    public void A_score_shows_as_wave_and_kills_on_its_row(long score, string wave, string kills)
    {
        var menu = new MenuBoard(s => s.Scores.Add(Score(1, score, "a")));
        var panel = menu.Open();

        var row = Assert.Single(panel.HighscoreRows);
        Assert.Equal((wave, kills), (row.Wave!.Value, row.Kills!.Value));
        Assert.Equal(("1", "Mary Read"), (row.Number!.Value, row.NameText!.Value));
        Assert.True(row.GameObject.ActiveInHierarchy);
        // The row sits beside its template under the same parent, while the template itself stays
        // switched off and is not seen as an extra row.
        Assert.Equal(row.Transform.Parent, panel.HighScoreTemplate!.Transform.Parent);
        Assert.False(panel.HighScoreTemplate.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The list holds five places, so rank 6 gets the separate row. A rank of 0 or below means no
    /// place and shows as a dash. The player's score of 40012 reads as wave 4 with 12 kills.
    /// </summary>
    public static TheoryData<int, int, string?> PlayerPlaces => new()
    {
        // player's rank, index of the tinted row in the list (-1: none), the separate row (null: hidden)
        { 4, 3, null },
        { 1, 0, null },
        { 6, -1, "6 Anne Bonny 4 12" },
        { 0, -1, "- Anne Bonny 4 12" },
        { -1, -1, "- Anne Bonny 4 12" },
    };

    [Theory]
    [MemberData(nameof(PlayerPlaces))]
    public void The_players_own_place_is_tinted_in_the_list_or_shown_apart(int rank, int tinted, string? separate)
    {
        // No profile has the id "e", so the fifth row's name is expected to be empty.
        string[] ids = ["a", "b", "c", "d", "e"];
        if (tinted >= 0) ids[tinted] = "player";
        var menu = new MenuBoard(s =>
        {
            // The scores fall with the rank: the fourth is 100000 - 30000 + 3 = 70003.
            for (int i = 0; i < 5; i++) s.Scores.Add(Score(i + 1, 100000 - i * 10000 + i, ids[i]));
            s.PlayerScore = Score(rank, 40012, "player");
            // The service answers profiles in its own order, and one of them is unknown to it.
            s.Profiles.Reverse();
        });
        var panel = menu.Open();

        Assert.Equal(5, panel.HighscoreRows.Count);
        for (int i = 0; i < 5; i++)
        {
            var row = panel.HighscoreRows[i];
            Assert.Equal(i == tinted, row.Image!.Color == panel.ColorYouPlayer);
            Assert.Equal(i == tinted, row.PlayerMark!.GameObject.ActiveSelf);
        }
        // The profiles come back reversed, so these names in rank order come out only if each row
        // finds its name by id and not by position.
        string[] names = ["Mary Read", "Blackbeard", "Ching Shih", "Henry Every", ""];
        if (tinted >= 0) names[tinted] = "Anne Bonny";
        Assert.Equal(names, panel.HighscoreRows.Select(r => r.NameText!.Value));
        var own = panel.HighscorePlayerRow!;
        // The player appears in one place only: the separate row is hidden whenever the list
        // already has the player's row.
        Assert.Equal(separate is not null, own.GameObject.ActiveInHierarchy);
        if (separate is not null)
        {
            Assert.Equal(separate, MenuBoard.Line(own));
            Assert.Equal(panel.ColorYouPlayer, own.Image!.Color);
        }
        Assert.False(panel.LoadingBackground!.GameObject.ActiveSelf);
        Assert.True(panel.ScrollView!.ActiveSelf);
        // The top scores' players in order, then the player's own entry.
        Assert.Equal([$"LoadUserProfiles([{string.Join(", ", ids)}, player])"], menu.Calls("LoadUserProfiles"));
    }

    /// <summary>
    /// Rank 1 unlocks both achievements, with BestPirateIVeEverSeen first; ranks 2 and 3 unlock
    /// only PirateLegend. Rank 0 means no place and must not pass for one better than first. The
    /// friends board unlocks nothing, even at rank 1.
    /// </summary>
    public static TheoryData<bool, int, AchievementType[]> Unlocks => new()
    {
        // friends board, player's rank, unlocked in order
        { false, 1, [AchievementType.BestPirateIVeEverSeen, AchievementType.PirateLegend] },
        { false, 2, [AchievementType.PirateLegend] },
        { false, 3, [AchievementType.PirateLegend] },
        { false, 4, [] },
        { false, 0, [] },
        { true, 1, [] },
        { true, 3, [] },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void A_top_place_on_the_board_of_all_captains_unlocks_the_pirate_achievements(bool friends, int rank, AchievementType[] unlocked)
    {
        var menu = new MenuBoard(s =>
        {
            // For ranks 2 and 3 the list does not hold the player at all, so the unlock has to
            // come from the rank in PlayerScore and not from a row.
            s.Scores.Add(Score(1, 50000, rank == 1 ? "player" : "a"));
            s.PlayerScore = Score(rank, 50000, "player");
        });
        if (friends)
        {
            // The first showing reads the public board; only what the friends tab brings counts here.
            menu.Open();
            // At rank 1 or 3 the public board has already unlocked achievements by now; without
            // clearing them the friends cases would see those calls.
            menu.Services.ClearCalls();
            menu.Tap("Friends");
            Assert.Equal([$"LoadScores({MenuBoard.BoardId(1)}, TopScores, 5, Friends, AllTime)"], menu.Calls("LoadScores"));
        }
        else
        {
            menu.Open();
        }
        Assert.Equal(unlocked.Select(t => $"UnlockAchievement({RealLevel.AchievementId(t)})"), menu.Calls("UnlockAchievement"));
        Assert.Empty(menu.Calls("IncrementAchievement"));
    }

    /// <summary>
    /// The index starts at 0 and wraps both ways over three boards: three steps forward lead back
    /// to 0, level 1, and one step back from 0 leads to 2, level 3. Two back and one forward go 2,
    /// 1, 2.
    /// </summary>
    public static TheoryData<string[], int> Arrows => new()
    {
        // arrow taps, level whose board is then shown
        { [], 1 },
        { ["Next Map"], 2 },
        { ["Next Map", "Next Map", "Next Map"], 1 },
        { ["Previous Map"], 3 },
        { ["Previous Map", "Previous Map", "Next Map"], 3 },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrows_wrap_over_the_three_levels_and_load_each_board_they_show(string[] taps, int level)
    {
        var menu = new MenuBoard(s =>
        {
            // Each board gets a score that names its level: level 2 has 20002, shown as wave 2
            // with 2 kills, so a row tells which board it came from.
            for (int l = 1; l <= 3; l++) s.SetScores(MenuBoard.BoardId(l), Score(1, l * 10000 + l, "a"));
        });
        var panel = menu.Open();
        foreach (var tap in taps) menu.Tap(tap);

        Assert.Equal(level - 1, panel.LeaderboardIdsIndex);
        // The board's id is also the key of the text shown as the map's name.
        Assert.Equal(menu.Text(MenuBoard.BoardId(level)), panel.MapName!.Value);
        Assert.Equal([$"1 Mary Read {level} {level}"], menu.Rows);
        var loads = menu.Calls("LoadScores");
        // One load for opening the panel and one for each tap, even when the taps lead back to a
        // board already shown.
        Assert.Equal(taps.Length + 1, loads.Count);
        Assert.Equal($"LoadScores({MenuBoard.BoardId(level)}, TopScores, 5, Public, AllTime)", loads[^1]);
    }

    [Fact]
    public void The_friends_tab_tapped_twice_loads_once_and_the_tabs_show_which_is_chosen()
    {
        var menu = new MenuBoard();
        var panel = menu.Open();
        var (all, friends) = (panel.LeaderboardCollectionPublicButton!, panel.LeaderboardCollectionSocialButton!);
        Assert.Equal((panel.ColorActive, panel.ColorNonactive), (all.TargetGraphic!.Color, friends.TargetGraphic!.Color));
        menu.Services.ClearCalls();
        // Set only after the first load is done. The friends load now stays open, so the second
        // tap arrives while it is still running and must not send another request.
        menu.Services.Delivery = CallbackDelivery.Deferred;

        menu.Tap("Friends");
        menu.Tap("Friends");
        Assert.Equal((panel.ColorNonactive, panel.ColorActive), (all.TargetGraphic.Color, friends.TargetGraphic.Color));
        // The chosen tab is told by a bar as well as by its tint.
        Assert.Equal((false, true), (ChosenMark.Of(all.TargetGraphic) is { GameObject.ActiveSelf: true }, ChosenMark.Of(friends.TargetGraphic) is { GameObject.ActiveSelf: true }));
        Assert.Single(menu.Calls("LoadScores"));
        Assert.True(panel.IsLoading);
        menu.Services.CompletePending();
        Assert.False(panel.IsLoading);
        Assert.Equal(LeaderboardCollection.Friends, panel.LeaderboardCollection);

        menu.Tap("All Captains");
        Assert.Equal((panel.ColorActive, panel.ColorNonactive), (all.TargetGraphic.Color, friends.TargetGraphic.Color));
        Assert.Equal("LoadScores(" + MenuBoard.BoardId(1) + ", TopScores, 5, Public, AllTime)", menu.Calls("LoadScores")[^1]);
    }

    [Fact]
    public void A_level_switched_while_loading_changes_the_name_but_the_answer_on_its_way_fills_the_list()
    {
        var menu = new MenuBoard(s =>
        {
            s.Delivery = CallbackDelivery.Deferred;
            s.SetScores(MenuBoard.BoardId(1), Score(1, 10001, "a"));
            s.SetScores(MenuBoard.BoardId(2), Score(1, 20002, "b"));
        });
        var panel = menu.Open();
        Assert.True(panel.IsLoading);
        Assert.True(panel.LoadingIconImage!.GameObject.ActiveSelf);
        Assert.True(panel.LoadingBackground!.GameObject.ActiveSelf);
        Assert.False(panel.ScrollView!.ActiveSelf);

        // During a load the taps change what is chosen but send nothing: the map name moves on to
        // level 2 while the one request under way is still for level 1.
        menu.Tap("Next Map");
        menu.Tap("Friends");
        Assert.Equal(menu.Text(MenuBoard.BoardId(2)), panel.MapName!.Value);
        Assert.Single(menu.Calls("LoadScores"));

        // Completes the scores and the profiles that follow them. The row shows wave 1 with 1
        // kill, from 10001 on the first board, although the name above it is already that of level
        // 2.
        menu.Services.CompletePending();
        Assert.Equal(["1 Mary Read 1 1"], menu.Rows);
        Assert.False(panel.LoadingIconImage.GameObject.ActiveSelf);
        Assert.False(panel.LoadingBackground.GameObject.ActiveSelf);
        Assert.True(panel.ScrollView.ActiveSelf);

        // The next refresh asks for what is now chosen.
        menu.Tap("Previous Map");
        // Both taps made during the load count here: the index goes from 1 back to 0, and the
        // friends collection is still chosen.
        Assert.Equal($"LoadScores({MenuBoard.BoardId(1)}, TopScores, 5, Friends, AllTime)", menu.Calls("LoadScores")[^1]);
    }

    [Fact]
    public void The_back_key_waits_while_the_spinner_turns_then_closes_the_panel_back_to_the_start_panel()
    {
        var menu = new MenuBoard(s => s.Delivery = CallbackDelivery.Deferred);
        var panel = menu.Open();
        var spinner = panel.LoadingIconImage!.Transform;
        float before = spinner.LocalEulerAngles.Z;

        menu.Host.PressKey(Key.Back);
        menu.Host.Step(4);
        Assert.Equal(nameof(HighscoresPanelHandler), menu.Showing);
        // Six frames of a thirtieth of a second: the four steps and two more allowed for the key
        // press. The speed is in degrees a second, so a speed of 90 would give 6 * 90 / 30 = 18
        // degrees. The comparison allows 2 degrees either way.
        float turned = 6f * panel.LoadingIconRotationSpeed / 30f;
        Assert.Equal((before + turned) % 360f, spinner.LocalEulerAngles.Z, 2f);
        Assert.Equal(spinner.LocalEulerAngles.Z, panel.LoadingIconImageBackground!.Transform.LocalEulerAngles.Z, 2f);

        // With the answer in, the same key that did nothing before now closes the panel.
        menu.Services.CompletePending();
        menu.Host.PressKey(Key.Back);
        Assert.Equal(nameof(StartPanelHandler), menu.Showing);
        // One press, one step: the start panel it reveals does not ask to quit.
        Assert.False(menu.Host.Find<QuitDialogHandler>().IsVisible);

        // Shown again, it loads again, on the board and collection it had.
        menu.Services.Delivery = CallbackDelivery.Immediate;
        menu.Services.ClearCalls();
        menu.Open();
        Assert.Equal([$"LoadScores({MenuBoard.BoardId(1)}, TopScores, 5, Public, AllTime)"], menu.Calls("LoadScores"));
    }

    [Theory]
    [InlineData(LeaderboardStatus.ResolutionRequired, true)]
    [InlineData(LeaderboardStatus.NetworkError, false)]
    [InlineData(LeaderboardStatus.NotAuthorized, false)]
    [InlineData(LeaderboardStatus.VersionUpdateRequired, false)]
    public void A_failed_load_shows_the_error_image_and_only_a_missing_consent_asks_for_it(LeaderboardStatus status, bool asks)
    {
        var menu = new MenuBoard(s =>
        {
            s.Scores.Add(Score(1, 30003, "a"));
            s.PlayerScore = Score(7, 1, "player");
        });
        // A good load comes first, so that the failure has a list row and a player's row to take
        // away.
        var panel = menu.Open();
        Assert.Single(panel.HighscoreRows);
        Assert.True(panel.HighscorePlayerRow!.GameObject.ActiveSelf);

        menu.Services.LoadScoresStatus = status;
        menu.Tap("Friends");

        Assert.True(panel.ErrorImage!.GameObject.ActiveSelf);
        Assert.Empty(panel.HighscoreRows);
        // The list's rows are gone from the world, not just from the panel's list. The player's
        // own row is kept and only hidden, ready for the next load.
        Assert.DoesNotContain(menu.Host.FindAll<HighscoreRow>(), r => r != panel.HighscorePlayerRow);
        Assert.False(panel.HighscorePlayerRow.GameObject.ActiveSelf);
        Assert.False(panel.ScrollView!.ActiveSelf);
        Assert.False(panel.LoadingBackground!.GameObject.ActiveSelf);
        Assert.False(panel.LoadingIconImage!.GameObject.ActiveSelf);
        Assert.False(panel.IsLoading);
        Assert.Equal(asks ? 1 : 0, menu.Calls("AskForFriendsResolution").Count);
        Assert.Empty(menu.Host.Errors);

        // The next good answer clears the error.
        menu.Services.LoadScoresStatus = LeaderboardStatus.SuccessWithStaleData;
        // Stale data counts as a good answer: its rows are shown and the error image goes.
        menu.Tap("All Captains");
        Assert.False(panel.ErrorImage.GameObject.ActiveSelf);
        Assert.Single(panel.HighscoreRows);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_that_comes_after_the_menu_was_left_does_nothing(bool profilesLate)
    {
        var menu = new MenuBoard(s =>
        {
            s.Delivery = CallbackDelivery.Deferred;
            s.Scores.Add(Score(1, 10001, "player"));
            s.PlayerScore = Score(1, 10001, "player");
        });
        // Answers whatever the menu's start left waiting, so that the next pending answer is the
        // one to the panel's own score request.
        menu.Services.CompletePending();
        menu.Open();
        if (profilesLate)
        {
            // Answers only the scores, which makes the panel ask for the profiles; that second
            // request is then the one left open. In the other case the scores themselves are still
            // on their way.
            Assert.True(menu.Services.CompleteNext());
            Assert.Single(menu.Calls("LoadUserProfiles"));
        }
        // The close button works while loading; the level then replaces the menu.
        menu.Tap("Back");
        menu.Tap("Play");
        menu.Host.FindObject("Level 1").GetComponent<Button>()!.Click();
        // Waits until the level has taken the menu's place, so the late answer reaches a panel
        // whose scene is gone.
        menu.Host.StepUntil(() => menu.Host.World.Scenes.ActiveScene.Name == "Level_1", 200, "the level");
        // Forgets the calls made while the menu was alive, so what is counted below comes from the
        // late answer alone.
        menu.Services.ClearCalls();

        menu.Services.CompletePending();
        menu.Host.Step();
        // Neither the profiles asked for after the scores nor the unlocks of the top place.
        Assert.Empty(menu.Calls("LoadUserProfiles"));
        Assert.Empty(menu.Calls("UnlockAchievement"));
        Assert.Empty(menu.Host.FindAll<HighscoreRow>());
        Assert.Empty(menu.Host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_achievements_button_works_only_for_a_player_signed_in_when_the_panel_was_made(bool signedIn)
    {
        var menu = new MenuBoard(s =>
        {
            // Overrides the signed-in state MenuBoard starts with, so the menu's own sign-in
            // attempt decides the outcome.
            s.IsAuthenticated = false;
            s.SignInResult = signedIn ? SignInStatus.Success : SignInStatus.Canceled;
        });
        var panel = menu.Open();
        Assert.Equal(signedIn, panel.AchievementsButton!.Interactable);
        // Without a sign-in the panel shows its error image as soon as it is opened.
        Assert.Equal(!signedIn, panel.ErrorImage!.GameObject.ActiveSelf);

        menu.Tap("Achievements");
        Assert.Equal(signedIn ? 1 : 0, menu.Calls("ShowAchievementsScreen").Count);

        // Read once: a later sign-in leaves the button as it was made.
        menu.Services.IsAuthenticated = true;
        menu.Tap("Back");
        menu.Open();
        Assert.Equal(signedIn, panel.AchievementsButton.Interactable);
    }

    [Fact]
    public void The_panels_buttons_play_no_sound()
    {
        var menu = new MenuBoard();
        menu.Open();
        var source = menu.Host.Find<AudioManager>().UiAudioSource!;
        // The leaderboard button of the start panel has its press sound; let it end.
        menu.Host.StepUntil(() => !source.IsPlaying, 120, "the press sound to end");
        // Back comes last because it closes the panel that holds the other buttons.
        foreach (var button in new[] { "Friends", "All Captains", "Next Map", "Previous Map", "Achievements", "Back" })
        {
            menu.Tap(button);
            Assert.False(source.IsPlaying, $"{button} played a sound");
        }
        Assert.Equal(nameof(StartPanelHandler), menu.Showing);
    }

    [Fact]
    public void A_row_that_breaks_while_unlocking_hides_the_players_row_and_the_backdrop_and_passes_the_failure_on()
    {
        // There are no scores in the list and rank 9 is outside it, so the separate row is showing
        // before the failure and its hiding can be seen.
        var menu = new MenuBoard(s => s.PlayerScore = Score(9, 1, "player"));
        var panel = menu.Open();
        Assert.True(panel.HighscorePlayerRow!.GameObject.ActiveSelf);
        var broken = new UnlockFails(menu.Services) { IsAuthenticated = true };
        // Swapped in once the panel is open, so the first load works and the next one meets the
        // service that throws.
        menu.Host.World.Platform.GameServices = broken;
        // Rank 2 is high enough for PirateLegend, and that unlock is the call that fails.
        broken.PlayerScore = Score(2, 20000, "player");
        broken.Scores.Add(Score(1, 30000, "a"));
        broken.Scores.Add(Score(2, 20000, "player"));
        // Announced before the tap, because the answer comes at once and the error is raised
        // during the tap.
        menu.Host.ExpectErrors("unlock refused");

        menu.Tap("Next Map");

        // The failure comes in the middle of filling the list, yet the panel must not be left
        // loading or behind its backdrop, or its buttons could not start another load.
        Assert.False(panel.HighscorePlayerRow.GameObject.ActiveSelf);
        Assert.False(panel.LoadingBackground!.GameObject.ActiveSelf);
        Assert.False(panel.IsLoading);
        Assert.Contains(menu.Host.Errors, e => e.Message.Contains("unlock refused", StringComparison.Ordinal));
    }

    // Answers like the recording fake, but refuses every unlock by throwing.
    private sealed class UnlockFails(FakeGameServices profiles) : IGameServices
    {
        private readonly FakeGameServices _inner = new();

        public bool IsAuthenticated { get => _inner.IsAuthenticated; set => _inner.IsAuthenticated = value; }
        public LeaderboardScore? PlayerScore { get => _inner.PlayerScore; set => _inner.PlayerScore = value; }
        /// <summary>
        /// Hands out the inner service's own list, so scores added here are the ones it answers
        /// with.
        /// </summary>
        public List<LeaderboardScore> Scores => _inner.Scores;
        public void Activate() => _inner.Activate();
        public void Authenticate(AuthenticationMode mode, Action<SignInStatus> callback) => _inner.Authenticate(mode, callback);
        public void ShowAchievementsScreen() => _inner.ShowAchievementsScreen();
        public void LoadScores(string leaderboardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback) =>
            _inner.LoadScores(leaderboardId, start, rowCount, collection, timeSpan, callback);
        public void AskForFriendsResolution(Action<FriendsResolutionStatus> callback) => _inner.AskForFriendsResolution(callback);
        /// <summary>
        /// The names come from the menu's service, which holds the captains' profiles; none were
        /// added to the inner one.
        /// </summary>
        public void LoadUserProfiles(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback) => profiles.LoadUserProfiles(userIds, callback);
        public void ReportScore(long score, string leaderboardId, Action<bool> callback) => _inner.ReportScore(score, leaderboardId, callback);
        public void UnlockAchievement(string achievementId) => throw new InvalidOperationException("unlock refused");
        public void IncrementAchievement(string achievementId, int steps) => _inner.IncrementAchievement(achievementId, steps);
    }

    /// <summary>
    /// Ten characters at 5.5 are exactly 55 units, and a name that just fits is kept whole. The
    /// ellipsis counts as a character: 55 units leave nine letters before it. At 44 units there is
    /// room for eight characters, "Calico", a space and the ellipsis, and the space is dropped. At
    /// 5 units not even the ellipsis fits, but it is still shown, while an empty name stays empty.
    /// </summary>
    public static TheoryData<string, float, string> Cuts => new()
    {
        // name, width in canvas units (10-unit font: 5.5 a character), shown
        { "Anne Bonny", 200f, "Anne Bonny" },
        { "Anne Bonny", 55f, "Anne Bonny" },
        { "Calico Jack Rackham", 55f, "Calico Ja…" },
        // No space is left before the ellipsis.
        { "Calico Jack Rackham", 44f, "Calico…" },
        { "Mary", 5f, "…" },
        { "", 10f, "" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_name_too_long_for_its_column_is_cut_with_an_ellipsis(string name, float width, string shown)
    {
        // The approximate measurer gives each character the same width, so the cut can be worked
        // out by hand and does not depend on a font.
        Assert.Equal(shown, HighscoreRow.Fit(name, ApproximateTextMeasurer.Instance, 10f, bold: false, width));
    }
}

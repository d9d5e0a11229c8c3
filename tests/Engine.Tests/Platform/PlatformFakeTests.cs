/*
 * Checks the recording fakes that stand in for game services, advertising, analytics and the
 * application, and the defaults PlatformServices starts with. A table of named scenarios drives
 * the main test: it builds a fake, makes one call, then compares the recorded call text and the
 * text the callbacks wrote into a shared list. The same scenarios run with immediate and with
 * deferred delivery, where callbacks wait until CompleteNext or CompletePending is called. Further
 * tests cover callbacks that queue more callbacks, calls that take no callback, and the null
 * checks of PlatformServices.
 */
namespace Brinewatch.Engine.Tests;

public sealed class PlatformFakeTests
{
    /// <summary>
    /// Implements both the load and the show listener, so one type serves LoadAd and ShowAd.
    /// Callbacks append a line of text to the caller's list, which lets a test check their kind,
    /// arguments and order with one string comparison.
    /// </summary>
    private sealed class Listener(List<string> seen) : IAdLoadListener, IAdShowListener
    {
        public void OnAdLoaded(string adUnitId) => seen.Add($"loaded {adUnitId}");
        public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message) => seen.Add($"load failed {adUnitId} {error} {message}");
        public void OnAdShowFailure(string adUnitId, AdShowError error, string message) => seen.Add($"show failed {adUnitId} {error} {message}");
        public void OnAdShowStart(string adUnitId) => seen.Add($"start {adUnitId}");
        public void OnAdShowClick(string adUnitId) => seen.Add($"click {adUnitId}");
        public void OnAdShowComplete(string adUnitId, ShowCompletionState state) => seen.Add($"complete {adUnitId} {state}");
    }

    /// <summary>
    /// Create returns a fresh fake and Call casts it back to its concrete type, so a scenario's two
    /// delegates must agree on that type. ExpectedCall is the text the fake records;
    /// ExpectedOutcome is what the callbacks wrote, joined with " | " when there are several
    /// entries.
    /// </summary>
    private sealed record Scenario(Func<RecordingFake> Create, Action<RecordingFake, List<string>> Call, string ExpectedCall, string ExpectedOutcome);

    /// <summary>
    /// Three scores in rank order with the player "me" second, so asking for 2 rows must drop the
    /// last one and still include "me".
    /// </summary>
    private static readonly LeaderboardScore[] TopThree = [new(1, 123456, "a"), new(2, 70000, "me"), new(3, 5, "c")];

    /// <summary>
    /// Keyed by name because the theory passes just the name and looks the delegates up here. The
    /// expected texts must match the fakes' formatting exactly: a score of 30_012 is recorded as
    /// 30012, and a profile request for c, x, a answers a then c, in the order of the Profiles
    /// list, with the unknown x left out.
    /// </summary>
    private static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["sign-in succeeds"] = new(
            () => new FakeGameServices(),
            (f, seen) => ((FakeGameServices)f).Authenticate(AuthenticationMode.CanPromptOnce, s => seen.Add($"{s} {((FakeGameServices)f).IsAuthenticated}")),
            "Authenticate(CanPromptOnce)", "Success True"),
        ["sign-in is cancelled"] = new(
            () => new FakeGameServices { SignInResult = SignInStatus.Canceled },
            (f, seen) => ((FakeGameServices)f).Authenticate(AuthenticationMode.NoPrompt, s => seen.Add($"{s} {((FakeGameServices)f).IsAuthenticated}")),
            "Authenticate(NoPrompt)", "Canceled False"),
        ["scores while signed in"] = new(
            () => { var g = new FakeGameServices { IsAuthenticated = true, PlayerScore = new(2, 70000, "me") }; g.SetScores("level_1", TopThree); return g; },
            (f, seen) => LoadScores(f, seen, 2),
            "LoadScores(level_1, TopScores, 2, Public, AllTime)", "Success 1:123456:a 2:70000:me | me 2"),
        ["scores while signed out"] = new(
            () => { var g = new FakeGameServices(); g.SetScores("level_1", TopThree); return g; },
            (f, seen) => LoadScores(f, seen, 5),
            "LoadScores(level_1, TopScores, 5, Public, AllTime)", "NotAuthorized | player 0"),
        ["friends need consent"] = new(
            () => new FakeGameServices { IsAuthenticated = true, LoadScoresStatus = LeaderboardStatus.ResolutionRequired },
            (f, seen) => LoadScores(f, seen, 5),
            "LoadScores(level_1, TopScores, 5, Public, AllTime)", "ResolutionRequired | player 0"),
        ["friends consent asked"] = new(
            () => new FakeGameServices { FriendsResolutionResult = FriendsResolutionStatus.Declined },
            (f, seen) => ((FakeGameServices)f).AskForFriendsResolution(s => seen.Add(s.ToString())),
            "AskForFriendsResolution()", "Declined"),
        ["profiles of known players"] = new(
            () => { var g = new FakeGameServices(); g.Profiles.AddRange([new("a", "Ann"), new("b", "Bob"), new("c", "Cy")]); return g; },
            (f, seen) => ((FakeGameServices)f).LoadUserProfiles(["c", "x", "a"], ps => seen.Add(string.Join(" ", ps.Select(p => $"{p.Id}={p.UserName}")))),
            "LoadUserProfiles([c, x, a])", "a=Ann c=Cy"),
        ["score report while signed out"] = new(
            () => new FakeGameServices(),
            (f, seen) => ((FakeGameServices)f).ReportScore(30_012, "level_2", ok => seen.Add(ok.ToString())),
            "ReportScore(30012, level_2)", "False"),
        ["banner loads"] = new(
            () => new FakeAdvertising(),
            (f, seen) => ((FakeAdvertising)f).LoadBanner(BannerOptions(seen)),
            "LoadBanner()", "banner loaded"),
        ["banner fails"] = new(
            () => new FakeAdvertising { BannerLoadError = "no banner" },
            (f, seen) => ((FakeAdvertising)f).LoadBanner(BannerOptions(seen)),
            "LoadBanner()", "banner error no banner"),
        ["ad loads"] = new(
            () => new FakeAdvertising(),
            (f, seen) => ((FakeAdvertising)f).LoadAd("Interstitial_Android", new Listener(seen)),
            "LoadAd(Interstitial_Android)", "loaded Interstitial_Android"),
        ["ad fails to load"] = new(
            () => new FakeAdvertising { LoadError = AdLoadError.NoFill, LoadErrorMessage = "nothing to show" },
            (f, seen) => ((FakeAdvertising)f).LoadAd("Interstitial_Android", new Listener(seen)),
            "LoadAd(Interstitial_Android)", "load failed Interstitial_Android NoFill nothing to show"),
        ["ad shows"] = new(
            () => new FakeAdvertising(),
            (f, seen) => ((FakeAdvertising)f).ShowAd("Interstitial_Android", new Listener(seen)),
            "ShowAd(Interstitial_Android)", "start Interstitial_Android | complete Interstitial_Android Completed"),
        ["ad fails to show"] = new(
            () => new FakeAdvertising { ShowError = AdShowError.NotReady, ShowErrorMessage = "not loaded" },
            (f, seen) => ((FakeAdvertising)f).ShowAd("Interstitial_Android", new Listener(seen)),
            "ShowAd(Interstitial_Android)", "show failed Interstitial_Android NotReady not loaded"),
    };

    /// <summary>
    /// The callback writes the status, then rank:value:user per score, then the player's own entry:
    /// two rows give "Success 1:123456:a 2:70000:me | me 2". A refused load has no scores, so the
    /// text shrinks to "NotAuthorized | player 0" when the scenario set no PlayerScore.
    /// </summary>
    private static void LoadScores(RecordingFake fake, List<string> seen, int rows) =>
        ((FakeGameServices)fake).LoadScores("level_1", LeaderboardStart.TopScores, rows, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime,
            d => seen.Add(string.Join(" ", [d.Status.ToString(), .. d.Scores.Select(s => $"{s.Rank}:{s.Value}:{s.UserId}")]) + $" | {d.PlayerScore.UserId} {d.PlayerScore.Rank}"));

    private static BannerLoadOptions BannerOptions(List<string> seen) =>
        new() { LoadCallback = () => seen.Add("banner loaded"), ErrorCallback = m => seen.Add($"banner error {m}") };

    /// <summary>
    /// Pairs each scenario with both delivery modes, so a new dictionary entry is tested twice with
    /// no further change; the 14 entries here give 28 cases.
    /// </summary>
    public static TheoryData<string, CallbackDelivery> Cases()
    {
        var cases = new TheoryData<string, CallbackDelivery>();
        foreach (var name in Scenarios.Keys)
        {
            cases.Add(name, CallbackDelivery.Immediate);
            cases.Add(name, CallbackDelivery.Deferred);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_call_is_recorded_and_its_callback_runs_once_at_once_or_when_completed(string scenario, CallbackDelivery delivery)
    {
        var (create, call, expectedCall, expectedOutcome) = Scenarios[scenario];
        var fake = create();
        // Set before the call, since the mode has to be known when the fake either runs or queues
        // the callback.
        fake.Delivery = delivery;
        var seen = new List<string>();

        call(fake, seen);

        // Checked before completion, so in deferred mode the call is already recorded while its
        // callback still waits.
        Assert.Equal([expectedCall], fake.Calls);
        if (delivery == CallbackDelivery.Deferred)
        {
            Assert.Empty(seen);
            // One queued item per call, not per listener method: "ad shows" counts as 1 here yet
            // delivers both the start and the complete line.
            Assert.Equal(1, fake.CompletePending());
        }
        Assert.Equal(expectedOutcome, string.Join(" | ", seen));
        // Nothing may be left over: a deferred callback has been used up, and an immediate one
        // must not have been queued as well.
        Assert.Equal(0, fake.CompletePending());
    }

    /// <summary>
    /// The queue is first in, first out, and a callback may add to it while it is being drained.
    /// Scores and report are queued first; running the scores callback puts profiles behind report.
    /// </summary>
    [Fact]
    public void Completing_runs_callbacks_queued_by_callbacks_in_order()
    {
        var services = new FakeGameServices { Delivery = CallbackDelivery.Deferred, IsAuthenticated = true };
        var seen = new List<string>();
        services.LoadScores("level_1", LeaderboardStart.TopScores, 5, LeaderboardCollection.Friends, LeaderboardTimeSpan.AllTime, _ =>
        {
            seen.Add("scores");
            services.LoadUserProfiles(["me"], _ => seen.Add("profiles"));
        });
        services.ReportScore(1, "level_1", _ => seen.Add("report"));

        Assert.True(services.CompleteNext());
        Assert.Equal(["scores"], seen);
        // Counts the report and the nested profiles callback, which was queued during
        // CompleteNext.
        Assert.Equal(2, services.CompletePending());
        Assert.Equal(["scores", "report", "profiles"], seen);
    }

    [Fact]
    public void Calls_without_callbacks_are_recorded_in_order()
    {
        var services = new FakeGameServices();
        services.Activate();
        services.UnlockAchievement("ach_pirate_legend");
        services.IncrementAchievement("ach_minesweeper", 2);
        services.ShowAchievementsScreen();

        var ads = new FakeAdvertising();
        ads.Initialize("1234567", testMode: false);
        ads.SetBannerPosition(BannerPosition.BottomCenter);
        ads.ShowBanner("Banner_Android");
        ads.HideBanner(destroy: false);

        var analytics = new FakeAnalytics();
        analytics.LevelStart("Default");
        // The recorded text lists the parameters in the order the dictionary yields them, which
        // for this freshly filled one is the order written here.
        analytics.CustomEvent("New Wave", new Dictionary<string, object> { ["wave number"] = 3, ["player gold and assets"] = 250 });
        analytics.LevelFail("3");
        analytics.LevelQuit("4");

        var application = new FakeApplication();
        application.TargetFrameRate = 30;
        application.SleepTimeout = ScreenSleepTimeout.NeverSleep;
        application.SleepTimeout = ScreenSleepTimeout.SystemSetting;
        application.Quit();

        Assert.Equal(["Activate()", "UnlockAchievement(ach_pirate_legend)", "IncrementAchievement(ach_minesweeper, 2)", "ShowAchievementsScreen()"], services.Calls);
        // Booleans are recorded in lower case, unlike bool.ToString(), which gives "False".
        Assert.Equal(["Initialize(1234567, false)", "SetBannerPosition(BottomCenter)", "ShowBanner(Banner_Android)", "HideBanner(false)"], ads.Calls);
        Assert.Equal(["LevelStart(Default)", "CustomEvent(New Wave, {wave number=3, player gold and assets=250})", "LevelFail(3)", "LevelQuit(4)"], analytics.Calls);
        Assert.Equal(["TargetFrameRate=30", "SleepTimeout=NeverSleep", "SleepTimeout=SystemSetting", "Quit()"], application.Calls);
        Assert.True(application.QuitRequested);
        Assert.Equal(ScreenSleepTimeout.SystemSetting, application.SleepTimeout);
    }

    [Fact]
    public void Platform_services_start_with_working_defaults_and_refuse_null()
    {
        var platform = new PlatformServices();

        var application = Assert.IsType<HeadlessApplication>(platform.Application);
        Assert.Equal("0.0.0-dev", application.Version);
        application.TargetFrameRate = 30;
        // Quit on the headless application sets QuitRequested and returns, so the test process
        // carries on.
        application.Quit();
        Assert.Equal(30, application.TargetFrameRate);
        Assert.True(application.QuitRequested);

        Assert.Equal("en", platform.Localization.SelectedLocale.Code);
        Assert.Empty(platform.Localization.AvailableLocales);
        platform.Preferences.SetInt("ShootHelpers", 0);
        // The fallback 1 differs from the stored 0, so a lost write would show.
        Assert.Equal(0, platform.Preferences.GetInt("ShootHelpers", 1));
        Assert.NotNull(platform.GameServices);
        Assert.NotNull(platform.Advertising);
        Assert.NotNull(platform.Analytics);

        // null! just quiets the compiler's nullable check; the setter itself must throw.
        Assert.Throws<ArgumentNullException>(() => platform.Preferences = null!);
        Assert.Throws<ArgumentNullException>(() => platform.GameServices = null!);
    }
}

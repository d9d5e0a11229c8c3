/*
 * Plays a real level on a headless host and checks which ad and analytics calls the game makes, in
 * what order, and how it copes when the ad side fails. Each test builds an AdsLevel, which puts
 * the Journal's two clients on the platform before the level loads. Those clients write calls to
 * one shared list and pass them on to the fakes, which keep the banner state and the errors a test
 * has set. A test then clicks pause buttons, sinks the ship or calls ServicesManager directly, and
 * compares the list or the logged warnings. Loading already records an Initialize call, so tests
 * interested in later calls clear the list first.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Menus;

/// <summary>
/// One journal for the ad and analytics clients of a level, so the order between them shows: each entry is
/// the call and the scene that was active when it came. The ad client may be told to throw on every call.
/// </summary>
internal sealed class Journal
{
    public readonly List<string> Entries = new();
    public readonly FakeAdvertising Ads = new();
    public readonly FakeAnalytics Analytics = new();
    public World? World;

    public void Note(string call) => Entries.Add($"{call} @{World?.Scenes.ActiveScene.Name}");

    public IEnumerable<string> Calls => Entries.Select(e => e[..e.LastIndexOf(" @", StringComparison.Ordinal)]);

    public sealed class AdClient(Journal journal, bool throws) : IAdvertising
    {
        /// <summary>
        /// Notes the call before throwing, so a failed call still shows in the journal while the
        /// fake's state stays untouched.
        /// </summary>
        private T Do<T>(string call, Func<T> action)
        {
            journal.Note(call);
            if (throws) throw new InvalidOperationException("the ad service is down");
            return action();
        }

        /// <summary>
        /// The lambda returns a value, so it binds to the generic overload above; without the
        /// return 0 this method would call itself without end.
        /// </summary>
        private void Do(string call, Action action) => Do(call, () => { action(); return 0; });

        public void Initialize(string gameId, bool testMode) => Do($"Initialize({gameId}, {testMode})", () => journal.Ads.Initialize(gameId, testMode));
        public void SetBannerPosition(BannerPosition position) => Do($"SetBannerPosition({position})", () => journal.Ads.SetBannerPosition(position));
        public void LoadBanner(BannerLoadOptions options) => Do("LoadBanner()", () => journal.Ads.LoadBanner(options));
        public void ShowBanner(string adUnitId) => Do($"ShowBanner({adUnitId})", () => journal.Ads.ShowBanner(adUnitId));
        public void HideBanner(bool destroy) => Do($"HideBanner({destroy})", () => journal.Ads.HideBanner(destroy));
        /// <summary>
        /// The game's own listener goes straight to the fake, so load results reach the game
        /// without a journal entry.
        /// </summary>
        public void LoadAd(string adUnitId, IAdLoadListener listener) => Do($"LoadAd({adUnitId})", () => journal.Ads.LoadAd(adUnitId, listener));
        public void ShowAd(string adUnitId, IAdShowListener listener) => Do($"ShowAd({adUnitId})", () => journal.Ads.ShowAd(adUnitId, listener));
    }

    public sealed class AnalyticsClient(Journal journal) : IAnalytics
    {
        /// <summary>
        /// Passed on without a note, as is CustomEvent, so the exact lists the tests compare need
        /// not allow for them.
        /// </summary>
        public void LevelStart(string levelName) => journal.Analytics.LevelStart(levelName);
        public void LevelFail(string levelName) { journal.Note($"LevelFail({levelName})"); journal.Analytics.LevelFail(levelName); }
        public void LevelQuit(string levelName) { journal.Note($"LevelQuit({levelName})"); journal.Analytics.LevelQuit(levelName); }
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> values) => journal.Analytics.CustomEvent(eventName, values);
    }
}

public class ServicesManagerTests
{
    private sealed class AdsLevel
    {
        public readonly HeadlessHost Host = new(seed: 7, frameDelta: 1f / 30f);
        public readonly Journal Journal = new();
        public readonly PauseHandler Pause;

        public AdsLevel(bool throwingAds = false)
        {
            // Order matters here: the world comes first so notes can name the scene, and both
            // clients must be in place before the level loads, or its Initialize call would miss
            // the journal.
            Journal.World = Host.World;
            Host.World.Platform.Advertising = new Journal.AdClient(Journal, throwingAds);
            Host.World.Platform.Analytics = new Journal.AnalyticsClient(Journal);
            RealLevel.LoadCalm(Host);
            Host.Step(2);
            Pause = Host.Find<PauseHandler>();
        }

        public Button Button(GameObject? go) => go!.GetComponent<Button>()!;

        /// <summary>
        /// Builds a new list from the log on each read, so a later read also counts warnings logged
        /// since.
        /// </summary>
        public IReadOnlyList<string> Warnings => Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

        /// <summary>
        /// Gives the player a pooled ship and takes away exactly its current health, so 100 health
        /// gets a change of -100. The extra half second carries the run past the death panel's
        /// delay, so what the panel does after waiting is journaled too.
        /// </summary>
        public void LoseTheShip()
        {
            var controller = Host.Find<GameManager>().PlayerController!;
            var ship = (Ship)Host.Find<ObjectPooler>().GetEntity("Gunboat White")!;
            controller.SetShip(ship, controller.Transform);
            Host.Step();
            ship.ChangeHullValue(-ship.Health);
            Host.StepSeconds(DeathPanel.GameOverDelay + 0.5f);
        }
    }

    [Fact]
    public void The_client_starts_once_with_the_game_id_and_test_mode_off_before_the_first_frame()
    {
        var level = new AdsLevel();
        Assert.Equal([$"Initialize({RealLevel.Data.AdvertisingGameId}, False)"], level.Journal.Calls);
        // Both sides of the check above take the id from the same data, so that check alone would
        // also pass with an empty id.
        Assert.NotEmpty(RealLevel.Data.AdvertisingGameId);
    }

    [Fact]
    public void Three_pauses_load_three_banners_each_shown_then_hidden_on_resume()
    {
        var level = new AdsLevel();
        level.Journal.Entries.Clear();
        for (int i = 0; i < 3; i++)
        {
            level.Host.Click(level.Button(level.Pause.PauseButton));
            Assert.True(level.Journal.Ads.IsBannerShown);
            level.Host.Click(level.Button(level.Pause.ResumeButton));
            Assert.False(level.Journal.Ads.IsBannerShown);
        }

        string[] cycle = ["SetBannerPosition(BottomCenter)", "LoadBanner()", "ShowBanner(Banner_Android)", "HideBanner(False)"];
        // Three rounds of four calls make twelve entries, and comparing the whole list rules out
        // extra calls between them.
        Assert.Equal([.. cycle, .. cycle, .. cycle], level.Journal.Calls);
        // Hiding with destroy set to False leaves the banner loaded, though no longer shown.
        Assert.True(level.Journal.Ads.IsBannerLoaded);
    }

    [Fact]
    public void Quitting_from_the_pause_menu_hides_the_banner_before_the_menu_shows()
    {
        var level = new AdsLevel();
        level.Host.Click(level.Button(level.Pause.PauseButton));
        level.Host.Click(level.Button(level.Pause.QuitButton));
        // Read before the confirming click, because that click leaves the level whose EnemyManager
        // holds the wave.
        int wave = level.Host.Find<EnemyManager>().GetLastWave();
        level.Journal.Entries.Clear();

        level.Host.Click(level.Button(level.Pause.ConfirmQuitButton));

        Assert.Equal(LevelManager.MenuSceneName, level.Host.World.Scenes.ActiveScene.Name);
        // Only the first two entries count here, since the menu scene adds its own calls
        // afterwards.
        Assert.Equal([$"LevelQuit({wave}) @Level_1", "HideBanner(False) @Level_1"], level.Journal.Entries.Take(2));
        Assert.False(level.Journal.Ads.IsBannerShown);
        // The menu's own services manager starts the client again for its scene.
        level.Host.Step();
        Assert.Equal($"Initialize({RealLevel.Data.AdvertisingGameId}, False) @MainMenu", level.Journal.Entries[^1]);
    }

    [Fact]
    public void The_death_panel_asks_for_the_interstitial_before_and_after_its_level_fail_event()
    {
        var level = new AdsLevel();
        var enemies = level.Host.Find<EnemyManager>();
        // The argument is a difference, not a target: from wave 1 it passes 2, and LevelFail then
        // reports 3.
        enemies.ChangeWaveNumber(3 - enemies.GetLastWave());
        level.Journal.Entries.Clear();

        level.LoseTheShip();

        Assert.Equal(["LoadAd(Interstitial_Android)", "ShowAd(Interstitial_Android)", "LevelFail(3)", "LoadAd(Interstitial_Android)", "ShowAd(Interstitial_Android)"],
            level.Journal.Calls);
        Assert.Empty(level.Warnings);
    }

    [Theory]
    [InlineData(AdLoadError.NoFill, "no ad to give", "Error loading Ad Unit: Interstitial_Android - NoFill - no ad to give")]
    [InlineData(AdLoadError.Timeout, "too slow", "Error loading Ad Unit: Interstitial_Android - Timeout - too slow")]
    public void An_interstitial_load_failure_logs_the_unit_the_kind_and_the_message(AdLoadError kind, string message, string line)
    {
        var level = new AdsLevel();
        // Set after the level has loaded, so only the request made below meets the error.
        level.Journal.Ads.LoadError = kind;
        level.Journal.Ads.LoadErrorMessage = message;

        ServicesManager.Instance.ShowInterstitialAd();

        Assert.Equal([line], level.Warnings);
    }

    [Theory]
    [InlineData(AdShowError.NotReady, "still loading", "Error showing Ad Unit Interstitial_Android: NotReady - still loading")]
    [InlineData(AdShowError.NoConnection, "offline", "Error showing Ad Unit Interstitial_Android: NoConnection - offline")]
    public void An_interstitial_show_failure_logs_the_unit_the_kind_and_the_message(AdShowError kind, string message, string line)
    {
        var level = new AdsLevel();
        // Only showing fails here; loading still succeeds, so the request gets as far as ShowAd.
        level.Journal.Ads.ShowError = kind;
        level.Journal.Ads.ShowErrorMessage = message;

        ServicesManager.Instance.ShowInterstitialAd();

        Assert.Equal([line], level.Warnings);
    }

    [Fact]
    public void A_banner_error_is_not_logged_and_leaves_the_pause_screen_as_it_is()
    {
        var level = new AdsLevel();
        level.Journal.Ads.BannerLoadError = "no banner today";

        level.Host.Click(level.Button(level.Pause.PauseButton));

        Assert.True(level.Pause.ResumeButton!.ActiveInHierarchy);
        Assert.False(level.Journal.Ads.IsBannerShown);
        Assert.Empty(level.Warnings);
    }

    [Fact]
    public void A_client_that_throws_breaks_neither_the_pause_nor_the_game_over()
    {
        var level = new AdsLevel(throwingAds: true);
        // The Initialize call at level start has already thrown once, which gives the first
        // warning.
        Assert.Single(level.Warnings);

        level.Host.Click(level.Button(level.Pause.PauseButton));
        Assert.Equal(0f, level.Host.World.Time.TimeScale);
        Assert.True(level.Pause.ResumeButton!.ActiveInHierarchy);
        level.Host.Click(level.Button(level.Pause.ResumeButton));
        Assert.Equal(1f, level.Host.World.Time.TimeScale);
        Assert.True(level.Pause.PauseButton!.ActiveInHierarchy);
        // The start, the banner asked for, the banner hidden: one line each.
        Assert.Equal(3, level.Warnings.Count);

        level.LoseTheShip();

        Assert.True(level.Host.Find<UIManager>().GameOverPanel!.GameObject.ActiveSelf);
        // Three earlier warnings plus one for each of the death panel's two interstitial requests.
        // The thrown exception is reported as a load error of kind Internal carrying the
        // exception's message.
        Assert.Equal(5, level.Warnings.Count);
        Assert.All(level.Warnings.Skip(3), w => Assert.Equal("Error loading Ad Unit: Interstitial_Android - Internal - the ad service is down", w));
        Assert.Empty(level.Host.Errors);
    }
}

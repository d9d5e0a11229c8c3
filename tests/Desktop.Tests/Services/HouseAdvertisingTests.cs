/*
 * Drives HouseAdvertising inside the headless world of ServiceScreenStage and checks what it
 * reports and what its banner and card do to the scene below. A typical test makes a call, checks
 * that no callback ran inside it, steps the host some frames and compares the Listener's list with
 * the exact lines expected, so a missing, doubled or misplaced callback fails. Started initialises
 * the ads and waits for the first interstitial; tests that need another state build the stage and
 * the ads themselves. Each test has its own world, so nothing carries over.
 */
using System.Numerics;
using Brinewatch.Engine;
using Brinewatch.Services;

namespace Brinewatch.Desktop.Tests;

/// <summary>The house ads in a headless world: lifecycle, callbacks once each from the frame, and a card nothing sees past.</summary>
public class HouseAdvertisingTests
{
    private const string Unit = HouseAdvertising.InterstitialUnit;

    /// <summary>
    /// Load and show callbacks go into one list, so a test can check their order across both
    /// interfaces. The message argument is dropped and the error kind kept, which leaves the
    /// wording free to change.
    /// </summary>
    private sealed class Listener : IAdLoadListener, IAdShowListener
    {
        public readonly List<string> Heard = new();
        public void OnAdLoaded(string adUnitId) => Heard.Add($"loaded {adUnitId}");
        public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message) => Heard.Add($"load failed {adUnitId} {error}");
        public void OnAdShowFailure(string adUnitId, AdShowError error, string message) => Heard.Add($"show failed {adUnitId} {error}");
        public void OnAdShowStart(string adUnitId) => Heard.Add($"start {adUnitId}");
        public void OnAdShowClick(string adUnitId) => Heard.Add($"click {adUnitId}");
        public void OnAdShowComplete(string adUnitId, ShowCompletionState state) => Heard.Add($"complete {adUnitId} {state}");
    }

    /// <summary>
    /// With initialize false the ads are returned untouched, for the calls that must fail before
    /// Initialize. Otherwise Initialize alone gets an interstitial ready within five frames, so a
    /// test can call ShowAd without a LoadAd of its own.
    /// </summary>
    private static (ServiceScreenStage Stage, HouseAdvertising Ads) Started(bool initialize = true)
    {
        var stage = new ServiceScreenStage();
        var ads = new HouseAdvertising(stage.Host.World);
        if (initialize)
        {
            ads.Initialize("house.test", testMode: false);
            stage.Host.StepUntil(() => ads.IsReady(Unit), maxFrames: 5, what: "the interstitial fetched at start");
        }
        return (stage, ads);
    }

    [Fact]
    public void A_banner_loads_after_a_short_while_once_then_shows_hides_and_is_released()
    {
        var (stage, ads) = Started();
        int loaded = 0, failed = 0;
        ads.LoadBanner(new BannerLoadOptions { LoadCallback = () => loaded++, ErrorCallback = _ => failed++ });
        Assert.Equal(0, loaded);

        int frames = stage.Host.StepUntil(() => loaded > 0, maxFrames: 5);
        // Ten frames more than the load needed, so that a callback firing a second time would
        // raise the counts checked below.
        stage.Host.Step(10);

        Assert.InRange(frames, 1, 3);
        Assert.Equal((1, 0), (loaded, failed));
        Assert.True(ads.IsBannerLoaded);
        Assert.False(ads.IsBannerShown);
        Assert.Contains(HouseAdTips.All, tip => tip.English == ads.BannerText);

        ads.ShowBanner(HouseAdvertising.BannerUnit);
        Assert.True(ads.IsBannerShown);
        // False only hides: the banner stays loaded and ShowBanner brings it back without a new
        // load. True, further down, releases it, after which ShowBanner shows nothing and logs
        // that it has not loaded.
        ads.HideBanner(false);
        Assert.False(ads.IsBannerShown);
        ads.ShowBanner(HouseAdvertising.BannerUnit);
        Assert.True(ads.IsBannerShown);

        ads.HideBanner(true);
        stage.Host.Step();
        Assert.False(ads.IsBannerLoaded);
        ads.ShowBanner(HouseAdvertising.BannerUnit);
        Assert.False(ads.IsBannerShown);
        Assert.Contains(stage.Host.LogCapture.Entries, e => e.Message.Contains("has not loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(BannerPosition.TopLeft, 8f, 652f)]
    [InlineData(BannerPosition.TopCenter, 406f, 652f)]
    [InlineData(BannerPosition.TopRight, 804f, 652f)]
    [InlineData(BannerPosition.BottomLeft, 8f, 8f)]
    [InlineData(BannerPosition.BottomCenter, 406f, 8f)]
    [InlineData(BannerPosition.BottomRight, 804f, 8f)]
    [InlineData(BannerPosition.Center, 406f, 330f)]
    public void The_banner_sits_where_the_position_said_when_it_was_loaded(BannerPosition position, float left, float bottom)
    {
        var (stage, ads) = Started();
        ads.SetBannerPosition(position);
        // The callback shows the banner only after the second SetBannerPosition below has run.
        // That call picks a position different from the tested one in each case, so a banner
        // placed by the latest setting would land in the wrong spot.
        ads.LoadBanner(new BannerLoadOptions { LoadCallback = () => ads.ShowBanner(HouseAdvertising.BannerUnit) });
        // A position set later is for the next load.
        ads.SetBannerPosition(position == BannerPosition.Center ? BannerPosition.TopLeft : BannerPosition.Center);
        stage.Host.StepUntil(() => ads.IsBannerShown, maxFrames: 5);

        // Y grows upwards, so the top positions have the larger value. The expected corners fit a
        // free width of 812 and a free height of 660 around the strip: centred is half, 406 and
        // 330, and the far side less the margin of 8 is 804 and 652.
        var rect = ads.Banner!.ScreenRect;
        Assert.Equal(left, rect.X, 0.5f);
        Assert.Equal(bottom, rect.Y, 0.5f);
        Assert.Equal(HouseAdvertising.BannerSize, rect.Size);
        // The strip takes no pointer from the screen it sits on.
        Assert.False(stage.Host.World.Ui.IsPointerOverUi(rect.Center));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases name the method to call by enum value.
    /// It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Call { LoadBanner, LoadAd, ShowAd }

    [Theory]
    [InlineData(false, Call.LoadBanner, "", "banner error")]
    [InlineData(false, Call.LoadAd, Unit, "load failed Interstitial_Android InitializeFailed")]
    [InlineData(false, Call.ShowAd, Unit, "show failed Interstitial_Android NotInitialized")]
    [InlineData(true, Call.LoadAd, "Rewarded_Android", "load failed Rewarded_Android InvalidArgument")]
    [InlineData(true, Call.ShowAd, "Rewarded_Android", "show failed Rewarded_Android InvalidArgument")]
    [InlineData(true, Call.ShowAd, "Banner_Android", "show failed Banner_Android InvalidArgument")]
    public void A_call_that_cannot_be_met_fails_once_with_its_kind_from_the_next_frame(bool initialize, Call call, string unit, string heard)
    {
        var (stage, ads) = Started(initialize);
        var listener = new Listener();
        switch (call)
        {
            case Call.LoadBanner:
                // Banner callbacks carry no unit id, so fixed words stand in the list, and the
                // unit of this case goes unused.
                ads.LoadBanner(new BannerLoadOptions { LoadCallback = () => listener.Heard.Add("banner loaded"), ErrorCallback = _ => listener.Heard.Add("banner error") });
                break;
            case Call.LoadAd: ads.LoadAd(unit, listener); break;
            case Call.ShowAd: ads.ShowAd(unit, listener); break;
        }
        Assert.Empty(listener.Heard);

        // Ten frames leave room for a repeated callback; the list must still hold a single line.
        // The refused call must also leave no unit showing and no error gathered by the host.
        stage.Host.Step(10);

        Assert.Equal([heard], listener.Heard);
        Assert.Null(ads.ShowingUnit);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void An_interstitial_shown_before_its_load_finished_is_not_ready()
    {
        // Started would wait until the interstitial is ready, and this test needs the load still
        // pending when ShowAd is called.
        var stage = new ServiceScreenStage();
        var ads = new HouseAdvertising(stage.Host.World);
        var listener = new Listener();
        ads.Initialize("house.test", testMode: false);
        ads.LoadAd(Unit, listener);
        ads.ShowAd(Unit, listener);

        stage.Host.Step(10);

        // The refusal is heard first although LoadAd was called first, because the load takes
        // longer. The refused show is not kept for later: the load finishes and still nothing is
        // showing.
        Assert.Equal(["show failed Interstitial_Android NotReady", "loaded Interstitial_Android"], listener.Heard);
        Assert.Null(ads.ShowingUnit);
    }

    [Fact]
    public void The_game_over_asks_twice_in_a_frame_and_the_card_shows_once_clicks_and_closes_once()
    {
        var (stage, ads) = Started();
        var listener = new Listener();
        // As the death panel does: load and show, the level-fail event, load and show again.
        ads.LoadAd(Unit, listener);
        ads.ShowAd(Unit, listener);
        ads.LoadAd(Unit, listener);
        ads.ShowAd(Unit, listener);
        // The unit counts as showing as soon as ShowAd returns, before any callback has been
        // heard. The second ShowAd of the frame therefore meets a showing already under way.
        Assert.Equal(Unit, ads.ShowingUnit);
        Assert.Empty(listener.Heard);
        stage.Host.Step(3);
        var first = ads.CardText;

        // A click on the card changes its text and leaves it open; the close button ends it.
        // Closing comes before the watch time is over, hence Skipped in the list below.
        stage.Host.Click(ads.Card!);
        Assert.NotEqual(first, ads.CardText);
        stage.Host.Click(ads.CloseButton!);
        stage.Host.Step(3);

        Assert.Equal(["loaded Interstitial_Android", "start Interstitial_Android", "loaded Interstitial_Android",
            "click Interstitial_Android", "complete Interstitial_Android Skipped"], listener.Heard);
        Assert.Null(ads.ShowingUnit);
        Assert.Null(ads.Card);
        // Shown is used up; the second load got the next one ready.
        Assert.True(ads.IsReady(Unit));
        Assert.Empty(stage.Host.LogCapture.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_card_left_up_for_its_watch_time_completes_and_a_second_listener_joins_the_same_showing()
    {
        var (stage, ads) = Started();
        var first = new Listener();
        var second = new Listener();
        ads.ShowAd(Unit, first);
        stage.Host.Step();
        ads.ShowAd(Unit, second);
        // The stage runs at 30 frames a second, so the extra 0.1 s is three frames past the watch
        // time and rounding cannot leave the card just short of Completed.
        stage.Host.StepSeconds(HouseAdvertising.WatchSeconds + 0.1f);

        stage.Host.PressKey(Key.Enter);
        stage.Host.Step();

        Assert.Equal(["start Interstitial_Android", "complete Interstitial_Android Completed"], first.Heard);
        Assert.Equal(["start Interstitial_Android", "complete Interstitial_Android Completed"], second.Heard);
        // No LoadAd was called here, so the showing used up the only interstitial and none is
        // ready, unlike after the double load in the game-over test.
        Assert.False(ads.IsReady(Unit));
    }

    [Theory]
    [InlineData(Key.Back)]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Under_the_card_nothing_reacts_and_its_close_key_stays_with_it(Key key)
    {
        var (stage, ads) = Started();
        // Shows that the button can be reached without a card, so the unchanged count later means
        // the card blocked the click. The touches are read after this click because it may add to
        // them.
        stage.Host.Click(stage.Under);
        Assert.Equal(1, stage.UnderClicks);
        int touchesBefore = stage.Keys.Touches;
        ads.ShowAd(Unit, new Listener());
        stage.Host.Step();

        stage.Host.Click(stage.Under);
        Assert.Equal(1, stage.UnderClicks);
        Assert.Equal(touchesBefore, stage.Keys.Touches);
        Assert.NotNull(ads.ShowingUnit);

        // The key closes the card, yet the scene's counters stay at zero: the press that closes it
        // must not also reach the game, where Back could act a second time.
        stage.Host.PressKey(key);
        Assert.Null(ads.ShowingUnit);
        Assert.Equal((0, 0, 0), (stage.Keys.Back, stage.Keys.Escape, stage.Keys.Enter));

        // Gone, the card takes nothing more.
        stage.Host.PressKey(Key.Back);
        stage.Host.Click(stage.Under);
        // The counter does see Back once the card is gone, so the zeros above were not due to a
        // counter that never runs.
        Assert.Equal(1, stage.Keys.Back);
        Assert.Equal(2, stage.UnderClicks);
    }

    [Fact]
    public void Every_text_of_the_ads_has_its_line_in_every_language_the_game_ships()
    {
        var data = Brinewatch.Game.GameData.Load(Brinewatch.Game.GameData.DefaultFolder);
        string[] keys = ["HouseAd_Tag", "HouseAd_TestTag", "HouseAd_CardTitle", "HouseAd_More", "HouseAd_Close", .. HouseAdTips.All.Select(t => t.Key)];
        // Pins the number of languages, since the loop below would pass without checking anything
        // if no table were loaded.
        Assert.Equal(3, data.Strings.Count);
        foreach (var strings in data.Strings)
            foreach (var key in keys)
                Assert.True(strings.TryGet(ServiceScreen.StringTable, key, out _), $"{strings.Locale.Code}: {key}");
        // The built-in English is the table's, so a run without tables reads the same.
        var english = data.Strings.Single(s => s.Locale.Code == "en");
        Assert.All(HouseAdTips.All, tip => Assert.Equal(english[ServiceScreen.StringTable, tip.Key], tip.English));
    }

    [Fact]
    public void The_card_says_test_ad_in_test_mode_and_callbacks_that_throw_are_logged_without_stopping_the_others()
    {
        var stage = new ServiceScreenStage();
        var ads = new HouseAdvertising(stage.Host.World);
        ads.Initialize("house.test", testMode: true);
        stage.Host.Step(3);
        var listener = new Listener();
        ads.LoadBanner(new BannerLoadOptions { LoadCallback = () => throw new InvalidOperationException("broken game code") });
        ads.LoadAd(Unit, listener);
        // Announced before stepping, because the callback throws during a later frame and not
        // inside LoadBanner.
        stage.Host.ExpectErrors("broken game code");

        stage.Host.Step(5);

        Assert.Contains(stage.Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken game code", StringComparison.Ordinal));
        Assert.Equal(["loaded Interstitial_Android"], listener.Heard);
        ads.ShowAd(Unit, listener);
        // Only text active in the hierarchy counts, so a hidden label would not pass. No frame is
        // stepped after ShowAd: the card must already be built.
        Assert.Contains(stage.Host.FindAll<Text>(), t => t.Value == "Test ad" && t.GameObject.ActiveInHierarchy);
    }
}

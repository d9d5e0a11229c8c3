/*
 * Runs the SQLite-backed service on a database in a temporary folder and shows its achievements on
 * a screen in a headless world. Tests change progress through the service, open the screen through
 * it too, and then read the result from the service, the screen's rows or the objects in the
 * world. A button lying under the screen shows whether input gets through. The service knows the
 * screen only by the property set in the constructor, so the two can be taken apart.
 */
using Brinewatch.Engine;
using Brinewatch.Services;

namespace Brinewatch.Desktop.Tests;

/// <summary>The local service's achievements: its catalogue, the totals it unlocks at, and its screen over a headless world.</summary>
public sealed class AchievementsScreenTests : IDisposable
{
    private const string Prefix = "brinewatch.achievement.";

    private readonly TempFolder _folder = new();
    private readonly ServiceScreenStage _stage = new();
    private readonly SqliteGameServices _services;
    private readonly AchievementsScreen _screen;

    public AchievementsScreenTests()
    {
        // The service gets its unlock totals from the catalogue, so the step counts expected below
        // follow the catalogue's numbers.
        _services = new SqliteGameServices(_folder.File(SqliteGameServices.FileName), _stage.Host.World.Log,
            stepsToUnlock: AchievementCatalog.StepsToUnlock, defaultName: "Ann");
        _services.Authenticate(AuthenticationMode.NoPrompt, _ => { });
        _screen = new AchievementsScreen(_stage.Host.World);
        _services.AchievementsScreen = _screen;
    }

    public void Dispose()
    {
        // The service goes first, since an open database file can keep the folder from being
        // deleted.
        _services.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_catalogue_holds_every_achievement_the_game_reports_once_each()
    {
        var data = Brinewatch.Game.GameData.Load(Brinewatch.Game.GameData.DefaultFolder);
        var reported = data.Achievements.Select(a => a.AchievementID).ToHashSet();
        var listed = AchievementCatalog.All.Select(a => a.Id).ToList();

        // Needed beside the set comparison, which ignores duplicates and would accept an id listed
        // twice.
        Assert.Equal(listed.Count, listed.Distinct().Count());
        Assert.True(reported.SetEquals(listed));
        // Every name and description has its line in every language the game ships.
        foreach (var strings in data.Strings)
            foreach (var entry in AchievementCatalog.All)
            {
                Assert.True(strings.TryGet(ServiceScreen.StringTable, entry.TitleKey, out _), $"{strings.Locale.Code}: {entry.TitleKey}");
                Assert.True(strings.TryGet(ServiceScreen.StringTable, entry.DescriptionKey, out _), $"{strings.Locale.Code}: {entry.DescriptionKey}");
            }
        var english = data.Strings.Single(s => s.Locale.Code == "en");
        // The catalogue carries its own English texts, which must equal the English string table
        // word for word; changing one means changing the other.
        Assert.All(AchievementCatalog.All, e => Assert.Equal((english[ServiceScreen.StringTable, e.TitleKey], english[ServiceScreen.StringTable, e.DescriptionKey]), (e.Title, e.Description)));
    }

    /// <summary>
    /// Each row gives the increments, then the steps and state they lead to. 30 + 30 stops at the
    /// total of 50, 5 more after 50 adds nothing, and 0 and -3 leave the count at 0, so the 1 after
    /// them gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 49 }, 49, false)]
    [InlineData(new[] { 49, 1 }, 50, true)]
    [InlineData(new[] { 30, 30 }, 50, true)]
    [InlineData(new[] { 50, 5 }, 50, true)]
    [InlineData(new[] { 0, -3, 1 }, 1, false)]
    public void An_incremental_achievement_unlocks_at_its_total(int[] increments, int steps, bool unlocked)
    {
        const string id = Prefix + "minesweeper";
        // The rows above are written for a total of 50; this fails first, and clearly, if the
        // catalogue changes it.
        Assert.Equal(50, AchievementCatalog.StepsToUnlock[id]);
        foreach (var n in increments) _services.IncrementAchievement(id, n);

        var progress = Assert.Single(_services.Achievements(), p => p.Id == id);
        Assert.Equal((steps, unlocked), (progress.Steps, progress.Unlocked));
    }

    [Fact]
    public void The_screen_lists_every_achievement_locked_ones_too_with_its_progress()
    {
        _services.IncrementAchievement(Prefix + "dead_men_tell_no_tales", 30);
        _services.IncrementAchievement(Prefix + "shipyarder", 10);
        _services.UnlockAchievement(Prefix + "lucky_man");
        // An id outside the catalogue is accepted by the service but must get no row, which the
        // comparison of ids below checks along with their order.
        _services.IncrementAchievement("brinewatch.achievement.not_in_the_game", 3);

        _services.ShowAchievementsScreen();

        Assert.True(_screen.IsOpen);
        Assert.Equal(AchievementCatalog.All.Select(e => e.Id), _screen.Rows.Select(r => r.Entry.Id));
        // Achievements with a total show a count even once earned, as "10 / 10"; those without one
        // show a word. lucky_man is unlocked directly, so its steps stay at 0.
        var expected = new (string Id, int Steps, bool Unlocked, string Shown)[]
        {
            ("dead_men_tell_no_tales", 30, false, "30 / 100"),
            ("shipyarder", 10, true, "10 / 10"),
            ("strategist", 0, false, "0 / 25"),
            ("lucky_man", 0, true, "Unlocked"),
            ("seadog", 0, false, "Locked"),
        };
        foreach (var (name, steps, unlocked, shown) in expected)
        {
            var row = Assert.Single(_screen.Rows, r => r.Entry.Id == Prefix + name);
            Assert.Equal((steps, unlocked), (row.Steps, row.Unlocked));
            // The row's data and the texts on display are checked separately, because either could
            // be right without the other.
            var view = _stage.Host.FindObject(Prefix + name);
            var texts = view.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
            Assert.Contains(shown, texts);
            Assert.Contains(row.Entry.Title, texts);
            Assert.Contains(row.Entry.Description, texts);
            // An earned one wears the trophy, the others the padlock.
            Assert.Equal(unlocked, view.Transform.Find("Badge")!.Find(IconKind.Trophy.ToString()) is not null);
            // With the line above, this allows exactly one of the two badges.
            Assert.Equal(!unlocked, view.Transform.Find("Badge")!.Find("Lock") is not null);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_the_close_button_closes_it_and_nothing_under_it_reacts_meanwhile(bool byKey)
    {
        _services.ShowAchievementsScreen();
        _stage.Host.Step();
        // The click is aimed at the button under the open screen, which has to keep it from
        // arriving.
        _stage.Host.Click(_stage.Under);
        Assert.Equal(0, _stage.UnderClicks);

        if (byKey) _stage.Host.PressKey(Key.Back);
        else _stage.Host.Click(_screen.CloseButton!);

        Assert.False(_screen.IsOpen);
        // The press that closes the screen is used up there and does not reach the key handling
        // under it.
        Assert.Equal(0, _stage.Keys.Back);
        _stage.Host.Click(_stage.Under);
        // The same button answers now, so the zero before came from the screen and not from a
        // click that missed.
        Assert.Equal(1, _stage.UnderClicks);
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_and_the_keys_when_it_does_not_fit()
    {
        _services.ShowAchievementsScreen();
        _stage.Host.Step();
        var list = _screen.List!;
        // The list must be taller than its viewport, or there would be nothing to scroll and the
        // positions below would mean nothing.
        Assert.True(list.Content!.Size.Y > list.Viewport.Size.Y);
        // Position 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, list.NormalizedPosition.Y, 0.01f);

        _stage.Host.Scroll(-2f);
        _stage.Host.Step();
        // Each position is stored before the next key moves the list again.
        float wheeled = list.NormalizedPosition.Y;
        _stage.Host.PressKey(Key.End);
        float end = list.NormalizedPosition.Y;
        _stage.Host.PressKey(Key.Home);

        // Away from both ends: the wheel moved the list, but two notches did not run it to the
        // bottom.
        Assert.InRange(wheeled, 0.05f, 0.95f);
        Assert.Equal(0f, end, 0.01f);
        Assert.Equal(1f, list.NormalizedPosition.Y, 0.01f);
    }

    [Fact]
    public void Without_a_screen_the_service_shows_nothing_and_keeps_going()
    {
        _services.AchievementsScreen = null;
        _services.ShowAchievementsScreen();
        // The click getting through shows that no invisible layer was left over the button.
        _stage.Host.Click(_stage.Under);
        Assert.Equal(1, _stage.UnderClicks);
        Assert.False(_screen.IsOpen);
    }
}

using System.Text.RegularExpressions;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests.Ui;

public partial class LocalizedLabelTests
{
    private static readonly GameData Data = RealLevel.Data;

    public static TheoryData<string> Languages => new(Data.Strings.Select(s => s.Locale.Code));

    private static string Entry(string code, string key) => Data.Strings.Single(s => s.Locale.Code == code)[LocalizedText.TableName, key];

    private static (HeadlessHost Host, Text Text) LabelFixture(string key)
    {
        var host = new HeadlessHost();
        Data.InstallStrings(host.World);
        var canvas = UiFactory.CreateCanvas(host.World, "Canvas");
        var text = UiFactory.CreateText(canvas.RectTransform, "Label", string.Empty).Localized(key);
        return (host, text);
    }

    private static void Select(HeadlessHost host, string code) => host.World.Platform.Localization.SelectedLocale = new Locale(code, code);

    // ---- the component on its own ----------------------------------------------------------

    [Theory]
    [InlineData("fr de en")]
    [InlineData("de de fr")]
    [InlineData("en fr en de")]
    public void A_label_shows_the_selected_language_and_follows_every_change(string sequence)
    {
        var codes = sequence.Split(' ');
        var (host, text) = LabelFixture("GameOver");
        host.Step();
        Assert.Equal(Entry("en", "GameOver"), text.Value);
        foreach (var code in codes)
        {
            Select(host, code);
            // A language seen before is ready at once; a new one arrives at the end of the frame.
            host.Step();
            Assert.Equal(Entry(code, "GameOver"), text.Value);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_lookup_still_on_its_way_does_not_overwrite_the_language_chosen_after_it()
    {
        var (host, text) = LabelFixture("Retry");
        host.Step();
        // German has not been read yet, so its lookup waits for the end of the frame; English answers at once.
        Select(host, "de");
        Select(host, "en");
        Assert.Equal(Entry("en", "Retry"), text.Value);
        host.Step();
        Assert.Equal(Entry("en", "Retry"), text.Value);
    }

    [Fact]
    public void A_label_hidden_while_the_language_changes_shows_the_new_one_when_it_is_shown_again()
    {
        var (host, text) = LabelFixture("MainMenu");
        host.Step();
        text.GameObject.SetActive(false);
        Select(host, "fr");
        host.Step();
        Assert.Equal(Entry("en", "MainMenu"), text.Value);
        text.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(Entry("fr", "MainMenu"), text.Value);
    }

    [Theory]
    // selected language, key, shown
    [InlineData("fr", "No such text", "No such text")]
    [InlineData("pt", "No such text", "No such text")]
    [InlineData("pt", "ShipsSunk", "Ships sunk")]
    [InlineData("en", "", "")]
    public void A_missing_text_shows_what_the_service_falls_back_to_without_an_error(string code, string key, string shown)
    {
        var host = new HeadlessHost();
        Data.InstallStrings(host.World);
        Select(host, code);
        var canvas = UiFactory.CreateCanvas(host.World, "Canvas");
        var text = UiFactory.CreateText(canvas.RectTransform, "Label", "before").Localized(key);
        host.Step();
        Assert.Equal(shown, text.Value);
        Assert.Empty(host.Errors);
    }

    // ---- the real level and menu -------------------------------------------------------------

    // Digits, signs and slashes: the values the panels fill in themselves.
    [GeneratedRegex(@"^[\d\s/+\-–]*$")]
    private static partial Regex NumberLike();

    // The texts on show; hidden ones catch up when they are shown.
    private static List<Text> WordsOf(GameObject panel) =>
        panel.GetComponentsInChildren<Text>()
            // The key tags name keyboard keys, which read the same in every language.
            .Where(t => t.Name != "Key" && !NumberLike().IsMatch(t.Value))
            .ToList();

    private static void AssertShowsTableTexts(string code, IReadOnlyCollection<Text> texts)
    {
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var label = text.GetComponent<LocalizedLabel>();
            Assert.True(label is not null, $"\"{text.Value}\" ({text.Name}) does not come from the string table");
            Assert.Contains(label.Key, GameData.CodeTextKeys.Concat(Data.Levels.Select(l => l.LevelLeaderboardId)));
            // The language's own entry, not a fallback: a missing one throws here.
            Assert.Equal(Entry(code, label.Key), text.Value);
            // Nothing is squeezed to an unreadable size to fit its box (the headless metrics run wider than the font).
            Assert.True(text.EffectiveFontSize >= 0.8f * text.FontSize, $"{code} \"{text.Value}\" shrinks to {text.EffectiveFontSize} of {text.FontSize}");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_game_over_panel_and_the_other_hud_labels_of_level_1_show_the_selected_languages_texts(string code)
    {
        var level = new HudLevel();
        Select(level.Host, code);
        var ui = level.Ui;
        ui.GameOverPanel!.GameObject.SetActive(true);
        level.Host.Step();

        var panel = ui.GameOverPanel.GameObject;
        var words = WordsOf(panel);
        AssertShowsTableTexts(code, words);
        Assert.Equal(Entry(code, "GameOver"), panel.GetComponentsInChildren<Text>().Single(t => t.Name == "Title").Value);
        Assert.Equal(Entry(code, "Retry"), ui.GameOverPanel.RetryButton!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(Entry(code, "MainMenu"), ui.GameOverPanel.ExitButton!.GetComponentInChildren<Text>()!.Value);
        foreach (var row in new[] { "Waves", "ShipsSunk", "LeaderboardPublic", "LeaderboardFriends", "LeaderboardCaptain", "LeaderboardAchievements", level.LeaderboardId })
            Assert.Contains(words, t => t.Value == Entry(code, row));

        // The rest of the heads-up display, each part as it is shown, reads the same way.
        foreach (var (other, show) in new (GameObject, Action)[]
        {
            (ui.DeathPanel!.GameObject, () => ui.DeathPanel.GameObject.SetActive(true)),
            (ui.StartWavePanel!.GameObject, () => ui.StartWavePanel.UpdateView(true)),
            (ui.StartWavePanel.GameObject, () => ui.StartWavePanel.UpdateView(false)),
        })
        {
            show();
            level.Host.Step();
            AssertShowsTableTexts(code, WordsOf(other));
        }
        // The ship keeps the border warning hidden while it is inside; this looks at its text as laid out.
        var warning = ui.BeyondBorderTimerPanel!;
        warning.SetActive(true);
        AssertShowsTableTexts(code, WordsOf(warning));
        Assert.Empty(level.Host.Errors);
    }

    [Theory]
    [InlineData("en", "fr")]
    [InlineData("fr", "de")]
    [InlineData("de", "en")]
    public void The_open_game_over_panel_and_the_menu_after_it_change_language_with_the_selection(string first, string then)
    {
        var level = new HudLevel();
        Select(level.Host, first);
        var panel = level.Ui.GameOverPanel!;
        panel.GameObject.SetActive(true);
        level.Host.Step();
        AssertShowsTableTexts(first, WordsOf(panel.GameObject));

        Select(level.Host, then);
        level.Host.Step();
        AssertShowsTableTexts(then, WordsOf(panel.GameObject));

        // The level's labels are gone with it; the menu's follow the next change.
        level.Host.Click(panel.ExitButton!);
        level.Host.StepUntil(() => level.Host.World.Scenes.ActiveScene.Name == LevelManager.MenuSceneName, 60, "the menu");
        level.Host.Step();
        level.Host.Click(level.Host.FindObject("Play").GetComponent<Button>()!);
        Select(level.Host, first);
        level.Host.Step();
        AssertShowsTableTexts(first, WordsOf(level.Host.FindObject("Map Panel")));
        Assert.Empty(level.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_menus_level_buttons_show_each_levels_name_in_the_selected_language(string code)
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.World.Scenes, Data);
        Select(host, code);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step();
        host.Click(host.FindObject("Play").GetComponent<Button>()!);

        AssertShowsTableTexts(code, WordsOf(host.FindObject("Map Panel")));
        foreach (var level in Data.Levels)
        {
            var label = host.FindObject($"Level {level.LevelId}").GetComponentInChildren<Text>()!;
            Assert.Equal(Entry(code, level.LevelLeaderboardId), label.Value);
        }
        Assert.Empty(host.Errors);
    }
}

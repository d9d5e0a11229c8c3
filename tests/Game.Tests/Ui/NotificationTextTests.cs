/*
 * Checks the shipped string tables three ways: what they contain, how the data check reacts when
 * they are damaged, and what a running game shows from them. The content test reads the loaded
 * data directly, while the BrokenTables cases each damage a copy of the data folder and expect
 * both the validator and the loader to object. The remaining tests select a locale on a headless
 * world, trigger a text, step the host and only then look at what arrived, because texts and
 * notifications may take a frame to appear.
 */
using System.Text.Json.Nodes;
using Brinewatch.Engine;
using Brinewatch.Game.Tests.Ui;

namespace Brinewatch.Game.Tests;

public class NotificationTextTests
{
    private static readonly GameData Data = TutorialLevel.Data;

    /// <summary>
    /// Has to equal the key under "tables" in the string files, since the edits below index the
    /// JSON with it; the expected errors spell the same name out.
    /// </summary>
    private const string Table = "String Localization Table";

    [Fact]
    public void The_game_ships_english_french_and_german_with_every_text_the_code_and_the_levels_name()
    {
        // English first, the others by code.
        Assert.Equal(["en", "de", "fr"], Data.Strings.Select(s => s.Locale.Code));
        // A set, because the code, the level names and the tutorial messages may name the same key
        // more than once.
        var needed = GameData.CodeTextKeys
            .Concat(Data.Levels.Select(l => l.LevelLeaderboardId))
            .Concat(Data.Levels.SelectMany(l => l.TutorialMessages.Select(m => m.Content)))
            .ToHashSet();
        // Index 0 is English only because of the order asserted above.
        var english = Data.Strings[0].GetTable(Table)!;
        foreach (var strings in Data.Strings)
        {
            var table = strings.GetTable(Table)!;
            // Sorted on both sides, so the order within a file is free, but a key too few or too
            // many in any language fails.
            Assert.Equal(english.Keys.Order(), table.Keys.Order());
            // An absent key gives null here and fails with its language and name, just as a blank
            // text does.
            Assert.All(needed, key => Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(key)), $"{strings.Locale.Code}: {key}"));
        }
    }

    /// <summary>
    /// A change is a verb and, except for "delete", its argument after the first space. The error
    /// is matched as a substring, so a row may give only the end of a message.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        // file, change, what the error names
        { "Strings/fr.json", "remove Cost", "Strings/fr.json: $.tables['String Localization Table'].Cost: is missing" },
        { "Strings/de.json", "add Parrot", "Strings/de.json: $.tables['String Localization Table'].Parrot: is not in Strings/en.json" },
        { "Strings/en.json", "remove Tutorial_Mines2", "Strings/en.json: $.tables['String Localization Table'].Tutorial_Mines2: is missing: it is the Mines2 tutorial message of level 1" },
        { "Strings/en.json", "remove brinewatch.leaderboard.black_tide", "is missing: it is the name of level 3" },
        { "Strings/en.json", "remove NotEnoughGold", "'].NotEnoughGold: is missing: it is a text the game shows" },
        { "Strings/de.json", "code fr", "Strings/de.json: $.locale: value \"fr\" is invalid: does not match the file name \"de\"" },
        { "Strings/en.json", "delete", "Strings/en.json: $: is missing" },
        // One run names every fault of a file, as for every other data file.
        { "Strings/fr.json", "number Cost", "Strings/fr.json: $.tables['String Localization Table'].Cost: value 3 is invalid" },
        { "Strings/fr.json", "number Cost", "Strings/fr.json: $.tables['String Localization Table'].Parrot" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void The_data_check_names_every_text_a_language_lacks(string file, string change, string error)
    {
        using var copy = new DataFixtures.FolderCopy();
        // "remove Cost" becomes "remove" and "Cost"; "delete" gives a single part, so parts[1]
        // exists only in the other branch.
        var parts = change.Split(' ', 2);
        if (parts[0] == "delete") File.Delete(copy.Of(file));
        else
        {
            copy.Edit(file, text =>
            {
                var root = JsonNode.Parse(text)!;
                var table = root["tables"]![Table]!.AsObject();
                switch (parts[0])
                {
                    // Remove returns false for an unknown key, so a misspelt case stops here
                    // instead of checking an undamaged file.
                    case "remove": Assert.True(table.Remove(parts[1])); break;
                    case "add": table[parts[1]] = "Squawk"; break;
                    case "code": root["locale"] = parts[1]; break;
                    // Plants two faults at once, a number for an existing key and one for a key
                    // English lacks; the two "number Cost" rows each look for one of them.
                    case "number": table[parts[1]] = 3; table["Parrot"] = 4; break;
                }
                return root.ToJsonString();
            });
        }
        var errors = DataValidator.ValidateFolder(copy.Path).Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
        // The same folder must also be refused when the game loads it, not merely reported by the
        // check.
        Assert.Throws<DataValidationException>(() => GameData.Load(copy.Path));
    }

    [Fact]
    public void Data_without_string_files_is_refused_rather_than_showing_keys()
    {
        var files = DataFixtures.Files(DataFixtures.Level).Where(f => !f.Name.StartsWith("Strings/", StringComparison.Ordinal)).ToList();
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        // With all languages gone there is still just one error, at the root of the English file,
        // not one per language or key.
        var error = Assert.Single(e.Errors);
        Assert.Equal(("Strings/en.json", "$"), (error.File, error.JsonPath));
        Assert.Contains("is missing", error.Rule, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("de")]
    public void The_ship_falling_under_a_fifth_of_its_hull_shows_the_low_health_side_message_in_the_selected_language(string code)
    {
        var level = new CombatLevel();
        var world = level.Host.World;
        world.Platform.Localization.SelectedLocale = new Locale(code, code);
        // The warning is recognised by this text alone, so a message in another language would
        // count as not shown.
        var expected = Data.Strings.Single(s => s.Locale.Code == code)[Table, "LowHealth"];
        var ship = level.Player;
        level.Host.Step();

        // Just above a fifth: no message yet.
        level.PlayerShip.TakeDamage(ship.Health - (int)(ship.HealthMaxFinal * 0.2f), byPlayer: false);
        level.Host.Step(2);
        // The wave's own notice may share the stack; only the warning matters here.
        List<SideNotification> Warnings() => level.Host.FindAll<SideNotification>().Where(n => n.NotificationText!.Value == expected).ToList();
        Assert.Empty(Warnings());
        // With a maximum of 100, the first hit leaves 20 points, exactly a fifth; this one makes
        // it 19 and crosses the line.
        level.PlayerShip.TakeDamage(1, byPlayer: false);
        level.Host.Step(2);

        var side = Assert.Single(Warnings());
        Assert.Same(NotificationManager.Instance.NotificationParent, side.Transform.Parent!.GameObject);
        Assert.Equal(1, level.PlayerShip.LowHealthNotifications);
        // Further damage below the line does not repeat it.
        level.PlayerShip.TakeDamage(1, byPlayer: false);
        level.Host.Step(2);
        Assert.Single(Warnings());
    }

    [Fact]
    public void A_missing_text_falls_back_to_english_then_to_its_key()
    {
        var host = new HeadlessHost();
        Data.InstallStrings(host.World);
        // Installing the same strings twice must raise no error and leave the lookups below
        // working.
        Data.InstallStrings(host.World);
        Assert.Empty(host.Errors);
        var localization = host.World.Platform.Localization;
        localization.SelectedLocale = new Locale("pt", "pt");
        string? seen = null, unknown = null;
        // The text comes through a callback, possibly not until the frame ends, so both results
        // start as null and are read after the step.
        LocalizedText.Get("NotEnoughGold", t => seen = t);
        LocalizedText.Get("No such text", t => unknown = t);
        host.Step();
        Assert.Equal(Data.Strings[0][Table, "NotEnoughGold"], seen);
        Assert.Equal("No such text", unknown);
    }
}

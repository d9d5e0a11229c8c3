/*
 * Checks the language tables from three sides: the shipped languages against English, the English
 * table against the keys named in the source code, and the validator's reports when texts, tables
 * or files are gone. Tests of the first two kinds read RealLevel.Data as it stands. The others
 * break a FolderCopy of their own, mostly through EditTable, and hand its path to DataValidator,
 * leaving the shipped folder alone.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Brinewatch.Game.Tests;

public partial class StringTableTests
{
    /// <summary>
    /// The check is one-way: a key that only another language has passes. Missing keys are listed
    /// with their locale code, so a failure shows them.
    /// </summary>
    [Fact]
    public void Every_shipped_language_holds_every_text_of_the_english_table()
    {
        var english = RealLevel.Data.Strings.Single(s => s.Locale.Code == "en").GetTable(LocalizedText.TableName)!;
        foreach (var strings in RealLevel.Data.Strings)
        {
            var table = strings.GetTable(LocalizedText.TableName)!;
            Assert.Empty(english.Keys.Where(k => !table.ContainsKey(k)).Select(k => $"{strings.Locale.Code}: {k}"));
        }
    }

    [Fact]
    public void The_required_texts_are_the_shipped_english_table_and_hold_every_key_the_code_names()
    {
        var shipped = RealLevel.Data.Strings[0].GetTable(LocalizedText.TableName)!.Keys.Order(StringComparer.Ordinal);
        Assert.Equal(shipped, GameData.CodeTextKeys);
        // Climbs to the repository root to read the source, so this test has to run from a folder
        // inside the repository.
        var source = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(source.FullName, "src", "Game", "Brinewatch.Game.csproj"))) source = source.Parent!;
        var named = Directory.GetFiles(Path.Combine(source.FullName, "src"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(file => KeyLiteral().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);
        // Guards the check below, which would pass on an empty set if the scan found nothing.
        Assert.True(named.Count >= 10, $"only {named.Count} keys found under {source}");
        var unknown = named.Where(key => !GameData.CodeTextKeys.Contains(key)).ToList();
        Assert.True(unknown.Count == 0, "named in the code but not in the English table: " + string.Join(", ", unknown));
    }

    /// <summary>
    /// Sees only keys written as a plain literal right after the bracket, as in
    /// LocalizedText.Get("MenuReturn"); a key from a variable or an interpolated string is not
    /// checked.
    /// </summary>
    [GeneratedRegex(@"(?:\.Localized|LocalizedText\.Get)\(""([^""]+)""")]
    private static partial Regex KeyLiteral();

    private static void EditTable(DataFixtures.FolderCopy copy, string file, Action<JsonObject> change) => copy.Edit(file, text =>
    {
        var root = JsonNode.Parse(text)!;
        change(root["tables"]![LocalizedText.TableName]!.AsObject());
        return root.ToJsonString();
    });

    [Theory]
    [InlineData("BuilderViewHint")]
    [InlineData("PauseQuitConfirm")]
    [InlineData("MenuReturn")]
    public void A_text_gone_from_every_language_is_an_error_of_the_english_table(string key)
    {
        using var copy = new DataFixtures.FolderCopy();
        // Remove has to return true, or the key was not in the table and the case would prove
        // nothing.
        foreach (var code in new[] { "en", "de", "fr" }) EditTable(copy, $"Strings/{code}.json", table => Assert.True(table.Remove(key)));
        var error = Assert.Single(DataValidator.ValidateFolder(copy.Path));
        Assert.Equal($"Strings/en.json: $.tables['String Localization Table'].{key}: is missing: it is a text the game shows", error.ToString());
    }

    [Fact]
    public void A_folder_without_string_files_or_an_english_table_does_not_load()
    {
        using var copy = new DataFixtures.FolderCopy();
        Directory.Delete(copy.Of("Strings"), recursive: true);
        // One error stands for the whole missing folder, with none per text after it.
        var error = Assert.Single(DataValidator.ValidateFolder(copy.Path));
        Assert.Equal(("Strings/en.json", "$"), (error.File, error.JsonPath));
        Assert.StartsWith("is missing", error.Rule, StringComparison.Ordinal);

        using var tableless = new DataFixtures.FolderCopy();
        tableless.Edit("Strings/en.json", text =>
        {
            var root = JsonNode.Parse(text)!;
            root["tables"] = new JsonObject { ["Other"] = new JsonObject() };
            return root.ToJsonString();
        });
        Assert.Contains(DataValidator.ValidateFolder(tableless.Path),
            e => e.File == "Strings/en.json" && e.Rule == "has no table \"String Localization Table\"");
    }

    [Fact]
    public void Many_texts_missing_from_one_language_are_shown_twenty_and_counted()
    {
        using var copy = new DataFixtures.FolderCopy();
        var removed = new List<string>();
        EditTable(copy, "Strings/de.json", table =>
        {
            // ToList takes the keys first, so the table is not changed while it is being
            // enumerated.
            foreach (var key in table.Select(p => p.Key).Take(30).ToList())
            {
                table.Remove(key);
                removed.Add(key);
            }
        });
        Assert.Equal(30, removed.Count);
        var errors = DataValidator.ValidateFolder(copy.Path);
        // Twenty errors plus one line that counts the rest: 30 removed less 20 shown gives the 10
        // in the last assertion, which therefore depends on MaxPerRule staying 20.
        Assert.Equal(DataErrorLimit.MaxPerRule + 1, errors.Count);
        Assert.All(errors.Take(DataErrorLimit.MaxPerRule), e => Assert.Contains("is missing: every language has every text", e.Rule, StringComparison.Ordinal));
        Assert.Equal("Strings/de.json: $.tables['String Localization Table'].*: … and 10 more like the one above", errors[^1].ToString());
    }
}

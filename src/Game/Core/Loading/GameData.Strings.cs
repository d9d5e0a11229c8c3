using System.Text.Json.Serialization;
using Brinewatch.Engine;

namespace Brinewatch.Game;

// The string tables: one file per language under Strings/, named after its code ("en.json"), in the
// localization service's format. English is the language missing entries fall back to.
public sealed partial class GameData
{
    /// <summary>The folder of the string files, one per language.</summary>
    public const string StringsFolderName = "Strings";

    /// <summary>Most languages a data folder may hold: the language list of the settings shows each; the game ships three.</summary>
    public const int MaxLanguages = 32;

    /// <summary>The language every other one must match, key for key.</summary>
    public const string ReferenceLocale = "en";

    /// <summary>
    /// The texts the game is built with: every key of the English table in the game's own data, built into the
    /// game. A data folder's English table must hold each of them, so a folder cannot drop a text the code or
    /// the shipped levels show, and no list kept by hand goes stale: a key added to the shipped table is required.
    /// </summary>
    public static IReadOnlyList<string> CodeTextKeys => _builtInKeys.Value;

    /// <summary>The name under which the shipped English table is built into the game.</summary>
    internal const string BuiltInEnglishResource = "Brinewatch.Game.Data.Strings.en.json";

    private static readonly Lazy<IReadOnlyList<string>> _builtInKeys = new(ReadBuiltInKeys);

    private static IReadOnlyList<string> ReadBuiltInKeys()
    {
        using var stream = typeof(GameData).Assembly.GetManifestResourceStream(BuiltInEnglishResource)
            ?? throw new InvalidOperationException($"The game is built without its English table ({BuiltInEnglishResource})");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        var errors = new List<DataError>();
        var text = DataFileReader.Decode(bytes.ToArray(), BuiltInEnglishResource, errors);
        var file = text is null ? null : JsonDataReader.ReadPartly<StringsFile>(text, BuiltInEnglishResource, errors);
        if (file is null || errors.Count > 0 || !file.Tables.TryGetValue(LocalizedText.TableName, out var table))
            throw new InvalidOperationException($"The game's built-in English table is broken: {string.Join("; ", errors)}");
        var keys = new List<string>(table.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys.AsReadOnly();
    }

    /// <summary>The string tables of every language, English first (empty when the data has no string files).</summary>
    public IReadOnlyList<LocaleStrings> Strings { get; private set; } = [];

    /// <summary>
    /// Puts the string tables into the world's localization service; a language it already holds is left as
    /// it is, so building several scenes in one world installs them once.
    /// </summary>
    public void InstallStrings(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var localization = world.Platform.Localization;
        foreach (var locale in Strings)
        {
            if (localization.GetLocaleStrings(locale.Locale.Code) is null) localization.AddLocale(locale);
        }
    }

    // Every language has the same keys as English, and English has every key the code and the levels name.
    private static IReadOnlyList<LocaleStrings> ParseStrings(IReadOnlyList<DataFile> files, IEnumerable<LevelData> levels, List<DataError> errors)
    {
        var locales = new List<(DataFile File, LocaleStrings Strings)>();
        foreach (var file in files)
        {
            if (!file.Name.StartsWith(StringsFolderName + "/", StringComparison.Ordinal)) continue;
            var code = Path.GetFileNameWithoutExtension(file.Name);
            int errorsBefore = errors.Count;
            var read = JsonDataReader.ReadPartly<StringsFile>(file.Text, file.Name, errors);
            if (read is null || errors.Count > errorsBefore) continue;
            if (!string.Equals(read.Locale, code, StringComparison.Ordinal))
            {
                errors.Add(new DataError(file.Name, "$.locale", "locale", DataChecks.Format(read.Locale), $"does not match the file name \"{code}\""));
                continue;
            }
            locales.Add((file, read.ToLocaleStrings()));
        }
        // Without English every text would show as its key.
        int reference = locales.FindIndex(l => l.Strings.Locale.Code == ReferenceLocale);
        if (reference < 0)
        {
            var englishName = $"{StringsFolderName}/{ReferenceLocale}.json";
            // A file that is there but broken has said so already.
            if (!errors.Exists(e => e.File == englishName))
                errors.Add(new DataError(englishName, "$", null, null,
                    "is missing: English is the language every other one is checked against and falls back to, and holds every text the game shows"));
            return [];
        }
        var (englishFile, english) = locales[reference];
        var englishTable = english.GetTable(LocalizedText.TableName);
        if (englishTable is null)
        {
            errors.Add(new DataError(englishFile.Name, "$.tables", null, null, $"has no table \"{LocalizedText.TableName}\""));
            return [];
        }

        // What the folder's levels name first: the reason given is then the most telling one.
        var needed = new List<(string Key, string Why)>();
        foreach (var level in levels)
        {
            if (level.LevelLeaderboardId.Length > 0) needed.Add((level.LevelLeaderboardId, $"the name of level {level.LevelId}"));
            foreach (var message in level.TutorialMessages) needed.Add((message.Content, $"the {message.Context} tutorial message of level {level.LevelId}"));
        }
        foreach (var key in CodeTextKeys) needed.Add((key, "a text the game shows"));
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, why) in needed)
        {
            if (!englishTable.ContainsKey(key) && reported.Add(key))
                errors.Add(new DataError(englishFile.Name, TablePath(key), null, null, $"is missing: it is {why}"));
        }

        foreach (var (file, strings) in locales)
        {
            if (ReferenceEquals(strings, english)) continue;
            var table = strings.GetTable(LocalizedText.TableName);
            if (table is null)
            {
                errors.Add(new DataError(file.Name, "$.tables", null, null, $"has no table \"{LocalizedText.TableName}\"; every language has every text of {englishFile.Name}"));
                continue;
            }
            foreach (var key in englishTable.Keys)
            {
                if (!table.ContainsKey(key))
                    errors.Add(new DataError(file.Name, TablePath(key), null, null, $"is missing: every language has every text of {englishFile.Name}"));
            }
            foreach (var key in table.Keys)
            {
                if (!englishTable.ContainsKey(key))
                    errors.Add(new DataError(file.Name, TablePath(key), null, null, $"is not in {englishFile.Name}: no language has a text the reference lacks"));
            }
        }

        var ordered = new List<LocaleStrings>(locales.Count) { english };
        foreach (var (_, strings) in locales)
            if (!ReferenceEquals(strings, english)) ordered.Add(strings);
        return ordered.AsReadOnly();
    }

    private static string TablePath(string key) => JsonPaths.Named(JsonPaths.Named("$.tables", LocalizedText.TableName), key);
}

/// <summary>
/// The shape of a string file, Strings/CODE.json:
/// <c>{ "locale": "en", "name": "English", "tables": { "String Localization Table": { "LowHealth": "..." } } }</c>.
/// </summary>
public sealed class StringsFile : IValidatedData
{
    /// <summary>The language's code; it must match the file name.</summary>
    [JsonPropertyName("locale"), JsonRequired]
    public string Locale { get; init; } = string.Empty;

    /// <summary>The language's name in that language.</summary>
    [JsonPropertyName("name"), JsonRequired]
    public string Name { get; init; } = string.Empty;

    /// <summary>The tables by name, each a text by entry key.</summary>
    [JsonPropertyName("tables"), JsonRequired]
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Tables { get; init; } =
        new Dictionary<string, IReadOnlyDictionary<string, string>>();

    /// <summary>Most tables in one file: the game reads one.</summary>
    public const int MaxTables = 16;

    /// <summary>Most texts in one table: the game ships about 110.</summary>
    public const int MaxEntries = 4096;

    void IValidatedData.Validate(DataChecks check)
    {
        if (!LocaleStrings.IsValidCode(Locale)) check.Fail("locale", Locale, "must be a locale code such as \"en\" or \"pt-BR\"");
        if (string.IsNullOrWhiteSpace(Name)) check.Fail("name", Name, "must name the language");
        else if (Name.Length > DataChecks.MaxNameLength) check.Name("name", Name);
        if (!check.IsRead("tables")) return;
        check.AtMostItems("tables", Tables.Count, MaxTables);
        foreach (var (table, entries) in Tables)
        {
            if (entries.Count > MaxEntries)
                check.Fail("tables", JsonPaths.Named("tables", table), entries.Count, $"holds {entries.Count} texts; a table has at most {MaxEntries}");
        }
    }

    /// <summary>The tables as the localization service holds them.</summary>
    public LocaleStrings ToLocaleStrings()
    {
        var strings = new LocaleStrings(Locale, Name);
        foreach (var (table, entries) in Tables)
            foreach (var (key, text) in entries) strings.Set(table, key, text);
        return strings;
    }
}

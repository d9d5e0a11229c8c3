using System.Globalization;
using System.Text.RegularExpressions;

namespace Brinewatch.Game;

/// <summary>The text of one data file and its name relative to the data folder (such as "Levels/Level_2.json").</summary>
public sealed record DataFile(string Name, string Text);

/// <summary>
/// Every tuning and level file of a data folder, loaded together with the names one file uses from
/// another checked. It exists only when every file is valid; read-only.
/// </summary>
public sealed partial class GameData
{
    /// <summary>The ship kinds file.</summary>
    public const string ShipsFileName = "Ships.json";
    /// <summary>The building kinds file.</summary>
    public const string BuildingsFileName = "Buildings.json";
    /// <summary>The achievements table file.</summary>
    public const string AchievementsFileName = "Achievements.json";
    /// <summary>The outside services' identifiers file.</summary>
    public const string ServicesFileName = "Services.json";
    /// <summary>The folder of the level files, Level_1.json and up.</summary>
    public const string LevelsFolderName = "Levels";

    /// <summary>Most levels a data folder may hold: the map shows every one, and the game ships three.</summary>
    public const int MaxLevels = 100;

    private readonly Dictionary<string, ShipParams> _ships;
    private readonly Dictionary<string, BuildingParams> _buildings;

    private GameData(IReadOnlyList<ShipParams> ships, IReadOnlyList<BuildingParams> buildings,
        IReadOnlyList<AchievementRowData> achievements, ServicesFile services, IReadOnlyList<LevelData> levels)
    {
        AdvertisingGameId = services.AdvertisingGameId;
        Ships = ships;
        Buildings = buildings;
        Achievements = achievements;
        Levels = levels;
        _ships = ByName(ships, static s => s.Name);
        _buildings = ByName(buildings, static b => b.Name);
        var ids = new string[levels.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = levels[i].LevelLeaderboardId;
        LeaderboardIds = Array.AsReadOnly(ids);
    }

    /// <summary>The game's own data folder, next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>Every ship kind, in file order.</summary>
    public IReadOnlyList<ShipParams> Ships { get; }

    /// <summary>Every building kind, in file order.</summary>
    public IReadOnlyList<BuildingParams> Buildings { get; }

    /// <summary>The achievements table every level uses.</summary>
    public IReadOnlyList<AchievementRowData> Achievements { get; }

    /// <summary>The advertising service's identifier of the game.</summary>
    public string AdvertisingGameId { get; }

    /// <summary>The levels by number: <c>Levels[0]</c> is level 1.</summary>
    public IReadOnlyList<LevelData> Levels { get; }

    /// <summary>The levels' leaderboard identifiers, level 1 first.</summary>
    public IReadOnlyList<string> LeaderboardIds { get; }

    /// <summary>The ship kind of that name.</summary>
    public ShipParams Ship(string name) =>
        _ships.TryGetValue(name, out var ship) ? ship : throw new KeyNotFoundException($"No ship kind named \"{name}\"");

    /// <summary>The building kind of that name.</summary>
    public BuildingParams Building(string name) =>
        _buildings.TryGetValue(name, out var building) ? building : throw new KeyNotFoundException($"No building kind named \"{name}\"");

    /// <summary>The level of that number (1 and up).</summary>
    public LevelData Level(int levelId) =>
        levelId >= 1 && levelId <= Levels.Count ? Levels[levelId - 1] : throw new ArgumentOutOfRangeException(nameof(levelId), levelId, $"There are levels 1 to {Levels.Count}");

    /// <summary>Loads a data folder; any broken rule in any file throws <see cref="DataValidationException"/> with all of them.</summary>
    public static GameData Load(string dataDir)
    {
        var result = DataValidator.Check(dataDir);
        if (result.Errors.Count > 0) throw new DataValidationException(result.Errors);
        return result.Data!;
    }

    /// <summary>Loads data files given as text; any broken rule throws <see cref="DataValidationException"/> with all of them.</summary>
    public static GameData Parse(IReadOnlyList<DataFile> files)
    {
        var errors = new List<DataError>();
        var data = TryParse(files, errors);
        if (errors.Count > 0) throw new DataValidationException(DataErrorLimit.Apply(errors));
        return data!;
    }

    /// <summary>The data files of a folder, or null (with the error) when there is no such folder.</summary>
    internal static IReadOnlyList<DataFile>? ReadFolder(string dataDir, List<DataError> errors)
    {
        if (!Directory.Exists(dataDir))
        {
            errors.Add(new DataError(dataDir, "$", null, null, "the data folder does not exist"));
            return null;
        }
        var files = new List<DataFile>();
        var names = new List<string> { ShipsFileName, BuildingsFileName, AchievementsFileName, ServicesFileName };
        AddFileNames(dataDir, LevelsFolderName, MaxLevels, "level files", names, errors);
        AddFileNames(dataDir, StringsFolderName, MaxLanguages, "string files", names, errors);
        foreach (var name in names)
        {
            var path = Path.Combine(dataDir, name);
            // A folder under a file's name is refused by the reader, not taken for a missing file.
            if (!File.Exists(path) && !Directory.Exists(path)) continue;
            if (DataFileReader.Read(path, name, errors) is { } text) files.Add(new DataFile(name, text));
        }
        return files;
    }

    // The first files of the folder by name, so that a folder flooded with files is reported, not read through.
    private static void AddFileNames(string dataDir, string folderName, int max, string what, List<string> names, List<DataError> errors)
    {
        var folder = Path.Combine(dataDir, folderName);
        if (!Directory.Exists(folder)) return;
        var found = Directory.GetFiles(folder, "*.json");
        Array.Sort(found, StringComparer.Ordinal);
        if (found.Length > max)
            errors.Add(new DataError(folderName, "$", null, null,
                $"holds {found.Length} {what}; at most {max} are read, so the rest are left out"));
        for (int i = 0; i < found.Length && i < max; i++) names.Add(folderName + "/" + Path.GetFileName(found[i]));
    }

    internal static GameData? TryParse(IReadOnlyList<DataFile> files, List<DataError> errors)
    {
        int errorsBefore = errors.Count;
        // Files are read as far as they can be, so that one run reports the names a file gets wrong
        // in another file besides the file's own errors.
        var ships = ParseOne<ShipsFile>(files, ShipsFileName, errors)?.Ships;
        var buildings = ParseOne<BuildingsFile>(files, BuildingsFileName, errors)?.Buildings;
        var achievements = ParseOne<AchievementsFile>(files, AchievementsFileName, errors)?.Achievements;
        var services = ParseOne<ServicesFile>(files, ServicesFileName, errors);
        NotEmpty(ships, ShipsFileName, "ships", errors);
        NotEmpty(buildings, BuildingsFileName, "buildings", errors);
        if (buildings is { Count: > 0 }) CheckBuildingKinds(buildings, errors);

        // An empty kinds list is an error of its own file (above): checking names against it is noise.
        var shipsByName = ships is { Count: > 0 } ? ByName(ships, static s => s.Name) : null;
        var buildingsByName = buildings is { Count: > 0 } ? ByName(buildings, static b => b.Name) : null;
        var levels = new SortedDictionary<int, (DataFile File, LevelData Level)>();
        var numbers = new SortedSet<int>();
        bool anyLevelFile = false;
        foreach (var file in files)
        {
            if (!file.Name.StartsWith(LevelsFolderName + "/", StringComparison.Ordinal)) continue;
            anyLevelFile = true;
            var match = LevelFileName().Match(file.Name[(LevelsFolderName.Length + 1)..]);
            if (!match.Success)
            {
                errors.Add(new DataError(file.Name, "$", null, null, "level files are named Level_N.json, N being the level number from 1"));
                continue;
            }
            int number = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            if (number > MaxLevels)
            {
                errors.Add(new DataError(file.Name, "$", null, null, $"level numbers run from 1 to {MaxLevels}"));
                continue;
            }
            numbers.Add(number);
            var level = JsonDataReader.ReadPartly<LevelData>(file.Text, file.Name, errors);
            if (level is null) continue;
            var check = Checks(file.Name, errors);
            // 0 is an unreadable or already reported number.
            if (level.LevelId != number && level.LevelId != 0)
                check.Fail(nameof(LevelData.LevelId), level.LevelId, $"must be {number}, the number in the file's name");
            level.CrossCheck(check, shipsByName, buildingsByName);
            levels.Add(number, (file, level));
        }
        if (!anyLevelFile)
            errors.Add(new DataError(LevelsFolderName, "$", null, null, "there are no level files (Level_1.json and up)"));
        CheckLevelSet(numbers, levels, errors);

        var ordered = new List<LevelData>(levels.Count);
        foreach (var (_, entry) in levels) ordered.Add(entry.Level);
        var strings = ParseStrings(files, ordered, errors);

        if (errors.Count > errorsBefore || ships is null || buildings is null || achievements is null || services is null) return null;
        return new GameData(ships, buildings, achievements, services, ordered.AsReadOnly()) { Strings = strings };
    }

    private static T? ParseOne<T>(IReadOnlyList<DataFile> files, string name, List<DataError> errors) where T : class
    {
        foreach (var file in files)
        {
            if (file.Name == name) return JsonDataReader.ReadPartly<T>(file.Text, file.Name, errors);
        }
        // An unreadable file has said so already.
        if (!errors.Exists(e => e.File == name))
            errors.Add(new DataError(name, "$", null, null, "the file is missing from the data folder"));
        return null;
    }

    private static void NotEmpty<T>(IReadOnlyList<T>? kinds, string file, string list, List<DataError> errors)
    {
        // A list that could not be read has its own error already.
        if (kinds is { Count: 0 } && !errors.Exists(e => e.File == file))
            errors.Add(new DataError(file, "$." + list, list, "[]", "the data needs at least one kind here"));
    }

    // A kind name the code does not know would be pooled and offered, but behave as nothing at all.
    private static void CheckBuildingKinds(IReadOnlyList<BuildingParams> buildings, List<DataError> errors)
    {
        var check = Checks(BuildingsFileName, errors);
        bool hasBase = false;
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            hasBase |= b.Name == BuildingKinds.Base;
            if (BuildingKinds.IsCivil(b.Name))
            {
                if (b.Tower is not null)
                    check.Fail(nameof(BuildingParams.Tower), $"buildings[{i}].Tower", b.Name, $"{b.Name} is not a defence tower; its tower tuning would never be used");
            }
            else if (b.Tower is null)
            {
                check.Fail(nameof(BuildingParams.Name), $"buildings[{i}].Name", b.Name,
                    $"is no building kind the game knows ({BuildingKinds.Base}, {BuildingKinds.PirateEffige}, {string.Join(", ", BuildingKinds.Bonus)}) and has no Tower tuning to make it a defence tower");
            }
        }
        if (!hasBase)
            check.Fail("buildings", "buildings", BuildingKinds.Base, "has no \"Base\" kind; every level puts the base up when it starts");
    }

    private static void CheckLevelSet(SortedSet<int> numbers, SortedDictionary<int, (DataFile File, LevelData Level)> levels, List<DataError> errors)
    {
        int expected = 1;
        foreach (var number in numbers)
        {
            for (; expected < number; expected++)
            {
                // A file that is there but could not be read has said so already.
                var name = $"{LevelsFolderName}/Level_{expected}.json";
                if (!errors.Exists(e => e.File == name))
                    errors.Add(new DataError(name, "$", null, null, $"is missing: levels are numbered from 1 without gaps, and Level_{number}.json exists"));
            }
            expected = number + 1;
        }
        var leaderboards = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, (file, level)) in levels)
        {
            if (level.LevelLeaderboardId.Length == 0) continue;
            if (!leaderboards.TryAdd(level.LevelLeaderboardId, file.Name))
                Checks(file.Name, errors).Fail(nameof(LevelData.LevelLeaderboardId), level.LevelLeaderboardId,
                    $"is the leaderboard of {leaderboards[level.LevelLeaderboardId]} too; every level needs its own");
        }
    }

    private static DataChecks Checks(string file, List<DataError> errors) => new(file, "$", errors, new HashSet<string>());

    private static Dictionary<string, T> ByName<T>(IReadOnlyList<T> items, Func<T, string> name)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var item in items) map.TryAdd(name(item), item);
        return map;
    }

    [GeneratedRegex(@"^Level_([1-9][0-9]{0,3})\.json$")]
    private static partial Regex LevelFileName();
}

/// <summary>What a check of a data folder found.</summary>
/// <param name="Errors">Every broken rule, file by file; empty when the folder is valid.</param>
/// <param name="Data">The loaded data when there are no errors.</param>
public sealed record DataCheckResult(IReadOnlyList<DataError> Errors, GameData? Data);

/// <summary>Checks a whole data folder the way the game loads it, for the data check command and tests.</summary>
public static class DataValidator
{
    /// <summary>Every broken rule of every file of the folder; empty when it loads.</summary>
    public static IReadOnlyList<DataError> ValidateFolder(string dataDir) => Check(dataDir).Errors;

    /// <summary>The errors of the folder, and the loaded data when there are none.</summary>
    public static DataCheckResult Check(string dataDir)
    {
        var errors = new List<DataError>();
        var files = GameData.ReadFolder(dataDir, errors);
        var data = files is null ? null : GameData.TryParse(files, errors);
        return new DataCheckResult(DataErrorLimit.Apply(errors), errors.Count == 0 ? data : null);
    }
}

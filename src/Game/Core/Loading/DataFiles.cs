using System.Text.Json.Serialization;

namespace Brinewatch.Game;

// Data files under Data/ (comments are allowed, trailing commas are not; member names are
// case-sensitive and an unknown member is an error):
//
//   Ships.json         { "ships": [ { "Name": "Gunboat White", "Cost": 0, "Health": 100, ...,
//                                     "ShootHelperSize": [1, 1, 1] }, ... ] }
//   Buildings.json     { "buildings": [ { "Name": "Base", "Cost": 0, "Health": 500 },
//                                       { "Name": "Tower", "Cost": 300, "Health": 200,
//                                         "Tower": { "CannonChargeSpeed": 0.5, ... } }, ... ] }
//   Achievements.json  { "achievements": [ { "AchievementType": "LuckyMan", "AchievementID": "..." }, ... ] }
//   Services.json      { "AdvertisingGameId": "..." }
//   Levels/Level_N.json  one LevelData object:
//                      { "LevelId": 1, "LevelLeaderboardId": "...",
//                        "Params": { "TavernBonus": 20, ..., "WaveCurveData": [[1, 4], [10, 40]] },
//                        "Player": { "StartingShip": "Gunboat White", "Position": [0, 0, -40], ... },
//                        "EnemyShips": ["Raider Sloop", ...], "Spawn": { "SpawnRadius": 200, ... },
//                        "Islands": [ { "Name": "...", "Position": [0, 0, 0], "Radius": 20, "Seed": 7,
//                                       "ConstructionSites": [ { "Position": [0, 0, 0], "BaseOnly": true } ] } ],
//                        "Obstacles": [...], "BuildingSketches": [...], "ShipSketches": [...],
//                        "Pool": [ { "EntityToPool": "CannonBall", "AmountToPool": 60, "ShouldExpand": true } ],
//                        "TutorialMessages": [ { "Context": "GameStart1", "Content": "..." } ],
//                        "Camera": { "HorizontalAngle": 30, ... } }
//
// Fields not marked required may be left out and keep their defaults. Vectors and curve points are
// arrays of numbers. Every count, size, strength, distance and position has an upper bound (a named
// constant beside its rule); the shipped data keeps far inside them. Only regular files of strict
// UTF-8 of at most 1 MiB are read. Names must be unique within a file. Names that point into another file (ship
// and building kinds) are checked when the whole folder is loaded (GameData), which reads every file
// through JsonDataReader.

/// <summary>The shape of Ships.json.</summary>
public sealed class ShipsFile : IValidatedData
{
    /// <summary>Every ship kind, in file order.</summary>
    [JsonPropertyName("ships"), JsonRequired]
    public IReadOnlyList<ShipParams> Ships { get; init; } = [];

    /// <summary>Most ship kinds: each is a pool template and a help card; the game ships 8.</summary>
    public const int MaxKinds = 64;

    void IValidatedData.Validate(DataChecks check)
    {
        check.AtMostItems("ships", Ships.Count, MaxKinds);
        UniqueNames.Check(check, "ships", Ships, static s => s.Name);
    }
}

/// <summary>The shape of Buildings.json.</summary>
public sealed class BuildingsFile : IValidatedData
{
    /// <summary>Every building kind, in file order.</summary>
    [JsonPropertyName("buildings"), JsonRequired]
    public IReadOnlyList<BuildingParams> Buildings { get; init; } = [];

    /// <summary>Most building kinds: each is a pool template and a card; the game ships 12.</summary>
    public const int MaxKinds = 64;

    void IValidatedData.Validate(DataChecks check)
    {
        check.AtMostItems("buildings", Buildings.Count, MaxKinds);
        UniqueNames.Check(check, "buildings", Buildings, static b => b.Name);
    }
}

internal static class UniqueNames
{
    // The name is the pool key: two kinds with one name would hand out each other's entities.
    public static void Check<T>(DataChecks check, string listName, IReadOnlyList<T> items, Func<T, string> name)
    {
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            var n = name(items[i]);
            if (string.IsNullOrEmpty(n)) continue;
            if (first.TryGetValue(n, out int earlier))
                check.Fail(nameof(ShipParams.Name), $"{listName}[{i}].Name", n, $"repeats the name of {listName}[{earlier}]");
            else first.Add(n, i);
        }
    }
}

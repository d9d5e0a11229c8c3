/*
 * Drives the rules for one level file by changing a single spot of the valid fixture level and
 * checking the error that results. Most cases go through GameData.Parse, which also checks ship
 * and building names against the tuning files; one test calls JsonDataReader.Read directly to show
 * which rules a level can check alone. The last test loads the unchanged fixture and pins its
 * contents, defaults and read-only lists. The rows in BadLevels depend on the positions, radii and
 * list indexes of DataFixtures.Level, so change the two together.
 */
namespace Brinewatch.Game.Tests;

public class LevelDataTests
{
    /// <summary>
    /// Must equal the level name that DataFixtures.Files uses, or the file checks below fail.
    /// Inside this class it hides System.IO.File.
    /// </summary>
    private const string File = "Levels/Level_1.json";

    /// <summary>
    /// Builds a ConstructionSites array of the wanted length that breaks no rule but the one on the
    /// total, so the site count is what gets tested.
    /// </summary>
    private static string Sites(int count)
    {
        // A grid 5 apart, all within the fixture's far island (radius 15).
        var sites = new List<string>();
        // Five sites to a row: i = 7 gives column 2 and row 1, so x = 0 and z = -5. The corner
        // (-10, -10) lies about 14.1 from the centre, inside radius 15, and a spacing of 5
        // respects the minimum of 4. Up to 25 sites fit; the next would start a row at z = 15,
        // outside the island.
        for (int i = 0; i < count; i++) sites.Add($$"""{ "Position": [{{i % 5 * 5 - 10}}, 0, {{i / 5 * 5 - 10}}] }""");
        return "[" + string.Join(", ", sites) + "]";
    }

    // path in the fixture, new value (null removes it) -> error path, field, rule
    public static TheoryData<string, string?, string, string, string> BadLevels => new()
    {
        // shape
        { "LevelLeaderboardId", null, "$.LevelLeaderboardId", "LevelLeaderboardId", "required field LevelLeaderboardId is missing" },
        { "Islands[1].Radius", "\"wide\"", "$.Islands[1].Radius", "Radius", "must be a number" },
        { "Islands[0].Palmz", "3", "$.Islands[0].Palmz", "Palmz", "IslandData has no field named Palmz" },
        { "Islands[1].Position", "[1e39, 0, 0]", "$.Islands[1].Position[0]", "Position", "too large for a float" },
        { "Params.WaveCurveData", "[[1, 5]]", "$.Params.WaveCurveData", "WaveCurveData", "needs at least 2 points" },
        // islands and sites
        { "Islands[1].ConstructionSites", "[]", "$.Islands[1].ConstructionSites", "ConstructionSites", "an island needs at least one construction site" },
        { "Islands[0].ConstructionSites[0].BaseOnly", "false", "$.Islands", "Islands", "nowhere to put the base" },
        { "Islands[1].ConstructionSites", Sites(3), "$.Islands", "Islands", "hold 7 ordinary construction sites; a level needs 8 to 16" },
        { "Islands[1].ConstructionSites", Sites(13), "$.Islands", "Islands", "hold 17 ordinary construction sites; a level needs 8 to 16" },
        { "Islands[1].Name", "\"Home\"", "$.Islands[1].Name", "Name", "repeats the name of Islands[0]" },
        { "Islands[0].Radius", "0", "$.Islands[0].Radius", "Radius", "must be greater than 0" },
        { "Islands[1].Position", "[30, 0, 0]", "$.Islands[1].Position", "Position", "overlaps Islands[0] (\"Home\")" },
        { "Islands[1].ConstructionSites[0].Position", "[20, 0, 0]", "$.Islands[1].ConstructionSites[0].Position", "Position", "beyond its radius 15" },
        { "Islands[1].ConstructionSites[1].Position", "[7, 0, 1]", "$.Islands[1].ConstructionSites[1].Position", "Position", "sites must be at least 4 apart" },
        { "Islands[0].Attractor", """{ "NearBrakingRange": 10 }""", "$.Islands[0].Attractor.FarBrakingRange", "FarBrakingRange", "must be greater than 0 when NearBrakingRange is set" },
        // the play area is a squared distance: written as a plain distance the islands fall outside it
        { "Params.PlayAreaRadius", "175", "$.Islands[1].Position", "Position", "lies outside the play area" },
        { "Player", """{ "Position": [55, 0, 0] }""", "$.Player.Position", "Position", "the player would start on Islands[1] (\"Far\")" },
        { "Spawn", """{ "SpawnRadius": 60 }""", "$.Spawn.SpawnRadius", "SpawnRadius", "the spawn ring passes through Islands[1] (\"Far\")" },
        { "Spawn", """{ "SpawnMinAngle": 200, "SpawnMaxAngle": 100 }""", "$.Spawn.SpawnMaxAngle", "SpawnMaxAngle", "must not be below SpawnMinAngle (200)" },
        { "Params.StonemasonBonus", "0.4", "$.Params.StonemasonBonus", "StonemasonBonus", "it must stay above 0" },
        { "Camera", """{ "BuilderCameraForwardDistance": 20, "BuilderCameraForwardDistanceRange": [-25, 10] }""",
            "$.Camera.BuilderCameraForwardDistanceRange", "BuilderCameraForwardDistanceRange", "would take the camera through its target" },
        { "Camera", """{ "FollowPlayerVerticalAngle": 0 }""", "$.Camera.FollowPlayerVerticalAngle", "FollowPlayerVerticalAngle", "must be above 0 and at most 90 degrees" },
        // menus and pool
        { "BuildingSketches[0]", "\"Base\"", "$.BuildingSketches[0]", "BuildingSketches", "cannot be offered in the build menu" },
        { "EnemyShips", "[\"Sloop\", \"Sloop\"]", "$.EnemyShips[1]", "EnemyShips", "repeats EnemyShips[0]" },
        { "Pool[1].ShouldExpand", "false", "$.Pool", "Pool", "\"Sloop\" needs a row with ShouldExpand" },
        { "Pool[3]", null, "$.Pool", "Pool", "no row pools \"CannonBall\"" },
        { "Pool[11].AmountToPool", "7", "$.Pool", "Pool", "\"Stonemason\" has 7 copies and may not expand, but needs 8" },
        { "Pool[0].AmountToPool", "0", "$.Pool[0].AmountToPool", "AmountToPool", "never yields an entity" },
        // tutorial
        { "TutorialMessages[2]", null, "$.TutorialMessages", "TutorialMessages", "has no GameStart3 message" },
        { "TutorialMessages[7].Context", "\"Mines3\"", "$.TutorialMessages[7].Context", "Context", "must be one of GameStart1" },
        { "TutorialMessages[0].Seen", "true", "$.TutorialMessages[0].Seen", "Seen", "would leave the game stopped" },
        { "TutorialMessages[1]", """{ "Context": "GameStart1", "Content": "T1" }""", "$.TutorialMessages[1].Content", "Content", "repeats TutorialMessages[0] in the same context" },
        // names that point into the tuning files: an unknown one is an error, never skipped
        { "EnemyShips[0]", "\"Ghost Ship\"", "$.EnemyShips[0]", "EnemyShips", "names no ship kind of Ships.json" },
        { "EnemyShips[0]", "\"Gunboat White\"", "$.EnemyShips[0]", "EnemyShips", "has EnemyValue 0 in Ships.json; an enemy kind needs at least 1" },
        { "Player", """{ "StartingShip": "Dinghy", "Position": [0, 0, -40] }""", "$.Player.StartingShip", "StartingShip", "names no ship kind of Ships.json" },
        { "ShipSketches", "[\"Gunboat White\", \"Galleon\"]", "$.ShipSketches[1]", "ShipSketches", "names no ship kind of Ships.json" },
        { "BuildingSketches[0]", "\"Taverna\"", "$.BuildingSketches[0]", "BuildingSketches", "names no building kind of Buildings.json" },
        { "Pool[2].EntityToPool", "\"EnemyShipControler\"", "$.Pool[2].EntityToPool", "EntityToPool", "is neither a ship kind, a building kind nor one of" },
        { "LevelId", "2", "$.LevelId", "LevelId", "must be 1, the number in the file's name" },
    };

    /// <summary>
    /// The numbers in the rows follow from the fixture. Home keeps 4 ordinary sites, so Sites(3)
    /// makes 7 and Sites(13) makes 17, just outside 8 to 16. Far moved to x = 30 overlaps Home
    /// because the radii 20 and 15 add up to 35. A spawn radius of 60 runs through Far's centre,
    /// and a player at x = 55 stands 5 from it. The 8 ordinary sites are also why 7 Stonemason
    /// copies are too few.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_names_the_file_the_path_the_field_and_the_rule(string change, string? value, string path, string field, string rule)
    {
        // A null value removes the member or list element, which is how the rows for missing
        // fields, messages and pool rows work.
        var files = DataFixtures.Files(DataFixtures.With(DataFixtures.Level, change, value));
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        // The tuning files of the fixture are valid, so an error charged to any of them would be a
        // false one.
        Assert.All(e.Errors, error => Assert.Equal(File, error.File));
        // One error must match in full. Others may stand beside it, since one change can break
        // more than one rule.
        Assert.Single(e.Errors, error => error.JsonPath == path && error.Field == field && error.Rule.Contains(rule, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_level_still_has_its_kind_names_checked_in_the_same_run()
    {
        // The nested call makes two faults of different kinds: a radius of the wrong type, found
        // while reading the level, and a ship name that only Ships.json can refute.
        var json = DataFixtures.With(DataFixtures.With(DataFixtures.Level, "Islands[1].Radius", "\"wide\""), "EnemyShips[0]", "\"Ghost Ship\"");
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(DataFixtures.Files(json)));
        // Compares the whole list, so the order counts, with the level's own error ahead of the
        // name error, and no follow-on error may appear.
        Assert.Equal(["$.Islands[1].Radius", "$.EnemyShips[0]"], e.Errors.Select(error => error.JsonPath));
    }

    [Fact]
    public void A_level_file_alone_is_checked_by_its_own_rules()
    {
        var json = DataFixtures.With(DataFixtures.Level, "Islands[1].ConstructionSites", "[]");
        // Read sees this one text and no tuning files, yet still applies the island rules, so the
        // empty site list is refused here as well.
        var e = Assert.Throws<DataValidationException>(() => JsonDataReader.Read<LevelData>(json, File));
        Assert.Contains(e.Errors, error => error.JsonPath == "$.Islands[1].ConstructionSites");
        // Kind names need the tuning files, so the level's own load leaves them alone.
        Assert.Equal("Ghost Ship", JsonDataReader.Read<LevelData>(DataFixtures.With(DataFixtures.Level, "EnemyShips[0]", "\"Ghost Ship\""), File).EnemyShips[0]);
    }

    [Fact]
    public void The_fixture_loads_and_its_records_are_read_only()
    {
        var data = GameData.Parse(DataFixtures.Files(DataFixtures.Level));
        var level = data.Level(1);
        // Home has the one base-only site and 4 ordinary ones, and Far has 4 more, which makes 8.
        Assert.Equal((1, 8), (level.CountSites(baseOnly: true), level.CountSites(baseOnly: false)));
        // A site's position is relative to its island: Far at x = 60 plus the site's 8 gives 68.
        Assert.Equal(new System.Numerics.Vector3(68f, 0f, 0f), level.Islands[1].SiteWorldPosition(level.Islands[1].ConstructionSites[0]));
        Assert.Equal("Gunboat White", level.Player.StartingShip);
        // The fixture has no Spawn or Camera section and names no starting ship, so these checks
        // pin the defaults. Changing a default changes each level that leaves the field out.
        Assert.Equal((200f, 45f, 315f), (level.Spawn.SpawnRadius, level.Spawn.SpawnMinAngle, level.Spawn.SpawnMaxAngle));
        Assert.Equal(30f, level.Camera.HorizontalAngle);
        // The cast reaches IsReadOnly, for which a plain List would answer false. A loaded level
        // is shared by its readers, so none of them may alter its lists.
        Assert.True(((ICollection<IslandData>)level.Islands).IsReadOnly);
        Assert.True(((ICollection<ConstructionSiteData>)level.Islands[0].ConstructionSites).IsReadOnly);
        Assert.True(((ICollection<PoolItemData>)level.Pool).IsReadOnly);
        Assert.Equal(["test.level"], data.LeaderboardIds);
    }
}

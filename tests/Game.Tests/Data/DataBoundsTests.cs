/*
 * Checks that GameData refuses level and tuning values beyond fixed bounds and reports each by
 * file, JSON path and rule. The two tables hold one change per row: DataFixtures.With puts the new
 * value into otherwise valid JSON, and GameData.Parse must then throw a DataValidationException
 * listing the fault. Other tests check that the shipped data stays well within the bounds, that a
 * flood of faults gives a short report, and that construction sites too close together are paired
 * correctly.
 */
namespace Brinewatch.Game.Tests;

// Values that would exhaust memory, loop for ever or put things off the sea are refused by name.
public class DataBoundsTests
{
    /// <summary>
    /// Builds a JSON array of distinct names, so only the count can be at fault: Names(2, "Kind ")
    /// gives ["Kind 0", "Kind 1"].
    /// </summary>
    private static string Names(int count, string prefix) =>
        "[" + string.Join(", ", Enumerable.Range(0, count).Select(i => $"\"{prefix}{i}\"")) + "]";

    // path in the fixture level, new value -> error path, rule
    public static TheoryData<string, string, string, string> BadLevels => new()
    {
        // counts of things made
        { "Pool[3].AmountToPool", "100000", "$.Pool[3].AmountToPool", "must be at most 500" },
        { "Pool[3].AmountToPool", "2147483647", "$.Pool[3].AmountToPool", "must be at most 500" },
        { "Islands[0].Palms", "10000000", "$.Islands[0].Palms", "must be at most 64" },
        { "Islands[1].Rocks", "65", "$.Islands[1].Rocks", "must be at most 64" },
        { "EnemyShips", Names(33, "Kind "), "$.EnemyShips", "holds 33 items; at most 32" },
        // curve values that drive the wave loop
        { "Params.WaveCurveData", "[[1, 2], [10, 2000000000]]", "$.Params.WaveCurveData[1]", "y is a wave strength from 0 to 10000" },
        { "Params.WaveCurveData", "[[1, 2], [2000000000, 20]]", "$.Params.WaveCurveData[1]", "x is a wave number from 1 to 1000" },
        { "Params.WaveCurveData", "[[1, 2], [10, 9000]]", "$.Params.WaveCurveData[1]", "reaches a strength of" },
        // strengths
        { "Params.TreasureGold", "2147483647", "$.Params.TreasureGold", "must be at most 10000" },
        { "Params.LighthouseBonus", "1e9", "$.Params.LighthouseBonus", "must be at most 1" },
        { "Islands[0].Attractor", """{ "NearBrakingRange": 5, "FarBrakingRange": 1e6 }""", "$.Islands[0].Attractor.FarBrakingRange", "must be at most 500" },
        // positions and distances
        { "Player.Position", "[0, 1e30, -40]", "$.Player.Position", "is off the water" },
        { "Player.Position", "[1e30, 0, -40]", "$.Player.Position", "the player would start outside the play area" },
        { "Islands[1].Position", "[60, -500, 0]", "$.Islands[1].Position", "is off the water" },
        { "Islands[1].Radius", "1e7", "$.Islands[1].Radius", "must be at most 100" },
        { "Islands[1].ConstructionSites[0].Rotation", "1e9", "$.Islands[1].ConstructionSites[0].Rotation", "must be from -360 to 360" },
        { "Obstacles", """[{ "Position": [5000, 0, 0], "Radius": 3, "Attractor": {} }]""", "$.Obstacles[0].Position", "the sea reaches 1000" },
        { "Params.GameOverRadius", "1e12", "$.Params.GameOverRadius", "must be at most 1000000" },
        { "Spawn", """{ "SpawnRadius": 3e38 }""", "$.Spawn.SpawnRadius", "must be at most 1000" },
        { "Camera", """{ "FollowPlayerCameraForwardDistance": 3e38 }""", "$.Camera.FollowPlayerCameraForwardDistance", "must be at most 1000" },
        { "Camera", """{ "BuilderCameraAnchor": [0, 0, 5000] }""", "$.Camera.BuilderCameraAnchor", "the sea reaches 1000" },
        { "Camera", """{ "FollowPlayerCameraForwardDistanceRange": [-2, 990] }""", "$.Camera.FollowPlayerCameraForwardDistanceRange", "would take the camera past 1000" },
        // numbers no float holds are refused while reading; JSON has no NaN or Infinity to write
        { "Player.Heading", "1e400", "$.Player.Heading", "too large for a float" },
        { "Camera", """{ "FieldOfView": -1e39 }""", "$.Camera.FieldOfView", "too large for a float" },
        // texts
        { "LevelLeaderboardId", "\"" + new string('x', 101) + "\"", "$.LevelLeaderboardId", "a name has at most 100" },
        { "TutorialMessages[0].Content", "\"" + new string('x', 4001) + "\"", "$.TutorialMessages[0].Content", "a text has at most 4000" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void An_unbounded_level_value_is_refused_with_its_path_and_bound(string change, string value, string path, string rule)
    {
        // The level is the only thing changed; the other files keep their fixture text.
        var files = DataFixtures.Files(DataFixtures.With(DataFixtures.Level, change, value));
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        // Exactly one error must match file, path and rule together. Other errors may stand beside
        // it, since one bad value can break more than one rule. The rule is matched by a fragment,
        // so the rest of its wording may change.
        Assert.Single(e.Errors, error => error.File == "Levels/Level_1.json" && error.JsonPath == path && error.Rule.Contains(rule, StringComparison.Ordinal));
    }

    // file, path in it, new value -> error path, rule
    public static TheoryData<string, string, string, string, string> BadTuning => new()
    {
        { GameData.ShipsFileName, "ships[0].CannonNumber", "2147483647", "$.ships[0].CannonNumber", "must be at most 16" },
        { GameData.ShipsFileName, "ships[1].Health", "1000000000", "$.ships[1].Health", "must be at most 100000" },
        { GameData.ShipsFileName, "ships[0].MaxSpeed", "1e30", "$.ships[0].MaxSpeed", "must be at most 100" },
        { GameData.ShipsFileName, "ships[0].CannonHorizontalVelocity", "150", "$.ships[0].CannonHorizontalVelocity", "balls must land within 1000" },
        { GameData.ShipsFileName, "ships[0].ShootHelperSize", "[1, 1, 1e9]", "$.ships[0].ShootHelperSize", "must be at most 200" },
        { GameData.BuildingsFileName, "buildings[3].Tower.CannonDamage", "1000000000", "$.buildings[3].Tower.CannonDamage", "must be at most 10000" },
        { GameData.BuildingsFileName, "buildings[1].Cost", "2000000000", "$.buildings[1].Cost", "must be at most 1000000" },
    };

    [Theory]
    [MemberData(nameof(BadTuning))]
    public void An_unbounded_tuning_value_is_refused_with_its_path_and_bound(string file, string change, string value, string path, string rule)
    {
        // Only the named file gets the change. The path is looked up in that file's own text, so
        // the others must pass through as they are.
        var files = DataFixtures.Files(DataFixtures.Level)
            .Select(f => f.Name == file ? f with { Text = DataFixtures.With(f.Text, change, value) } : f).ToList();
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        Assert.Single(e.Errors, error => error.File == file && error.JsonPath == path && error.Rule.Contains(rule, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_data_keeps_far_inside_the_bounds()
    {
        // Reads the real data folder, not the fixtures, so a change to the shipped files can fail
        // this test.
        var data = GameData.Load(DataFixtures.ShippedFolder);
        Assert.All(data.Levels, level =>
        {
            // The copies of all rows are added up, since the bound is on the whole pool and not on
            // a single row. The factor 4 makes this fail while the data would still load.
            Assert.True(level.Pool.Sum(r => r.AmountToPool) * 4 <= LevelData.MaxPooledCopies, $"level {level.LevelId} pool");
            // Read at WaveHorizon because a curve can break the bound beyond its own points: in
            // the table above, the curve ending at [10, 9000] is refused although 9000 is below
            // 10000.
            Assert.True(CurveData.GetValue(level.Params.WaveCurveData, SpecialParams.WaveHorizon) * 4 <= SpecialParams.MaxWaveStrength, $"level {level.LevelId} waves");
            // GameOverRadius is held against a squared radius: its limit of 1000000 is the sea's
            // 1000 times itself. A factor of 4 here is therefore only a factor of 2 in distance.
            Assert.True(level.Params.GameOverRadius * 4 <= WorldBounds.MaxSquaredRadius, $"level {level.LevelId} game-over radius");
        });
        // With limits of 16 cannons and 100000 health, a shipped ship may have at most 8 cannons
        // and 10000 health.
        Assert.All(data.Ships, s => Assert.True(s.CannonNumber * 2 <= ShipParams.MaxCannons && s.Health * 10 <= ShipParams.MaxHealth, s.Name));
    }

    [Fact]
    public void Ten_thousand_sites_on_one_spot_fail_with_a_bounded_report()
    {
        // Site 0 lies at the centre and the other 9999 share the point (1, 0, 1). Site 1 is about
        // 1.41 from site 0, and each later one is 0 from the site before it.
        var sites = "[" + string.Join(", ", Enumerable.Range(0, 10_000).Select(i => i == 0 ? """{ "Position": [0, 0, 0], "BaseOnly": true }""" : """{ "Position": [1, 0, 1] }""")) + "]";
        var files = DataFixtures.Files(DataFixtures.With(DataFixtures.Level, "Islands[0].ConstructionSites", sites));
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        // Without a limit per rule, the report would hold thousands of lines.
        Assert.InRange(e.Errors.Count, 1, 3 * DataErrorLimit.MaxPerRule);
        var spacing = e.Errors.Where(error => error.JsonPath.Contains(".ConstructionSites[", StringComparison.Ordinal)).ToList();
        // The extra entry is the closing line that only counts the faults left out.
        Assert.Equal(DataErrorLimit.MaxPerRule + 1, spacing.Count);
        // Site 0 has no earlier site to be compared with, so the first fault belongs to site 1.
        Assert.Equal("$.Islands[0].ConstructionSites[1].Position", spacing[0].JsonPath);
        Assert.Contains("from ConstructionSites[0]; sites must be at least 4 apart", spacing[0].Rule, StringComparison.Ordinal);
        // Sites 1 to 9999 are each too close to the one before: 20 shown, the rest counted.
        Assert.Equal(("$.Islands[*].ConstructionSites[*].Position", "… and 9979 more like the one above"), (spacing[^1].JsonPath, spacing[^1].Rule));
        // The count of every fault still includes the ones only counted.
        Assert.Equal(e.Errors.Count - 1 + 9979, e.FaultCount);
        // This total is over the whole level, which is why its path is $.Islands and why it
        // exceeds the 10000 sites put on this one island.
        Assert.Contains(e.Errors, error => error.JsonPath == "$.Islands" && error.Rule.Contains("hold 10003 ordinary construction sites", StringComparison.Ordinal));
    }

    [Fact]
    public void Sites_too_close_are_found_across_grid_cells_and_the_nearest_is_named()
    {
        // 3.75 apart two grid cells from each other, and a third 2 from the second: each names its nearest earlier site.
        var files = DataFixtures.Files(DataFixtures.With(DataFixtures.Level, "Islands[1].ConstructionSites",
            """[{ "Position": [-1.75, 0, 0] }, { "Position": [2, 0, 0] }, { "Position": [2, 0, 2] }, { "Position": [-8, 0, 8] }, { "Position": [8, 0, 8] }, { "Position": [8, 0, -8] }, { "Position": [-8, 0, -8] }]"""));
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        // The filter keeps only the spacing faults, so errors from other rules do not disturb the
        // exact comparison below.
        var spacing = e.Errors.Where(error => error.Rule.Contains("apart", StringComparison.Ordinal)).Select(error => (error.JsonPath, error.Rule)).ToList();
        // A pair is reported once, on the later site, so site 0 is not listed. Site 2 is 2 from
        // site 1 but about 4.25 from site 0, which is far enough. The four corner sites are more
        // than 4 from all others and add nothing.
        Assert.Equal(
        [
            ("$.Islands[1].ConstructionSites[1].Position", "is 3.75 from ConstructionSites[0]; sites must be at least 4 apart"),
            ("$.Islands[1].ConstructionSites[2].Position", "is 2 from ConstructionSites[1]; sites must be at least 4 apart"),
        ], spacing);
    }
}

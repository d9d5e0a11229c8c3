namespace Brinewatch.Game.Tests.Enemies;

public class WaveDataTests
{
    private const string Rock = """{ "Position": [0, 0, 205], "Radius": 4, "Attractor": {} }""";

    // change in the fixture level, new value -> error path, field, rule
    public static TheoryData<string, string, string, string, string> BadWaves => new()
    {
        { "Spawn", """{ "SpawnClearance": -1 }""", "$.Spawn.SpawnClearance", "SpawnClearance", "must be at least 0" },
        // Ring 200, rock 205 out with radius 4: 5 apart, inside radius plus the default clearance of 10.
        { "Obstacles", $"[{Rock}]", "$.Spawn.SpawnRadius", "SpawnRadius", "the spawn ring passes within 14 (radius plus SpawnClearance) of Obstacles[0]" },
        { "Params.WaveCurveData", "[[1, 1], [10, 20]]", "$.Params.WaveCurveData", "WaveCurveData", "gives the first wave a strength of 1; a wave needs at least 2" },
        // Extrapolated back from later points the first wave can come out empty too.
        { "Params.WaveCurveData", "[[5, 10], [10, 30]]", "$.Params.WaveCurveData", "WaveCurveData", "gives the first wave a strength of -6" },
    };

    [Theory]
    [MemberData(nameof(BadWaves))]
    public void A_level_whose_waves_could_not_work_names_the_rule(string change, string value, string path, string field, string rule)
    {
        var files = DataFixtures.Files(DataFixtures.With(DataFixtures.Level, change, value));
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        Assert.Single(e.Errors, error => error.JsonPath == path && error.Field == field && error.Rule.Contains(rule, StringComparison.Ordinal));
    }

    [Theory]
    // A rock just clear of ring and clearance, or one on the ring when spawn points are never refused.
    [InlineData("""{ "SpawnRadius": 190 }""")]
    [InlineData("""{ "SpawnClearance": 0 }""")]
    public void A_rock_near_the_ring_is_fine_while_spawns_cannot_meet_it(string spawn)
    {
        var json = DataFixtures.With(DataFixtures.With(DataFixtures.Level, "Obstacles", $"[{Rock}]"), "Spawn", spawn);
        var level = GameData.Parse(DataFixtures.Files(json)).Level(1);
        Assert.Single(level.Obstacles);
    }

    [Fact]
    public void Every_shipped_level_sends_ships_from_its_first_wave_on_and_a_rising_tide_after()
    {
        var data = GameData.Load(DataFixtures.ShippedFolder);
        foreach (var level in data.Levels)
        {
            int before = 0;
            for (int wave = 1; wave <= 50; wave++)
            {
                int strength = CurveData.GetValue(level.Params.WaveCurveData, wave);
                Assert.True(strength >= 2, $"Level {level.LevelId} wave {wave}: strength {strength}");
                Assert.True(strength >= before, $"Level {level.LevelId} wave {wave}: strength {strength} after {before}");
                before = strength;
            }
        }
    }
}

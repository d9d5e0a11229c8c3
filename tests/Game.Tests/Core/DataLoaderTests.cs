/*
 * Checks how JSON data becomes ship, building and level parameters, and what is reported when it
 * is wrong. Most tests hand text straight to JsonDataReader.Read with a file name that serves as a
 * label; the last one loads a real directory through GameData.Load. Bad input must end in a
 * DataValidationException whose Errors each give file, JSON path, field, value and rule, while
 * fields left out of good input take their defaults. Parse lets one theory cover the three kinds
 * of file.
 */
using System.Numerics;

namespace Brinewatch.Game.Tests;

public class DataLoaderTests
{
    /// <summary>
    /// Unwraps the list from the object that holds it; the file argument is not opened here, it
    /// names the source in error messages.
    /// </summary>
    private static IReadOnlyList<ShipParams> ReadShips(string json, string file) => JsonDataReader.Read<ShipsFile>(json, file).Ships;

    private static IReadOnlyList<BuildingParams> ReadBuildings(string json, string file) => JsonDataReader.Read<BuildingsFile>(json, file).Buildings;

    private static void Parse(string kind, string json, string file)
    {
        // The cast on the first arm makes object the type of the whole switch, as the arms share
        // no closer type. The result is dropped because the caller waits for the exception.
        _ = kind switch
        {
            "ships" => (object)ReadShips(json, file),
            "buildings" => ReadBuildings(json, file),
            "special" => JsonDataReader.Read<SpecialParams>(json, file),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    /// <summary>
    /// Each row holds one mistake and the error expected for it. The value is null for an unknown
    /// or missing field. A wrongly shaped value is quoted as the file has it, such as [1,2] or
    /// 1e40, while one that breaks a rule is written out afresh, so [1,-1,1] becomes [1, -1, 1].
    /// For a curve with too few points the value is their number, 1 or 0.
    /// </summary>
    [Theory]
    // ships: rules
    [InlineData("ships", """{"ships":[{"Name":"A"},{"Name":"B"},{"Name":"C","Health":-5}]}""", "$.ships[2].Health", "Health", "-5", "must be at least 1")]
    [InlineData("ships", """{"ships":[{"Name":"A","CannonMaxAngleDegree":90}]}""", "$.ships[0].CannonMaxAngleDegree", "CannonMaxAngleDegree", "90", "below 90")]
    [InlineData("ships", """{"ships":[{"Name":"A","Cost":-1}]}""", "$.ships[0].Cost", "Cost", "-1", "at least 0")]
    [InlineData("ships", """{"ships":[{"Name":"A","DragRatio":1.5}]}""", "$.ships[0].DragRatio", "DragRatio", "1.5", "from 0 to 1")]
    [InlineData("ships", """{"ships":[{"Name":""}]}""", "$.ships[0].Name", "Name", "\"\"", "must not be empty")]
    [InlineData("ships", """{"ships":[{"Name":"A"},{"Name":"A"}]}""", "$.ships[1].Name", "Name", "\"A\"", "repeats the name of ships[0]")]
    [InlineData("ships", """{"ships":[{"Name":"A","ShootHelperSize":[1,-1,1]}]}""", "$.ships[0].ShootHelperSize", "ShootHelperSize", "[1, -1, 1]", "must not be negative")]
    // ships: shape
    [InlineData("ships", """{"ships":[{"Name":"A","Helth":100}]}""", "$.ships[0].Helth", "Helth", null, "ShipParams has no field named Helth")]
    [InlineData("ships", """{"ships":[{"Name":"A","health":100}]}""", "$.ships[0].health", "health", null, "no field named health")]
    [InlineData("ships", """{"ships":[{"Cost":3}]}""", "$.ships[0].Name", "Name", null, "required field Name is missing")]
    [InlineData("ships", """{"ships":[{"Name":5}]}""", "$.ships[0].Name", "Name", "5", "must be a string")]
    [InlineData("ships", """{"ships":[{"Name":"A","Health":"abc"}]}""", "$.ships[0].Health", "Health", "\"abc\"", "must be a whole number")]
    [InlineData("ships", """{"ships":[{"Name":"A","Health":1.5}]}""", "$.ships[0].Health", "Health", "1.5", "must be a whole number")]
    [InlineData("ships", """{"ships":[{"Name":"A","MaxSpeed":1e40}]}""", "$.ships[0].MaxSpeed", "MaxSpeed", "1e40", "too large")]
    [InlineData("ships", """{"ships":[{"Name":"A","ShootHelperSize":[1,2]}]}""", "$.ships[0].ShootHelperSize", "ShootHelperSize", "[1,2]", "array of 3 numbers")]
    [InlineData("ships", """{"ships":[{"Name":"A","Cost":1,"Cost":2}]}""", "$.ships[0].Cost", "Cost", "2", "appears twice")]
    [InlineData("ships", """{"ships":[null]}""", "$.ships[0]", "ships", "null", "must not be null")]
    [InlineData("ships", """{"ships":{}}""", "$.ships", "ships", "{}", "must be an array")]
    [InlineData("ships", """{}""", "$.ships", "ships", null, "required field ships is missing")]
    [InlineData("ships", """{"ships":[],"boats":[]}""", "$.boats", "boats", null, "ShipsFile has no field named boats")]
    [InlineData("ships", """[]""", "$", null, "[]", "must be an object")]
    [InlineData("ships", """{"ships":[""", "$", null, null, "is not valid JSON")]
    // buildings
    [InlineData("buildings", """{"buildings":[{"Name":"Base"}]}""", "$.buildings[0].Health", "Health", "0", "must be at least 1")]
    [InlineData("buildings", """{"buildings":[{"Name":"T","Health":9,"Tower":{"CannonMaxAngleDegree":-1}}]}""", "$.buildings[0].Tower.CannonMaxAngleDegree", "CannonMaxAngleDegree", "-1", "at least 0")]
    [InlineData("buildings", """{"buildings":[{"Name":"T","Health":9,"Tower":{"Range":3}}]}""", "$.buildings[0].Tower.Range", "Range", null, "TowerParams has no field named Range")]
    // level tuning
    [InlineData("special", """{"WaveCurveData":[[1,10]]}""", "$.WaveCurveData", "WaveCurveData", "1", "at least 2 points")]
    [InlineData("special", """{}""", "$.WaveCurveData", "WaveCurveData", "0", "at least 2 points")]
    [InlineData("special", """{"WaveCurveData":[[1,10],[3,20],[3,30]]}""", "$.WaveCurveData[2]", "WaveCurveData", "3", "greater than the previous point's x (3)")]
    [InlineData("special", """{"WaveCurveData":[[1,10],[2]]}""", "$.WaveCurveData[1]", "WaveCurveData", "[2]", "must be a point [x, y]")]
    [InlineData("special", """{"WaveCurveData":[[1,2.5],[3,4]]}""", "$.WaveCurveData[0][1]", "WaveCurveData", "2.5", "must be a whole number")]
    [InlineData("special", """{"WaveCurveData":[[1,1],[2,2]],"PlayAreaRadius":50000}""", "$.PlayAreaRadius", "PlayAreaRadius", "50000", "must not exceed GameOverRadius (40000)")]
    [InlineData("special", """{"WaveCurveData":[[1,1],[2,2]],"PlayAreaRadius":-1}""", "$.PlayAreaRadius", "PlayAreaRadius", "-1", "greater than 0")]
    [InlineData("special", """{"WaveCurveData":[[1,1],[2,2]],"TreasureChance":0,"RepairBoxChance":0,"GunpowderChance":0}""", "$.GunpowderChance", "GunpowderChance", "0", "must not all be 0")]
    [InlineData("special", """{"WaveCurveData":[[1,1],[2,2]],"TreasureChance":-0.5}""", "$.TreasureChance", "TreasureChance", "-0.5", "at least 0")]
    public void A_bad_file_names_the_file_the_path_the_field_and_the_value(
        string kind, string json, string path, string? field, string? value, string rule)
    {
        var e = Assert.Throws<DataValidationException>(() => Parse(kind, json, "Data/Test.json"));
        // One mistake gives one error: text in Health is not reported a second time as out of
        // range, and three chances of 0 are reported once, under GunpowderChance.
        var error = Assert.Single(e.Errors);
        Assert.Equal("Data/Test.json", error.File);
        // Indexes count from zero, so the third ship is $.ships[2]; a bad number within a curve
        // point is reached as $.WaveCurveData[0][1].
        Assert.Equal(path, error.JsonPath);
        // The field is null when the fault lies with the document as a whole. For a null ship or a
        // bad curve point it is the name of the list that holds it.
        Assert.Equal(field, error.Field);
        Assert.Equal(value, error.Value);
        // The rows give a telling part of the rule and not its full wording, so the rest of the
        // sentence may change freely.
        Assert.Contains(rule, error.Rule, StringComparison.Ordinal);
        Assert.StartsWith($"Data/Test.json: {path}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_one_line_each()
    {
        // Three ships with four mistakes among them; the second has both an unknown field and an
        // angle out of range.
        const string json = """
            {
              // comments are allowed in data files
              "ships": [
                { "Name": "Gunboat White", "Health": -5 },
                { "Name": "Brig", "CannonMaxAngleDegree": 95, "Speed": 3 },
                { "Name": "Gunboat White" }
              ]
            }
            """;
        var e = Assert.Throws<DataValidationException>(() => ReadShips(json, "Data/Ships.json"));
        // Errors come ship by ship. Within the second, the unknown Speed precedes the angle
        // although the file has them the other way round: a ship's shape is reported before its
        // rules, and a fault in shape does not stop the rules from being checked.
        Assert.Equal(
            [
                "Data/Ships.json: $.ships[0].Health: value -5 is invalid: must be at least 1",
                "Data/Ships.json: $.ships[1].Speed: ShipParams has no field named Speed",
                "Data/Ships.json: $.ships[1].CannonMaxAngleDegree: value 95 is invalid: must be at least 0 and below 90 degrees",
                "Data/Ships.json: $.ships[2].Name: value \"Gunboat White\" is invalid: repeats the name of ships[0]",
            ],
            e.Message.Split('\n'));
    }

    [Fact]
    public void Fields_left_out_keep_their_defaults()
    {
        var ships = ReadShips("""
            { "ships": [
              { "Name": "Gunboat White" },
              { "Name": "Frigate", "Cost": 400, "Health": 250, "CannonHorizontalVelocity": 40, "ShootHelperSize": [1, 0.5, 2] }
            ] }
            """, "Ships.json");
        Assert.Equal(["Gunboat White", "Frigate"], ships.Select(s => s.Name));
        var plain = ships[0];
        // The values stand in the order of the properties read below them. Health defaults to 100
        // for a ship, while a building without Health is refused with the value 0.
        Assert.Equal((0, 100, 1f, 10, 30f, 35f, 1, 20, 5f, 5f, 1f, 0.05f, 90f),
            (plain.Cost, plain.Health, plain.CannonChargeSpeed, plain.CannonDamage, plain.CannonHorizontalVelocity,
             plain.CannonMaxAngleDegree, plain.CannonNumber, plain.CrashDamage, plain.MaxSpeed, plain.MaxAcceleration,
             plain.DragRatio, plain.RotationSpeed, plain.VisibilityRange));
        Assert.Equal(Vector3.Zero, plain.ShootHelperSize);
        // Frigate sets four of its fields, and each must replace the default; whole numbers such
        // as 40 are accepted for a float.
        Assert.Equal((400, 250, 40f, new Vector3(1f, 0.5f, 2f)), (ships[1].Cost, ships[1].Health, ships[1].CannonHorizontalVelocity, ships[1].ShootHelperSize));
    }

    [Fact]
    public void Buildings_carry_their_tower_tuning_and_levels_their_curve()
    {
        var buildings = ReadBuildings("""
            { "buildings": [
              { "Name": "Base", "Health": 500 },
              { "Name": "Tower", "Cost": 300, "Health": 200,
                "Tower": { "CannonChargeSpeed": 0.5, "CannonDamage": 15, "CannonHorizontalVelocity": 10, "CannonMaxAngleDegree": 45 } }
            ] }
            """, "Buildings.json");
        // A building without a Tower object carries null there, so code that reads tower tuning
        // has to expect it.
        Assert.Null(buildings[0].Tower);
        // The JSON has no range field; CannonRange() comes to 20 for this tower, with its velocity
        // of 10 and angle of 45 degrees.
        Assert.Equal(20, buildings[1].Tower!.CannonRange());

        var level = JsonDataReader.Read<SpecialParams>("""{ "TavernBonus": 20, "WaveCurveData": [[1, 4], [10, 40]] }""", "Level_1.json");
        Assert.Equal(20, level.TavernBonus);
        // This value and the heights and radii below it are not in the JSON, so they are defaults.
        Assert.Equal(0.75f, level.MaxEnemyPointsRatio);
        Assert.Equal(-10f, level.CannonballRevokeHeight);
        Assert.Equal((30000f, 40000f), (level.PlayAreaRadius, level.GameOverRadius));
        // The curve climbs from 4 to 40 over 9 steps of x, 4 for each, so 2 gives 8.
        Assert.Equal(8, CurveData.GetValue(level.WaveCurveData, 2));
        // Tuning is read-only once loaded, down to the curve's points.
        Assert.True(((ICollection<CurvePoint>)level.WaveCurveData).IsReadOnly);
    }

    [Fact]
    public void A_missing_file_is_a_validation_error_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory("brinewatch-data-").FullName;
        try
        {
            // Ships.json is left out. The Base here has no Health, which is an error of its own,
            // so the check below looks for the missing file among the errors and does not expect
            // it alone.
            File.WriteAllText(Path.Combine(dir, "Buildings.json"), """{"buildings":[{"Name":"Base"}]}""");
            var e = Assert.Throws<DataValidationException>(() => GameData.Load(dir));
            // The error names the bare file, not the path of the temporary directory.
            Assert.Contains(e.Errors, error => error.File == "Ships.json" && error.Rule.Contains("missing", StringComparison.Ordinal));
        }
        finally
        {
            // Runs also when an assertion fails, so no directory is left behind; recursive is
            // needed because it still holds Buildings.json.
            Directory.Delete(dir, recursive: true);
        }
    }
}

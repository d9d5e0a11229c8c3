/*
 * Runs the validator over real folders: the shipped one, which must come out clean, and temporary
 * copies broken in known ways. Each test edits, moves or deletes files in its own FolderCopy,
 * calls ValidateFolder and looks for errors by file, JSON path and rule. The edits search for
 * exact text of the shipped files, so rewording or reformatting that data can break these tests
 * although the validator still works.
 */
namespace Brinewatch.Game.Tests;

// The data check command runs DataValidator.ValidateFolder over the game's Data folder.
public class DataValidatorTests
{
    [Fact]
    public void The_shipped_folder_has_no_errors()
    {
        var errors = DataValidator.ValidateFolder(DataFixtures.ShippedFolder);
        // The joined errors serve as the failure message, so a bad data file shows what is wrong
        // and where.
        Assert.True(errors.Count == 0, string.Join('\n', errors));
    }

    /// <summary>
    /// Each row gives the file, the text to find, its replacement, and the path and rule expected.
    /// Indexes such as buildings[7] follow the shipped order, so inserting a row ahead of them
    /// means updating the path here.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level_2.json", "\"EnemyShips\": [\"Raider Sloop\"", "\"EnemyShips\": [\"Ghost Ship\"", "$.EnemyShips[0]", "names no ship kind")]
    [InlineData("Levels/Level_3.json", "\"Radius\": 16,", "\"Radius\": \"16\",", "$.Islands[1].Radius", "must be a number")]
    [InlineData("Buildings.json", "\"Name\": \"Lighthouse\"", "\"Name\": \"Lightouse\"", "$.buildings[7].Name", "is no building kind the game knows")]
    [InlineData("Buildings.json", "{ \"Name\": \"Tavern\", \"Cost\": 150, \"Health\": 120 }",
        "{ \"Name\": \"Tavern\", \"Cost\": 150, \"Health\": 120, \"Tower\": { \"CannonDamage\": 5 } }", "$.buildings[1].Tower", "not a defence tower")]
    [InlineData("Ships.json", "\"Name\": \"Gunboat White\",", "\"Name\": \"Gunboat White\", \"Speed\": 3,", "$.ships[0].Speed", "ShipParams has no field named Speed")]
    [InlineData("Achievements.json", "\"AchievementType\": \"SinkMe\"", "\"AchievementType\": \"SinkYou\"", "$.achievements[6].AchievementType", "must be one of")]
    public void One_broken_file_is_reported_by_its_name_and_path(string file, string find, string replace, string path, string rule)
    {
        using var copy = new DataFixtures.FolderCopy();
        copy.Edit(file, text =>
        {
            // Without this check, text that has gone from the shipped file would leave the copy
            // valid, and the failure would seem to lie in the validator.
            Assert.Contains(find, text, StringComparison.Ordinal);
            return text.Replace(find, replace, StringComparison.Ordinal);
        });
        var errors = DataValidator.ValidateFolder(copy.Path);
        Assert.Contains(errors, e => e.File == file && e.JsonPath == path && e.Rule.Contains(rule, StringComparison.Ordinal));
        // Loading the same folder must refuse it with the same errors in the same order, so the
        // data check command and the game agree on what is valid.
        var e = Assert.Throws<DataValidationException>(() => GameData.Load(copy.Path));
        Assert.Equal(errors, e.Errors);
    }

    [Fact]
    public void Errors_of_every_file_are_reported_together()
    {
        using var copy = new DataFixtures.FolderCopy();
        // Three files get one fault each: a negative value, a wrong type and a missing tutorial
        // message. Finding all three shows that neither the first bad file nor the first kind of
        // fault ends the run.
        copy.Edit("Ships.json", text => text.Replace("\"Health\": 100,", "\"Health\": -100,", StringComparison.Ordinal));
        copy.Edit("Levels/Level_1.json", text => text.Replace("\"LevelId\": 1,", "\"LevelId\": \"one\",", StringComparison.Ordinal));
        copy.Edit("Levels/Level_3.json", text => text.Replace("\"Context\": \"Mines2\"", "\"Context\": \"BuildTab1\"", StringComparison.Ordinal));
        var errors = DataValidator.ValidateFolder(copy.Path);
        Assert.Contains(errors, e => e.File == "Ships.json" && e.JsonPath == "$.ships[0].Health");
        Assert.Contains(errors, e => e.File == "Levels/Level_1.json" && e.JsonPath == "$.LevelId" && e.Rule.Contains("whole number", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "Levels/Level_3.json" && e.Rule.Contains("has no Mines2 message", StringComparison.Ordinal));
        // Level_2 was left alone, so faults in its neighbours and in Ships.json must not be
        // charged to it.
        Assert.DoesNotContain(errors, e => e.File == "Levels/Level_2.json");
    }

    [Fact]
    public void A_missing_tuning_file_is_one_error_and_does_not_flood_the_levels()
    {
        using var copy = new DataFixtures.FolderCopy();
        File.Delete(copy.Of(GameData.ShipsFileName));
        // The levels name ship kinds that can no longer be looked up. Single allows just the one
        // error for the absent file, with "$" as the path since there is no content to point into.
        var error = Assert.Single(DataValidator.ValidateFolder(copy.Path));
        Assert.Equal((GameData.ShipsFileName, "$"), (error.File, error.JsonPath));
        Assert.Contains("missing", error.Rule, StringComparison.Ordinal);
    }

    [Fact]
    public void Levels_are_numbered_from_1_without_gaps_and_named_after_their_number()
    {
        using var copy = new DataFixtures.FolderCopy();
        // The moved file still holds LevelId 2, which no longer fits its name. Level 5 is now the
        // highest number, so both 2 and 4 count as gaps.
        File.Move(copy.Of("Levels/Level_2.json"), copy.Of("Levels/Level_5.json"));
        // A name without a number cannot take a place in the sequence; it must be reported once
        // for its name.
        File.WriteAllText(copy.Of("Levels/Level_two.json"), "{}");
        var errors = DataValidator.ValidateFolder(copy.Path);
        Assert.Contains(errors, e => e.File == "Levels/Level_5.json" && e.JsonPath == "$.LevelId" && e.Rule.Contains("must be 5", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "Levels/Level_2.json" && e.Rule.Contains("is missing", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "Levels/Level_4.json" && e.Rule.Contains("is missing", StringComparison.Ordinal));
        Assert.Single(errors, e => e.File == "Levels/Level_two.json" && e.Rule.Contains("named Level_N.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_levels_may_not_share_a_leaderboard()
    {
        using var copy = new DataFixtures.FolderCopy();
        // Gives level 3 the id that level 1 uses. The error lands on the later file and its rule
        // names the earlier one, so the reader finds both ends of the clash.
        copy.Edit("Levels/Level_3.json", text => text.Replace("brinewatch.leaderboard.black_tide", "brinewatch.leaderboard.saltreach", StringComparison.Ordinal));
        var error = Assert.Single(DataValidator.ValidateFolder(copy.Path));
        Assert.Equal(("Levels/Level_3.json", "$.LevelLeaderboardId", "LevelLeaderboardId"), (error.File, error.JsonPath, error.Field));
        Assert.Contains("Levels/Level_1.json", error.Rule, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_does_not_exist_is_one_error()
    {
        // The new Guid makes sure the folder does not exist. With no file to blame, the error
        // carries the folder path itself.
        var folder = Path.Combine(Path.GetTempPath(), "brinewatch-no-such-data", Guid.NewGuid().ToString("N"));
        var error = Assert.Single(DataValidator.ValidateFolder(folder));
        Assert.Equal(folder, error.File);
    }
}

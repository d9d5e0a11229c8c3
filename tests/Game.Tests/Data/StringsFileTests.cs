/*
 * Parses the fixture data set with one malformed German string file added, all in memory, and
 * checks that the exception thrown carries an error naming that file, the JSON path and the broken
 * rule.
 */
namespace Brinewatch.Game.Tests.Data;

public class StringsFileTests
{
    /// <summary>
    /// Each expected text is a fragment of one error line. The locale de! appears in two rows
    /// because that content breaks two rules at once, and both have to be reported rather than the
    /// first alone.
    /// </summary>
    [Theory]
    [InlineData("not json", "Strings/de.json: $: is not valid JSON")]
    [InlineData("""["de"]""", "Strings/de.json: $: value [\"de\"] is invalid: must be an object")]
    [InlineData("""{"locale":"de","tables":{}}""", "Strings/de.json: $.name: required field name is missing")]
    [InlineData("""{"locale":"fr","name":"Français","tables":{}}""", "Strings/de.json: $.locale: value \"fr\" is invalid: does not match the file name \"de\"")]
    [InlineData("""{"locale":"de!","name":" ","tables":{}}""", "$.locale: value \"de!\" is invalid: must be a locale code")]
    [InlineData("""{"locale":"de!","name":" ","tables":{}}""", "$.name: value \" \" is invalid: must name the language")]
    [InlineData("""{"locale":"de","name":"Deutsch","tables":{},"table":{}}""", "Strings/de.json: $.table: StringsFile has no field named table")]
    [InlineData("""{"locale":"de","name":"Deutsch","tables":{"String Localization Table":["x"]}}""", "$.tables['String Localization Table']: value [\"x\"] is invalid: must be an object")]
    [InlineData("""{"locale":"de","name":"Deutsch","tables":{"String Localization Table":{"LowHealth":5}}}""", "$.tables['String Localization Table'].LowHealth: value 5 is invalid")]
    public void A_bad_string_file_is_a_data_error_naming_the_file_the_path_and_the_rule(string content, string expected)
    {
        DataFile[] files = [.. DataFixtures.Files(DataFixtures.Level), new("Strings/de.json", content)];
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        var ofGerman = e.Errors.Where(error => error.File == "Strings/de.json").Select(error => error.ToString()).ToList();
        // Contains rather than Single, as one content can yield several errors for the file.
        Assert.Contains(ofGerman, line => line.Contains(expected, StringComparison.Ordinal));
    }
}

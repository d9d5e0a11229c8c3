/*
 * Checks which stored texts HighScores.TryRead accepts: a single JSON object whose values fit
 * their types. Blank text, arrays, bare values, broken JSON and a fractional Wave give false and
 * null, while missing, null or unknown names still give a readable result.
 */
namespace Brinewatch.Game.Tests;

public class HighScoresTests
{
    [Theory]
    [InlineData("", false, "")]
    [InlineData("   ", false, "")]
    [InlineData("[]", false, "")]
    [InlineData("42", false, "")]
    [InlineData("\"text\"", false, "")]
    [InlineData("{", false, "")]
    [InlineData("""{"HighScoreDatas": 5}""", false, "")]
    [InlineData("""{"HighScoreDatas": [{"PlayerName": "Ann", "Wave": 2.5}]}""", false, "")]
    [InlineData("{}", true, "")]
    [InlineData("""{"HighScoreDatas": [{"PlayerName": "Ann", "Wave": 3}, {"PlayerName": "Bo", "Wave": 7}]}""", true, "Ann:3|Bo:7")]
    [InlineData("""{"HighScoreDatas": [{"Wave": 2, "Kills": 9}], "Version": 1}""", true, ":2")] // unknown ignored, missing default
    [InlineData("""{"highscoredatas": [{"PlayerName": "Ann", "Wave": 3}]}""", true, "")] // names are case-sensitive
    [InlineData("""{"HighScoreDatas": [{"playername": "Ann", "wave": 3}]}""", true, ":0")]
    [InlineData("""{"HighScoreDatas": null}""", true, "")]
    public void Stored_text_reads_only_as_one_object(string json, bool expected, string records)
    {
        Assert.Equal(expected, HighScores.TryRead(json, out var scores));
        if (!expected)
        {
            Assert.Null(scores);
            return;
        }
        // Each record is flattened to name:wave, so a missing Wave shows as 0. A null list has to
        // come back empty, or Select would throw here.
        Assert.Equal(records, string.Join('|', scores!.HighScoreDatas.Select(d => $"{d.PlayerName}:{d.Wave}")));
    }
}

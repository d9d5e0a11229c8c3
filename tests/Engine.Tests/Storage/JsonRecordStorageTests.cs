/*
 * Checks that JsonRecord.TryParse fills a record's public fields from one JSON object, matching
 * member names by exact case and ignoring unknown members, and returns false with a null record
 * for other input instead of throwing.
 */
namespace Brinewatch.Engine.Tests;

public sealed class JsonRecordStorageTests
{
    public sealed class HighScores
    {
        public List<HighScoreData> HighScoreDatas = new();
    }

    public sealed class HighScoreData
    {
        /// <summary>
        /// A member the JSON leaves out keeps the field's starting value, so {"PlayerName":"Cy"}
        /// reads as Cy:0.
        /// </summary>
        public string PlayerName = "";
        public int Wave;
    }

    [Theory]
    [InlineData("""{"HighScoreDatas":[{"PlayerName":"Ann","Wave":5},{"PlayerName":"Bob","Wave":7}]}""", "Ann:5,Bob:7")]
    [InlineData("""{"HighScoreDatas":[{"Wave":3},{"PlayerName":"Cy"}]}""", ":3,Cy:0")]
    [InlineData("""{"Other":1,"HighScoreDatas":[{"PlayerName":"Di","Wave":1,"Extra":[true]}]}""", "Di:1")]
    [InlineData("""{"highscoredatas":[{"PlayerName":"Ann","Wave":5}]}""", "")]
    [InlineData("""{"HighScoreDatas":[{"playerName":"Ann","WAVE":5}]}""", ":0")]
    [InlineData("""  {}  """, "")]
    public void An_object_is_read_with_exact_member_names(string text, string expected)
    {
        Assert.True(JsonRecord.TryParse<HighScores>(text, out var record));
        Assert.Equal(expected, string.Join(",", record.HighScoreDatas.Select(d => $"{d.PlayerName}:{d.Wave}")));
    }

    /// <summary>
    /// Valid JSON is not enough: the top level must be an object, nothing may follow it, and values
    /// must fit their field. 3000000000 fails because int ends at 2147483647.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("""{"HighScoreDatas":[""")]
    [InlineData("""{"HighScoreDatas":[{"Wave":"five"}]}""")]
    [InlineData("""{"HighScoreDatas":[{"Wave":3000000000}]}""")]
    [InlineData("""{} {}""")]
    public void Anything_else_is_refused_without_an_exception(string? text)
    {
        Assert.False(JsonRecord.TryParse<HighScores>(text, out var record));
        Assert.Null(record);
    }
}

/*
 * Checks that each shipped language has each key of the English text table, listing missing ones
 * as "code: key"; extra keys in a translation are allowed.
 */
namespace Brinewatch.Game.Tests;

public class StringTableTests
{
    [Fact]
    public void Every_shipped_language_holds_every_text_of_the_english_table()
    {
        var english = RealLevel.Data.Strings.Single(s => s.Locale.Code == "en").GetTable(LocalizedText.TableName)!;
        foreach (var strings in RealLevel.Data.Strings)
        {
            var table = strings.GetTable(LocalizedText.TableName)!;
            Assert.Empty(english.Keys.Where(k => !table.ContainsKey(k)).Select(k => $"{strings.Locale.Code}: {k}"));
        }
    }
}

using System.Text;
using Brinewatch.Fuzz;
using CsCheck;

namespace Brinewatch.Game.Tests;

/// <summary>The records the game keeps as preference text, read back from generated and damaged text.</summary>
public sealed class StoredRecordsFuzzTests
{
    private const int Cases = 10_000;

    private const string GoodHighScores = """{"HighScoreDatas":[{"PlayerName":"Ann","Wave":5},{"PlayerName":"Bo \u00e9","Wave":12}]}""";
    private const string GoodBestRun = """{"Score":1200,"Waves":7,"Kills":40,"GoldEarned":900,"BuildingsBuilt":6,"TimePlayed":312.5}""";

    private static Gen<string> Texts(string good) => Gen.Frequency(
        (2, Gen.String),
        (1, Gen.Char[char.MinValue, char.MaxValue].Array[0, 64].Select(chars => new string(chars))),
        // Text a store handed back with half a character in it (a lone surrogate), as a broken file can give.
        (2, Gen.Select(Gen.Int[0, good.Length], Gen.Char['\uD800', '\uDFFF'], (at, half) => good.Insert(at, half.ToString()))),
        (4, Mutations.ByteEdits.Select(edits => Encoding.UTF8.GetString(Mutations.Apply(Encoding.UTF8.GetBytes(good), edits)))),
        (4, Mutations.TreeEdits.Select(edits => Mutations.Apply(good, edits))));

    [Fact]
    public void High_scores_read_from_any_text_say_no_or_give_complete_records()
    {
        FuzzRun.Check(Texts(GoodHighScores), text =>
        {
            if (!HighScores.TryRead(text, out var read)) return;
            Assert.NotNull(read.HighScoreDatas);
            Assert.All(read.HighScoreDatas, record => Assert.NotNull(record?.PlayerName));
        }, Cases, seed: 0x5EED_0201);
    }

    [Fact]
    public void A_best_run_read_from_any_text_is_none_or_has_sane_figures()
    {
        FuzzRun.Check(Texts(GoodBestRun), text =>
        {
            if (BestRun.Read(text) is not { } run) return;
            Assert.True(run.Score >= 0 && run.Waves >= 0 && run.Kills >= 0, $"{run.Score} {run.Waves} {run.Kills}");
            Assert.True(float.IsFinite(run.TimePlayed));
        }, Cases, seed: 0x5EED_0202);
    }

    // The smallest cases the fuzzing found: half a character in the stored text threw out of the readers.
    // Built here, as test data attributes would mend the lone surrogates.
    [Fact]
    public void Text_with_half_a_character_reads_as_no_record()
    {
        foreach (var text in new[] { "{\"HighScoreDa\uDC39tas\":[]}", "{\"Score\":1200,\"Waves\":7\uD800}", "\uDFFF" })
        {
            Assert.False(HighScores.TryRead(text, out _));
            Assert.Null(BestRun.Read(text));
        }
    }
}

/*
 * Runs the analytics writer against real files and checks what ends up on disk. The tests send
 * events, flush, and dispose the writer before reading the folder or the log. They cover the
 * content of the lines, rotation at a size limit, and a target path that cannot be created.
 */
using System.Text.Json;
using Brinewatch.Services;

namespace Brinewatch.Desktop.Tests;

/// <summary>Analytics events as JSON lines in a real file of a temporary folder.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no two tests share a folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Parsing line by line also proves that each line is complete JSON, since a torn one throws.
    /// Clone detaches the element from its document.
    /// </summary>
    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_event_is_one_line_with_its_values_as_they_were_when_sent()
    {
        var path = _folder.File(Path.Combine("state", JsonLinesAnalytics.FileName));
        using (var analytics = new JsonLinesAnalytics(path))
        {
            analytics.LevelStart("Default");
            // The values include a whole number too large for an int, a NaN, which JSON cannot
            // write as a number, and a line break that would split the event if it were not
            // escaped.
            var values = new Dictionary<string, object>
            {
                ["wave number"] = 3, ["player gold and assets"] = 12_000_000_000L, ["ratio"] = 0.25, ["odd"] = float.NaN,
                ["tutorial"] = true, ["note"] = "say \"aye\"\n",
            };
            analytics.CustomEvent("New Wave", values);
            // Changed after sending. The file must still say 3, so the event has to take its
            // values during the call and not when the line is written.
            values["wave number"] = 4;
            analytics.LevelFail("3");
            analytics.LevelQuit("7");
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        }

        var lines = Lines(path);
        // Level events carry their text under "level" and custom ones under "name", so the query
        // tries the first and falls back to the second.
        Assert.Equal(["level_start Default", "custom New Wave", "level_fail 3", "level_quit 7"],
            lines.Select(l => $"{l.GetProperty("type").GetString()} {(l.TryGetProperty("level", out var level) ? level : l.GetProperty("name")).GetString()}"));
        var wave = lines[1].GetProperty("values");
        Assert.Equal(3, wave.GetProperty("wave number").GetInt32());
        Assert.Equal(12_000_000_000L, wave.GetProperty("player gold and assets").GetInt64());
        Assert.Equal(0.25, wave.GetProperty("ratio").GetDouble());
        Assert.Equal(JsonValueKind.Null, wave.GetProperty("odd").ValueKind);
        Assert.True(wave.GetProperty("tutorial").GetBoolean());
        Assert.Equal("say \"aye\"\n", wave.GetProperty("note").GetString());
        // All events of one writer carry the same session value.
        Assert.Single(lines.Select(l => l.GetProperty("session").GetString()).Distinct());
        Assert.All(lines, l => Assert.True(DateTimeOffset.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void The_file_rotates_at_its_size_limit_keeping_one_old_file()
    {
        const long limit = 1000;
        var path = _folder.File(JsonLinesAnalytics.FileName);
        using (var analytics = new JsonLinesAnalytics(path, maxBytes: limit))
        {
            for (int i = 0; i < 60; i++) analytics.LevelStart($"run {i}");
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(_folder.File("analytics.1.jsonl"), analytics.OldFilePath);
        }

        Assert.Equal(["analytics.1.jsonl", "analytics.jsonl"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
        var old = Lines(_folder.File("analytics.1.jsonl"));
        var current = Lines(path);
        Assert.All(new[] { path, _folder.File("analytics.1.jsonl") }, f => Assert.InRange(new FileInfo(f).Length, 1, limit));
        // Old file first, then the current one, which is the order of writing. If 20 lines were
        // kept, they would have to be "run 40" to "run 59".
        var levels = old.Concat(current).Select(l => l.GetProperty("level").GetString()).ToArray();
        // The kept lines are the newest, in order, with no line split across the two files.
        Assert.Equal(Enumerable.Range(60 - levels.Length, levels.Length).Select(i => $"run {i}"), levels);
        // Fewer than 60 lines shows that rotation really dropped the oldest ones; without this, a
        // writer that never discarded anything could pass.
        Assert.True(levels.Length < 60);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_drops_events_without_failing_the_game()
    {
        // A plain file stands where the path needs a folder, so opening fails whatever rights the
        // test runs with.
        var blocker = _folder.File("not a folder");
        File.WriteAllText(blocker, "");
        var log = new Brinewatch.Engine.Log();
        var logged = new Brinewatch.Engine.CapturingLogSink();
        log.AddSink(logged);
        using (var analytics = new JsonLinesAnalytics(Path.Combine(blocker, JsonLinesAnalytics.FileName), log))
        {
            analytics.LevelStart("Default");
            // The result is not checked, because here the point is that the call returns without
            // throwing.
            analytics.Flush(TimeSpan.FromSeconds(10));
            analytics.LevelFail("1");
        }
        // Two events are lost but one warning is logged, so a broken folder does not fill the log.
        Assert.Single(logged.AtLeast(Brinewatch.Engine.LogLevel.Warning));
    }
}

/*
 * Checks the preference stores, above all how JsonFilePreferences keeps values across restarts and
 * copes with damaged files. Tests work in a temporary folder with a log whose sink captures
 * entries; opening a second store on the folder plays the part of a restart. The store changes
 * values in memory and writes them on Flush or Dispose, keeping the previous file as a backup. On
 * opening, an unreadable file is renamed out of the way and the backup, or else the getters'
 * defaults, take over, with a single warning logged.
 */
using System.Text;

namespace Brinewatch.Engine.Tests;

public sealed class PreferenceStorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly CapturingLogSink _sink = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, the log and the captured
    /// entries start fresh.
    /// </summary>
    public PreferenceStorageTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    private string MainFile => _folder.File(JsonFilePreferences.FileName);

    private JsonFilePreferences Open() => new(_folder.Path, _log);

    /// <summary>
    /// Picks values that text formats tend to lose: the integer limits, floats without a short
    /// decimal form, negative zero, NaN and the infinities, and strings with escapes or characters
    /// outside ASCII.
    /// </summary>
    public static TheoryData<object> StoredValues => new()
    {
        0, 1, -1, int.MaxValue, int.MinValue,
        0.5f, 0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        "", "Low health!", "quotes \" and \\ and\nnew lines", "é ü 漢字 🐚", "{\"HighScoreDatas\":[{\"PlayerName\":\"Ann\",\"Wave\":5}]}",
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_value_reads_back_exactly_after_a_restart(object value)
    {
        // No Flush here: leaving the using block disposes the store, and that alone must write the
        // file.
        using (var prefs = Open())
        {
            switch (value)
            {
                case int i: prefs.SetInt("Key", i); break;
                case float f: prefs.SetFloat("Key", f); break;
                case string s: prefs.SetString("Key", s); break;
            }
        }

        var reopened = Open();
        Assert.True(reopened.HasKey("Key"));
        switch (value)
        {
            case int i: Assert.Equal(i, reopened.GetInt("Key")); break;
            // Bits, so that -0 and NaN are checked too.
            case float f: Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(reopened.GetFloat("Key"))); break;
            case string s: Assert.Equal(s, reopened.GetString("Key")); break;
        }
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// Getters do not convert: an int 5 read as a float gives the getter's default, 0 or the 1
    /// passed in. Setting a string under the same key replaces the int, since a key holds one typed
    /// value. Both stores must behave alike.
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Absent_keys_and_keys_of_another_type_read_as_the_getters_default(string store)
    {
        IPreferences prefs = store == "memory" ? new MemoryPreferences() : Open();

        Assert.False(prefs.HasKey("ShootHelpers"));
        Assert.Equal(0, prefs.GetInt("ShootHelpers"));
        Assert.Equal(0f, prefs.GetFloat("ShootHelpers"));
        Assert.Equal("", prefs.GetString("ShootHelpers"));
        Assert.Equal(7, prefs.GetInt("ShootHelpers", 7));

        prefs.SetInt("ShootHelpers", 5);
        Assert.True(prefs.HasKey("ShootHelpers"));
        Assert.Equal(5, prefs.GetInt("ShootHelpers"));
        Assert.Equal(0f, prefs.GetFloat("ShootHelpers"));
        Assert.Equal(1f, prefs.GetFloat("ShootHelpers", 1f));
        Assert.Equal("", prefs.GetString("ShootHelpers"));

        prefs.SetString("ShootHelpers", "on");
        Assert.Equal(0, prefs.GetInt("ShootHelpers"));
        Assert.Equal("on", prefs.GetString("ShootHelpers"));
    }

    /// <summary>
    /// Pins the file format itself, since a write and read by the same code would still pass if
    /// both changed together. Values are tagged with their type, such as {"int":0}.
    /// </summary>
    [Fact]
    public void A_file_in_the_documented_form_loads()
    {
        File.WriteAllText(MainFile, """
            {"version":1,"values":{"MusicVolume":{"float":0.5},"ShootHelpers":{"int":0},"Highscores":{"string":"{}"}}}
            """);

        var prefs = Open();

        Assert.Equal(0.5f, prefs.GetFloat("MusicVolume"));
        Assert.Equal(0, prefs.GetInt("ShootHelpers", 1));
        Assert.Equal("{}", prefs.GetString("Highscores"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_flush_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        var prefs = Open();
        prefs.SetInt("Wave", 1);
        prefs.Flush();
        prefs.SetInt("Wave", 2);
        prefs.Flush();

        Assert.Equal(2, Open().GetInt("Wave"));
        Assert.False(File.Exists(prefs.TempPath));

        using var other = new TempFolder();
        // Placing the backup as the main file of another folder reads it through the normal path;
        // it must hold 1, the value before the second flush.
        File.Copy(prefs.BackupPath, other.File(JsonFilePreferences.FileName));
        Assert.Equal(1, new JsonFilePreferences(other.Path, _log).GetInt("Wave"));
    }

    [Fact]
    public void A_flush_with_nothing_changed_writes_nothing()
    {
        var prefs = Open();
        prefs.SetFloat("MusicVolume", 0.25f);
        prefs.Flush();
        // Deleting the file turns it into a probe: it comes back only if a flush really writes.
        // Setting 0.25 again is no change, while 0.75 is.
        File.Delete(MainFile);

        prefs.Flush();
        prefs.SetFloat("MusicVolume", 0.25f);
        prefs.Flush();
        Assert.False(File.Exists(MainFile));

        prefs.SetFloat("MusicVolume", 0.75f);
        prefs.Flush();
        Assert.True(File.Exists(MainFile));
    }

    [Fact]
    public void An_unwritable_folder_logs_one_error_and_keeps_the_values_in_memory()
    {
        // A regular file where the folder should be: no permission trick, so it holds even for root.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var prefs = new JsonFilePreferences(Path.Combine(blocker, "config"), _log);

        prefs.SetInt("ShootHelpers", 0);
        prefs.Flush();
        prefs.Flush();
        prefs.Dispose();

        // Two flushes and a Dispose cannot write, yet the error is logged once and the store still
        // reports unsaved changes.
        var error = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(prefs.FilePath, error.Message);
        Assert.Equal(0, prefs.GetInt("ShootHelpers", 1));
        Assert.True(prefs.HasUnsavedChanges);
    }

    /// <summary>
    /// Runs each kind of damage without and with a good backup.
    /// </summary>
    public static TheoryData<string, bool> CorruptCases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var name in CorruptFiles.Keys)
        {
            cases.Add(name, false);
            cases.Add(name, true);
        }
        return cases;
    }

    /// <summary>
    /// Each content must make the whole file fail to load: malformed text, a wrong shape, a value
    /// that does not match its type tag, or a version other than 1. 4294967296 is 2^32, too big for
    /// an int.
    /// </summary>
    private static readonly Dictionary<string, byte[]> CorruptFiles = new()
    {
        ["truncated JSON"] = Encoding.UTF8.GetBytes("""{"version":1,"values":{"ShootHelpers":{"int":"""),
        ["zero-filled"] = new byte[4096],
        ["not JSON"] = Encoding.UTF8.GetBytes("ShootHelpers=0"),
        ["empty file"] = Array.Empty<byte>(),
        ["array at the top"] = Encoding.UTF8.GetBytes("""[{"ShootHelpers":0}]"""),
        ["value of the wrong type"] = Encoding.UTF8.GetBytes("""{"version":1,"values":{"ShootHelpers":{"int":"no"}}}"""),
        ["value without a type"] = Encoding.UTF8.GetBytes("""{"version":1,"values":{"ShootHelpers":0}}"""),
        ["integer out of range"] = Encoding.UTF8.GetBytes("""{"version":1,"values":{"ShootHelpers":{"int":4294967296}}}"""),
        ["unknown version"] = Encoding.UTF8.GetBytes("""{"version":2,"values":{}}"""),
    };

    [Theory]
    [MemberData(nameof(CorruptCases))]
    public void An_unreadable_file_is_moved_aside_and_the_backup_or_defaults_are_used(string kind, bool withBackup)
    {
        var bytes = CorruptFiles[kind];
        File.WriteAllBytes(MainFile, bytes);
        // The backup holds 0 and the getter below passes 1, so the result tells which source was
        // used.
        if (withBackup) File.WriteAllText(MainFile + ".bak", """{"version":1,"values":{"ShootHelpers":{"int":0}}}""");

        var prefs = Open();

        Assert.Equal(withBackup ? 0 : 1, prefs.GetInt("ShootHelpers", 1));
        var movedTo = MainFile + ".corrupt-1";
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(movedTo, warning.Message);
        Assert.Equal(bytes, File.ReadAllBytes(movedTo));

        prefs.SetInt("ShootHelpers", 1);
        prefs.Flush();
        // Saving afterwards must leave the set-aside copy untouched.
        Assert.Equal(bytes, File.ReadAllBytes(movedTo));
        Assert.Equal(1, Open().GetInt("ShootHelpers"));
    }

    /// <summary>
    /// The second file gets the suffix 2 because .corrupt-1 is already taken.
    /// </summary>
    [Fact]
    public void A_second_bad_file_is_moved_aside_without_replacing_the_first()
    {
        File.WriteAllText(MainFile, "first");
        Open();
        File.WriteAllText(MainFile, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(MainFile + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(MainFile + ".corrupt-2"));
    }

    /// <summary>
    /// Both files fail, so both move, but they share one warning that names the two new paths.
    /// </summary>
    [Fact]
    public void An_unreadable_backup_is_moved_aside_too_and_defaults_are_used()
    {
        File.WriteAllText(MainFile, "main");
        File.WriteAllText(MainFile + ".bak", "backup");

        var prefs = Open();

        Assert.False(prefs.HasKey("ShootHelpers"));
        var warning = Assert.Single(_sink.Entries);
        Assert.Contains(MainFile + ".corrupt-1", warning.Message);
        Assert.Contains(MainFile + ".bak.corrupt-1", warning.Message);
        Assert.Equal("backup", File.ReadAllText(MainFile + ".bak.corrupt-1"));
    }

    /// <summary>
    /// A good main file wins over the backup and logs nothing. A truncated or missing one falls
    /// back to the backup's Wave 1 with one warning, so a missing main file beside a backup counts
    /// as damage, not as a first start. The partial .tmp does not affect the result.
    /// </summary>
    [Theory]
    [InlineData("written", 2, 0)]
    [InlineData("truncated", 1, 1)]
    [InlineData("missing", 1, 1)]
    public void A_flush_cut_short_leaves_the_last_good_values(string mainFile, int expectedWave, int expectedWarnings)
    {
        // The state a crash can leave: the old file as backup, a partial temporary file, and the main file in some state.
        File.WriteAllText(MainFile + ".bak", """{"version":1,"values":{"Wave":{"int":1}}}""");
        File.WriteAllText(MainFile + ".tmp", """{"version":1,"values":{"Wave":{"in""");
        if (mainFile == "written") File.WriteAllText(MainFile, """{"version":1,"values":{"Wave":{"int":2}}}""");
        if (mainFile == "truncated") File.WriteAllText(MainFile, """{"version":1,"val""");

        var prefs = Open();

        Assert.Equal(expectedWave, prefs.GetInt("Wave"));
        Assert.Equal(expectedWarnings, _sink.Entries.Count);
        prefs.Dispose();
        // Recovery must last: after a close, a new store still finds the same value.
        Assert.Equal(expectedWave, Open().GetInt("Wave"));
    }
}

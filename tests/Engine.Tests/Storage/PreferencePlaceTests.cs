/*
 * Puts damaged, oversized, unreadable or special files into a temporary folder, opens a
 * JsonFilePreferences there, and checks the values it gives, the warnings it logs and what is left
 * on disk. Most obstacles are set up before Open, since the store inspects its folder on opening.
 * A damaged main file is kept under a .corrupt-1 name and saving goes on; one that cannot be read,
 * or is no ordinary file, is left alone while the store works in memory. Make and AssertStill
 * share the strings that name each obstacle.
 */
using System.Diagnostics;
using System.Text;

namespace Brinewatch.Engine.Tests;

/// <summary>What the store finds in its folder besides a good file: bad entries, special files, folders, files it may not read.</summary>
public sealed class PreferencePlaceTests : IDisposable
{
    // Entries are written with single quotes here and turned into JSON by FileWith.
    private const string Volumes = "'MusicVolume':{'float':0.25},'SoundsVolume':{'float':0.75}";

    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly CapturingLogSink _sink = new();

    /// <summary>
    /// Attached before a test opens a store, because warnings are logged while opening. xUnit
    /// builds a new instance for each case, so Assert.Single counts that case's entries alone.
    /// </summary>
    public PreferencePlaceTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    private string MainFile => _folder.File(JsonFilePreferences.FileName);

    private JsonFilePreferences Open() => new(_folder.Path, _log);

    /// <summary>
    /// The quotes are swapped after joining, so an entry may not hold an apostrophe of its own. For
    /// example 'Wave':{'int':1} becomes {"version":1,"values":{"Wave":{"int":1}}}.
    /// </summary>
    private static string FileWith(string entries) => ("{'version':1,'values':{" + entries + "}}").Replace('\'', '"');

    [Fact]
    public void One_bad_entry_is_dropped_and_every_good_one_kept()
    {
        var original = Encoding.UTF8.GetBytes(FileWith(Volumes + ",'ShootHelpers':{'int':1.5}"));
        File.WriteAllBytes(MainFile, original);

        var prefs = Open();

        Assert.Equal(0.25f, prefs.GetFloat("MusicVolume", 1f));
        Assert.Equal(0.75f, prefs.GetFloat("SoundsVolume", 1f));
        Assert.False(prefs.HasKey("ShootHelpers"));
        Assert.True(prefs.IsPersistent);
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"ShootHelpers\"", warning.Message);
        Assert.DoesNotContain("MusicVolume", warning.Message);
        Assert.Contains(MainFile + ".corrupt-1", warning.Message);
        Assert.Equal(original, File.ReadAllBytes(MainFile + ".corrupt-1"));

        // The kept values are on disk already, before any flush: a crash now loses none of them.
        var reopened = new JsonFilePreferences(_folder.Path, new Log());
        Assert.Equal(0.25f, reopened.GetFloat("MusicVolume", 1f));
        Assert.Equal(0.75f, reopened.GetFloat("SoundsVolume", 1f));
        Assert.False(reopened.HasKey("ShootHelpers"));
    }

    /// <summary>
    /// A key that appears twice keeps the value that reads: 0 beside 'no' gives 0 without a backup.
    /// Where neither reads, the backup's 1 takes its place.
    /// </summary>
    [Theory]
    // The bad entry, what the backup holds for it (null: no backup), the value read afterwards (null: absent), words of the warning.
    [InlineData("'ShootHelpers':{'int':1.5}", null, null, "expected")]
    [InlineData("'ShootHelpers':{'int':1.5}", 0, 0, "from the backup")]
    [InlineData("'ShootHelpers':{'float':'one'}", null, null, "expected")]
    [InlineData("'ShootHelpers':{'int':1,'string':'x'}", null, null, "expected")]
    [InlineData("'ShootHelpers':[1]", 0, 0, "from the backup")]
    [InlineData("'ShootHelpers':{'int':0},'ShootHelpers':{'int':'no'}", null, 0, "appears 2 times")]
    [InlineData("'ShootHelpers':{'int':'no'},'ShootHelpers':{'int':'nay'}", 1, 1, "appears 2 times and no value reads")]
    public void Entries_that_do_not_read_are_named_and_replaced_from_the_backup_when_it_has_them(
        string badEntry, int? inBackup, int? expected, string words)
    {
        File.WriteAllText(MainFile, FileWith(Volumes + "," + badEntry));
        // The backup also holds MusicVolume as 0.5 while the main file says 0.25. Reading 0.25
        // below shows that the backup fills in the bad entry alone and does not replace good
        // values.
        if (inBackup is int old) File.WriteAllText(MainFile + ".bak", FileWith($"'ShootHelpers':{{'int':{old}}},'MusicVolume':{{'float':0.5}}"));

        var prefs = Open();

        Assert.Equal(0.25f, prefs.GetFloat("MusicVolume", 1f));
        Assert.Equal(0.75f, prefs.GetFloat("SoundsVolume", 1f));
        Assert.Equal(expected is not null, prefs.HasKey("ShootHelpers"));
        if (expected is int value) Assert.Equal(value, prefs.GetInt("ShootHelpers", -1));
        var warning = Assert.Single(_sink.Entries);
        Assert.Contains("\"ShootHelpers\"", warning.Message);
        Assert.Contains(words, warning.Message);
        Assert.True(File.Exists(MainFile + ".corrupt-1"));
    }

    public static TheoryData<string, string> SpecialPlaces => new()
    {
        { "fifo", "a FIFO" },
        { "link to /dev/urandom", "a character device" },
        { "link to /dev/zero", "a character device" },
        { "folder", "a folder" },
        { "link to nothing", "a symbolic link to nothing" },
    };

    [Theory]
    [MemberData(nameof(SpecialPlaces))]
    public void A_special_file_in_the_files_place_is_reported_and_left_alone(string kind, string words)
    {
        Make(MainFile, kind);
        File.WriteAllText(MainFile + ".bak", FileWith("'ShootHelpers':{'int':0}"));

        // A store that opened a FIFO would wait here for ever, one that read a device would fill memory.
        var prefs = Open();

        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(MainFile, warning.Message);
        Assert.Contains(words, warning.Message);
        Assert.False(prefs.IsPersistent);
        // The backup holds 0, so getting the fallback 1 shows that its value is not used when a
        // special file takes the main file's place.
        Assert.Equal(1, prefs.GetInt("ShootHelpers", 1));

        prefs.SetInt("ShootHelpers", 0);
        prefs.Flush();
        prefs.Dispose();

        Assert.Equal(0, prefs.GetInt("ShootHelpers", 1));
        Assert.Single(_sink.Entries);
        AssertStill(MainFile, kind);
        Assert.Equal([JsonFilePreferences.FileName, JsonFilePreferences.FileName + ".bak"], Names());
    }

    /// <summary>
    /// Unlike the main file's place, these are places the store writes for itself, so an obstacle
    /// there is moved aside on opening and saving goes on.
    /// </summary>
    [Theory]
    [InlineData(".bak", "folder")]
    [InlineData(".bak", "fifo")]
    [InlineData(".bak", "link to /dev/zero")]
    [InlineData(".tmp", "folder")]
    public void A_folder_or_special_file_where_a_save_writes_is_moved_aside_once_and_saves_work(string suffix, string kind)
    {
        File.WriteAllText(MainFile, FileWith("'Wave':{'int':1}"));
        var place = MainFile + suffix;
        Make(place, kind);
        if (kind == "folder") File.WriteAllText(Path.Combine(place, "keep.txt"), "mine");

        var prefs = Open();

        var warning = Assert.Single(_sink.Entries);
        Assert.Contains(place, warning.Message);
        Assert.Contains(place + ".corrupt-1", warning.Message);
        AssertStill(place + ".corrupt-1", kind);
        if (kind == "folder") Assert.Equal("mine", File.ReadAllText(Path.Combine(place + ".corrupt-1", "keep.txt")));

        prefs.SetInt("Wave", 2);
        prefs.Flush();
        // The second save is what tests the backup: Wave goes from 1 to 2 to 3, so the last flush
        // must leave 3 in the main file and 2 in .bak.
        prefs.SetInt("Wave", 3);
        prefs.Flush();

        Assert.Single(_sink.Entries);
        Assert.Equal(3, Open().GetInt("Wave"));
        Assert.Contains("\"int\": 2", File.ReadAllText(MainFile + ".bak"));
    }

    [Fact]
    public void A_fifo_left_where_saves_write_first_is_removed_without_being_opened()
    {
        var prefs = Open();
        // Placed after opening, so the store's check at the start cannot see it and the save
        // itself has to deal with it.
        Make(prefs.TempPath, "fifo");

        // Opening the FIFO to write the save would wait here for a reader that never comes.
        prefs.SetInt("Wave", 2);
        prefs.Flush();

        Assert.Empty(_sink.Entries);
        Assert.Equal(2, Open().GetInt("Wave"));
        Assert.Equal([JsonFilePreferences.FileName], Names());
    }

    [Theory]
    [InlineData("permission")]
    [InlineData("input/output")]
    public void A_file_that_cannot_be_read_is_kept_as_it_is_and_never_saved_over(string failure)
    {
        var original = Encoding.UTF8.GetBytes(FileWith(Volumes));
        File.WriteAllBytes(MainFile, original);
        // Fails only for the main file and opens others for real. Passing it to the store
        // simulates a refused read without file modes, so the test also works for root.
        Stream Refuse(string path) => path == MainFile
            ? throw (failure == "permission" ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : new IOException("Input/output error"))
            : File.OpenRead(path);

        var prefs = new JsonFilePreferences(_folder.Path, _log, Refuse);

        var warning = Assert.Single(_sink.Entries);
        Assert.Contains(MainFile, warning.Message);
        Assert.Contains("cannot be read", warning.Message);
        Assert.False(prefs.IsPersistent);
        Assert.Equal(1f, prefs.GetFloat("MusicVolume", 1f));

        prefs.SetFloat("MusicVolume", 0.5f);
        prefs.Flush();
        prefs.Dispose();

        Assert.Single(_sink.Entries);
        Assert.Equal(original, File.ReadAllBytes(MainFile));
        Assert.Equal([JsonFilePreferences.FileName], Names());
    }

    [UnlessRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_of_mode_000_is_kept_as_it_is()
    {
        File.WriteAllText(MainFile, FileWith(Volumes));
        File.SetUnixFileMode(MainFile, UnixFileMode.None);

        var prefs = Open();
        prefs.SetFloat("MusicVolume", 0.5f);
        prefs.Dispose();

        Assert.Contains("cannot be read", Assert.Single(_sink.Entries).Message);
        // Readable again, the file must still give 0.25 and not the 0.5 that was set meanwhile.
        File.SetUnixFileMode(MainFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(0.25f, Open().GetFloat("MusicVolume"));
        Assert.Equal([JsonFilePreferences.FileName], Names());
    }

    [Fact]
    public void A_file_larger_than_any_this_store_writes_is_moved_aside_unread()
    {
        // SetLength makes a file one byte over the limit without writing its content, and the
        // stream is closed before the store opens it.
        using (var stream = File.Create(MainFile)) stream.SetLength(JsonFilePreferences.MaxFileBytes + 1L);

        var prefs = Open();

        var warning = Assert.Single(_sink.Entries);
        Assert.Contains("more than", warning.Message);
        Assert.Equal(JsonFilePreferences.MaxFileBytes + 1L, new FileInfo(MainFile + ".corrupt-1").Length);
        Assert.True(prefs.IsPersistent);
    }

    [Fact]
    public void A_capped_read_stops_at_the_cap_on_an_endless_stream()
    {
        using var endless = new FileStream("/dev/zero", FileMode.Open, FileAccess.Read);
        // Null means the stream held more than the cap: 1000 bytes under a cap of 1000 come back
        // whole, 1001 give null. On /dev/zero a read to the end would not return.
        Assert.Null(FileKinds.ReadAtMost(endless, 1000));
        Assert.Equal(new byte[1000], FileKinds.ReadAtMost(new MemoryStream(new byte[1000]), 1000));
        Assert.Null(FileKinds.ReadAtMost(new MemoryStream(new byte[1001]), 1000));
    }

    /// <summary>
    /// Lists folders and links as well as files; ordinal order makes the result independent of the
    /// file system and puts the main file before its .bak.
    /// </summary>
    private string[] Names() => Directory.GetFileSystemEntries(_folder.Path).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    private static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                // .NET has no call to make a FIFO, so the mkfifo command does it and must be on
                // the path.
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to nothing":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            default:
                File.CreateSymbolicLink(path, kind["link to ".Length..]);
                break;
        }
        // The exit code of mkfifo is not looked at, so this is what stops a test whose obstacle
        // was never made. A link to nothing must count as present here.
        Assert.NotEqual(FileKind.Missing, FileKinds.Of(path).Kind);
    }

    private static void AssertStill(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                Assert.Equal(new FileEntry(FileKind.Special, "a FIFO"), FileKinds.Of(path));
                break;
            case "folder":
                Assert.True(Directory.Exists(path));
                break;
            default:
                // LinkTarget reads the link itself, so the device is not opened. For a link to
                // nothing the expected target is built from path, so path must be the one given to
                // Make.
                Assert.Equal(kind == "link to nothing" ? path + ".gone" : kind["link to ".Length..], new FileInfo(path).LinkTarget);
                break;
        }
    }
}

/// <summary>A test that only means something when file modes bind, which they do not for root.</summary>
internal sealed class UnlessRootFactAttribute : FactAttribute
{
    public UnlessRootFactAttribute()
    {
        // Setting Skip in the constructor lets the choice depend on who runs the tests, where an
        // attribute argument must be a constant.
        if (Environment.IsPrivilegedProcess) Skip = "root reads files of any mode";
    }
}

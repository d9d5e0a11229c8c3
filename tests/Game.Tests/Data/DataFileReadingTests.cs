using System.Diagnostics;

namespace Brinewatch.Game.Tests;

// What is in the data folder is read only when it is a regular file of UTF-8 text of a sane size.
public class DataFileReadingTests
{
    private static IReadOnlyList<string> Errors(DataFixtures.FolderCopy copy) =>
        DataValidator.ValidateFolder(copy.Path).Select(e => e.ToString()).ToList();

    // file, offset of the bad bytes, the bytes: a stray byte, a lone continuation byte, an overlong form, a cut-off character
    public static TheoryData<string, int, byte[]> BadBytes => new()
    {
        { "Levels/Level_2.json", 40, [0xFF] },
        { "Strings/de.json", 200, [0x80] },
        { "Ships.json", 10, [0xC0, 0xAF] },
        { "Achievements.json", -1, [0xE2, 0x82] },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Invalid_utf8_is_reported_with_the_file_and_byte_offset(string file, int offset, byte[] bad)
    {
        using var copy = new DataFixtures.FolderCopy();
        var bytes = File.ReadAllBytes(copy.Of(file)).ToList();
        // -1: at the very end, where the character is cut off.
        int at = offset < 0 ? bytes.Count : offset;
        bytes.InsertRange(at, bad);
        File.WriteAllBytes(copy.Of(file), [.. bytes]);
        var error = Assert.Single(Errors(copy), e => e.StartsWith(file + ":", StringComparison.Ordinal));
        Assert.Equal($"{file}: $: is not valid UTF-8: byte offset {at} (0x{bad[0]:X2}) starts no character", error);
    }

    [Fact]
    public void A_byte_order_mark_and_a_link_to_a_regular_file_are_read()
    {
        using var copy = new DataFixtures.FolderCopy();
        File.WriteAllBytes(copy.Of("Ships.json"), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(copy.Of("Ships.json"))]);
        var elsewhere = copy.Of("Level_3 kept aside.json");
        File.Move(copy.Of("Levels/Level_3.json"), elsewhere);
        File.CreateSymbolicLink(copy.Of("Levels/Level_3.json"), elsewhere);
        Assert.Empty(Errors(copy));
        Assert.Equal(3, GameData.Load(copy.Path).Levels.Count);
    }

    [Fact]
    public void A_file_past_the_size_cap_is_refused_without_reading_it_all()
    {
        using var copy = new DataFixtures.FolderCopy();
        // Valid JSON padded with spaces: only the size is wrong.
        File.WriteAllText(copy.Of("Achievements.json"), File.ReadAllText(copy.Of("Achievements.json")) + new string(' ', DataFileReader.MaxFileBytes));
        var error = Assert.Single(Errors(copy));
        Assert.Equal($"Achievements.json: $: is larger than {DataFileReader.MaxFileBytes} bytes, the most a data file may hold", error);
    }

    // data file, what it is replaced by -> the rule
    public static TheoryData<string, string, string> SpecialFiles => new()
    {
        { "Ships.json", "fifo", "is not a regular file (a named pipe)" },
        { "Levels/Level_2.json", "/dev/zero", "is not a regular file (a character device)" },
        { "Strings/fr.json", "/dev/urandom", "is not a regular file (a character device)" },
        { "Buildings.json", "folder", "is not a regular file (a folder)" },
    };

    [LinuxTheory]
    [MemberData(nameof(SpecialFiles))]
    public void A_pipe_a_device_or_a_folder_in_place_of_a_data_file_is_refused_without_waiting(string file, string replacement, string rule)
    {
        using var copy = new DataFixtures.FolderCopy();
        var path = copy.Of(file);
        File.Delete(path);
        switch (replacement)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.CreateSymbolicLink(path, replacement); break;
        }
        // A folder under a data file's name is not listed among the level or string files, but is opened by name.
        var error = Assert.Single(Errors(copy), e => e.StartsWith(file + ":", StringComparison.Ordinal));
        Assert.Equal($"{file}: $: {rule}; only regular files are read", error);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void A_folder_flooded_with_level_files_is_reported_and_read_only_up_to_the_cap()
    {
        using var copy = new DataFixtures.FolderCopy();
        for (int n = 0; n < 2 * GameData.MaxLevels; n++) File.WriteAllText(copy.Of($"Levels/Extra_{n:D3}.json"), "{}");
        var errors = DataValidator.ValidateFolder(copy.Path);
        Assert.Contains(errors, e => e.File == "Levels" && e.Rule.Contains($"holds {2 * GameData.MaxLevels + 3} level files; at most {GameData.MaxLevels} are read", StringComparison.Ordinal));
        // Each file read breaks the naming rule: twenty are shown and the rest counted.
        var named = errors.Where(e => e.Rule.Contains("named Level_N.json", StringComparison.Ordinal)).ToList();
        Assert.Equal(DataErrorLimit.MaxPerRule, named.Count);
        Assert.Contains(errors, e => e.Rule == $"… and {GameData.MaxLevels - DataErrorLimit.MaxPerRule} more like the one above");
    }
}

/// <summary>A theory that needs Linux's file types (named pipes, devices).</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "named pipes and character devices are checked on Linux";
    }
}

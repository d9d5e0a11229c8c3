/*
 * Checks the preferences stores and the display settings against generated input. The file-backed
 * tests work in a fresh folder for each case: they write through one JsonFilePreferences, let its
 * using block end, then open a second store on the same folder, so what they compare has come from
 * disk. The display test needs no disk and uses MemoryPreferences. Each generated property hands
 * FuzzRun its own fixed seed, and one plain test pins the text rule that the generated one relies
 * on.
 */
using System.Text;
using Brinewatch.Fuzz;
using CsCheck;

namespace Brinewatch.Engine.Tests;

/// <summary>The preferences store opened on generated files: it never throws and never loses a file.</summary>
public sealed class PreferencesFuzzTests
{
    private const int Cases = 10_000;

    // The last good save, as the store writes it.
    private static readonly byte[] GoodBackup = PreferencesFile.Serialize(
    [
        new("MasterVolume", PreferenceValue.FromFloat(0.25f)),
        new("Mode", PreferenceValue.FromInt(2)),
        new("PlayerName", PreferenceValue.FromString("Ann")),
    ]);

    // A main file that reads, for the edits to start from: every kind of value, odd floats and text.
    private static readonly byte[] GoodMain = PreferencesFile.Serialize(
    [
        new("Highscores", PreferenceValue.FromString("{\"HighScoreDatas\":[{\"PlayerName\":\"Ann\",\"Wave\":5}]}")),
        new("MasterVolume", PreferenceValue.FromFloat(float.NaN)),
        new("Mode", PreferenceValue.FromInt(int.MinValue)),
        new("Scale", PreferenceValue.FromFloat(float.NegativeInfinity)),
        new("Tip", PreferenceValue.FromString("é ü 漢字 🐚 \" \\ \n")),
    ]);

    /// <summary>
    /// Out of twelve files about two are random bytes, five are GoodMain with its raw bytes edited,
    /// and five are GoodMain edited as text and encoded again.
    /// </summary>
    private static readonly Gen<byte[]> Files = Gen.Frequency(
        (2, Mutations.RandomBytes),
        (5, Mutations.ByteEdits.Select(edits => Mutations.Apply(GoodMain, edits))),
        (5, Mutations.TreeEdits.Select(edits => Encoding.UTF8.GetBytes(Mutations.Apply(Encoding.UTF8.GetString(GoodMain), edits)))));

    [Fact]
    public void A_generated_file_never_throws_nor_is_lost_and_a_whole_loss_falls_back_on_the_backup()
    {
        FuzzRun.Check(Files.Select(Gen.Bool), c =>
        {
            var (file, withBackup) = c;
            using var folder = new FuzzFolder();
            var main = folder.File(JsonFilePreferences.FileName);
            File.WriteAllBytes(main, file);
            if (withBackup) File.WriteAllBytes(main + ".bak", GoodBackup);
            // Parses the same bytes apart from the store to learn whether the file fails as a
            // whole. Only then must the values come from the backup; a file that reads in part
            // makes no such promise here.
            var unreadable = PreferencesFile.Read(file).Failure is not null;

            var log = new Log();
            using (var prefs = new JsonFilePreferences(folder.Path, log))
            {
                Assert.True(prefs.IsPersistent);
                if (unreadable && withBackup)
                {
                    // GoodMain holds NaN under MasterVolume and has no PlayerName entry of its
                    // own, so 0.25 and Ann point to the backup.
                    Assert.Equal(0.25f, prefs.GetFloat("MasterVolume"));
                    Assert.Equal("Ann", prefs.GetString("PlayerName"));
                }
                // Every getter answers for every key the file may name, whatever type it holds.
                foreach (var key in new[] { "MasterVolume", "Mode", "PlayerName", "Highscores", "Tip", "" })
                {
                    // The answers are thrown away because a generated file has no known right
                    // value; only an exception can fail the test here.
                    _ = prefs.HasKey(key);
                    _ = prefs.GetInt(key, 7);
                    _ = prefs.GetFloat(key, 7f);
                    _ = prefs.GetString(key, "seven");
                }
                // A changed value gives the flush something to write. Without it the found file
                // could simply stay in place, and the check for lost bytes would prove little.
                prefs.SetInt("Fuzzed", 42);
                prefs.Flush();
            }

            // The file as found is kept somewhere in the folder, byte for byte: in place, as the backup of
            // the save that replaced it, or as a copy put aside.
            Assert.Contains(Directory.GetFiles(folder.Path), path => File.ReadAllBytes(path).AsSpan().SequenceEqual(file));
            // When the values came from the backup, the backup itself is still there as it was.
            if (unreadable && withBackup)
                Assert.Contains(Directory.GetFiles(folder.Path), path => File.ReadAllBytes(path).AsSpan().SequenceEqual(GoodBackup));

            var reopened = new JsonFilePreferences(folder.Path, log);
            // The value must read back even when the found file was garbage. A failing case prints
            // its full length and at most 400 bytes, which is 800 hex digits, so a longer file is
            // shown cut.
            Assert.Equal(42, reopened.GetInt("Fuzzed"));
        }, Cases, seed: 0x5EED_0001, print: c => $"{(c.Item2 ? "with" : "without")} backup, {c.Item1.Length} bytes: {Convert.ToHexString(c.Item1.AsSpan(0, Math.Min(c.Item1.Length, 400)))}");
    }

    // Any UTF-16 text, lone surrogates included, as a text field or a broken record may hand over.
    private static readonly Gen<string> AnyText = Gen.Frequency(
        (2, Gen.String),
        (1, Gen.Char[char.MinValue, char.MaxValue].Array[0, 40].Select(chars => new string(chars))),
        (1, Gen.Select(Gen.String, Gen.Char['\uD800', '\uDFFF'], Gen.Int[0, 100], (text, half, at) => text.Insert(at % (text.Length + 1), half.ToString()))));

    [Fact]
    public void Any_values_set_are_saved_and_read_back_after_a_restart()
    {
        // Raw values as the game hands them over; the text as the store spells it is what must come back.
        var value = Gen.OneOf(Gen.Int.Select(i => (object)i), Gen.Float.Select(f => (object)f), AnyText.Select(t => (object)t));
        FuzzRun.Check(Gen.Select(AnyText, value).Array[1, 8], entries =>
        {
            using var folder = new FuzzFolder();
            var log = new Log();
            var expected = new Dictionary<string, object>(StringComparer.Ordinal);
            using (var prefs = new JsonFilePreferences(folder.Path, log))
            {
                foreach (var (key, v) in entries)
                {
                    switch (v)
                    {
                        case int i: prefs.SetInt(key, i); break;
                        case float f: prefs.SetFloat(key, f); break;
                        case string t: prefs.SetString(key, t); break;
                    }
                    expected[PreferenceValue.WholeCharacters(key)!] = v is string text ? PreferenceValue.WholeCharacters(text)! : v;
                }
                prefs.Flush();
                // One odd text must not hold back the save of the whole file.
                Assert.False(prefs.HasUnsavedChanges);
            }

            var reopened = new JsonFilePreferences(folder.Path, log);
            foreach (var (key, v) in expected)
            {
                // Asked first because a getter's fallback could happen to equal the expected value
                // and hide a missing key.
                Assert.True(reopened.HasKey(key));
                switch (v)
                {
                    case int i: Assert.Equal(i, reopened.GetInt(key)); break;
                    // Comparing bits tells -0 from 0, which == would not. NaN has many bit
                    // patterns, so an expected NaN is first reduced to float.NaN.
                    case float f: Assert.Equal(BitConverter.SingleToInt32Bits(float.IsNaN(f) ? float.NaN : f), BitConverter.SingleToInt32Bits(reopened.GetFloat(key))); break;
                    case string t: Assert.Equal(t, reopened.GetString(key)); break;
                }
            }
        }, Cases, seed: 0x5EED_0003);
    }

    [Fact]
    public void Text_with_half_a_character_is_kept_with_the_replacement_character()
    {
        using var folder = new FuzzFolder();
        var log = new Log();
        using (var prefs = new JsonFilePreferences(folder.Path, log))
        {
            // A high surrogate with nothing after it, then a low one without its high partner:
            // neither is a whole character, and UTF-8 has no encoding for either.
            prefs.SetString("Name", "Ann\uD800");
            prefs.SetString("Key\uDC00", "x");
            prefs.SetInt("Wave", 5);
        }

        var reopened = new JsonFilePreferences(folder.Path, log);
        Assert.Equal(5, reopened.GetInt("Wave"));
        Assert.Equal("Ann\uFFFD", reopened.GetString("Name"));
        // The raw key still finds its entry, and so does the repaired one, so lookups must treat
        // the key in the same way as sets do.
        Assert.Equal("x", reopened.GetString("Key\uDC00"));
        Assert.Equal("x", reopened.GetString("Key\uFFFD"));
    }

    [Fact]
    public void Display_settings_from_generated_values_are_always_in_range()
    {
        var keys = new[]
        {
            DisplaySettings.ModeKey, DisplaySettings.WidthKey, DisplaySettings.HeightKey, DisplaySettings.VsyncKey, DisplaySettings.MaxFpsKey,
            DisplaySettings.RenderScaleKey, DisplaySettings.InterfaceScaleKey, DisplaySettings.PauseOnFocusLossKey, DisplaySettings.MuteOnFocusLossKey, "Other",
        };
        var value = Gen.OneOf<object>(
            Gen.Int.Select(i => (object)i),
            Gen.Float.Select(f => (object)f),
            Gen.OneOf<object>(float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, 0f, int.MinValue, int.MaxValue, -1, 0, 1, 2, 3, 0.25f, 2f, 2.0001f, 8192, 8193),
            Gen.String.Select(s => (object)s));
        var stored = Gen.Select(Gen.Int[0, 10], value).Array[0, 24];

        FuzzRun.Check(stored, entries =>
        {
            var prefs = new MemoryPreferences();
            foreach (var (which, v) in entries)
            {
                // The index runs from 0 to 10 over ten keys; the remainder brings 10 back to the
                // first key instead of past the end.
                var key = keys[which % keys.Length];
                switch (v)
                {
                    case int i: prefs.SetInt(key, i); break;
                    case float f: prefs.SetFloat(key, f); break;
                    case string s: prefs.SetString(key, s); break;
                }
            }

            var loaded = DisplaySettings.Load(prefs);

            Assert.True(Enum.IsDefined(loaded.Mode));
            Assert.InRange(loaded.Resolution.Width, 320, DisplaySettings.MaxSize);
            Assert.InRange(loaded.Resolution.Height, 200, DisplaySettings.MaxSize);
            Assert.InRange(loaded.MaxFps, 0, DisplaySettings.MaxFrameRate);
            // Zero is accepted apart from the range 0.25 to 2. NaN fails each of these
            // comparisons, so a NaN that got through Load is caught too.
            Assert.True(loaded.RenderScale == 0f || loaded.RenderScale is >= 0.25f and <= 2f, $"render scale {loaded.RenderScale}");
            Assert.InRange(loaded.InterfaceScale, DisplaySettings.MinInterfaceScale, DisplaySettings.MaxInterfaceScale);
            // What loads saves and loads again as itself.
            var again = new MemoryPreferences();
            loaded.Save(again);
            // Load must be settled after one pass: a value it corrected, once saved, may not be
            // corrected again into something else.
            Assert.Equal(loaded, DisplaySettings.Load(again));
        }, Cases, seed: 0x5EED_0002);
    }
}

/*
 * Runs the game with --export-audio in a process of its own and checks the WAV files it leaves on
 * disk. The main test takes the clip list from the game's code and holds it against the file names
 * in the folder, the samples in the files and the lines the run printed. Parse reads the raw bytes
 * itself, so a wrong header fails there before any sample is compared. The other test names
 * folders that cannot be used and expects exit code 2.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Brinewatch.Desktop.Tests;

public class AudioExportTests
{
    [Fact]
    public void Every_clip_goes_to_a_valid_wav_of_its_own_length_none_silent_none_clipping_and_the_music_over_half_a_minute()
    {
        // The last two folders do not exist yet, so the run passes only if the export makes the
        // whole path. The cleanup climbs two levels from here to delete the GUID folder.
        var folder = Path.Combine(Path.GetTempPath(), "brinewatch-export-tests", Guid.NewGuid().ToString("N"), "made", "here");
        try
        {
            var run = GameProcess.Run("--export-audio", folder);
            Assert.Equal(0, run.ExitCode);
            var clips = Brinewatch.Game.GameSounds.Everything();
            var files = Directory.GetFiles(folder, "*.wav").Select(Path.GetFileName).Order().ToArray();
            // Both sides are sorted lists, not sets, so two clips that map to one file name fail
            // here: there would be more clips than files.
            Assert.Equal(clips.Select(c => AudioExport.FileName(c.Name)).Order().ToArray(), files);
            var music = Brinewatch.Game.MusicPieces.All.Select(c => AudioExport.FileName(c.Name)).ToHashSet();
            Assert.Equal(7, music.Count);

            foreach (var clip in clips)
            {
                var name = AudioExport.FileName(clip.Name);
                var bytes = File.ReadAllBytes(Path.Combine(folder, name));
                var (channels, rate, samples) = Parse(bytes, name);
                Assert.Equal(clip.Channels, channels);
                Assert.Equal(44100, rate);
                Assert.Equal(clip.Frames * clip.Channels, samples.Length);
                // The file holds the samples exactly as the game keeps and plays them.
                Assert.True(clip.Pcm.SequenceEqual(samples), $"{name} holds other samples than the clip");

                // The printed line gives the length and the peak the file holds.
                var line = Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith(name + " ", StringComparison.Ordinal));
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                double printedSeconds = double.Parse(fields[1], CultureInfo.InvariantCulture);
                double printedPeak = double.Parse(fields[4], CultureInfo.InvariantCulture);
                // The sample count covers all channels: 88200 samples in stereo at 44100 Hz make 1
                // s. The margin leaves room for a length rounded to three decimals, which can be
                // off by 0.0005.
                Assert.InRange(samples.Length / (double)channels / rate, printedSeconds - 0.0006, printedSeconds + 0.0006);
                // The cast comes first because Math.Abs throws on the short -32768. As an int it
                // gives 32768, a little above 0 dBFS, which the clipping check below rejects.
                int peak = samples.Max(s => Math.Abs((int)s));
                double peakDb = 20 * Math.Log10(peak / 32767.0);
                Assert.InRange(peakDb, printedPeak - 0.06, printedPeak + 0.06);
                Assert.True(peakDb > -40, $"{name} is all but silent: peak {peakDb:0.0} dBFS");
                Assert.True(peakDb <= -0.1, $"{name} clips: peak {peakDb:0.00} dBFS");
                if (music.Contains(name)) Assert.True(printedSeconds > 30, $"{name} is only {printedSeconds} s long");
            }
        }
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(folder))!, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// /proc takes no new folder, and /dev/null exists but is not a folder.
    /// </summary>
    [Theory]
    [InlineData("/proc/brinewatch-cannot-be-here")]
    [InlineData("/dev/null")]
    public void A_folder_that_cannot_be_made_or_written_is_a_usage_error(string folder)
    {
        var run = GameProcess.Run("--export-audio", folder);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--export-audio", run.Stderr);
        Assert.Contains(folder, run.Stderr);
        Assert.DoesNotContain(".wav", run.Stdout);
    }

    // Checks the RIFF layout the game writes: a 16-byte PCM format chunk, then the data chunk.
    private static (int Channels, int Rate, short[] Samples) Parse(byte[] bytes, string name)
    {
        var b = bytes.AsSpan();
        Assert.True(b.Length >= 44, $"{name}: {b.Length} bytes");
        Assert.True(b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8) && b[12..16].SequenceEqual("fmt "u8), $"{name}: not a RIFF WAVE file");
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b[22..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b[24..]);
        // Both rates follow from the other fields: stereo at 44100 Hz gives 176400 bytes a second
        // and 4 bytes a frame.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.True(b[36..40].SequenceEqual("data"u8), $"{name}: no data chunk where expected");
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        Assert.Equal(b.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]);
        return (channels, rate, samples);
    }
}

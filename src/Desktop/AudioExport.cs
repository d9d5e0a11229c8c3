using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>Writes the game's synthesized clips and music to 16-bit PCM WAV files, for listening outside the game: the samples exactly as the game keeps them.</summary>
internal static class AudioExport
{
    /// <summary>Makes <paramref name="folder"/> and proves it can be written, or says why not.</summary>
    public static string? CannotWriteFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{folder}' cannot be made: {e.Message}";
        }
        return Program.CannotWrite(Path.Combine(folder, ".brinewatch-write-test.wav")) is { } problem
            ? $"'{folder}' cannot be written: {problem}"
            : null;
    }

    /// <summary>Writes every clip, printing each file's length, peak level and the memory its samples take; 1 when a file could not be written.</summary>
    public static int Run(string folder, TextWriter output)
    {
        var clips = Brinewatch.Game.GameSounds.Everything();
        foreach (var clip in clips)
        {
            var path = Path.Combine(folder, FileName(clip.Name));
            try
            {
                using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
                Write(file, clip);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--export-audio: '{path}' could not be written: {e.Message}");
                return ExitCodes.Failed;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(path),-32} {clip.Length,8:0.000} s  peak {PeakDb(clip),6:0.0} dBFS  {(clip.Channels == 1 ? "mono" : "stereo"),-6}  {clip.SampleBytes / 1024.0,8:0} KiB in memory"));
        }
        long bytes = clips.Sum(static c => c.SampleBytes);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clips.Count} clips written to {Path.GetFullPath(folder)} ({bytes / 1048576.0:0.0} MiB of samples in memory)"));
        return ExitCodes.Ok;
    }

    /// <summary>The file a clip goes to: its name in lower case, words joined by hyphens.</summary>
    public static string FileName(string clipName)
    {
        var name = new StringBuilder(clipName.Length + 4);
        foreach (char c in clipName.Trim().ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) name.Append(c);
            else if (name.Length > 0 && name[^1] != '-') name.Append('-');
        }
        if (name.Length == 0) name.Append("clip");
        return name.ToString().TrimEnd('-') + ".wav";
    }

    /// <summary>The clip's highest sample as written, in dB below full scale.</summary>
    public static double PeakDb(AudioClip clip)
    {
        int peak = Pcm16.Peak(clip.Pcm);
        return peak == 0 ? double.NegativeInfinity : 20.0 * Math.Log10(peak / (double)Pcm16.FullScale);
    }

    /// <summary>A RIFF WAVE file: a 16-byte PCM format chunk and the interleaved 16-bit samples.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        var samples = clip.Pcm;
        int dataBytes = samples.Length * 2;
        int channels = clip.Channels, rate = clip.Frequency;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        var chunk = new byte[8192];
        int filled = 0;
        foreach (short s in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(filled), s);
            filled += 2;
            if (filled == chunk.Length)
            {
                stream.Write(chunk, 0, filled);
                filled = 0;
            }
        }
        stream.Write(chunk, 0, filled);
    }
}

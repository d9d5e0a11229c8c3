/*
 * Measures the game's synthesized clips sample by sample, to check that variants differ, levels
 * and ends are in range, loops join up and synthesis repeats exactly. The theories pass names
 * rather than clips; Set and Find turn a name back into the shared clips. Contour, Correlation and
 * Centroid serve the comparison of variants, with Fft beneath Centroid, while Rms checks loop
 * levels and Power looks for single frequencies in a freshly built buffer.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class SynthesizedSoundsTests
{
    /// <summary>
    /// For amplitudes, hence 20 and not 10: 0.5 gives about −6 dB. Zero gives minus infinity, so a
    /// silent clip fails the peak range.
    /// </summary>
    private static float Db(double linear) => 20f * MathF.Log10((float)linear);

    /// <summary>Loudness in dB (floored at −60) per 20 ms frame.</summary>
    private static double[] Contour(AudioClip clip)
    {
        // 20 ms at 44100 samples a second. A last partial frame is dropped: 2000 samples give two
        // frames and leave out 236.
        const int frame = 882;
        var s = clip.ReadSamples();
        var contour = new double[s.Length / frame];
        for (int i = 0; i < contour.Length; i++)
        {
            double power = 0;
            for (int k = 0; k < frame; k++) power += s[i * frame + k] * (double)s[i * frame + k];
            // The tiny addend keeps the logarithm finite on silence, which comes to −120 dB and is
            // then raised to −60.
            contour[i] = Math.Max(-60, 10 * Math.Log10(power / frame + 1e-12));
        }
        return contour;
    }

    /// <summary>
    /// Pearson correlation over the length of the shorter contour. A constant difference in dB
    /// cancels out, so the same sound played louder still scores 1. A flat contour has no variance
    /// to divide by and counts as alike, which leaves brightness or length to tell the two apart.
    /// </summary>
    private static double Correlation(double[] a, double[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ma = a.Take(n).Average(), mb = b.Take(n).Average(), ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return aa == 0 || bb == 0 ? 1 : ab / Math.Sqrt(aa * bb);
    }

    /// <summary>The power-weighted mean frequency: how bright the sound is.</summary>
    private static double Centroid(AudioClip clip)
    {
        // Must be a power of two for Fft. The shortest clip the tests accept, 0.05 s, has 2205
        // samples, so at least one block fits; samples after the last full block are left out.
        const int n = 2048;
        var s = clip.ReadSamples();
        var buffer = new Complex[n];
        double weighted = 0, total = 0;
        for (int offset = 0; offset + n <= s.Length; offset += n)
        {
            // The Hann window brings both ends of the block to zero, so the cut edges don't smear
            // power across the spectrum and shift the mean.
            for (int i = 0; i < n; i++) buffer[i] = s[offset + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
            Fft(buffer);
            // Bin 0, the constant offset, is left out, and the bins from n / 2 up only mirror the
            // lower ones for real input. Bins are about 21.5 Hz apart, so bin 100 counts as 2153
            // Hz.
            for (int k = 1; k < n / 2; k++)
            {
                double p = buffer[k].Magnitude * buffer[k].Magnitude;
                weighted += p * k * AudioSystem.SampleRate / n;
                total += p;
            }
        }
        return weighted / total;
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two. The result isn't scaled,
    /// which cancels out in Centroid's ratio.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the elements in bit-reversed order, with j counting in reverse beside i. For n = 8,
        // index 1 (001) trades places with 4 (100); the i < j test keeps a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins transforms of half the length into ones of length len, doubling until the whole
        // array is one. The upper half must be read into v before either half is overwritten.
        for (int len = 2; len <= n; len <<= 1)
        {
            var turn = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex w = 1;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= turn;
                }
            }
        }
    }

    public static TheoryData<string> SetNames => new(CombatSounds.Sets.All.Select(s => s.Name));

    private static (AudioClip[] Clips, bool Loop) Set(string name)
    {
        // Single throws on an unknown or repeated name, so set names must be unique.
        var set = CombatSounds.Sets.All.Single(s => s.Name == name);
        return (set.Clips, set.Loop);
    }

    [Theory]
    [MemberData(nameof(SetNames))]
    public void Every_set_has_variants_that_differ_in_loudness_contour_brightness_or_length(string name)
    {
        var (clips, _) = Set(name);
        Assert.True(clips.Length >= 2, $"{name}: {clips.Length} variant(s)");
        for (int i = 0; i < clips.Length; i++)
        for (int j = i + 1; j < clips.Length; j++)
        {
            double contour = Correlation(Contour(clips[i]), Contour(clips[j]));
            // Larger over smaller gives a ratio of at least 1 whichever clip comes first: 2000 and
            // 2200 Hz give 1.1, which is enough by itself.
            double brightness = Math.Max(Centroid(clips[i]), Centroid(clips[j])) / Math.Min(Centroid(clips[i]), Centroid(clips[j]));
            double length = Math.Max(clips[i].Length, clips[j].Length) / Math.Min(clips[i].Length, clips[j].Length);
            Assert.True(contour < 0.99 || brightness >= 1.05 || length >= 1.05,
                $"{clips[i].Name} and {clips[j].Name} sound alike: contour {contour:0.000}, brightness ×{brightness:0.00}, length ×{length:0.00}");
        }
    }

    public static TheoryData<string> AllClips => new(CombatSounds.Sets.All.SelectMany(s => s.Clips.Select(c => c.Name))
        .Concat([InterfaceSounds.Cancel.Name, InterfaceSounds.Confirm.Name, InterfaceSounds.Press.Name, InterfaceSounds.CardChosen.Name,
            InterfaceSounds.StartGame.Name, MusicStingers.WinWave.Name, MusicStingers.GameOver.Name]).Concat(Loops.Select(c => c.Name)).Distinct());

    // The loops that are not combat sets: the shore and the music pieces.
    private static AudioClip[] Loops => [AmbientSounds.Shore, .. MusicPieces.All];

    /// <summary>
    /// Looks in the combat sets first, then the loops, then the one-shots. A new one-shot has to be
    /// added to the list here as well as to AllClips, or Single throws.
    /// </summary>
    private static (AudioClip Clip, bool Loop) Find(string name)
    {
        foreach (var set in CombatSounds.Sets.All)
            if (set.Clips.FirstOrDefault(c => c.Name == name) is { } clip) return (clip, set.Loop);
        if (Loops.FirstOrDefault(c => c.Name == name) is { } loop) return (loop, true);
        AudioClip[] others = [InterfaceSounds.Cancel, InterfaceSounds.Confirm, InterfaceSounds.Press, InterfaceSounds.CardChosen,
            InterfaceSounds.StartGame, MusicStingers.WinWave, MusicStingers.GameOver];
        return (others.Single(c => c.Name == name), false);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_finite_below_full_scale_free_of_offset_and_ends_clean(string name)
    {
        var (clip, loop) = Find(name);
        var s = clip.ReadSamples();
        Assert.All(s.ToArray(), x => Assert.True(float.IsFinite(x)));
        // As amplitudes, a peak between 0.1 and about 0.89.
        Assert.InRange(Db(clip.Peak), -20f, -1f);
        // A music piece runs over half a minute before it comes round again; other loops and one-shots are short.
        bool music = MusicPieces.All.Contains(clip);
        Assert.InRange(clip.Length, music ? 30f : 0.05f, music ? 90f : loop ? 30f : 4f);
        double mean = 0;
        foreach (float x in s) mean += x;
        Assert.InRange(mean / s.Length, -0.002, 0.002);
        // A loop may begin and end away from zero; its seam has a test of its own.
        if (loop) return;
        // A one-shot starts and stops on silence: no click at either end.
        Assert.InRange(s[0], -0.01f, 0.01f);
        Assert.InRange(s[^1], -0.001f, 0.001f);
    }

    public static TheoryData<string> LoopNames => new(CombatSounds.Sets.All.Where(s => s.Loop).Select(s => s.Name).Concat(Loops.Select(c => c.Name)));

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void A_loop_runs_from_its_end_into_its_start_without_a_jump(string name)
    {
        // The names are of two kinds, single clips and whole combat sets. Loops is tried first
        // because Set would throw on a clip's name.
        var clips = Loops.FirstOrDefault(c => c.Name == name) is { } single ? [single] : Set(name).Clips;
        foreach (var clip in clips)
        for (int channel = 0; channel < clip.Channels; channel++)
        {
            var s = Enumerable.Range(0, clip.Frames).Select(f => clip.GetSample(f, channel)).ToArray();
            var steps = new float[s.Length - 1];
            for (int i = 0; i + 1 < s.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
            Array.Sort(steps);
            // The step that 99 % of the steps don't exceed: of 1000 sorted steps, the one at index
            // 990. Taking the largest instead would let one sharp attack in the clip excuse a
            // click at the seam.
            float usual = steps[(int)(steps.Length * 0.99)];
            Assert.True(MathF.Abs(s[0] - s[^1]) <= usual, $"{clip.Name}: seam step {MathF.Abs(s[0] - s[^1]):0.0000}, 99 % of steps below {usual:0.0000}");
            // A bed of sound carries its level on too: the last and first 50 ms are about as loud. (Music may
            // rest at its end and come in on the downbeat.)
            if (clip.Channels == 2) continue;
            int n = AudioSystem.SampleRate / 20;
            float end = Rms(s[^n..]), start = Rms(s[..n]);
            // 6 dB either way is about a factor of two in amplitude.
            Assert.InRange(Db(start) - Db(end), -6f, 6f);
        }
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double power = 0;
        foreach (float x in s) power += x * (double)x;
        return (float)Math.Sqrt(power / s.Length);
    }

    /// <summary>The power of one frequency in a Hann-windowed run of samples (Goertzel), relative to a full-scale sine.</summary>
    private static double Power(ReadOnlySpan<float> s, float hz)
    {
        // The recurrence keeps just two past values and gives the power at one frequency without a
        // full transform; hz need not fall on a bin. Above half the rate it can't tell a frequency
        // from its mirror image: 28000 Hz reads the same as 16100.
        double w = 2 * Math.PI * hz / AudioSystem.SampleRate, coefficient = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1)));
            double s0 = x + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - coefficient * s1 * s2;
        // A full-scale sine through the Hann window gives (N / 4)^2.
        return power / Math.Pow(s.Length / 4.0, 2);
    }

    [Theory]
    // A struck body at 1 kHz with an upper mode at this frequency, and whether that mode may sound.
    [InlineData(12000f, true)]
    [InlineData(19600f, true)]
    [InlineData(19845f, false)] // 0.45 × the rate itself
    [InlineData(21000f, false)]
    [InlineData(28000f, false)] // a coin's high mode: above the Nyquist frequency altogether
    public void A_mode_at_or_above_045_of_the_rate_is_dropped_instead_of_moved_down_to_the_limit(float hz, bool sounds)
    {
        // Modes takes frequencies as multiples of the 1000 Hz base, so 19600 becomes 19.6. Both
        // modes share their other two values, which lets the fundamental serve as the yardstick
        // for the upper one.
        var b = new SoundBuffer(0.5f).Modes(0f, 1000f, [new(1f, 0.5f, 0.3f), new(hz / 1000f, 0.5f, 0.3f)], 1f);
        var s = b.Samples;
        double fundamental = Power(s, 1000f), limit = Power(s, Waveform.PartialLimitHz);
        // The checks below are relative to the fundamental and would mean little if it were nearly
        // silent; 1e-3 is −30 dB.
        Assert.True(fundamental > 1e-3, $"the 1 kHz mode: {10 * Math.Log10(fundamental):0.0} dB");
        if (sounds) Assert.True(Power(s, hz) > fundamental * 0.5, $"the {hz} Hz mode is missing");
        else
        {
            // Nothing rings at the limit, nor at the mode's own frequency where the rate can carry it.
            Assert.True(limit < fundamental * 1e-6, $"{10 * Math.Log10(limit / fundamental):0.0} dB at {Waveform.PartialLimitHz} Hz");
            // Only frequencies below half the rate are measured, since 28000 Hz would really be
            // read at 16100. 1e-6 is 60 dB under the fundamental.
            if (hz < AudioSystem.SampleRate / 2) Assert.True(Power(s, hz) < fundamental * 1e-6, $"the {hz} Hz mode still sounds");
        }
    }

    [Fact]
    public void Synthesis_is_seeded_the_same_every_time()
    {
        var again = CombatSounds.Synthesize();
        // Pairs the shared sets with the new ones by position, then compares the samples for exact
        // equality, without a tolerance.
        foreach (var ((name, shared, _), (_, fresh, _)) in CombatSounds.Sets.All.Zip(again.All))
        {
            Assert.Equal(shared.Length, fresh.Length);
            for (int i = 0; i < shared.Length; i++)
                Assert.True(shared[i].Pcm.SequenceEqual(fresh[i].Pcm), $"{name} {i + 1} came out different");
        }
    }
}

using static Brinewatch.Engine.Tests.AudioKit;

namespace Brinewatch.Engine.Tests;

public class LoudnessTests
{
    [Theory]
    // A sine: its frequency, its peak in dBFS, where it plays, what follows its first 3 s, and what a reference
    // BS.1770 meter (ffmpeg's ebur128) reads for the same signal.
    [InlineData(997f, 0f, "left", "more", -3.0f)]
    [InlineData(997f, 0f, "both", "more", 0.0f)]
    [InlineData(60f, -20f, "both", "more", -23.6f)]   // the ear's weak bass
    [InlineData(100f, -20f, "both", "more", -21.8f)]
    [InlineData(4000f, -20f, "both", "more", -16.7f)] // the head's lift
    // A mono clip plays on both sides, as a centred source does in the mixer.
    [InlineData(997f, -20f, "mono", "more", -20.0f)]
    // The gates: silence after a sound, and a passage 30 dB quieter, do not pull it down.
    [InlineData(997f, -20f, "both", "silence", -20.2f)]
    [InlineData(997f, -20f, "both", "-50 dBFS", -20.2f)]
    public void Integrated_loudness_reads_as_a_reference_meter_does(float hz, float peakDb, string sides, string then, float expected)
    {
        int frames = 6 * Rate, channels = sides == "mono" ? 1 : 2;
        var s = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            float db = f < 3 * Rate || then == "more" ? peakDb : then == "silence" ? -200f : -50f;
            float a = MathF.Pow(10f, db / 20f) * MathF.Sin(2f * MathF.PI * hz * f / Rate);
            s[f * channels] = a;
            if (channels == 2) s[2 * f + 1] = sides == "left" ? 0f : a;
        }
        float measured = Loudness.Integrated(s, channels);
        Assert.True(MathF.Abs(measured - expected) <= 0.15f, $"{hz} Hz at {peakDb} dBFS ({sides}, then {then}): {measured:0.00} LUFS, a reference meter reads {expected:0.0}");
    }

    [Fact]
    public void A_short_hit_heard_in_silence_reads_the_same_wherever_it_falls_and_silence_reads_as_silence()
    {
        var hit = new float[Rate * 2];
        float first = float.NaN;
        foreach (int offset in new[] { 0, 1000, 2205, 3300, 4000 })
        {
            Array.Clear(hit);
            for (int f = 0; f < Rate / 20; f++) hit[offset + f] = MathF.Exp(-f / 400f) * MathF.Sin(2f * MathF.PI * 1200f * f / Rate);
            float l = Loudness.Integrated(hit, 1, inSilence: true);
            if (float.IsNaN(first)) first = l;
            Assert.InRange(l - first, -0.1f, 0.1f);
        }
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new float[Rate], 1, inSilence: true));
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new float[2 * Rate], 2));
    }

    [Theory]
    // Target loudness, and a crack on top of the tone that stands this many dB over it (0: no crack).
    [InlineData(-20f, 0f)]
    [InlineData(-30f, 0f)]
    [InlineData(-16f, 20f)]
    [InlineData(-12f, 14f)]
    public void Levelling_by_loudness_reaches_the_target_with_every_peak_under_the_ceiling(float lufs, float crackDb)
    {
        const float ceilingDb = -1f;
        var buffer = new SoundBuffer(1.5f);
        var noise = new NoiseSource(5);
        buffer.Add(t => 0.05f * MathF.Sin(2f * MathF.PI * 330f * t) * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.6f));
        if (crackDb > 0f) buffer.Add(t => 0.05f * MathF.Pow(10f, crackDb / 20f) * noise.White() * MathF.Exp(-t / 0.004f), start: 0.2f, length: 0.05f);
        var before = buffer.Samples.ToArray();

        buffer.NormalizeLoudness(lufs, ceilingDb);

        Assert.InRange(Loudness.Integrated(buffer), lufs - 0.1f, lufs + 0.1f);
        Assert.True(buffer.Peak <= MathF.Pow(10f, ceilingDb / 20f), $"peak {20f * MathF.Log10(buffer.Peak):0.00} dBFS");
        // Away from the crack the sound is only scaled: the limiter touched the crack, not the tone before it.
        int top = 1000;
        for (int f = 1000; f < Rate / 6; f++) if (MathF.Abs(before[f]) > MathF.Abs(before[top])) top = f;
        float gain = buffer.Samples[top] / before[top];
        for (int f = 1000; f < Rate / 6; f += 97) Assert.Equal(before[f] * gain, buffer.Samples[f], 5);
    }

    [Fact]
    public void The_limiter_leaves_a_sound_under_the_ceiling_exactly_as_it_was()
    {
        var buffer = new SoundBuffer(0.3f, 2);
        var osc = new Oscillator();
        buffer.Add(t => 0.8f * osc.Sine(440f), pan: 0.3f);
        var before = buffer.Samples.ToArray();
        buffer.LimitPeaks(-1f);
        Assert.Equal(before, buffer.Samples.ToArray());
        buffer.LimitPeaks(-6f);
        Assert.True(buffer.Peak <= MathF.Pow(10f, -6f / 20f));
        Assert.True(buffer.Peak > MathF.Pow(10f, -6.5f / 20f), "a steady tone is held at the ceiling, not below it");
    }

    [Theory]
    // Where the spikes over the ceiling fall in a steady bed: at the very first frame, the very last, two within
    // one look-ahead window, and one of each channel.
    [InlineData(1, new[] { 0 })]
    [InlineData(1, new[] { 8819 })]
    [InlineData(1, new[] { 4000, 4030 })]
    [InlineData(2, new[] { 3000, 6001 })]
    public void The_limiter_holds_every_spike_at_the_ceiling_and_leaves_the_bed_away_from_them(int channels, int[] spikes)
    {
        const int frames = 8820;
        float ceiling = MathF.Pow(10f, -6f / 20f);
        var buffer = new SoundBuffer(frames, channels);
        buffer.Samples.Fill(0.3f);
        foreach (int i in spikes) buffer.Samples[i] = i % 2 == 0 ? 1f : -0.9f;

        buffer.LimitPeaks(-6f);

        var s = buffer.Samples;
        Assert.True(buffer.Peak <= ceiling);
        // Each spike is turned down to the ceiling, not further.
        foreach (int i in spikes) Assert.InRange(MathF.Abs(s[i]), 0.99f * ceiling, ceiling);
        // The gain falls ahead of a spike (within the look-ahead of some 66 frames), not at it.
        foreach (int i in spikes.Where(k => k >= 100).Take(1)) Assert.True(MathF.Abs(s[i - 30 * channels]) < 0.25f, $"{s[i - 30 * channels]} 30 frames before the spike at {i}");
        // Far from every spike (look-ahead and some release times away) the bed is as it was.
        for (int i = 0; i < s.Length; i++)
            if (spikes.All(k => Math.Abs(i / channels - k / channels) > 4000)) Assert.Equal(0.3f, s[i], 3);
    }

    [Fact]
    public void Levelling_in_kept_scratch_gives_what_levelling_afresh_gives()
    {
        // A long loud piece first, then a short one with a crack the limiter has to hold.
        static float[] Sound(int frames, float crack)
        {
            var s = new float[frames * 2];
            for (int i = 0; i < s.Length; i++) s[i] = 0.1f * MathF.Sin(i * 0.013f) + (i / 2 == 3000 ? crack : 0f);
            return s;
        }
        var scratch = new SynthesisScratch();
        var first = Sound(3 * Rate, 0.9f);
        SoundBuffer.NormalizeLoudness(first, 2, -12f, -1f, inSilence: false, scratch);
        long kept = scratch.Bytes;
        var reused = Sound(Rate / 2, 0.8f);
        SoundBuffer.NormalizeLoudness(reused, 2, -14f, -1f, inSilence: false, scratch);
        var fresh = Sound(Rate / 2, 0.8f);
        SoundBuffer.NormalizeLoudness(fresh, 2, -14f, -1f, inSilence: false, new SynthesisScratch());

        Assert.Equal(fresh, reused);
        Assert.Equal(kept, scratch.Bytes);
        Assert.InRange(Loudness.Integrated(reused, 2), -14.1f, -13.9f);
    }
}

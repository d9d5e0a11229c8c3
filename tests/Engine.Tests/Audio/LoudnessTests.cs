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
}

namespace Brinewatch.Engine.Tests;

public class Pcm16Tests
{
    [Theory]
    // A float sample and the 16-bit value it is kept as.
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]          // 16383.5 rounds to even
    [InlineData(-0.25f, -8192)]
    [InlineData(0.00001f, 0)]          // under half a step
    [InlineData(0.00002f, 1)]          // over half a step
    [InlineData(0.99999f, 32767)]
    [InlineData(1.5f, 32767)]          // beyond full scale: clipped
    [InlineData(-3f, -32767)]          // never -32768, so the scale is the same both ways
    public void A_sample_is_rounded_to_16_bits_and_comes_back_within_half_a_step(float sample, short stored)
    {
        Assert.Equal(stored, Pcm16.FromFloat(sample));
        float back = Pcm16.ToFloat(Pcm16.FromFloat(sample));
        Assert.InRange(back - Math.Clamp(sample, -1f, 1f), -1f / 32768f, 1f / 32768f);
        var clip = AudioClip.Create("one", [sample]);
        Assert.Equal(back, clip.GetSample(0));
        Assert.Equal(MathF.Abs(back), clip.Peak);
    }

    [Fact]
    public void Every_level_in_range_comes_back_within_1_in_32768_and_full_scale_exactly()
    {
        var samples = Enumerable.Range(0, 200_001).Select(i => -1f + i / 100_000f).ToArray();
        var clip = AudioClip.Create("sweep", samples);
        var back = clip.ReadSamples();
        for (int i = 0; i < samples.Length; i++)
            Assert.True(MathF.Abs(back[i] - Math.Clamp(samples[i], -1f, 1f)) <= 1f / 32768f, $"{samples[i]} came back as {back[i]}");
        Assert.Equal(-1f, back[0]);
        Assert.Equal(1f, back[^1]);
        Assert.Equal(2L * samples.Length, clip.SampleBytes);
    }
}

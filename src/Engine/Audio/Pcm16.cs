namespace Brinewatch.Engine;

/// <summary>
/// 16-bit PCM as clips store it: a float in [-1, 1] times <see cref="FullScale"/>, rounded to the nearest
/// integer; what lies beyond ±1 clips. The scale is the same both ways, so a round trip is off by at most
/// half a step (1/65534) and ±1 come back exactly; -32768 is never made.
/// </summary>
public static class Pcm16
{
    /// <summary>The integer a sample of 1 becomes.</summary>
    public const int FullScale = short.MaxValue;

    private const float Step = 1f / FullScale;

    /// <summary>A float sample rounded to 16 bits.</summary>
    public static short FromFloat(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * FullScale);

    /// <summary>A 16-bit sample as a float.</summary>
    public static float ToFloat(short sample) => sample * Step;

    /// <summary>Rounds every sample of <paramref name="from"/> into <paramref name="to"/> (at least as long).</summary>
    public static void FromFloat(ReadOnlySpan<float> from, Span<short> to)
    {
        if (to.Length < from.Length) throw new ArgumentException($"{to.Length} samples of room for {from.Length}", nameof(to));
        for (int i = 0; i < from.Length; i++) to[i] = FromFloat(from[i]);
    }

    /// <summary>Turns every sample of <paramref name="from"/> into a float in <paramref name="to"/> (at least as long).</summary>
    public static void ToFloat(ReadOnlySpan<short> from, Span<float> to)
    {
        if (to.Length < from.Length) throw new ArgumentException($"{to.Length} samples of room for {from.Length}", nameof(to));
        for (int i = 0; i < from.Length; i++) to[i] = from[i] * Step;
    }

    /// <summary>The largest absolute value among the samples (0 for none).</summary>
    public static short Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        foreach (short s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        return (short)Math.Min(peak, FullScale);
    }
}

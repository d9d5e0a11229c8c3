namespace Brinewatch.Engine;

/// <summary>
/// Loudness as listeners judge it, after ITU-R BS.1770: the signal is K-weighted (a high shelf for the head
/// and a high-pass for the ear's weak bass), its power taken over 400 ms blocks that overlap, and the
/// blocks averaged after two gates: an absolute one at −70 LUFS drops silence, a relative one 10 LU under the
/// loudness of what is left drops the quiet tail. So a short hit is measured by its body, not diluted by the
/// silence around it, and a hit and a piece of music compare on one scale in LUFS.
/// <para>
/// The blocks start every 10 ms rather than every 100 ms: on anything long that is the same measure, sampled
/// more finely, but a short hit then reads the same wherever it falls against the blocks (with 100 ms steps
/// the same hit could read up to a decibel apart depending on where it began).
/// </para>
/// <para>
/// A mono clip counts as heard through both speakers, the way the mixer plays a centred mono source: it reads
/// 3 LU louder than the same samples measured as one channel, and so compares directly with stereo music.
/// Peaks (dBFS) say nothing about this: a dense piece at −6 dBFS peak is far louder than a crack at −3.
/// </para>
/// </summary>
public static class Loudness
{
    /// <summary>What a measurement of silence (or of a sound too quiet to pass the absolute gate) returns.</summary>
    public const float Silence = -120f;

    /// <summary>Blocks quieter than this are never counted.</summary>
    public const float AbsoluteGateLufs = -70f;

    /// <summary>Blocks this far under the loudness of the blocks that pass the absolute gate are not counted.</summary>
    public const float RelativeGateLu = -10f;

    /// <summary>The length of one measuring block.</summary>
    public const float BlockSeconds = 0.4f;

    /// <summary>How far one block starts after the one before.</summary>
    public const float HopSeconds = 0.01f;

    private const int BlockFrames = AudioSystem.SampleRate * 4 / 10;
    private const int HopFrames = AudioSystem.SampleRate / 100;
    private const int HopsPerBlock = BlockFrames / HopFrames;

    /// <summary>The gated integrated loudness of a clip, in LUFS (see <see cref="Integrated(ReadOnlySpan{float}, int, bool)"/>).</summary>
    public static float Integrated(AudioClip clip, bool inSilence = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Integrated(clip.ReadSamples(), clip.Channels, inSilence);
    }

    /// <summary>The gated integrated loudness of a buffer, in LUFS (see <see cref="Integrated(ReadOnlySpan{float}, int, bool)"/>).</summary>
    public static float Integrated(SoundBuffer buffer, bool inSilence = false)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return Integrated(buffer.Samples, buffer.Channels, inSilence);
    }

    /// <summary>
    /// The gated integrated loudness of samples (interleaved when stereo), in LUFS. By default they are a
    /// stretch of continuous sound, a loop or a recording, measured as a meter run over a file does. With
    /// <paramref name="inSilence"/> they are a sound heard on its own, with silence before and after it, as a
    /// one-shot is in the game: the blocks then also cover its start and its end, so a hit reads the same at
    /// the start of its clip as in the middle of a recording. A sound shorter than one block is measured as
    /// one block with silence after it.
    /// </summary>
    public static float Integrated(ReadOnlySpan<float> samples, int channels, bool inSilence = false)
    {
        var blocks = BlockPowers(samples, channels, inSilence);
        if (blocks.Length == 0) return Silence;
        double gate = PowerOf(AbsoluteGateLufs);
        double sum = 0;
        int count = 0;
        foreach (double p in blocks)
            if (p > gate) { sum += p; count++; }
        if (count == 0) return Silence;
        gate = Math.Max(gate, sum / count * Math.Pow(10, RelativeGateLu / 10.0));
        sum = 0;
        count = 0;
        foreach (double p in blocks)
            if (p > gate) { sum += p; count++; }
        return count == 0 ? Silence : LufsOf(sum / count);
    }

    // Loudness = −0.691 + 10·log10(weighted mean square); the offset puts a 1 kHz sine on BS.1770's scale.
    private const double LoudnessOffset = -0.691;

    private static float LufsOf(double power) => power <= 0 ? Silence : (float)Math.Max(Silence, LoudnessOffset + 10 * Math.Log10(power));

    private static double PowerOf(double lufs) => Math.Pow(10, (lufs - LoudnessOffset) / 10);

    /// <summary>The K-weighted mean square of every block, summed over the channels as they reach the ears.</summary>
    private static double[] BlockPowers(ReadOnlySpan<float> samples, int channels, bool inSilence)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono (1) or stereo (2)");
        int frames = samples.Length / channels;
        if (frames == 0) return [];
        // Sums over hops: each block is a run of whole hops. In silence, blocks also start up to a block
        // before the sound and end up to a block after it (the hops there are silent).
        int lead = inSilence ? HopsPerBlock - 1 : 0;
        int soundHops = (frames + HopFrames - 1) / HopFrames;
        int count = inSilence ? soundHops + HopsPerBlock - 1 : frames <= BlockFrames ? 1 : (frames - BlockFrames) / HopFrames + 1;
        var hops = new double[Math.Max(lead + soundHops + lead, count + HopsPerBlock)];
        // Squared K-weighted samples of both ears together, added straight into their hop: a long piece needs
        // no buffer of its own length for them.
        var left = KWeighting.Create();
        var right = KWeighting.Create();
        for (int f = 0; f < frames; f++)
        {
            double energy = 0;
            double y = left.Process(samples[f * channels]);
            energy += y * y;
            if (channels == 2)
            {
                y = right.Process(samples[f * channels + 1]);
                energy += y * y;
            }
            // A centred mono source plays at full level on both sides.
            else energy *= 2;
            hops[lead + f / HopFrames] += energy;
        }
        var blocks = new double[count];
        double sum = 0;
        for (int h = 0; h < HopsPerBlock; h++) sum += hops[h];
        for (int b = 0; b < count; b++)
        {
            if (b > 0) sum += hops[b + HopsPerBlock - 1] - hops[b - 1];
            blocks[b] = Math.Max(0, sum) / BlockFrames;
        }
        return blocks;
    }

    /// <summary>BS.1770's two filter stages, worked out for the mixer's sample rate.</summary>
    private struct KWeighting
    {
        private double _b0, _b1, _b2, _a1, _a2, _c1, _c2;
        private double _x1, _x2, _y1, _y2, _u1, _u2;

        public static KWeighting Create()
        {
            double rate = AudioSystem.SampleRate;
            var k = new KWeighting();
            // Stage 1: a high shelf of about +4 dB above 1.7 kHz (the head's effect on what reaches the ear).
            {
                const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
                double kk = Math.Tan(Math.PI * f0 / rate);
                double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
                double a0 = 1 + kk / q + kk * kk;
                k._b0 = (vh + vb * kk / q + kk * kk) / a0;
                k._b1 = 2 * (kk * kk - vh) / a0;
                k._b2 = (vh - vb * kk / q + kk * kk) / a0;
                k._a1 = 2 * (kk * kk - 1) / a0;
                k._a2 = (1 - kk / q + kk * kk) / a0;
            }
            // Stage 2: a high-pass near 38 Hz (numerator 1, −2, 1).
            {
                const double f0 = 38.13547087602444, q = 0.5003270373238773;
                double kk = Math.Tan(Math.PI * f0 / rate);
                double a0 = 1 + kk / q + kk * kk;
                k._c1 = 2 * (kk * kk - 1) / a0;
                k._c2 = (1 - kk / q + kk * kk) / a0;
            }
            return k;
        }

        public double Process(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            // The high-pass takes the shelf's output, so its input history is the shelf's output history.
            double u = y - 2 * _y1 + _y2 - _c1 * _u1 - _c2 * _u2;
            _y2 = _y1; _y1 = y;
            _u2 = _u1; _u1 = u;
            return u;
        }
    }
}

namespace Brinewatch.Engine;

/// <summary>
/// Working memory of the loudness levelling and its limiter (see
/// <see cref="SoundBuffer.NormalizeLoudness(Span{float}, int, float, float, bool, SynthesisScratch)"/>). Each
/// round of levelling a long piece would otherwise leave tens of megabytes behind for the collector; one scratch
/// serves every round, and a caller that levels sounds one after another may keep it from one to the next. Its
/// buffers only grow. Not for two threads at once.
/// </summary>
public sealed class SynthesisScratch
{
    internal float[]? Original, Needed;
    internal double[]? Running;
    private int[]? _ringIndex;
    private float[]? _ringGain;

    /// <summary>Bytes held now.</summary>
    public long Bytes => 4L * ((Original?.Length ?? 0) + (Needed?.Length ?? 0) + (_ringGain?.Length ?? 0) + (_ringIndex?.Length ?? 0)) + 8L * (Running?.Length ?? 0);

    /// <summary>
    /// Makes room for levelling sounds of up to <paramref name="frames"/> frames of <paramref name="channels"/>
    /// channels at once, so that levelling a short sound first and a long one next does not leave the short one's
    /// buffers behind.
    /// </summary>
    public void Reserve(int frames, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono (1) or stereo (2)");
        Floats(ref Original, frames * channels);
        Floats(ref Needed, frames);
        Doubles(frames + 1);
    }

    // What a buffer held before does not matter: every element read is written first in the same call.
    internal static float[] Floats(ref float[]? buffer, int length) => buffer is { } b && b.Length >= length ? b : buffer = new float[length];

    internal double[] Doubles(int length) => Running is { } r && r.Length >= length ? r : Running = new double[length];

    internal (int[] Index, float[] Gain) Window(int width)
    {
        if (_ringIndex is null || _ringIndex.Length != width)
        {
            _ringIndex = new int[width];
            _ringGain = new float[width];
        }
        return (_ringIndex, _ringGain!);
    }
}

namespace Brinewatch.Engine;

/// <summary>
/// A sound: 44.1 kHz float PCM, mono or stereo (interleaved), immutable once made.
/// Clips are built from sample arrays or by the synthesis helpers at load time.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int channels)
    {
        Name = name;
        Channels = channels;
        _samples = samples;
        Frames = samples.Length / channels;
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        Peak = peak;
    }

    /// <summary>The clip's name, for logs and tools.</summary>
    public string Name { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int Frames { get; }

    /// <summary>Sample frames per second; always <see cref="AudioSystem.SampleRate"/>.</summary>
    public int Frequency => AudioSystem.SampleRate;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)AudioSystem.SampleRate;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak { get; }

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>A clip holding a copy of the given samples (interleaved when stereo).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels = 1)
    {
        Validate(name, samples, channels);
        return new AudioClip(name, samples.ToArray(), channels);
    }

    /// <summary>Takes ownership of an array nobody else keeps (the synthesis helpers hand over their buffers).</summary>
    internal static AudioClip Adopt(string name, float[] samples, int channels)
    {
        Validate(name, samples, channels);
        return new AudioClip(name, samples, channels);
    }

    /// <summary>The sample of a channel at a frame.</summary>
    public float GetSample(int frame, int channel = 0) => _samples[frame * Channels + channel];

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";

    private static void Validate(string name, ReadOnlySpan<float> samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono (1) or stereo (2)");
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' needs a whole number of frames, at least one ({samples.Length} samples for {channels} channel(s))", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Clip '{name}' has a sample that is not a finite number at index {i}", nameof(samples));
    }
}

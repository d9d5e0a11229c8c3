namespace Brinewatch.Engine;

/// <summary>
/// A sound: 44.1 kHz PCM, mono or stereo (interleaved), immutable once made. Samples are made in float and
/// stored as 16-bit integers (<see cref="Pcm16"/>), rounded once: half the memory of float, and a long stereo
/// music piece is the largest thing the game keeps. Clips are built from sample arrays or by the synthesis
/// helpers at load time.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _pcm;

    private AudioClip(string name, short[] pcm, int channels)
    {
        Name = name;
        Channels = channels;
        _pcm = pcm;
        Frames = pcm.Length / channels;
        Peak = Pcm16.ToFloat(Pcm16.Peak(pcm));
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

    /// <summary>The largest absolute sample value, as stored.</summary>
    public float Peak { get; }

    /// <summary>The stored 16-bit samples, interleaved when stereo (full scale is ±<see cref="Pcm16.FullScale"/>).</summary>
    public ReadOnlySpan<short> Pcm => _pcm;

    /// <summary>Bytes the samples take.</summary>
    public long SampleBytes => _pcm.Length * (long)sizeof(short);

    internal short[] Data => _pcm;

    /// <summary>A clip of the given float samples (interleaved when stereo), rounded to 16 bits; beyond ±1 they clip.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels = 1)
    {
        Validate(name, samples, channels);
        var pcm = new short[samples.Length];
        Pcm16.FromFloat(samples, pcm);
        return new AudioClip(name, pcm, channels);
    }

    /// <summary>The sample of a channel at a frame, as a float in [-1, 1].</summary>
    public float GetSample(int frame, int channel = 0) => Pcm16.ToFloat(_pcm[frame * Channels + channel]);

    /// <summary>Every sample as a float in [-1, 1], interleaved when stereo, in a new array (for tools and checks, not for playback).</summary>
    public float[] ReadSamples()
    {
        var samples = new float[_pcm.Length];
        Pcm16.ToFloat(_pcm, samples);
        return samples;
    }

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

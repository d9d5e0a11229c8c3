namespace Brinewatch.Engine;

/// <summary>
/// A bus of the mixer. Sources routed here are summed, scaled by the group's volume and sent on to
/// the master (the master's own sum goes to the output). Volume changes ramp over
/// <see cref="AudioMixer.VolumeRampSeconds"/> so a moving slider never clicks.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;
    private float _gain = 1f;
    private float _targetGain = 1f;
    private float _step;
    private int _rampLeft;

    internal AudioMixerGroup(AudioMixer mixer, string name, int index)
    {
        Mixer = mixer;
        Name = name;
        Index = index;
    }

    /// <summary>The group's name ("Master", "Music", "Sounds").</summary>
    public string Name { get; }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer Mixer { get; }

    internal int Index { get; }

    /// <summary>Volume in decibels, clamped to [<see cref="AudioMixer.MinDb"/>, <see cref="AudioMixer.MaxDb"/>]; the floor is silence.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            if (float.IsNaN(value)) return;
            _volumeDb = Math.Clamp(value, AudioMixer.MinDb, AudioMixer.MaxDb);
            _targetGain = AudioMixer.DbToGain(_volumeDb);
            _rampLeft = AudioMixer.VolumeRampFrames;
            _step = (_targetGain - _gain) / _rampLeft;
        }
    }

    /// <summary>The linear gain the volume asks for (the output reaches it after the ramp).</summary>
    public float Gain => _targetGain;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({_volumeDb:0.##} dB)";

    /// <summary>Adds <paramref name="bus"/> times the (ramping) gain into <paramref name="destination"/>.</summary>
    internal void MixInto(ReadOnlySpan<float> bus, Span<float> destination)
    {
        int frames = bus.Length / 2;
        if (_rampLeft == 0)
        {
            float g = _gain;
            if (g == 0f) return;
            for (int i = 0; i < bus.Length; i++) destination[i] += bus[i] * g;
            return;
        }
        for (int f = 0; f < frames; f++)
        {
            float g = NextGain();
            destination[2 * f] += bus[2 * f] * g;
            destination[2 * f + 1] += bus[2 * f + 1] * g;
        }
    }

    /// <summary>Scales <paramref name="bus"/> in place by the (ramping) gain.</summary>
    internal void ScaleInPlace(Span<float> bus)
    {
        int frames = bus.Length / 2;
        if (_rampLeft == 0)
        {
            float g = _gain;
            if (g == 1f) return;
            for (int i = 0; i < bus.Length; i++) bus[i] *= g;
            return;
        }
        for (int f = 0; f < frames; f++)
        {
            float g = NextGain();
            bus[2 * f] *= g;
            bus[2 * f + 1] *= g;
        }
    }

    /// <summary>Moves the volume ramp on by <paramref name="frames"/> as mixing that many frames would.</summary>
    internal void Advance(int frames)
    {
        for (int f = 0; f < frames && _rampLeft > 0; f++) NextGain();
    }

    private float NextGain()
    {
        if (_rampLeft == 0) return _gain;
        // Land exactly on the target so that -80 dB is true silence.
        _gain = --_rampLeft == 0 ? _targetGain : _gain + _step;
        return _gain;
    }
}

/// <summary>
/// The mixer: a master group with the "Music" and "Sounds" groups under it, and volume parameters
/// exposed by name in decibels ("MusicVolume", "SoundsVolume").
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The lowest volume in decibels; it is silence.</summary>
    public const float MinDb = -80f;

    /// <summary>The highest volume in decibels.</summary>
    public const float MaxDb = 20f;

    /// <summary>How long a volume change takes to reach its value.</summary>
    public const float VolumeRampSeconds = 0.01f;

    internal const int VolumeRampFrames = (int)(VolumeRampSeconds * AudioSystem.SampleRate);

    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly AudioMixerGroup[] _groups;

    internal AudioMixer()
    {
        Master = new AudioMixerGroup(this, "Master", 0);
        Music = new AudioMixerGroup(this, "Music", 1);
        Sounds = new AudioMixerGroup(this, "Sounds", 2);
        _groups = [Master, Music, Sounds];
        _exposed["MusicVolume"] = Music;
        _exposed["SoundsVolume"] = Sounds;
    }

    /// <summary>The group everything ends in; sources without a group play straight into it.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>The music group.</summary>
    public AudioMixerGroup Music { get; }

    /// <summary>The sound-effects group.</summary>
    public AudioMixerGroup Sounds { get; }

    /// <summary>Every group, the master first.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed volume parameters.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>The group with the given name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (string.Equals(g.Name, name, StringComparison.Ordinal)) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped); false for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float dB)
    {
        if (float.IsNaN(dB) || !_exposed.TryGetValue(name, out var group)) return false;
        group.VolumeDb = dB;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string name, out float dB)
    {
        if (_exposed.TryGetValue(name, out var group))
        {
            dB = group.VolumeDb;
            return true;
        }
        dB = 0f;
        return false;
    }

    /// <summary>Linear gain of a level in decibels; <see cref="MinDb"/> and below give 0.</summary>
    public static float DbToGain(float dB) => dB <= MinDb ? 0f : MathF.Pow(10f, dB / 20f);

    /// <summary>Level in decibels of a linear gain, floored at <see cref="MinDb"/>.</summary>
    public static float GainToDb(float gain) => gain <= 0.0001f ? MinDb : MathF.Max(MinDb, 20f * MathF.Log10(gain));
}

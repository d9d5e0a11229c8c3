namespace Brinewatch.Engine;

/// <summary>How a 3D source fades with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain = min distance / distance (inverse distance, -6 dB per doubling), silent beyond the max distance.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at the min distance to 0 at the max distance.</summary>
    Linear,
}

/// <summary>
/// Plays clips into the mixer: one main voice (<see cref="Play"/>) plus overlapping one-shots.
/// Playback runs on real time, not game time: sounds keep playing while the time scale is 0.
/// A source stops when it is disabled, its object deactivated, or it is destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Most one-shots that overlap on one source; a further one replaces the oldest.</summary>
    public const int OneShotVoiceLimit = 8;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _pendingStart;

    internal int MainVoice = -1;
    internal int ActiveVoices;
    internal bool Paused;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the main voice (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _pendingStart = 0f;
            if (MainVoice >= 0) World.Audio.ReleaseVoice(MainVoice);
        }
    }

    /// <summary>Whether the main voice starts again at the end of the clip (read while playing).</summary>
    public bool Loop { get; set; }

    /// <summary>Volume from 0 to 1; one-shots follow it while they play.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 is as recorded, 2 an octave up; from 0 to 8.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0f, 8f);
    }

    /// <summary>The mixer group the source plays into; null plays straight into the master.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Start playing when the source becomes enabled and active (true by default).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 plays as a flat 2D sound, 1 fully positioned in 3D; in between blends the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? _spatialBlend : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Left (-1) to right (+1) placement of the 2D part of the sound.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsNaN(value) ? _panStereo : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Within this distance a 3D sound plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? _minDistance : MathF.Max(0.01f, value);
    }

    /// <summary>Beyond this distance a 3D sound is silent (never less than the min distance).</summary>
    public float MaxDistance
    {
        get => MathF.Max(_maxDistance, _minDistance);
        set => _maxDistance = float.IsNaN(value) ? _maxDistance : value;
    }

    /// <summary>How the 3D gain falls with distance.</summary>
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>True while any voice of the source sounds: a non-looping clip until its end, a loop until stopped; false while paused.</summary>
    public bool IsPlaying => !Paused && ActiveVoices > 0;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or the next <see cref="Play"/>).</summary>
    public bool IsPaused => Paused;

    /// <summary>Seconds into the clip of the main voice; set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public new float Time
    {
        get => MainVoice >= 0 ? (float)(World.Audio.VoicePosition(MainVoice) / AudioSystem.SampleRate) : _pendingStart;
        set
        {
            if (float.IsNaN(value) || _clip is null) return;
            float t = Math.Clamp(value, 0f, _clip.Length);
            if (MainVoice >= 0) World.Audio.SeekVoice(MainVoice, t * (double)AudioSystem.SampleRate);
            else _pendingStart = t;
        }
    }

    /// <summary>The 3D gain at a distance from the listener, before the spatial blend.</summary>
    public float GetAttenuation(float distance)
    {
        float min = _minDistance, max = MaxDistance;
        if (distance > max) return 0f;
        if (distance <= min) return 1f;
        return RolloffMode == AudioRolloffMode.Linear ? (max - distance) / (max - min) : min / distance;
    }

    /// <summary>Plays <see cref="Clip"/> from the start (or from a <see cref="Time"/> set while stopped); restarts it if playing. Does nothing on an inactive source.</summary>
    public void Play()
    {
        if (_clip is null || !CanPlay) return;
        Paused = false;
        World.Audio.StartMain(this, _clip, _pendingStart * (double)AudioSystem.SampleRate);
        _pendingStart = 0f;
    }

    /// <summary>Plays a clip once over whatever else the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay) return;
        World.Audio.StartOneShot(this, clip, float.IsNaN(volumeScale) ? 1f : MathF.Max(0f, volumeScale));
    }

    /// <summary>Stops the main voice and every one-shot (they fade out over a few milliseconds).</summary>
    public void Stop()
    {
        // Release while still marked paused: held voices then go without sounding again.
        if (ActiveVoices > 0) World.Audio.ReleaseVoicesOf(this);
        Paused = false;
        _pendingStart = 0f;
    }

    /// <summary>Holds every voice where it is (one-shots started while paused wait too).</summary>
    public void Pause()
    {
        if (ActiveVoices > 0) Paused = true;
    }

    /// <summary>Resumes paused voices.</summary>
    public void UnPause() => Paused = false;

    private bool CanPlay => !IsDestroyed && Enabled && GameObject.ActiveInHierarchy;

    internal override void EngineEnable()
    {
        if (PlayOnAwake) Play();
    }

    internal override void EngineDisable() => Stop();

    internal override void EngineDestroy() => Stop();
}
